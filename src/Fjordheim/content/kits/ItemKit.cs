/*
 * Builds the item side of the screen: the backpack button, the canvas for drops flying to it, the
 * item card and the blacksmith's popup. The build method makes the button first, because the drop
 * canvas keeps a reference to it, and then registers the card. The button's size and offset are
 * shared constants, used both to place it and to work out where drops land. The blacksmith's popup
 * is a separate entry point, called when the village screen is built, and registers itself,
 * whereas itemInfo leaves registering to its caller.
 */
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Content;

/// <summary>The item pieces of the game screen: the backpack button with its badge, and the drops flying into it.</summary>
public static class ItemKit
{
    /// <summary>
    /// Changing this also moves the landing point of the drops and scales the backpack icon, since
    /// both are derived from it.
    /// </summary>
    public static readonly Vector2 BUTTON_SIZE = new(124, 124);
    /// <summary>Under the settings gear, top right, clear of the resource counters and the joystick's usual ground.</summary>
    public static readonly Vector2 BUTTON_OFFSET = new(-18, -254);

    /// <summary>
    /// Shared by the property band on the item card and the rows of the blacksmith, so the two keep
    /// the same look.
    /// </summary>
    public static readonly Color ROW_BACK = Color.FromBytes(226, 206, 164);

    /// <summary>
    /// Needs parts whose game canvas and popup manager already exist; it fills in their
    /// backpackButton and itemDrops.
    /// </summary>
    public static void build(Runtime runtime, GameScreen.Parts parts, SceneNode popupCanvas)
    {
        // Without a "Menu" node the button hangs directly on the game canvas, so a screen lacking
        // that node still gets its backpack.
        var menu = parts.gameCanvas.Node.Find("Menu") ?? parts.gameCanvas.Node;
        parts.backpackButton = backpackButton(menu);
        parts.itemDrops = dropCanvas(runtime, parts.backpackButton);
        parts.popups.addPopup(ItemInfoPopup.ID, itemInfo(popupCanvas));
    }

    /// <summary>The item card the backpack opens with a tap on an item.</summary>
    public static ItemInfoPopup itemInfo(SceneNode popupCanvas)
    {
        var w = PopupWindows.window(popupCanvas, "ItemInfoPopup", modal: true, new Vector2(860, 900), "", "star", PopupWindows.BLUE);
        var popup = w.root.AddComponent<ItemInfoPopup>();
        popup.animContainer = w.panel.Rect.Node;
        w.body.Object.SetActive(false);
        // The item's picture is placed at the top of the panel instead of the window's badge.
        w.badge.Object.SetActive(false);
        var panel = w.panel.Rect.Node;
        popup._titleText = w.title;
        popup._picture = ItemPicture.build(panel, "Item", new Vector2(0.5f, 1f), new Vector2(280, 280), new Vector2(0f, -150f));
        popup._levelText = UIBuilder.Text(panel, "Level", "", new Vector2(0.5f, 1f), new Vector2(600, 64), 52f, PopupWindows.INK, new Vector2(0f, -450f));
        popup._levelText.Bold = true;
        var property = UIBuilder.Image(panel, "Property", new Vector2(0.5f, 1f), new Vector2(640, 120), ROW_BACK, new Vector2(0f, -540f));
        property.Shape = ImageShape.RoundedRectangle;
        property.RaycastTarget = false;
        popup._propertyIcon = UIBuilder.Image(property.Rect.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(84, 84), Color.White, new Vector2(30f, 0f));
        popup._propertyIcon.RaycastTarget = false;
        popup._propertyNameText = UIBuilder.Text(property.Rect.Node, "Name", "", new Vector2(0f, 0.5f), new Vector2(220, 80), 48f, PopupWindows.INK, new Vector2(134f, 0f));
        popup._propertyNameText.Alignment = TextAlignment.Left;
        popup._propertyValueText = UIBuilder.Text(property.Rect.Node, "Value", "", new Vector2(1f, 0.5f), new Vector2(280, 80), 56f, PopupWindows.GREEN, new Vector2(-30f, 0f));
        popup._propertyValueText.Bold = true;
        popup._propertyValueText.Alignment = TextAlignment.Right;
        // Borrows the button text of the info popup, so rewording that key changes this button as
        // well.
        var ok = PopupWindows.button(w.panel, "OkButton", TextKeys.popup(PopupID.Info, "button"), PopupWindows.GREEN, new Vector2(0f, 60f), new Vector2(360, 120));
        ok.OnClick.AddListener(() => popup.Hide(true));
        closeCross(w, popup);
        return popup;
    }

