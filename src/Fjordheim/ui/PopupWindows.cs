using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// Builds the popups as windows on the game screen: a dimmed backdrop, a panel
/// with a title ribbon, a round badge, the body text and the buttons. Modal
/// popups catch every hit on their backdrop; building popups only on their panel,
/// so the drag joystick keeps working around them.
/// </summary>
public static class PopupWindows
{
    public const int SORTING_ORDER = 100;
    public const float BODY_FONT = 46f;
    public const float TITLE_FONT = 62f;
    /// <summary>Every price in every popup is one bold number of this size, its icon just before it.</summary>
    public const float PRICE_FONT = 56f;
    /// <summary>How far above the bottom of the screen a building's popup sits.</summary>
    public const float LOW_POPUP_LIFT = 70f;
    public const float CARD_LIFT = 40f;

    public static readonly Color BACKDROP = new(0.02f, 0.03f, 0.05f, 0.62f);
    public static readonly Color BACKDROP_LIGHT = new(0.02f, 0.03f, 0.05f, 0.25f);
    public static readonly Color FRAME = Color.FromBytes(92, 58, 34);
    public static readonly Color PARCHMENT = Color.FromBytes(244, 230, 196);
    public static readonly Color RIBBON = Color.FromBytes(172, 48, 36);
    public static readonly Color INK = Color.FromBytes(58, 40, 26);
    public static readonly Color GREEN = Color.FromBytes(70, 150, 64);
    public static readonly Color RED = Color.FromBytes(178, 58, 44);
    public static readonly Color BLUE = Color.FromBytes(52, 104, 168);
    public static readonly Color GOLD = Color.FromBytes(226, 178, 62);

    /// <summary>The pieces of one window.</summary>
    public sealed class Window
    {
        public SceneObject root = null!;
        public Image backdrop = null!;
        public Image panel = null!;
        public TextLabel title = null!;
        public TextLabel body = null!;
        public Image badge = null!;
        public Image badgeIcon = null!;
    }

    /// <summary>The screen canvas the popups live on, above the game screen.</summary>
    public static Canvas canvas(Runtime runtime)
    {
        var c = UIBuilder.ScreenCanvas(runtime, "PopupCanvas", SORTING_ORDER);
        return c;
    }

    public static InfoPopup info(SceneNode parent, PopupSetupSO setup)
    {
        var w = window(parent, "InfoPopup", modal: true, new Vector2(900, 780), setup.title, "star", BLUE);
        var popup = w.root.AddComponent<InfoPopup>();
        finish(popup, w, setup);
        popup._infoText = w.body;
        var ok = button(w.panel, "OkButton", setup.button, GREEN, new Vector2(0, 90));
        ok.OnClick.AddListener(() => popup.Hide(true));
        closeCross(w, popup);
        return popup;
    }

    public static YesNoPopup yesNo(SceneNode parent, PopupSetupSO setup)
    {
        var w = window(parent, "YesNoPopup", modal: true, new Vector2(900, 880), setup.title, "shield", GOLD);
        var popup = w.root.AddComponent<YesNoPopup>();
        finish(popup, w, setup);
        popup._infoText = w.body;
        var yes = button(w.panel, "YesButton", setup.button, GREEN, new Vector2(-200, 90), new Vector2(340, 130));
        yes.OnClick.AddListener(popup.onClick_Yes);
        var no = button(w.panel, "NoButton", setup.secondButton, RED, new Vector2(200, 90), new Vector2(340, 130));
        no.OnClick.AddListener(popup.onClick_No);
        return popup;
    }

