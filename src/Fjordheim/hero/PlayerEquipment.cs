using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>Where a worn model sits on the hero. Stored as its number.</summary>
public enum EquippableType
{
    RightHand = 0,
    LeftHand = 1,
    Head = 2,
}

/// <summary>
/// The hero's stance. Digging shows the pick-axe and the stones on his back;
/// combat hides both and shows what he wears: the looks of his equipped items,
/// on anchors that follow his hands and head. Where a slot has no look, the
/// figure's own sword, shield or horned helmet stands in for it.
/// </summary>
public sealed class PlayerEquipment : Component
{
    public const string SLOT_PICKAXE = "pickaxe";
    public const string SLOT_SWORD = "sword";
    public const string SLOT_SHIELD = "shield";
    /// <summary>The figure's own horned helmet, worn whenever no helmet look is on show.</summary>
    public const string SLOT_HEADGEAR = "headgear";

    public SceneNode? rightHandHolder;
    public SceneNode? leftHandHolder;
    public SceneNode? headHolder;
    public SceneObject? pickaxe;
    /// <summary>The drawn figure whose tool slots follow the stance.</summary>
    public PosedFigure? figure;

    private SceneObject? _currentRightHandObject;
    private SceneObject? _currentLeftHandObject;
    private SceneObject? _currentHeadObject;
    private EquipmentMode _currentMode;
    private InventorySO? _inventorySO;
    private PlayerController? _player;
    private BackStackController? _backStack;

    public EquipmentMode currentEquipmentMode => _currentMode;

    protected override void OnEnable()
    {
        this.addListener<EquipmentMode>(Events.ON_CHANGE_EQUIPMENT_MODE, onChangeEquipmentMode);
        this.addListener<EquipItemType>(Events.ON_CHANGE_EQUIPMENT, onChangeEquipment);
    }

    protected override void OnDisable()
    {
        this.removeListener<EquipmentMode>(Events.ON_CHANGE_EQUIPMENT_MODE, onChangeEquipmentMode);
        this.removeListener<EquipItemType>(Events.ON_CHANGE_EQUIPMENT, onChangeEquipment);
    }

    protected override void OnStart()
    {
        _inventorySO = HeroServices.inventory;
        _player = GetComponent<PlayerController>();
        _backStack = GetComponent<BackStackController>();
        _currentMode = HeroServices.isHome ? EquipmentMode.Digging : EquipmentMode.Combat;
        equipItemsAllHave(EquipItemType.None);
        switchEquipmentMode();
    }

    public void onChangeEquipmentMode(object sender, Event<EquipmentMode> e)
    {
        _currentMode = e.data;
        switchEquipmentMode();
    }

    public void onChangeEquipment(object sender, Event<EquipItemType> e) => equipItemsAllHave(e.data);

    /// <summary>Changes the stance if it differs.</summary>
    public void switchTo(EquipmentMode mode)
    {
        if (mode == _currentMode) return;
        _currentMode = mode;
        switchEquipmentMode();
    }

    /// <summary>Shows and hides the tools, the worn models and the back stack for the current stance.</summary>
    public void switchEquipmentMode()
    {
        bool combat = _currentMode == EquipmentMode.Combat;
        if (pickaxe is not null) pickaxe.SetActive(!combat);
        show(_currentRightHandObject, combat);
        show(_currentLeftHandObject, combat);
        show(_currentHeadObject, combat);
        showFigureStandIns();
        (_backStack ??= GetComponent<BackStackController>())?.showHide(!combat);
    }

    // The figure's own pieces fill in where no look is on show, so he never holds two swords or wears two helmets.
    private void showFigureStandIns()
    {
        if (figure is null) return;
        bool combat = _currentMode == EquipmentMode.Combat;
        figure.SetSlotVisible(SLOT_PICKAXE, !combat);
        figure.SetSlotVisible(SLOT_SWORD, combat && !isShown(_currentRightHandObject));
        figure.SetSlotVisible(SLOT_SHIELD, combat && !isShown(_currentLeftHandObject));
        figure.SetSlotVisible(SLOT_HEADGEAR, !isShown(_currentHeadObject));
    }

    private static bool isShown(SceneObject? worn) => worn != null && worn.ActiveSelf;

    /// <summary>The worn model of a slot, or null.</summary>
    public SceneObject? wornAt(EquippableType slot) => slot switch
    {
        EquippableType.RightHand => _currentRightHandObject,
        EquippableType.LeftHand => _currentLeftHandObject,
        _ => _currentHeadObject,
    };

    /// <summary>(Re)builds the worn models of the slots concerned: all three for None, otherwise the one of <paramref name="kind"/>.</summary>
    public void equipItemsAllHave(EquipItemType kind)
    {
        var pack = GameRecords.findBackPackSO();
        foreach (var type in new[] { EquipItemType.Sword, EquipItemType.Shield, EquipItemType.Helmet })
        {
            if (kind != EquipItemType.None && kind != type) continue;
            var item = pack is null ? null : Items.EquipmentManager.slotOf(pack, type)?.inventoryItem;
            var model = Items.EquipmentModels.wear(Runtime, item);
            if (model is not null) itemPlacement(model, kind);
            else itemPlacementForEmpty(Items.EquipmentModels.wornAt(type));
        }
        showFigureStandIns();
    }

    /// <summary>Puts <paramref name="model"/> on its anchor in place of the one worn there; a model of another kind than asked is thrown away.</summary>
    public void itemPlacement(SceneObject model, EquipItemType kind)
    {
        var item = model.GetComponent<EquippableItem>();
        if (item is null)
        {
            SceneObject.Destroy(model);
            return;
        }
        var slot = item.equippableType;
        bool accepted = slot switch
        {
            EquippableType.RightHand => kind is EquipItemType.None or EquipItemType.Sword,
            EquippableType.LeftHand => kind is EquipItemType.None or EquipItemType.Shield,
            _ => kind is EquipItemType.None or EquipItemType.Helmet,
        };
        var holder = slot switch
        {
            EquippableType.RightHand => rightHandHolder,
            EquippableType.LeftHand => leftHandHolder,
            _ => headHolder,
        };
        if (!accepted || holder is null)
        {
            SceneObject.Destroy(model);
            return;
        }
        itemPlacementForEmpty(slot);
        switch (slot)
        {
            case EquippableType.RightHand: _currentRightHandObject = model; break;
            case EquippableType.LeftHand: _currentLeftHandObject = model; break;
            default: _currentHeadObject = model; break;
        }
        model.Node.SetParent(holder, keepWorldPose: false);
        item.equippedVFX();
        model.Node.LocalScale = System.Numerics.Vector3.One;
        item.setAsEquipment();
    }

    public void itemPlacementForEmpty(EquippableType slot)
    {
        switch (slot)
        {
            case EquippableType.RightHand: clear(ref _currentRightHandObject); break;
            case EquippableType.LeftHand: clear(ref _currentLeftHandObject); break;
            default: clear(ref _currentHeadObject); break;
        }
    }

    private static void clear(ref SceneObject? worn)
    {
        if (worn != null) SceneObject.Destroy(worn);
        worn = null;
    }

    private static void show(SceneObject? o, bool visible)
    {
        if (o != null) o.SetActive(visible);
    }
}