    /// <summary>The blacksmith's popup on <paramref name="popupCanvas"/>, added as "blacksmith": rows for the helmet, shield and weapon.</summary>
    public static BlacksmithPopup blacksmith(SceneNode popupCanvas, PopupManager popups)
    {
        // Sized for three rows: they sit 286 apart starting at -215, so a fourth would begin at
        // -1073 and not fit into a height of 1110.
        var w = PopupWindows.window(popupCanvas, "BlacksmithPopup", modal: false, new Vector2(960, 1110), "", "gear", PopupWindows.GOLD);
        var popup = w.root.AddComponent<BlacksmithPopup>();
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        PopupWindows.sitLow(w);
        w.body.Object.SetActive(false);
        w.badge.Object.SetActive(false);
        var panel = w.panel.Rect.Node;
        var hint = UIBuilder.Text(panel, "Hint", TextKeys.BLACKSMITH_HINT, new Vector2(0.5f, 1f), new Vector2(800, 56), 42f, PopupWindows.INK, new Vector2(0f, -140f));
        hint.Bold = true;
        popup._helmetRow = row(panel, EquipItemType.Helmet, 0);
        popup._shieldRow = row(panel, EquipItemType.Shield, 1);
        popup._weaponRow = row(panel, EquipItemType.Sword, 2);
        closeCross(w, popup);
        popups.addPopup(PopupID.Blacksmith, popup);
        return popup;
    }

    /// <summary>
    /// Builds one item's row; index counts from the top. Index 2 gives -215 - 2 * 286 = -787, and
    /// with rows 270 high the step of 286 leaves 16 between them.
    /// </summary>
    private static ItemUpgradeRow row(SceneNode panel, EquipItemType type, int index)
    {
        var back = UIBuilder.Image(panel, type + "Row", new Vector2(0.5f, 1f), new Vector2(880, 270), ROW_BACK, new Vector2(0f, -215f - index * 286f));
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 28f;
        back.RaycastTarget = false;
        var node = back.Rect.Node;
        var row = back.Object.AddComponent<ItemUpgradeRow>();
        row.rowType = type;
        row._titleText = UIBuilder.Text(node, "Title", "", new Vector2(0f, 1f), new Vector2(370, 60), 42f, PopupWindows.INK, new Vector2(240f, -24f));
        row._titleText.Bold = true;
        row._titleText.Alignment = TextAlignment.Left;
        // Hangs on the row itself, like the title, and not under "Content", so both can stay
        // visible while the content is switched off.
        row._warningText = UIBuilder.Text(node, "Warning", TextKeys.SLOT_EMPTY, new Vector2(0.5f, 0.4f), new Vector2(820, 140), 40f, PopupWindows.RED);

        var content = UIBuilder.Element(node, "Content", new Vector2(0.5f), Vector2.Zero);
        content.Stretch();
        // One object holds picture, texts and both buttons, so the row can show or hide them in a
        // single step.
        row._content = content.Object;
        var c = content.Node;
        row._picture = ItemPicture.build(c, "Item", new Vector2(0f, 0.5f), new Vector2(190, 190), new Vector2(30f, 0f));
        row._levelText = UIBuilder.Text(c, "Level", "", new Vector2(0f, 1f), new Vector2(300, 50), 38f, PopupWindows.INK, new Vector2(240f, -90f));
        row._levelText.Alignment = TextAlignment.Left;
        row._propertyIcon = UIBuilder.Image(c, "PropertyIcon", new Vector2(0f, 0f), new Vector2(52, 52), Color.White, new Vector2(240f, 78f));
        row._propertyIcon.RaycastTarget = false;
        row._propertyText = UIBuilder.Text(c, "Property", "", new Vector2(0f, 0f), new Vector2(300, 52), 36f, PopupWindows.INK, new Vector2(302f, 78f));
        row._propertyText.Alignment = TextAlignment.Left;
        row._incrementText = UIBuilder.Text(c, "Increment", "", new Vector2(0f, 0f), new Vector2(300, 52), 40f, PopupWindows.GREEN, new Vector2(240f, 22f));
        row._incrementText.Bold = true;
        row._incrementText.Alignment = TextAlignment.Left;

        // The gold button carries its price; the advert one its "+1".
        var gold = UIBuilder.Button(c, "UpgradeButton", "", new Vector2(1f, 1f), new Vector2(230, 124), PopupWindows.GREEN, new Vector2(-24f, -22f));
        // The button was made with an empty label, because it shows two things: this caption at
        // the top and the price at the bottom.
        row._upgradeLabel = UIBuilder.Text(gold.Object.Node, "Caption", "+1", new Vector2(0.5f, 1f), new Vector2(220, 46), 38f, Color.White, new Vector2(0f, -8f));
        row._upgradeLabel.Bold = true;
        row._upgradeLabel.OutlineWidth = 3f;
        var price = UIBuilder.Element(gold.Object.Node, "Price", new Vector2(0.5f, 0f), new Vector2(220, 60), new Vector2(0f, 8f));
        row._priceText = PopupWindows.price(price.Node, "coin", Color.White);
        shrinkPrice(price.Node, row._priceText);
        // The two buttons call different handlers of the same row: this one pays with gold, the
        // advert one below goes by way of a video.
        gold.OnClick.AddListener(row.onClick);
        row._upgradeButton = gold;
        row._upgradePulse = gold.Object.AddComponent<UpgradeButton>();
        var advert = UIBuilder.Button(c, "WatchAdButton", "+1", new Vector2(1f, 0f), new Vector2(230, 96), PopupWindows.BLUE, new Vector2(-24f, 22f));
        advert.OnClick.AddListener(row.onClick_WithVideo);
        WatchAdButton.attach(advert, 56f, 14f);
        row._watchAdButton = advert;
        return row;
    }

