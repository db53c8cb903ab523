/*
 * Keeps the hero's worn and carried items as saved fields. A new game goes through reset, while
 * data read from disk goes through checkLoadedValues, which repairs the slots and the list in
 * place and notes its corrections for the log. After that check no slot is null, each slot has its
 * own type, and the list holds no null entries.
 */
using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>The hero's equipment: the three worn slots and the carried items.</summary>
public class BackPackSO : BaseDataObject
{
    public bool equipped;
    public bool badge;
    public bool anyDropBefore;
    public EquipedItem equipedWeaponItem = new(EquipItemType.Sword);
    public EquipedItem equipedHelmetItem = new(EquipItemType.Helmet);
    public EquipedItem equipedShieldItem = new(EquipItemType.Shield);
    public List<InventoryItem> inventoryItems = new();

    public override void reset()
    {
        equipped = false;
        badge = false;
        anyDropBefore = false;
        // The slots become new objects while the list below is emptied in place, so a slot
        // reference taken before the reset no longer points into this record.
        equipedWeaponItem = new EquipedItem(EquipItemType.Sword);
        equipedHelmetItem = new EquipedItem(EquipItemType.Helmet);
        equipedShieldItem = new EquipedItem(EquipItemType.Shield);
        inventoryItems.Clear();
    }

    public override void checkLoadedValues(List<string> corrections)
    {
        // The result is assigned back because a null slot comes back as a new object.
        equipedWeaponItem = checkSlot(equipedWeaponItem, EquipItemType.Sword, nameof(equipedWeaponItem), corrections);
        equipedHelmetItem = checkSlot(equipedHelmetItem, EquipItemType.Helmet, nameof(equipedHelmetItem), corrections);
        equipedShieldItem = checkSlot(equipedShieldItem, EquipItemType.Shield, nameof(equipedShieldItem), corrections);
        if (inventoryItems is null)
        {
            corrections.Add("inventoryItems null -> empty");
            inventoryItems = new List<InventoryItem>();
        }
        // Nulls go before the loop, which calls into each entry. Indices in later corrections
        // therefore count the cleaned list: in [a, null, b], b is reported as inventoryItems[1].
        int removed = inventoryItems.RemoveAll(i => i is null);
        if (removed > 0) corrections.Add($"inventoryItems: {removed} empty entries removed");
        for (int i = 0; i < inventoryItems.Count; i++) inventoryItems[i].checkLoadedValues($"inventoryItems[{i}]", corrections);
    }

    // Each slot holds its own kind: a sword slot that said "helmet" would equip the wrong stats.
    private static EquipedItem checkSlot(EquipedItem? slot, EquipItemType type, string name, List<string> corrections)
    {
        if (slot is null)
        {
            corrections.Add($"{name} null -> empty slot");
            return new EquipedItem(type);
        }
        if (slot.equipType != type)
        {
            corrections.Add($"{name}.equipType {slot.equipType} -> {type}");
            // Only the type is changed; the item in the slot stays and is checked next. An empty
            // slot has no item, so that check is skipped.
            slot.equipType = type;
        }
        slot.inventoryItem?.checkLoadedValues(name + ".inventoryItem", corrections);
        return slot;
    }
}
