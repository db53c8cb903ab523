/*
 * Plays the home scene and the battle arena with their real screens: portals, game over, popups
 * and the vibration switch. Each test loads a scene through load, which runs it briefly, then
 * moves the hero, dispatches an event or clicks at a control's place on screen, and steps the
 * world so that the input and any scene request take effect. Many results are read from static
 * state such as GameManager and CombatManager, so tests that depend on a starting value set it
 * before loading.
 */
using Fjordheim.Desktop.Probes;
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Rules;
using Fjordheim.Tests.Economy;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Screens;

/// <summary>The two playable scenes with their real screens, played through the pointer and the back key.</summary>
public class GameScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each one gets its own world and
    /// disposes it afterwards.
    /// </summary>
    private readonly EconomyWorld _world = new();

    public GameScreenTests()
    {
        // Scenes can be loaded by name only after their builders are registered. The view size is
        // fixed as well, because screen rectangles and hit tests depend on it.
        _world.runtime.Scenes.Register(Fjordheim.UI.Scenes.Game, ProbeHome.build);
        _world.runtime.Scenes.Register(Fjordheim.UI.Scenes.BattleArena, GameSceneBuilders.buildBattleArena);
        _world.runtime.Input.ViewSize = new Vector2(540, 960);
    }

    public void Dispose() => _world.Dispose();

    private string activeScene => _world.runtime.Scenes.ActiveScene.Name;
    private UISystem ui => UISystem.For(_world.runtime);

    /// <summary>
    /// Loads at once instead of queueing a request, then runs a tenth of a second so that the new
    /// scene has had its first frames.
    /// </summary>
    private void load(string scene)
    {
        _world.runtime.Scenes.LoadNow(scene);
        _world.run(0.1f);
    }

    /// <summary>
    /// Throws with the control's name when it has no rectangle, so a hidden button fails clearly
    /// and is not clicked at some wrong point.
    /// </summary>
    private ScreenRect rectOf(Graphic g) =>
        ui.ScreenRectOf(g, _world.runtime.Input.ViewSize, null) ?? throw new InvalidOperationException(g.Name + " is not on screen");

    private void click(Vector2 at)
    {
        // Press and release each need their own step, since the interface sees the pointer once
        // per frame. A new state is built for the release, so Pressed does not carry over.
        var input = _world.runtime.Input;
        input.Pointer = new Engine.Input.PointerState { Position = at, IsDown = true, Pressed = true };
        _world.step();
        input.Pointer = new Engine.Input.PointerState { Position = at, IsDown = false, Released = true };
        _world.step();
    }

    /// <summary>
    /// Clicks the centre of the button's image through the pointer, so the test also fails if
    /// something else covers the button.
    /// </summary>
    private void click(Button button) => click(rectOf(button.GetComponent<Image>()!).Center);

    private void pressBack()
    {
        _world.runtime.Input.BackPressed = true;
        _world.step();
    }

    private PopupManager popups => PopupManager.instance;

    [Fact]
    public void the_red_portal_takes_the_hero_and_his_flags_to_the_battle_arena()
    {
        load(Fjordheim.UI.Scenes.Game);
        // A leftover loss count from an earlier war, which has to be back at 0 once the hero
        // passes the portal.
        _world.inventorySO.soldierLossInWar = 4;
        var hero = _world.runtime.FindWithTag(Tags.Player)!;

        hero.Node.Position = GameSceneBuilders.RED_PORTAL_POSITION;
        // This step makes the portal notice the hero and sets the flags. The scene itself changes
        // only in a later step, hence the second one before activeScene is checked.
        _world.step();

        Assert.Equal(BattleArea.Village, CombatManager.battleArea);
        Assert.Equal(LocationType.EnemyVillage, GameManager.playerLocationType);
        Assert.Equal(0, _world.inventorySO.soldierLossInWar);
        Assert.Equal(1, _world.adverts.InterstitialsShown);
        _world.step();
        Assert.Equal(Fjordheim.UI.Scenes.BattleArena, activeScene);
    }

    [Fact]
    public void the_green_portal_takes_the_hero_home()
    {
        // Sets the state of a hero who is away in the enemy village; otherwise the checks for None
        // and Home could pass without the portal doing anything.
        CombatManager.battleArea = BattleArea.Village;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        load(Fjordheim.UI.Scenes.BattleArena);
        var hero = _world.runtime.FindWithTag(Tags.Player)!;

        hero.Node.Position = GameSceneBuilders.GREEN_PORTAL_POSITION;
        _world.step(2);

        Assert.Equal(BattleArea.None, CombatManager.battleArea);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        Assert.Equal(Fjordheim.UI.Scenes.Game, activeScene);
    }

    [Fact]
    public void coming_home_ends_a_raid_left_half_way()
    {
        // Puts the flags of an unfinished raid in place before the load, because loading home is
        // what has to clear them.
        GameManager.amIUnderAttack = true;
        CombatManager.battleArea = BattleArea.Base;

        load(Fjordheim.UI.Scenes.Game);

        Assert.False(GameManager.amIUnderAttack);
        Assert.Equal(BattleArea.None, CombatManager.battleArea);
    }

    [Fact]
    public void after_a_death_in_the_arena_the_back_key_leaves_the_message_and_its_button_takes_the_hero_home()
    {
        CombatManager.battleArea = BattleArea.Village;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        load(Fjordheim.UI.Scenes.BattleArena);
        var gameCanvas = _world.runtime.FindFirst<UIGameCanvas>()!;

        // What the hero does when he dies (his controller comes later).
        InventoryManager.instance.onPlayerDeath(GameManager.playerLocationType);
        // The inventory is told of the death first, while the location is still the enemy village,
        // and only then is the game-over event sent.
        gameCanvas.dispatchEvent(new Event<object?>(Events.GAME_OVER, null));
        // Long enough for the progress message to appear after the event.
        _world.run(1.2f);

        var progress = (VillageProgressPopup)popups.GetPopupById(PopupID.VillageProgress)!;
        Assert.True(progress.isShowing);
        Assert.False(gameCanvas._gameOverCanvas!.Object.ActiveSelf);   // the overlay is for home only
        // The back key is pressed twice, so that neither the first press nor a repeated one closes
        // the message or leaves the arena.
        pressBack();
        pressBack();
        _world.run(0.5f);
        Assert.True(progress.isShowing);
        Assert.Equal(Fjordheim.UI.Scenes.BattleArena, activeScene);

        var button = progress.Object.Node.Find("Panel")!.Find("PerformButton")!.Object.GetComponent<Button>()!;
        click(button);
        _world.step();

        Assert.Equal(Fjordheim.UI.Scenes.Game, activeScene);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        // The hero must come home with full health, or he would arrive still dead.
        Assert.Equal(1f, _world.inventorySO.health);
    }

    [Fact]
    public void game_over_at_home_fades_the_overlay_in_and_play_again_loads_home_once()
    {
        load(Fjordheim.UI.Scenes.Game);
        var gameCanvas = _world.runtime.FindFirst<UIGameCanvas>()!;
        var overlay = gameCanvas._gameOverCanvas!;
        Assert.False(overlay.Object.ActiveSelf);
        int loads = 0;
        // Subscribed after the first load, so only loads caused by the button are counted.
        _world.runtime.Scenes.SceneLoaded += _ => loads++;

        gameCanvas.dispatchEvent(new Event<object?>(Events.GAME_OVER, null));
        Assert.True(GameManager.isGameOver);
        _world.run(0.5f);
        // Half a second in, the overlay must be partly faded. The wide range allows for the start
        // delay and frame steps, yet rules out an overlay that jumps straight to full.
        Assert.InRange(overlay.Alpha, 0.3f, 0.9f);
        _world.run(0.6f);
        Assert.Equal(1f, overlay.Alpha);

        var again = overlay.Object.Node.Find("PlayAgainButton")!.Object.GetComponent<Button>()!;
        // Clicked twice before any step, while the first request still waits, to prove that one
        // load follows and not two.
        again.Click();
        again.Click();
        _world.step(3);

        Assert.Equal(1, loads);
        Assert.Equal(Fjordheim.UI.Scenes.Game, activeScene);
        Assert.False(GameManager.isGameOver);
    }

    [Fact]
    public void a_second_scene_request_before_the_first_is_applied_loads_once()
    {
        load(Fjordheim.UI.Scenes.BattleArena);
        int loads = 0;
        _world.runtime.Scenes.SceneLoaded += _ => loads++;

        // The return value tells whether the request was accepted. While one is pending, the same
        // request and one for another scene are both refused.
        Assert.True(SceneChanger.respawn());
        Assert.False(SceneChanger.respawn());
        Assert.False(SceneChanger.redPortalEntrance());
        _world.step(3);

        Assert.Equal(1, loads);
        Assert.Equal(Fjordheim.UI.Scenes.Game, activeScene);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        // A refused portal entrance must have no side effects: no advert is shown and the hero's
        // location stays Home.
        Assert.Equal(0, _world.adverts.InterstitialsShown);
        Assert.Empty(_world.log.Messages(Engine.Logging.LogLevel.Warning));
    }

    /// <summary>
    /// Each popup is tried at the base size or at double that size, and each row closes it with one
    /// of its own buttons.
    /// </summary>
    [Theory]
    [InlineData(PopupID.Info, "OkButton", 540, 960)]
    [InlineData(PopupID.Info, "OkButton", 1080, 1920)]
    [InlineData(PopupID.YesNo, "YesButton", 540, 960)]
    [InlineData(PopupID.YesNo, "NoButton", 1080, 1920)]
    [InlineData(PopupID.VillageProgress, "PerformButton", 540, 960)]
    [InlineData(PopupID.VillageProgress, "PerformButton", 1080, 1920)]
    public void popups_fit_the_view_read_well_and_close_from_their_button(string id, string buttonName, int width, int height)
    {
        load(Fjordheim.UI.Scenes.Game);
        var view = new Vector2(width, height);
        _world.runtime.Input.ViewSize = view;
        var answers = new List<bool>();
        // The progress popup takes a flag as its argument, the others a text. The callback
        // collects the answers so that a double report would be seen.
        popups.Show(id, new object?[] { id == PopupID.VillageProgress ? true : PopupProbes.SAMPLE_QUESTION }, (cancelled, _) => answers.Add(cancelled));
        _world.run(0.5f);
        var popup = popups.GetPopupById(id)!;
        var panel = popup.Object.Node.Find("Panel")!.Object.GetComponent<Image>()!;

        var r = rectOf(panel);
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"panel {r.X},{r.Y} {r.Width}x{r.Height} outside {width}x{height}");
        var items = new List<UIDrawItem>();
        // The draw list gives the font size really used on screen, after scaling, and not the size
        // set on the label.
        ui.BuildDrawList(view, null, items);
        var body = popup.Object.Node.Find("Panel")!.Find("Body")!.Object.GetComponent<TextLabel>()!;
        var drawn = items.Find(i => ReferenceEquals(i.Source, body));
        // The smallest readable size grows with the width: 14 px at 540 and 28 px at 1080.
        Assert.True(drawn.FontSize >= 14f * width / 540f, $"body text is {drawn.FontSize} px");
        Assert.True(r.Contains(drawn.Rect.Center));

        click(popup.Object.Node.Find("Panel")!.Find(buttonName)!.Object.GetComponent<Button>()!);

        // The popup counts as closed right after the click, while its object stays active until
        // the closing animation has ended, which is why it is checked half a second later.
        Assert.False(popup.isShowing);
        Assert.Single(answers);
        _world.run(0.5f);
        Assert.False(popup.Object.ActiveSelf);
    }

    [Fact]
    public void a_building_popup_catches_hits_on_its_panel_only()
    {
        load(Fjordheim.UI.Scenes.Game);
        popups.Show(PopupID.BuildingInfo, new object?[] { _world.headquarters });
        _world.run(0.5f);
        var popup = popups.GetPopupById(PopupID.BuildingInfo)!;
        var panel = popup.Object.Node.Find("Panel")!.Object.GetComponent<Image>()!;
        var view = _world.runtime.Input.ViewSize;
        var r = rectOf(panel);

        // A point 40 px under the panel must hit nothing, so the world behind a building popup
        // stays reachable.
        var below = ui.HitTest(new Vector2(view.X / 2, r.Bottom + 40), view, null);
        var onPanel = ui.HitTest(r.Center, view, null);

        Assert.Null(below);
        Assert.NotNull(onPanel);
        // The topmost hit at the centre may be a child of the panel, such as a label, so
        // descendants are accepted too.
        Assert.True(onPanel!.Node == panel.Node || isUnder(onPanel.Node, panel.Node));
    }

    /// <summary>
    /// Walks up the parents from the node; the node itself does not count, which is why the caller
    /// compares it separately.
    /// </summary>
    private static bool isUnder(SceneNode node, SceneNode ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    [Fact]
    public void a_message_popup_blocks_the_whole_screen()
    {
        load(Fjordheim.UI.Scenes.Game);
        popups.Show(PopupID.Info, new object?[] { "Hi" });
        _world.run(0.5f);
        var view = _world.runtime.Input.ViewSize;

        // A point near the bottom edge, away from the panel, still has to hit something: unlike a
        // building popup, a message covers the full view.
        Assert.NotNull(ui.HitTest(new Vector2(view.X / 2, view.Y - 20), view, null));
    }

    [Fact]
    public void the_vibration_switch_shows_the_saved_choice_when_it_appears_and_flips_it()
    {
        _world.dataSO.disableHaptic = true;
        load(Fjordheim.UI.Scenes.Game);
        var button = _world.runtime.FindFirst<HapticButton>()!;
        Assert.True(button.showsDisabled);

        // The setting is changed while the button is hidden, so the new picture can come only from
        // reading the record again when the button reappears.
        button.Object.SetActive(false);
        _world.dataSO.disableHaptic = false;
        button.Object.SetActive(true);
        Assert.False(button.showsDisabled);

        click(button.GetComponent<Button>()!);

        Assert.True(_world.dataSO.disableHaptic);
        Assert.True(button.showsDisabled);
        // One click must save the data file exactly once.
        Assert.Equal(1, _world.files.writesOf(EconomyWorld.DATA_FILE));
    }

    [Fact]
    public void closing_a_popup_with_its_cross_clicks_once_on_the_device()
    {
        load(Fjordheim.UI.Scenes.Game);
        _world.run(0.5f);
        popups.Show(PopupID.Info, new object?[] { "Hi" });
        _world.run(0.5f);
        // Clears what was recorded while the scene and the popup opened, so the list holds only
        // the calls made by the click on the cross.
        _world.vibration.Calls.Clear();
        var popup = popups.GetPopupById(PopupID.Info)!;

        click(popup.Object.Node.Find("Panel")!.Find("CloseButton")!.Object.GetComponent<Button>()!);

        Assert.Equal(new[] { "Selection" }, _world.vibration.Calls);
    }
}