    // The shared price reads at popup size; inside a row button it has to be smaller.
    private static void shrinkPrice(SceneNode price, TextLabel amount)
    {
        amount.FontSize = 40f;
        amount.Rect.AnchoredPosition = new Vector2(60f, 0f);
        amount.Rect.SizeDelta = new Vector2(170f, 56f);
        // Finds the icon by its child name, "Icon"; if that child or its Image is missing, the
        // amount is still shrunk and the icon step is skipped.
        if (price.Find("Icon")?.Object.GetComponent<Image>() is { } icon)
        {
            icon.Rect.SizeDelta = new Vector2(48f, 48f);
            icon.Rect.AnchoredPosition = new Vector2(-50f, 0f);
        }
    }

    /// <summary>
    /// Works for both popups, since it needs just the window's panel for the button and the base
    /// Popup to hide.
    /// </summary>
    private static void closeCross(PopupWindows.Window w, Popup popup)
    {
        var close = UIBuilder.Button(w.panel.Rect.Node, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), PopupWindows.RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        // The button has to get the tap, not the picture lying on top of it.
        cross.RaycastTarget = false;
        close.OnClick.AddListener(() => popup.Hide(true));
    }

    private static BackpackButton backpackButton(SceneNode menu)
    {
        var button = UIBuilder.Button(menu, "BackpackButton", "", new Vector2(1f, 1f), BUTTON_SIZE, new Color(0.1f, 0.12f, 0.16f, 0.75f), BUTTON_OFFSET);
        // Follows the button's size: 124 * 0.74 gives an icon of about 92.
        var icon = UIBuilder.Image(button.Object.Node, "Icon", new Vector2(0.5f), BUTTON_SIZE * 0.74f, Color.White);
        icon.Icon = "backpack";
        icon.RaycastTarget = false;
        // The positive offset pushes the badge out past the button's top right corner.
        var badge = UIBuilder.Image(button.Object.Node, "Badge", new Vector2(1f, 1f), new Vector2(44, 44), Color.FromBytes(226, 48, 48), new Vector2(8, 8));
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        var mark = UIBuilder.Text(badge.Object.Node, "Mark", "!", new Vector2(0.5f), new Vector2(44, 44), 32f, Color.White);
        mark.Bold = true;
        var view = button.Object.AddComponent<BackpackButton>();
        view._button = button;
        view._badge = badge.Object;
        // A group on the button's root lets the view treat button, icon and badge as one.
        view._group = button.Object.AddComponent<CanvasGroup>();
        // Starts hidden; the view holds the badge object and can switch it on.
        badge.Object.SetActive(false);
        return view;
    }

    private static UItemDropHandler dropCanvas(Runtime runtime, BackpackButton button)
    {
        // Above the resource bar and the hints, below the popups.
        var canvas = UIBuilder.ScreenCanvas(runtime, "ItemDropCanvas", 25);
        var area = UIBuilder.Element(canvas.Node, "Drops", new Vector2(0.5f), Vector2.Zero);
        area.Stretch();
        var handler = area.Object.AddComponent<UItemDropHandler>();
        handler.backpackButton = button;
        var reference = UItemDropHandler.REFERENCE;
        // The centre of the button in reference units: from the top right corner go by the offset,
        // then half the size further in. That is 18 + 62 = 80 left of the right edge and 254 + 62
        // = 316 below the top. It is worked out from the constants, not read from the button, so
        // moving the button in another way leaves the drops flying to the old place.
        handler.backpackPoint = new Vector2(reference.X + BUTTON_OFFSET.X - BUTTON_SIZE.X / 2f, reference.Y + BUTTON_OFFSET.Y - BUTTON_SIZE.Y / 2f);

        var notice = UIBuilder.Element(area.Node, "BackpackFull", new Vector2(0.5f, 0.66f), new Vector2(820, 120));
        var group = notice.Object.AddComponent<CanvasGroup>();
        // The notice lies over the game, so its group lets taps through, including those on the
        // text, which does not opt out by itself.
        group.BlocksRaycasts = false;
        var back = UIBuilder.Image(notice.Node, "Back", new Vector2(0.5f), Vector2.Zero, new Color(0.45f, 0.06f, 0.06f, 0.85f));
        back.Rect.Stretch();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 40f;
        back.RaycastTarget = false;
        var text = UIBuilder.Text(notice.Node, "Text", TextKeys.BACKPACK_FULL, new Vector2(0.5f), new Vector2(780, 100), 48f, Color.White);
        text.Bold = true;
        text.OutlineWidth = 3f;
        handler.fullNotice = group;
        handler.fullNoticeText = text;
        return handler;
    }
}
