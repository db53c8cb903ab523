using System.Globalization;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Periphery;

/// <summary>
/// The developer panel behind the developer key chord: the player's level, a
/// step up, a fresh save store, and the way to the stock panel. Each toggle saves
/// every record, so what the panel changed is on disk before anything else runs.
/// </summary>
/// <remarks>The host raises the chord only where the developer tools are allowed.</remarks>
public sealed class ControlPanelController : Component
{
    public DataSO? data;
    public TextLabel? levelText;
    public SceneObject? panel;
    public UIControlPanel? stockPanel;

    public bool isOpen => panel is not null && panel.ActiveSelf;

    protected override void OnUpdate()
    {
        if (Runtime.Input.DeveloperChord) toggle();
    }

    public void toggle()
    {
        if (panel is null) return;
        bool open = !panel.ActiveSelf;
        panel.SetActive(open);
        if (!open) stockPanel?.close();
        Database.instance.saveGame();
        refresh();
    }

    public void refresh()
    {
        data = Database.instance.dataSO;
        if (levelText is not null) levelText.Text = "Level: " + data.level.ToString(CultureInfo.InvariantCulture);
    }

    public void onClick_AddLevel()
    {
        Database.instance.dataSO.level += 1;
        refresh();
    }

    public void onClick_ResetAndReload() => SceneChanger.debugResetSave();

    public void onClick_Stock()
    {
        stockPanel?.toggle();
    }

    public static ControlPanelController create(Runtime runtime, string graphicsInterface = "")
    {
        var card = DeveloperPanelKit.card(runtime, "ControlPanel", 60, new Vector2(900f, 430f), new Vector2(0f, 560f));
        var controller = new SceneObject("ControlPanelController").AddComponent<ControlPanelController>();
        controller.panel = card.Object;
        controller.levelText = DeveloperPanelKit.line(card, "Level", 0);
        DeveloperPanelKit.button(card, "+LEVEL", 1, 0f, controller.onClick_AddLevel);
        DeveloperPanelKit.button(card, "RESET", 1, 1f, controller.onClick_ResetAndReload, new Color(0.7f, 0.22f, 0.2f));
        DeveloperPanelKit.button(card, "STOCK", 2, 0f, controller.onClick_Stock);
        DeveloperPanelKit.button(card, "CLOSE", 2, 1f, controller.toggle);
        controller.stockPanel = UIControlPanel.create(runtime, graphicsInterface);
        card.Object.SetActive(false);
        return controller;
    }
}
