using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>What a merge made: the new item and the gold given back for the two it used up.</summary>
public readonly record struct MergeResult(InventoryItem item, long refund);

// Merging two equal items, and putting items on and taking them off. The backpack
// screen calls these; each saves what it changed as one unit.
public sealed partial class EquipmentManager
{
    /// <summary>The next template of <paramref name="template"/>'s merge chain (groupId + 1), or null at its end.</summary>
    public EquipItemSO? getUpgradeItemByItemType(EquipItemSO? template)
    {
        if (template is null || template.type == EquipItemType.None) return null;
        // The first in list order wins, as the chain's own list reads.
        foreach (var candidate in catalogue.equipItems)
            if (candidate is not null && candidate.type == template.type && candidate.groupId == template.groupId + 1) return candidate;
        return null;
    }

    public bool isUpgradeable(EquipItemSO? template) => getUpgradeItemByItemType(template) is not null;

    public InventoryItem createNewInventoryItem(EquipItemSO? template) => InventoryItem.create(1, template);

    /// <summary>
    /// True when <paramref name="dropped"/> may merge into <paramref name="target"/>: two
    /// different items of one template that is not the last of its chain. The screen
    /// swaps or refuses anything else.
    /// </summary>
    public bool canMerge(InventoryItem? target, InventoryItem? dropped)
    {
        if (target is null || dropped is null || ReferenceEquals(target, dropped)) return false;
        var a = templateOf(target);
        var b = templateOf(dropped);
        if (a is null || b is null || a.id != b.id || a.rarity == Rarity.Legendary) return false;
        return isUpgradeable(a);
    }

    /// <summary>
    /// Merges <paramref name="dropped"/> into <paramref name="target"/>: both are gone and a
    /// level-1 item of the next template takes the target's place in the backpack. The gold
    /// the player paid for the two items' upgrades comes back, with the "info" message. The
    /// backpack and the gold are saved together. Null (and nothing changed) when the two
    /// cannot merge.
    /// </summary>
    public MergeResult? merge(InventoryItem target, InventoryItem dropped)
    {
        if (!canMerge(target, dropped)) return null;
        var next = getUpgradeItemByItemType(templateOf(target))!;
        var item = createNewInventoryItem(next);
        long refund = saturatingAdd(paidUpgradeGold(target), paidUpgradeGold(dropped));

        var pack = backPackSO;
        var list = pack.inventoryItems;
        int at = list.IndexOf(target);
        list.Remove(dropped);
        if (at >= 0) at = list.IndexOf(target);
        if (at >= 0) list[at] = item;
        else list.Add(item);
        // Merging an item off the hero's body leaves its slot empty, never pointing at a consumed item.
        foreach (var type in WORN_TYPES)
            if (slotOf(pack, type) is { } slot && (ReferenceEquals(slot.inventoryItem, target) || ReferenceEquals(slot.inventoryItem, dropped)))
                slot.inventoryItem = null;

        var inventory = Rules.InventoryManager.instance.inventorySO;
        if (refund > 0) Rules.InventoryManager.instance.addGold(refund, true, saveImmediately: false);
        Database.instance.commit(pack, inventory);
        if (refund > 0) showRefund(refund);
        GameAnalytics.onItemMerge(next.type);
        return new MergeResult(item, refund);
    }

    /// <summary>
    /// The gold spent on the item's upgrades: the prices of the levels bought with gold.
    /// The count says how many were bought, not which; the cheapest that many are given
    /// back, so a mix of gold and adverts never refunds more than was paid.
    /// </summary>
    public static long paidUpgradeGold(InventoryItem item)
    {
        if (templateOf(item) is not { itemStats: { } stats } template) return 0;
        int upgrades = Math.Max(0, item.itemLevel - 1);
        int paid = Math.Clamp(item.paidLevels, 0, upgrades);
        if (paid == 0) return 0;
        var prices = new long[upgrades];
        for (int level = 1; level <= upgrades; level++)
            prices[level - 1] = BalanceFormulas.itemProperty(template.type, stats, level).price;
        if (paid < upgrades) Array.Sort(prices);
        long sum = 0;
        for (int i = 0; i < paid; i++) sum = saturatingAdd(sum, Math.Max(0, prices[i]));
        return sum;
    }

    private static void showRefund(long refund)
    {
        if (!PopupManager.hasInstance) return;
        string text = Texts.format(TextKeys.MERGE_REFUNDED, AppUtility.AbbreviateNumber(refund));
        PopupManager.instance.Show(PopupID.Info, new object?[] { text });
    }

    /// <summary>
    /// Puts <paramref name="item"/> into the slot of <paramref name="type"/>, or empties it
    /// with null, and saves. The hero's worn model follows, and a helmet change resizes his
    /// health. False (nothing changed) for an item of another kind than the slot.
    /// </summary>
    public bool onChangeEquippedItem(EquipItemType type, InventoryItem? item)
    {
        if (slotOf(type) is not { } slot) return false;
        if (item is not null && templateOf(item) is { } template && template.type != type)
        {
            Log.Warning($"[EquipmentManager::onChangeEquippedItem] A {template.type} cannot go into the {type} slot; nothing changed.");
            return false;
        }
        slot.inventoryItem = item;
        Database.instance.saveGame(backPackSO);
        announce(type);
        return true;
    }

    /// <summary>
    /// Wears a backpack item: it leaves the backpack and whatever its slot held takes its
    /// place there, both in one save. False when the item is not in the backpack or has
    /// no template.
    /// </summary>
    public bool equipFromBackPack(InventoryItem item)
    {
        var pack = backPackSO;
        int at = pack.inventoryItems.IndexOf(item);
        if (at < 0 || templateOf(item) is not { } template || slotOf(template.type) is not { } slot) return false;
        var worn = slot.inventoryItem;
        if (worn is { hasItem: true }) pack.inventoryItems[at] = worn;
        else pack.inventoryItems.RemoveAt(at);
        slot.inventoryItem = item;
        Database.instance.saveGame(pack);
        announce(template.type);
        return true;
    }

    /// <summary>Takes off the item of <paramref name="type"/> into the backpack; false when the backpack is full or nothing is worn.</summary>
    public bool unequipToBackPack(EquipItemType type)
    {
        var pack = backPackSO;
        if (slotOf(type) is not { inventoryItem: { hasItem: true } worn } slot || isBackPackFull) return false;
        slot.inventoryItem = null;
        pack.inventoryItems.Add(worn);
        Database.instance.saveGame(pack);
        announce(type);
        return true;
    }

    private void announce(EquipItemType type)
    {
        this.dispatchEvent(new Event<EquipItemType>(Events.ON_CHANGE_EQUIPMENT, type));
        if (type == EquipItemType.Helmet) this.dispatchEvent(new Event<object?>(Events.ON_HEALTH_UPGRADE, null));
    }

    private static long saturatingAdd(long a, long b) => b > 0 && a > long.MaxValue - b ? long.MaxValue : a + b;
}
