using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.UI.BackPack;

/// <summary>
/// One cell of the backpack screen: empty, or holding one item picture. Items
/// dropped on it move, swap or merge here; an equipment cell also equips.
/// </summary>
public class UICellObject : Component, IDropHandler
{
    /// <summary>What an empty cell looks like.</summary>
    public Color _defaultSprite = Color.White;
    public bool isEquipCell;
    /// <summary>The cell's own picture: its frame takes the rarity colour of the item in it.</summary>
    public Image? _frame;
    /// <summary>The faint outline of what belongs in an empty equipment cell.</summary>
    public Image? _ghost;
    public BackPackController? controller;

    private UICellItemObject? _child;

    /// <summary>The item picture in the cell; setting it refreshes the cell's look.</summary>
    public UICellItemObject? child
    {
        get => _child is { IsDestroyed: false } ? _child : null;
        set
        {
            _child = value;
            onChangeCellItem();
        }
    }

    /// <summary>The kind of item the cell takes; any kind for a backpack cell.</summary>
    public virtual EquipItemType acceptedType => EquipItemType.None;

    public void onChangeCellItem()
    {
        var item = child?.item;
        var template = BackPackItems.templateOf(item);
        if (_frame is not null)
            _frame.Color = template is null ? _defaultSprite : Items.ItemPicture.cellColour(template.rarity);
        _ghost?.Object.SetActive(child is null);
    }

    /// <summary>Destroys the picture in the cell and leaves it empty.</summary>
    public void clear()
    {
        if (child is { } c) SceneObject.Destroy(c.Object);
        child = null;
    }

    /// <summary>Puts a picture into this cell, centred and filling it.</summary>
    public void take(UICellItemObject picture)
    {
        picture.Node.SetParent(Node, keepWorldPose: false);
        picture.GetComponent<RectTransform>()?.Stretch();
        child = picture;
    }

    /// <summary>An item entering (with the item) or leaving (with none) this cell; only an equipment cell acts on it.</summary>
    public virtual void onChangeEquippedItem(EquipItemType itemType, InventoryItem? item) { }

    public virtual void OnDrop(PointerEvent pointer) => controller?.drop(this);
}
