/*
 * Builds a card of stock readouts and buttons, and keeps it hidden until it is opened. The stock
 * buttons change the records through InventoryManager, Database or the inventory record itself,
 * then call refresh, which copies the record's numbers into the labels. Nothing here polls, so a
 * stock change made elsewhere while the panel is open shows only at the next refresh. The battle
 * and home buttons just hand over to SceneChanger.
 */
using System.Globalization;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Periphery;

/// <summary>
/// Developer panel for the village's stock: shows stone, gold and the villages
/// conquered, and gives stone, gold or a conquest, switches scenes or starts the
/// save store over.
/// </summary>
public sealed class UIControlPanel : Component
{
    public const long STONE_STEP = 1000;
    public const long GOLD_STEP = 1000;

    public TextLabel? _stoneText;
    public TextLabel? _goldText;
    public TextLabel? _villageText;
    public TextLabel? _graphicApiText;
    public InventorySO? _inventorySO;
    /// <summary>
    /// Kept in step with the object's active state by open and close; toggle trusts this flag, so
    /// switching the object directly would make the next toggle go the wrong way.
    /// </summary>
    public bool isOpen;

    public void toggle()
    {
        if (isOpen) close();
        else open();
    }

    public void open()
    {
        isOpen = true;
        Object.SetActive(true);
        refresh();
    }

    public void close()
    {
        isOpen = false;
        Object.SetActive(false);
    }

    public void refresh()
    {
        // The record is looked up again on each refresh rather than kept from the last one. When
        // there is none, the labels keep their previous text.
        _inventorySO = GameRecords.tryInventorySO();
        if (_inventorySO is null) return;
        if (_stoneText is not null) _stoneText.Text = "Stone: " + _inventorySO.stoneCount.ToString(CultureInfo.InvariantCulture);
        if (_goldText is not null) _goldText.Text = "Gold: " + _inventorySO.goldCount.ToString(CultureInfo.InvariantCulture);
        if (_villageText is not null) _villageText.Text = "Villages: " + _inventorySO.conqueredVillageProgress.ToString(CultureInfo.InvariantCulture);
    }

    public void onClick_AddStone()
    {
        InventoryManager.instance.addStone(STONE_STEP, true);
        refresh();
    }

    public void onClick_AddGold()
    {
        InventoryManager.instance.addGold(GOLD_STEP, true);
        refresh();
    }

    public void onClick_AddVillage()
    {
        // The count is raised on the record directly, so this method also has to save; with no
        // record it does nothing at all.
        if (GameRecords.tryInventorySO() is not { } inventory) return;
        inventory.conqueredVillageProgress += 1;
        Database.instance.saveGame();
        refresh();
    }

    public void onClick_Battle() => SceneChanger.debugGoToBattle();

    public void onClick_Home() => SceneChanger.greenPortalEntrance();

    public void onClick_Reset()
    {
        // The reset must come first: the zero changes and the refresh after it read the records it
        // leaves behind.
        Database.instance.reset();
        // A zero change brings every display up to the fresh records.
        InventoryManager.instance.addStone(0, true);
        InventoryManager.instance.addGold(0, true);
        refresh();
    }

    public static UIControlPanel create(Runtime runtime, string graphicsInterface = "")
    {
        var card = DeveloperPanelKit.card(runtime, "UIControlPanel", 61, new Vector2(900f, 760f), new Vector2(0f, -120f));
        var panel = card.Object.AddComponent<UIControlPanel>();
        panel._stoneText = DeveloperPanelKit.line(card, "Stone", 0);
        panel._goldText = DeveloperPanelKit.line(card, "Gold", 1);
        panel._villageText = DeveloperPanelKit.line(card, "Villages", 2);
        panel._graphicApiText = DeveloperPanelKit.line(card, "Graphics", 3, graphicsInterface);
        panel._graphicApiText.FontSize = 32f;
        panel._graphicApiText.Color = new Color(0.7f, 0.75f, 0.8f);
        // Button rows run on from the text lines: lines take rows 0 to 3 and buttons 4 to 6, with
        // 0 or 1 picking the place within the row.
        DeveloperPanelKit.button(card, "+STONE", 4, 0f, panel.onClick_AddStone);
        DeveloperPanelKit.button(card, "+GOLD", 4, 1f, panel.onClick_AddGold);
        DeveloperPanelKit.button(card, "+VILLAGE", 5, 0f, panel.onClick_AddVillage);
        DeveloperPanelKit.button(card, "RESET", 5, 1f, panel.onClick_Reset, new Color(0.7f, 0.22f, 0.2f));
        DeveloperPanelKit.button(card, "BATTLE", 6, 0f, panel.onClick_Battle);
        DeveloperPanelKit.button(card, "HOME", 6, 1f, panel.onClick_Home);
        // Closing last leaves the object inactive and isOpen false, so the first toggle opens the
        // panel and fills in the stock numbers.
        panel.close();
        return panel;
    }
}
