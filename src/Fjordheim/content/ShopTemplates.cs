/*
 * Builds the shop popup as a tree of UI nodes and hands its changeable parts to a ShopPopup
 * component. The popup method makes the window, lays the elements on its panel and stores the
 * labels, buttons and panels in the component's fields. Labels whose text depends on the offer are
 * created empty and left to the component, and clicks go back to its onClick methods. Two helpers
 * draw the stone-for-gold exchange that the offer buttons and the advert button share. The popup
 * joins the manager last, once its fields are set.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Items;
using Fjordheim.UI;

namespace Fjordheim.Content;

/// <summary>The shop's popup window.</summary>
public static class ShopTemplates
{
    /// <summary>
    /// Offsets anchored at y = 1 count from the panel's top edge and those at y = 0 from its
    /// bottom, so a change of height moves the advert band towards or away from the offers. A much
    /// lower panel would push them into each other.
    /// </summary>
    public const float PANEL_HEIGHT = 1040f;

    /// <summary>The grade pictures and their badge colours, in grade order: Unique, Best, Good, Bad.</summary>
    public static readonly string[] GRADE_SPRITES = { "star", "star", "check", "stone" };
    /// <summary>
    /// Read with the same grade index as GRADE_SPRITES, so both arrays need the same length and
    /// order: index 2, Good, pairs the check picture with green. Unique and Best share the star, so
    /// on the badge their colour tells them apart.
    /// </summary>
    public static readonly Color[] GRADE_COLORS =
    {
        Color.FromBytes(128, 64, 168), PopupWindows.GOLD, PopupWindows.GREEN, Color.FromBytes(120, 112, 104),
    };

    /// <summary>The shop popup on <paramref name="popupCanvas"/>, added to the popup manager as "shop".</summary>
    public static ShopPopup popup(SceneNode popupCanvas, PopupManager popups)
    {
        var w = PopupWindows.window(popupCanvas, "ShopPopup", modal: false, new Vector2(900, PANEL_HEIGHT), "", "star", PopupWindows.GOLD);
        var popup = w.root.AddComponent<ShopPopup>();
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        PopupWindows.sitLow(w);
        // The window brings a body of its own; it is switched off because the shop lays its
        // elements straight on the panel.
        w.body.Object.SetActive(false);
        var panel = w.panel.Rect.Node;

        // The grade: its picture on the badge, its name under it.
        w.badge.Rect.AnchoredPosition = new Vector2(0f, -150f);
        popup._offerTypeImage = w.badgeIcon;
        popup._offerTypeBadge = w.badge;
        popup.offerTypeSprites = GRADE_SPRITES;
        popup.offerTypeColors = GRADE_COLORS;
        popup._offerTypeText = UIBuilder.Text(panel, "Grade", "", new Vector2(0.5f, 1f), new Vector2(600, 70), 56f, PopupWindows.INK, new Vector2(0f, -275f));
        popup._offerTypeText.Bold = true;

        // "(coin) 1  for 10 (stone)": one coin for this many stones.
        var rate = UIBuilder.Image(panel, "Rate", new Vector2(0.5f, 1f), new Vector2(640, 90), PopupWindows.FRAME.WithAlpha(0.12f), new Vector2(0f, -355f));
        rate.Shape = ImageShape.RoundedRectangle;
        rate.RaycastTarget = false;
        // The coin side is fixed at 1, so its label is not kept; the stone count beside it goes to
        // the popup.
        var one = UIBuilder.Element(rate.Rect.Node, "OneCoin", new Vector2(0.5f), new Vector2(240, 90), new Vector2(-200f, 0f));
        PopupWindows.price(one.Node, "coin", PopupWindows.INK).Text = "1";
        popup._stonePerGoldText = UIBuilder.Text(rate.Rect.Node, "PerGold", "", new Vector2(0.5f), new Vector2(300, 80), 48f, PopupWindows.INK, new Vector2(60f, 0f));
        popup._stonePerGoldText.Bold = true;
        var stoneIcon = UIBuilder.Image(rate.Rect.Node, "StoneIcon", new Vector2(0.5f), new Vector2(64, 64), Color.White, new Vector2(250f, 0f));
        stoneIcon.Icon = "stone";
        stoneIcon.RaycastTarget = false;

        // Two buttons 130 high, placed 150 apart, leave a gap of 20 and fill the height of 280
        // exactly. A third offer would need a higher panel.
        var offer = UIBuilder.Element(panel, "OfferPanel", new Vector2(0.5f, 1f), new Vector2(760, 280), new Vector2(0f, -470f));
        popup._offerPanel = offer.Object;
        // The labels come back as out arguments, which C# allows for fields but not for
        // properties, so these members of ShopPopup must stay fields.
        popup._option1Button = option(offer.Node, "Option1Button", 0f, out popup._stone1Text, out popup._gold1Text);
        // The argument is the offer's index, 0 for the upper button and 1 for the lower. It must
        // agree with the labels wired to the same button, or a press would accept the offer shown
        // on the other one.
        popup._option1Button.OnClick.AddListener(() => popup.onClick_AcceptTheOffer(0));
        popup._option2Button = option(offer.Node, "Option2Button", -150f, out popup._stone2Text, out popup._gold2Text);
        popup._option2Button.OnClick.AddListener(() => popup.onClick_AcceptTheOffer(1));

        // Has the same size and offset as OfferPanel, so the two cover each other when both are
        // active; the popup receives both objects and can show one at a time.
        var insufficient = UIBuilder.Image(panel, "InsufficientPanel", new Vector2(0.5f, 1f), new Vector2(760, 280), PopupWindows.RED.WithAlpha(0.12f), new Vector2(0f, -470f));
        insufficient.Shape = ImageShape.RoundedRectangle;
        insufficient.RaycastTarget = false;
        var lonely = UIBuilder.Image(insufficient.Rect.Node, "Icon", new Vector2(0.5f, 1f), new Vector2(90, 90), Color.White, new Vector2(0f, -30f));
        lonely.Icon = "stone";
        lonely.RaycastTarget = false;
        popup._insufficientText = UIBuilder.Text(insufficient.Rect.Node, "Text", "", new Vector2(0.5f, 0f), new Vector2(700, 130), 44f, PopupWindows.RED, new Vector2(0f, 20f));
        popup._insufficientText.Bold = true;
        popup._insufficientPanel = insufficient.Object;

        popup._nextOfferButton = PopupWindows.button(w.panel, "NextOfferButton", TextKeys.SHOP_NEXT, PopupWindows.BLUE, new Vector2(0f, 60f), new Vector2(440, 120));
        popup._nextOfferButton.OnClick.AddListener(popup.onClick_NewOffer);

        // At the last offer: all the stone at the Unique rate, for an advert.
        var band = UIBuilder.Element(panel, "WatchAdBand", new Vector2(0.5f, 0f), new Vector2(800, 220), new Vector2(0f, 40f));
        // Holding the band rather than the button lets the caption and the button be switched as
        // one.
        popup._watchAdBand = band.Object;
        var caption = UIBuilder.Text(band.Node, "Caption", TextKeys.SHOP_ADVERT, new Vector2(0.5f, 1f), new Vector2(800, 56), 40f, PopupWindows.INK);
        caption.Bold = true;
        var advert = UIBuilder.Button(band.Node, "WatchAdButton", "", new Vector2(0.5f, 0f), new Vector2(680, 140), PopupWindows.BLUE, new Vector2(0f, 10f));
        // The shift of 70 moves the group to the right as a whole: the centres of stones, arrow
        // and gold go from -200, 0 and 130 to -130, 70 and 200, which frees room at the button's
        // left end.
        trade(advert, 70f, Color.White, out popup._adButtonStoneText, out popup._adButtonGoldText);
        WatchAdButton.attach(advert, 72f, 20f);
        advert.OnClick.AddListener(popup.onClick_OfferWithAd);
        popup._watchAdButton = advert;

        var close = UIBuilder.Button(panel, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), PopupWindows.RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        // The cross lies over the button, so it is kept out of pointer hits and the press is left
        // to the button.
        cross.RaycastTarget = false;
        close.OnClick.AddListener(popup.onClick_Close);

        // Comes after the wiring, so the manager receives a popup whose labels and listeners are
        // in place.
        popups.addPopup(PopupID.Shop, popup);
        return popup;
    }

    // "(stone) 20  >  (coin) 2" on a green button.
    private static Button option(SceneNode parent, string name, float fromTop, out TextLabel? stones, out TextLabel? golds)
    {
        var button = UIBuilder.Button(parent, name, "", new Vector2(0.5f, 1f), new Vector2(760, 130), PopupWindows.GREEN, new Vector2(0f, fromTop));
        trade(button, 0f, Color.White, out stones, out golds);
        return button;
    }

    /// <summary>
    /// Lays one exchange on a button and returns the two amount labels for the caller to store.
    /// Centres are measured from the button's middle, so shift moves the group without changing its
    /// spacing.
    /// </summary>
    private static void trade(Button button, float shift, Color color, out TextLabel? stones, out TextLabel? golds)
    {
        var node = button.Object.Node;
        var give = UIBuilder.Element(node, "Stones", new Vector2(0.5f), new Vector2(300, 100), new Vector2(-200f + shift, 0f));
        stones = PopupWindows.price(give.Node, "stone", color);
        var arrow = UIBuilder.Image(node, "Arrow", new Vector2(0.5f), new Vector2(56, 56), Color.White, new Vector2(shift, 0f));
        arrow.Icon = "arrow";
        arrow.RaycastTarget = false;
        // The arrow icon points up; a quarter turn makes it point from the stone to the gold.
        arrow.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -System.MathF.PI / 2f);
        var get = UIBuilder.Element(node, "Golds", new Vector2(0.5f), new Vector2(300, 100), new Vector2(130f + shift, 0f));
        golds = PopupWindows.price(get.Node, "coin", color);
    }
}
