/*
 * Builds and fills the picture of one item. build creates the cell, frame, icon and level badge
 * and stores the parts show needs in the component's fields; show then sets their colour, sprite
 * and text, and can be called again to swap the item. Until the first show, the cell is grey and
 * the badge reads "1".
 */
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.Items;

/// <summary>
/// An item in its cell: the cell coloured by the item's rarity, the item's icon and
/// its level badge. An item without a template shows an empty grey cell.
/// </summary>
public sealed class ItemPicture : Component
{
    public static readonly Color EMPTY_CELL = Color.FromBytes(60, 64, 72, 200);

    public Image? cell;
    public Image? icon;
    public SceneObject? levelCircle;
    public TextLabel? levelText;

    public InventoryItem? item { get; private set; }

    public void show(InventoryItem? shown, bool withLevel = true)
    {
        item = shown;
        var template = EquipmentManager.templateOf(shown);
        if (cell is not null) cell.Color = template is null ? EMPTY_CELL : cellColour(template.rarity);
        if (icon is not null)
        {
            // A missing template hides the icon rather than clearing it, so a reused picture does
            // not keep showing the previous item.
            icon.Object.SetActive(template is not null);
            if (template is not null) icon.Icon = template.sprite;
        }
        levelCircle?.SetActive(withLevel && template is not null);
        // Written even while the badge is hidden; a null item leaves the old text, which stays
        // unseen if no template is found for it.
        if (levelText is not null && shown is not null) levelText.Text = shown.itemLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The cell colour behind an item of <paramref name="rarity"/>, from the designers' rarity looks.</summary>
    public static Color cellColour(Rarity rarity)
    {
        var look = Runtime.HasCurrent ? GameContent.of(Runtime.Current).items.rarityOf(rarity) : null;
        // Falls back to the empty-cell grey when no runtime is current, the rarity has no look or
        // its hex text does not parse, so a real item can also sit on grey.
        return look is not null && Color.TryParseHex(look.background, out var c) ? c : EMPTY_CELL;
    }

    /// <summary>A picture of <paramref name="size"/> under <paramref name="parent"/>: rounded cell, icon, level badge in its corner.</summary>
    public static ItemPicture build(SceneNode parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        var root = UIBuilder.Element(parent, name, anchor, size, anchoredPosition);
        var picture = root.Object.AddComponent<ItemPicture>();
        var cell = UIBuilder.Image(root.Node, "Cell", new Vector2(0.5f), Vector2.Zero, EMPTY_CELL);
        cell.Rect.Stretch();
        cell.Shape = ImageShape.RoundedRectangle;
        cell.CornerRadius = size.X * 0.16f;
        // None of the images takes pointer hits, so the picture does not block a button behind it.
        cell.RaycastTarget = false;
        var frame = UIBuilder.Image(cell.Object.Node, "Frame", new Vector2(0.5f), Vector2.Zero, new Color(1f, 1f, 1f, 0.18f));
        // Anchored from 6% to 94% of the cell: a 100-wide cell gets an 88-wide frame with corner
        // radius 12 inside its own 16.
        frame.Rect.SetAnchors(new Vector2(0.06f), new Vector2(0.94f), new Vector2(0.5f));
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = size.X * 0.12f;
        frame.RaycastTarget = false;
        var icon = UIBuilder.Image(root.Node, "Icon", new Vector2(0.5f), size * 0.72f, Color.White);
        icon.RaycastTarget = false;
        // For a size of 100 by 100 the badge is 34 across, shifted by (-12, 12) from the anchor
        // (1, 0).
        var badge = UIBuilder.Image(root.Node, "Level", new Vector2(1f, 0f), size * 0.34f, Color.FromBytes(24, 28, 36), new Vector2(-size.X * 0.12f, size.Y * 0.12f));
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        var level = UIBuilder.Text(badge.Object.Node, "Text", "1", new Vector2(0.5f), size * 0.34f, size.X * 0.2f, Color.White);
        level.Bold = true;
        picture.cell = cell;
        picture.icon = icon;
        picture.levelCircle = badge.Object;
        picture.levelText = level;
        return picture;
    }
}
