/*
 * Lays out three building windows in code and hands the finished popup components to a
 * PopupManager under their ids. Each builder opens a window, adds its popup component to the
 * window's root, runs the shared set-up, then creates labels and buttons and stores them in the
 * popup's fields. Labels that start empty get no text here, and clicks are passed on to the
 * popup's own methods. The component has to exist before the rest is wired, since the fields and
 * the listeners both belong to it.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.UI;

namespace Fjordheim.Content;

/// <summary>
/// The popups of the tower, the barracks and the hospital, low on the screen like
/// every building's so the building and the hero stay in view above them.
/// </summary>
public static class DefencePopups
{
    /// <summary>The price of a full heal when the set-up names none.</summary>
    public const int DEFAULT_LIFE_COIN = 10;

    /// <summary>
    /// Builds all three windows at once, before any of them is asked for by id. The heal price
    /// matters to the hospital alone; a caller that leaves it out gets 10.
    /// </summary>
    public static void build(SceneNode popupCanvas, PopupManager popups, int lifeCoin = DEFAULT_LIFE_COIN)
    {
        popups.addPopup(PopupID.CannonTower, cannonTower(popupCanvas));
        popups.addPopup(PopupID.Millitary, millitary(popupCanvas));
        popups.addPopup(PopupID.Hospital, health(popupCanvas, lifeCoin));
    }

    public static CannonTowerPopup cannonTower(SceneNode parent)
    {
        var w = PopupWindows.window(parent, "CannonTowerPopup", modal: false, new Vector2(900, 860), "", "star", PopupWindows.RED);
        var popup = w.root.AddComponent<CannonTowerPopup>();
        setUp(popup, w);
        var panel = w.panel;
        popup._damageText = QuarryTemplates.statRow(panel, TextKeys.TOWER_DAMAGE, "sword", -300f, out popup._nextDamageText);
        popup._nextLevelText = UIBuilder.Text(panel.Rect.Node, "NextLevel", "", new Vector2(0.5f, 1f), new Vector2(600, 70), 50f, PopupWindows.INK, new Vector2(0f, -410f));
        popup._nextLevelText.Bold = true;
        popup._requiredImage = requiredBanner(panel, out popup._requiredLevelText);

        var upgrade = PopupWindows.button(panel, "UpgradeButton", "", PopupWindows.GREEN, new Vector2(-200f, 90f), new Vector2(360, 140));
        popup._upgradePriceText = PopupWindows.price(upgrade.Object.Node, "coin", Color.White);
        upgrade.Object.AddComponent<UpgradeButton>();
        upgrade.OnClick.AddListener(popup.onClick_Upgrade);
        popup._upgradeButton = upgrade;

        // Shares the row with the upgrade button: centres 400 apart and widths of 360 leave a gap
        // of 40, so widening either button or moving it inwards uses that up.
        var advert = PopupWindows.button(panel, "WatchAdButton", TextKeys.QUARRY_FREE, PopupWindows.BLUE, new Vector2(200f, 90f), new Vector2(360, 140));
        advert.OnClick.AddListener(popup.onClick_UpgradeWithAd);
        WatchAdButton.attach(advert);
        popup._watchAdButton = advert;
        return popup;
    }

    /// <summary>
    /// Each column returns its count label and gives the buy button and price label back as out
    /// values, so the click listeners can only be added once both columns are built. Columns 380
    /// wide at -205 and 205 stand 410 apart, which leaves 30 between them.
    /// </summary>
    public static MillitaryPopup millitary(SceneNode parent)
    {
        var w = PopupWindows.window(parent, "MillitaryPopup", modal: false, new Vector2(900, 900), "", "army", PopupWindows.BLUE);
        var popup = w.root.AddComponent<MillitaryPopup>();
        setUp(popup, w);
        popup._swordCountText = soldierColumn(w.panel, "Swordsmen", TextKeys.BARRACKS_SWORDSMEN, "sword", -205f, out popup._swordmanButton, out popup._swordCoinText);
        popup._archerCountText = soldierColumn(w.panel, "Archers", TextKeys.BARRACKS_ARCHERS, "arrow", 205f, out popup._archerButton, out popup._archerCoinText);
        popup._swordmanButton.OnClick.AddListener(popup.onClick_BuySwordman);
        popup._archerButton.OnClick.AddListener(popup.onClick_BuyArcher);
        return popup;
    }

    /// <summary>
    /// The heal price is handed over as a number in getLifeCoin and is not written on the price
    /// label here, so changing it needs no change to the layout.
    /// </summary>
    public static HealthPopup health(SceneNode parent, int lifeCoin)
    {
        var w = PopupWindows.window(parent, "HealthPopup", modal: false, new Vector2(900, 900), "", "heart", PopupWindows.RED);
        var popup = w.root.AddComponent<HealthPopup>();
        setUp(popup, w);
        popup.getLifeCoin = lifeCoin;
        var panel = w.panel;

        popup._healthText = UIBuilder.Text(panel.Rect.Node, "Health", "", new Vector2(0.5f, 0f), new Vector2(700, 80), 46f, PopupWindows.INK, new Vector2(0f, 535f));
        var heal = PopupWindows.button(panel, "GetLifeButton", "", PopupWindows.GREEN, new Vector2(0f, 355f), new Vector2(620, 140));
        var healIcon = UIBuilder.Image(heal.Object.Node, "Heart", new Vector2(0f, 0.5f), new Vector2(70, 70), Color.White, new Vector2(60f, 0f));
        healIcon.Icon = "heart";
        // The icon lies on top of the button, so it is kept out of hit testing and a tap on the
        // heart still counts as a tap on the button.
        healIcon.RaycastTarget = false;
        var caption = UIBuilder.Text(heal.Object.Node, "Caption", TextKeys.HOSPITAL_HEAL, new Vector2(0f, 0.5f), new Vector2(180, 90), 50f, Color.White, new Vector2(130f, 0f));
        caption.Bold = true;
        // The price keeps to the right half, clear of the heart and the word.
        var price = UIBuilder.Element(heal.Object.Node, "Price", new Vector2(0.5f), new Vector2(200, 100), new Vector2(150f, 0f));
        popup._priceGetLiveText = PopupWindows.price(price.Node, "coin", Color.White);
        heal.OnClick.AddListener(() => popup.onClick_GetLife());
        popup._getLifeButton = heal;

        popup._reviveSoldierCountText = UIBuilder.Text(panel.Rect.Node, "ReviveCount", "", new Vector2(0.5f, 0f), new Vector2(700, 80), 50f, PopupWindows.INK, new Vector2(0f, 265f));
        popup._reviveSoldierCountText.Bold = true;
        var revive = PopupWindows.button(panel, "ReviveButton", TextKeys.HOSPITAL_REVIVE, PopupWindows.BLUE, new Vector2(0f, 90f), new Vector2(560, 140));
        revive.OnClick.AddListener(popup.onClick_ReviveWithAd);
        WatchAdButton.attach(revive);
        popup._reviveButton = revive;
        // Both fields hold the same button: hiding or disabling it through one of them shows
        // through the other as well.
        popup._watchAdButton = revive;
        // Has the same place and size as the revive button, so the two cover each other whenever
        // both are active. It gets no listener and is not interactable; it only shows a message.
        var none = PopupWindows.button(panel, "NoReviveButton", TextKeys.HOSPITAL_NO_REVIVE, new Color(0.45f, 0.45f, 0.45f, 1f), new Vector2(0f, 90f), new Vector2(560, 140));
        none.Interactable = false;
        popup._noReviveButton = none;
        return popup;
    }

    /// <summary>
    /// Takes the base popup type so that one routine serves all three windows. It fills the base
    /// fields for the animated panel and the title, and adds the close button in the top right
    /// corner.
    /// </summary>
    private static void setUp(BaseBuildingPopup popup, PopupWindows.Window w)
    {
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        PopupWindows.sitLow(w);
        // These windows put their own labels where the body text would be, so it is emptied and
        // its object switched off.
        w.body.Text = "";
        w.body.Object.SetActive(false);
        var close = UIBuilder.Button(w.panel.Rect.Node, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), PopupWindows.RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        cross.RaycastTarget = false;
        close.OnClick.AddListener(() => popup.Hide(true));
    }

    // A caption, the count owned and the buy button with its price, one column per kind.
    private static TextLabel soldierColumn(Image panel, string name, string caption, string icon, float x, out Button buy, out TextLabel price)
    {
        var column = UIBuilder.Image(panel.Rect.Node, name + "Column", new Vector2(0.5f, 1f), new Vector2(380, 250), PopupWindows.FRAME.WithAlpha(0.12f), new Vector2(x, -360f));
        column.Shape = ImageShape.RoundedRectangle;
        column.RaycastTarget = false;
        var label = UIBuilder.Text(column.Rect.Node, "Caption", caption, new Vector2(0.5f, 1f), new Vector2(360, 70), 42f, PopupWindows.INK, new Vector2(0f, -50f));
        label.Bold = true;
        var image = UIBuilder.Image(column.Rect.Node, "Icon", new Vector2(0.5f), new Vector2(80, 80), Color.White, new Vector2(-60f, -30f));
        image.Icon = icon;
        image.RaycastTarget = false;
        var count = UIBuilder.Text(column.Rect.Node, "Count", "0", new Vector2(0.5f), new Vector2(160, 90), 64f, PopupWindows.INK, new Vector2(50f, -30f));
        count.Bold = true;
        // The button is a child of the panel, not of the column, and only shares its x. Hiding or
        // moving the column therefore leaves the button where it is.
        buy = PopupWindows.button(panel, name + "Button", "", PopupWindows.GREEN, new Vector2(x, 90f), new Vector2(360, 140));
        price = PopupWindows.price(buy.Object.Node, "coin", Color.White);
        buy.Object.AddComponent<UpgradeButton>();
        return count;
    }

    /// <summary>
    /// Returns the whole banner object, so the popup can switch background, lock and text together,
    /// and gives the label out separately for its wording.
    /// </summary>
    private static SceneObject requiredBanner(Image panel, out TextLabel text)
    {
        var required = UIBuilder.Image(panel.Rect.Node, "RequiredLevel", new Vector2(0.5f, 0f), new Vector2(760, 90), PopupWindows.RED.WithAlpha(0.9f), new Vector2(0f, 248f));
        required.Shape = ImageShape.RoundedRectangle;
        required.RaycastTarget = false;
        var lockIcon = UIBuilder.Image(required.Rect.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(60, 60), Color.White, new Vector2(50f, 0f));
        lockIcon.Icon = "lock";
        lockIcon.RaycastTarget = false;
        text = UIBuilder.Text(required.Rect.Node, "Text", "", new Vector2(0.5f), new Vector2(640, 80), 38f, Color.White, new Vector2(30f, 0f));
        text.Bold = true;
        return required.Object;
    }
}
