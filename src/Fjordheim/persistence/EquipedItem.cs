namespace Fjordheim.Persistence;

/// <summary>One equipment slot of the backpack: its type and the item in it, if any.</summary>
public class EquipedItem
{
    public EquipItemType equipType;
    public InventoryItem? inventoryItem;

    public EquipedItem() { }

    public EquipedItem(EquipItemType type) => equipType = type;
}