    public static BuildingInfoPopup buildingInfo(SceneNode parent, PopupSetupSO setup)
    {
        // Short and low: a building finished with the hero standing in it is in the
        // middle of the picture, and the card must leave it in view.
        var w = window(parent, "BuildingInfoPopup", modal: false, new Vector2(900, 640), setup.title, "plus", GREEN);
        var popup = w.root.AddComponent<BuildingInfoPopup>();
        finish(popup, w, setup);
        sitLow(w, CARD_LIFT);
        // No room for the badge on the short card: the words take its place under the title.
        w.badge.Object.SetActive(false);
        w.body.Rect.AnchoredPosition = new Vector2(0f, -140f);
        w.body.Rect.SizeDelta = new Vector2(790f, 320f);
        popup._titleText = w.title;
        popup._descriptionText = w.body;
        var ok = button(w.panel, "OkButton", setup.button, GREEN, new Vector2(0, 90));
        ok.OnClick.AddListener(() => popup.Hide(true));
        closeCross(w, popup);
        return popup;
    }

    public static VillageProgressPopup villageProgress(SceneNode parent, PopupSetupSO setup)
    {
        var w = window(parent, "VillageProgressPopup", modal: true, new Vector2(940, 940), setup.title, "heart", RED);
        var popup = w.root.AddComponent<VillageProgressPopup>();
        finish(popup, w, setup);
        // Only its button closes it: a dead hero must take the way home.
        popup.canAndroidBackClose = false;
        popup._infoText = w.body;
        popup._badge = w.badge;
        popup._badgeIcon = w.badgeIcon;
        var perform = button(w.panel, "PerformButton", setup.button, GREEN, new Vector2(0, 90), new Vector2(460, 130));
        perform.OnClick.AddListener(popup.onClick_Perform);
        popup._buttonCaption = perform.Object.Node.Find("Caption")?.Object.GetComponent<TextLabel>();
        popup._completedCaption = setup.button;
        popup._diedCaption = setup.secondButton.Length > 0 ? setup.secondButton : setup.button;
        return popup;
    }

    /// <summary>The question before leaving a fight early ("portal_warning").</summary>
    public static PortalWarningPopup portalWarning(SceneNode parent, PopupSetupSO setup, string text)
    {
        var w = window(parent, "PortalWarningPopup", modal: true, new Vector2(900, 880), setup.title, "shield", RED);
        var popup = w.root.AddComponent<PortalWarningPopup>();
        finish(popup, w, setup);
        popup._infoText = w.body;
        popup._text = text;
        var yes = button(w.panel, "YesButton", setup.button, GREEN, new Vector2(-200, 90), new Vector2(340, 130));
        yes.OnClick.AddListener(popup.onClick_Perform);
        var no = button(w.panel, "NoButton", setup.secondButton.Length > 0 ? setup.secondButton : "NO", RED, new Vector2(200, 90), new Vector2(340, 130));
        no.OnClick.AddListener(() => popup.Hide(true));
        return popup;
    }

    private static void finish(Popup popup, Window w, PopupSetupSO setup)
    {
        setup.applyTo(popup);
        popup.animContainer = w.panel.Rect.Node;
    }

