using System.Globalization;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.UI.BackPack;

/// <summary>
/// An item's picture in a cell: the item's icon with its level badge. A tap
/// (press and release without a drag) opens the item's information.
/// </summary>
public sealed class UICellItemObject : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    public InventoryItem? item;
    public Image? icon;
    public SceneObject? levelCircle;
    public TextLabel? itemLevelText;
    /// <summary>Pictures in a popup show an item without being moved.</summary>
    public bool draggable = true;

    private bool _isDragging;
    private bool _isSelected;

    public bool isDragging => _isDragging;

    /// <summary>Shows <paramref name="newItem"/>; with none the picture has nothing to show and goes.</summary>
    public void SetItem(InventoryItem? newItem)
    {
        if (newItem is null)
        {
            SceneObject.Destroy(Object);
            return;
        }
        item = newItem;
        if (itemLevelText is not null) itemLevelText.Text = newItem.itemLevel.ToString(CultureInfo.InvariantCulture);
        var template = BackPackItems.templateOf(newItem);
        if (icon is not null)
        {
            // An item whose template is gone shows as an empty picture.
            icon.Icon = template is null ? "" : iconOf(template.type);
            icon.Object.SetActive(template is not null);
        }
    }

    /// <summary>The drawn icon of an item kind.</summary>
    public static string iconOf(EquipItemType type) => type switch
    {
        EquipItemType.Sword => "sword",
        EquipItemType.Shield => "shield",
        EquipItemType.Helmet => "helmet",
        _ => "",
    };

    public void hideLevel() => levelCircle?.SetActive(false);

    public void OnPointerDown(PointerEvent e) => _isSelected = true;

    public void OnPointerUp(PointerEvent e)
    {
        bool tap = _isSelected && !_isDragging;
        _isSelected = false;
        if (tap && item is not null) PopupManager.instance?.Show(PopupID.ItemInfo, new object?[] { item });
    }

    public void OnBeginDrag(PointerEvent e) => _isDragging = true;

    public void OnEndDrag(PointerEvent e) => _isDragging = false;

    protected override void OnDisable()
    {
        _isDragging = false;
        _isSelected = false;
    }
}
