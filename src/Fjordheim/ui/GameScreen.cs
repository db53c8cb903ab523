/*
 * Assembles the screen that lies over a playable scene, in one pass through the build method. It
 * first reaches for the process-wide services and hands them the player's records, then makes the
 * game canvas, the optional backpack and the popup canvas, and registers its windows with
 * PopupManager by id. A Parts object collects the pieces for later steps and for the caller. Order
 * matters: the game canvas must exist before the backpack and the gear button that are built on
 * it, and the item kit comes last.
 */
using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// What both playable scenes carry: the scene's services, the game canvas (the one
/// menu canvas of the menu stack) with its game-over overlay and vibration switch,
/// and the popup windows. Call from a scene builder.
/// </summary>
public static class GameScreen
{
    /// <summary>The pieces a scene's screen is made of.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! fields start out null and are filled step by step, so code handed this object
        /// during the build may read only what earlier steps have set.
        /// </summary>
        public UIGameCanvas gameCanvas = null!;
        public PopupManager popups = null!;
        public InfoPopup info = null!;
        public YesNoPopup yesNo = null!;
        public BuildingInfoPopup buildingInfo = null!;
        public VillageProgressPopup villageProgress = null!;
        public HapticButton hapticButton = null!;
        public SettingsPopup settings = null!;
        public Button settingsButton = null!;
        public Button playAgain = null!;
        /// <summary>
        /// Stays null when the game content has no backpack.
        /// </summary>
        public BackPack.BackPackScreen.Parts? backpack;
        public Items.BackpackButton backpackButton = null!;
        public Items.UItemDropHandler itemDrops = null!;
    }

    public static Parts build(Runtime runtime)
    {
        var setup = Content.GameContent.of(runtime).popups;
        EventSystem.Ensure(runtime);

        // Process-wide services first, so the scene's ones find them.
        _ = HapticManager.instance;
        var settings = GameRecords.tryDataSO();
        var haptics = PhaseBasedHapticManager.instance;
        // Skipped when there is no settings record; the service's own group is passed back in, so
        // only the settings are new to it.
        if (settings is not null) haptics.init(settings, haptics.hapticGroup);
        // The results of these reads are discarded because only the access to each instance
        // matters; do not remove them as dead code.
        _ = GameManager.instance;
        _ = CombatManager.instance;
        _ = AdvertManager.instance;
        _ = InventoryManager.instance;
        var economy = GameDataManager.instance;
        _ = UIGameManager.instance;
        giveBalanceItsRecords(economy);
        // Sound: the service from the saved switch, the event table, the scene's theme, the player's volumes.
        AudioManager.settingsLookup ??= SoundSwitch.lookup;
        _ = AudioManager.instance;
        _ = GameSounds.instance;
        _ = MusicPlayer.instance;
        _ = Periphery.PauseKeeper.instance;
        GameSettings.of(runtime).apply(runtime);

        var parts = new Parts();
        // The tag is defined before an object carries it, and UIManager is reached only once the
        // tagged parent exists.
        UIManager.defineTags();
        var uiParent = new SceneObject(runtime, "UIParent") { Tag = UIManager.UI_PARENT_TAG };
        _ = UIManager.instance;
        // Also fills in the haptic button and the play-again button on parts, besides returning
        // the canvas.
        parts.gameCanvas = gameCanvas(runtime, setup, parts);
        parts.gameCanvas.Node.SetParent(uiParent.Node, keepWorldPose: false);
        var content = Content.GameContent.of(runtime);
        if (content.backpack is not null) parts.backpack = BackPack.BackPackScreen.build(runtime, parts.gameCanvas, content.backpack);

        var popupCanvas = PopupWindows.canvas(runtime);
        var popups = PopupManager.instance;
        parts.popups = popups;
        parts.info = PopupWindows.info(popupCanvas.Node, setup.popup(PopupID.Info));
        parts.yesNo = PopupWindows.yesNo(popupCanvas.Node, setup.popup(PopupID.YesNo));
        parts.buildingInfo = PopupWindows.buildingInfo(popupCanvas.Node, setup.popup(PopupID.BuildingInfo));
        parts.villageProgress = PopupWindows.villageProgress(popupCanvas.Node, setup.popup(PopupID.VillageProgress));
        // Each id is used twice, once to pick the window's setup and once to register it; keep the
        // two in step, because Show finds a window by this id.
        popups.addPopup(PopupID.Info, parts.info);
        popups.addPopup(PopupID.YesNo, parts.yesNo);
        popups.addPopup(PopupID.BuildingInfo, parts.buildingInfo);
        popups.addPopup(PopupID.VillageProgress, parts.villageProgress);
        parts.settings = SettingsWindow.build(popupCanvas.Node, setup.popup(PopupID.Settings), SettingsTextsSO.shipped());
        popups.addPopup(PopupID.Settings, parts.settings);
        parts.settingsButton = settingsButton(parts.gameCanvas);
        // Runs last because it receives parts, with the canvas, windows and buttons above already
        // filled in.
        Content.ItemKit.build(runtime, parts, popupCanvas.Node);
        return parts;
    }

    /// <summary>The gear under the vibration switch: the way to the settings for a player without a keyboard.</summary>
    private static Button settingsButton(UIGameCanvas canvas)
    {
        // The name must match the element made in gameCanvas; without it the button hangs on the
        // canvas itself.
        var menu = canvas.Node.Find("Menu") ?? canvas.Node;
        // The vibration switch starts 30 below the top and is 84 high, ending at 114, so an offset
        // of 134 leaves a gap of 20.
        var button = UIBuilder.Button(menu, "SettingsButton", "", new Vector2(1f, 1f), new Vector2(100, 100), new Color(0.1f, 0.12f, 0.16f, 0.75f), new Vector2(-30, -134));
        var icon = UIBuilder.Image(button.Object.Node, "Icon", new Vector2(0.5f), new Vector2(66, 66), Color.White);
        icon.Icon = "gear";
        icon.RaycastTarget = false;
        // The manager is looked up at click time, not captured, and a click does nothing when
        // there is none.
        button.OnClick.AddListener(() => PopupManager.instance?.Show(PopupID.Settings));
        return button;
    }

    /// <summary>The balance service reads the player's records and the loaded coefficients; without them every formula refuses.</summary>
    private static void giveBalanceItsRecords(GameDataManager economy) => BalanceService.give(Runtime.Current, economy);

    private static UIGameCanvas gameCanvas(Runtime runtime, PopupScreensSO setup, Parts parts)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "GameCanvas", 10);
        var game = canvas.Object.AddComponent<UIGameCanvas>();
        game._type = UIMenuType.Game;
        game.gameOverFadeDuration = setup.gameOver.fadeDuration;
        var menu = UIBuilder.Element(canvas.Node, "Menu", new Vector2(0.5f), Vector2.Zero);
        // Stretching makes the element fill the canvas, so the zero size passed above is only a
        // starting value.
        menu.Stretch();

        var switchButton = UIBuilder.Button(menu.Node, "HapticButton", "", new Vector2(1f, 1f), new Vector2(330, 84), new Color(0.1f, 0.12f, 0.16f, 0.75f), new Vector2(-30, -30));
        var icon = UIBuilder.Image(switchButton.Object.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(56, 56), Color.White, new Vector2(44, 0));
        // The icon lies on the button, so it must not catch the pointer in the button's place.
        icon.RaycastTarget = false;
        var caption = UIBuilder.Text(switchButton.Object.Node, "Caption", setup.hapticButton.on, new Vector2(0.5f), new Vector2(240, 70), 28f, Color.White, new Vector2(38, 0));
        caption.Bold = true;
        var haptic = switchButton.Object.AddComponent<HapticButton>();
        haptic._image = icon;
        haptic._caption = caption;
        haptic._activeSprite = "check";
        haptic._passiveSprite = "close";
        haptic._activeText = setup.hapticButton.on;
        haptic._passiveText = setup.hapticButton.off;
        parts.hapticButton = haptic;

        var overlay = UIBuilder.Element(menu.Node, "GameOver", new Vector2(0.5f), Vector2.Zero);
        overlay.Stretch();
        // One group holds the shade, title and button, so the game canvas can handle the whole
        // overlay through a single reference.
        var group = overlay.Object.AddComponent<CanvasGroup>();
        var shade = UIBuilder.Image(overlay.Node, "Shade", new Vector2(0.5f), Vector2.Zero, new Color(0.12f, 0.02f, 0.02f, 0.82f));
        shade.Rect.Stretch();
        var title = UIBuilder.Text(overlay.Node, "Title", setup.gameOver.title, new Vector2(0.5f, 0.6f), new Vector2(1000, 200), 120f, Color.FromBytes(240, 200, 90));
        title.Bold = true;
        title.OutlineWidth = 6f;
        var again = UIBuilder.Button(overlay.Node, "PlayAgainButton", setup.gameOver.button, new Vector2(0.5f, 0.4f), new Vector2(560, 150), PopupWindows.GREEN);
        again.OnClick.AddListener(game.onClick_PlayAgain);
        parts.playAgain = again;
        game._gameOverCanvas = group;
        return game;
    }
}