    public static Window window(SceneNode parent, string name, bool modal, Vector2 panelSize, string title, string icon, Color badgeColor)
    {
        var w = new Window();
        var root = UIBuilder.Element(parent, name, new Vector2(0.5f), Vector2.Zero);
        root.Stretch();
        w.root = root.Object;

        w.backdrop = UIBuilder.Image(root.Node, "Backdrop", new Vector2(0.5f), Vector2.Zero, modal ? BACKDROP : BACKDROP_LIGHT);
        w.backdrop.Rect.Stretch();
        // A building popup leaves the rest of the screen to the joystick.
        w.backdrop.RaycastTarget = modal;

        w.panel = UIBuilder.Image(root.Node, "Panel", new Vector2(0.5f), panelSize, FRAME);
        w.panel.Shape = ImageShape.RoundedRectangle;
        w.panel.CornerRadius = 36f;
        var inner = UIBuilder.Image(w.panel.Rect.Node, "Parchment", new Vector2(0.5f), Vector2.Zero, PARCHMENT);
        inner.Rect.Stretch();
        inner.Rect.OffsetMin = new Vector2(16, 16);
        inner.Rect.OffsetMax = new Vector2(-16, -16);
        inner.Shape = ImageShape.RoundedRectangle;
        inner.CornerRadius = 26f;
        inner.RaycastTarget = false;

        var ribbon = UIBuilder.Image(w.panel.Rect.Node, "Ribbon", new Vector2(0.5f, 1f), new Vector2(panelSize.X - 260f, 110), RIBBON, new Vector2(0, -10));
        ribbon.Shape = ImageShape.RoundedRectangle;
        ribbon.CornerRadius = 22f;
        ribbon.RaycastTarget = false;
        w.title = UIBuilder.Text(ribbon.Rect.Node, "Title", title, new Vector2(0.5f), new Vector2(panelSize.X - 280f, 100), TITLE_FONT, Color.White);
        w.title.Bold = true;
        w.title.OutlineWidth = 4f;
        w.title.OutlineColor = Color.FromBytes(60, 16, 12);

        w.badge = UIBuilder.Image(w.panel.Rect.Node, "Badge", new Vector2(0.5f, 1f), new Vector2(120, 120), badgeColor, new Vector2(0, -190));
        w.badge.Shape = ImageShape.Circle;
        w.badge.RaycastTarget = false;
        w.badgeIcon = UIBuilder.Image(w.badge.Rect.Node, "Icon", new Vector2(0.5f), new Vector2(84, 84), Color.White);
        w.badgeIcon.Icon = icon;
        w.badgeIcon.RaycastTarget = false;

        // The text fills the room between the badge and the buttons.
        w.body = UIBuilder.Text(w.panel.Rect.Node, "Body", "", new Vector2(0.5f), Vector2.Zero, BODY_FONT, INK);
        w.body.Rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        w.body.Rect.SizeDelta = new Vector2(panelSize.X - 110f, panelSize.Y - 520f);
        w.body.Rect.AnchoredPosition = new Vector2(0f, -265f);
        w.body.Alignment = TextAlignment.Center;
        return w;
    }

    /// <summary>
    /// A building's popup sits low on the screen: the building the hero stands at,
    /// and the hero, stay in view above it.
    /// </summary>
    public static void sitLow(Window w, float lift = LOW_POPUP_LIFT)
    {
        w.panel.Rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        w.panel.Rect.AnchoredPosition = new Vector2(0f, lift);
    }

    /// <summary>
    /// A price centred on <paramref name="parent"/>: the <paramref name="icon"/> right
    /// before the number, so the two read as one. Returns the number's label.
    /// </summary>
    public static TextLabel price(SceneNode parent, string icon, Color color)
    {
        var image = UIBuilder.Image(parent, "Icon", new Vector2(0.5f), new Vector2(72, 72), Color.White, new Vector2(-60, 0));
        image.Icon = icon;
        image.RaycastTarget = false;
        // Left-aligned from just after the icon: a short and a long number both start at it.
        var amount = UIBuilder.Text(parent, "Amount", "", new Vector2(0.5f), new Vector2(240, 90), PRICE_FONT, color, new Vector2(105, 0));
        amount.Alignment = TextAlignment.Left;
        amount.Bold = true;
        if (color.R + color.G + color.B > 2.4f) amount.OutlineWidth = 3f;
        return amount;
    }

    public static Button button(Image panel, string name, string caption, Color color, Vector2 fromBottom, Vector2? size = null) =>
        UIBuilder.Button(panel.Rect.Node, name, caption, new Vector2(0.5f, 0f), size ?? new Vector2(420, 130), color, fromBottom);

    private static void closeCross(Window w, Popup popup)
    {
        var close = UIBuilder.Button(w.panel.Rect.Node, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        cross.RaycastTarget = false;
        close.OnClick.AddListener(() => popup.Hide(true));
    }
}
