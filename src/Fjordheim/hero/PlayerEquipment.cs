using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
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
/// combat hides both and shows what he wears. The figure's drawn sword and
/// shield stand for his weapons until worn item models come in.
/// </summary>
public sealed class PlayerEquipment : Component
{
    public const string SLOT_PICKAXE = "pickaxe";
    public const string SLOT_SWORD = "sword";
    public const string SLOT_SHIELD = "shield";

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
        if (figure is not null)
        {
            figure.SetSlotVisible(SLOT_PICKAXE, !combat);
            figure.SetSlotVisible(SLOT_SWORD, combat);
            figure.SetSlotVisible(SLOT_SHIELD, combat);
        }
        show(_currentRightHandObject, combat);
        show(_currentLeftHandObject, combat);
        show(_currentHeadObject, combat);
        (_backStack ??= GetComponent<BackStackController>())?.showHide(!combat);
    }

    /// <summary>(Re)builds the worn models of the slots concerned. Items are not in the game yet, so every slot is empty.</summary>
    public void equipItemsAllHave(EquipItemType kind)
    {
        if (kind is EquipItemType.None or EquipItemType.Sword) itemPlacementForEmpty(EquippableType.RightHand);
        if (kind is EquipItemType.None or EquipItemType.Shield) itemPlacementForEmpty(EquippableType.LeftHand);
        if (kind is EquipItemType.None or EquipItemType.Helmet) itemPlacementForEmpty(EquippableType.Head);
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
