/*
 * Shows the gold, stone and army counts, which reach the labels by two paths. A full redraw reads
 * all three from the inventory, once on creation and again on each refresh call; an event carries
 * one new count straight to its own label. Events are heard only while the component is enabled,
 * so a count that changes in between stays stale until its next event or a redraw.
 */
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>The resource bar at the top of the game screen: gold, stone and, where it matters, the army.</summary>
public sealed class UIResourcesManager : BaseSingleton<UIResourcesManager>, IResourceDisplay
{
    public LocationType _locationType = LocationType.Home;
    public TextLabel? _goldText;
    public TextLabel? _stoneText;
    public TextLabel? _armyText;
    public SceneObject? _armyUIArea;
    public InventoryManager? inventoryManager;

    protected override void OnCreate()
    {
        inventoryManager = InventoryManager.instance;
        updateUI();
        // Only the home screen starts without the army area; showArmyUIArea brings it back.
        // Elsewhere it keeps the state it was built with.
        if (_locationType == LocationType.Home && _armyUIArea != null) _armyUIArea.SetActive(false);
        var data = GameDataManager.instance;
        if (data != null) data.resourceDisplay = this;
    }

    public void refreshAll() => updateUI();

    public void updateUI()
    {
        // Looks the manager up again if creation found none; without an inventory the labels keep
        // their old text.
        var inventory = (inventoryManager ??= InventoryManager.instance)?.inventorySO;
        if (inventory is null) return;
        setText(_goldText, inventory.goldCount);
        setText(_stoneText, inventory.stoneCount);
        setText(_armyText, inventory.armyCount);
    }

    /// <summary>The finished barracks shows the army count.</summary>
    public void showArmyUIArea()
    {
        if (_armyUIArea != null) _armyUIArea.SetActive(true);
    }

    protected override void OnEnable()
    {
        this.addListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, onStoneCount);
        this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldAmount);
        // The soldier count travels as an int, the other two as long; setText widens it.
        this.addListener<int>(Events.ON_UPDATE_SOLDIER_AMOUTH_UI, onSoldierAmount);
    }

    protected override void OnDisable()
    {
        this.removeListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, onStoneCount);
        this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldAmount);
        this.removeListener<int>(Events.ON_UPDATE_SOLDIER_AMOUTH_UI, onSoldierAmount);
    }

    private void onStoneCount(object sender, Event<long> e) => setText(_stoneText, e.data);

    private void onGoldAmount(object sender, Event<long> e) => setText(_goldText, e.data);

    private void onSoldierAmount(object sender, Event<int> e) => setText(_armyText, e.data);

    private static void setText(TextLabel? text, long value)
    {
        if (text != null) text.Text = AppUtility.AbbreviateNumber(value);
    }
}
