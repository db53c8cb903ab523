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
    /// <summary>The item's look (rarity cell, icon, level badge), the same picture the drops fly in.</summary>
    public Items.ItemPicture? picture;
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
        // An item whose template is gone shows as an empty picture.
        picture?.show(newItem);
    }

    public Image? icon => picture?.icon;
    public TextLabel? itemLevelText => picture?.levelText;

    /// <summary>The drawn icon of an item kind.</summary>
    public static string iconOf(EquipItemType type) => type switch
    {
        EquipItemType.Sword => "sword",
        EquipItemType.Shield => "shield",
        EquipItemType.Helmet => "helmet",
        _ => "",
    };

    public void hideLevel() => picture?.levelCircle?.SetActive(false);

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
