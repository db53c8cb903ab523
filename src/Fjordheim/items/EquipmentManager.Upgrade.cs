using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>Why a blacksmith upgrade did not happen; <see cref="Done"/> when it did.</summary>
public enum UpgradeOutcome { Done, NoItem, AtMaximum, NotEnoughGold }

// One level more for a worn item, bought with gold or won by an advert.
public sealed partial class EquipmentManager
{
    /// <summary>The gold the next level of the worn item of <paramref name="type"/> costs.</summary>
    public static long upgradePrice(EquipItemType type) => GameMathManager.getEquippedItemProperty(type).price;

    /// <summary>
    /// Raises the worn item of <paramref name="type"/> by one level. With gold, the price is
    /// taken and the level counted as bought, the gold and the backpack saved as one unit
    /// so a crash never keeps one without the other; an advert's level is free and refunds
    /// nothing at a merge. A helmet's new level resizes the hero's health.
    /// </summary>
    public UpgradeOutcome upgradeEquipped(EquipItemType type, bool withAd)
    {
        var pack = backPackSO;
        if (slotOf(pack, type) is not { inventoryItem: { } item } || templateOf(item) is not { } template) return UpgradeOutcome.NoItem;
        if (item.itemLevel >= template.maxItemLevel) return UpgradeOutcome.AtMaximum;
        if (withAd)
        {
            item.itemLevel += 1;
            Database.instance.saveGame(pack);
        }
        else
        {
            long price = upgradePrice(type);
            var inventory = InventoryManager.instance;
            if (inventory.inventorySO.goldCount < price) return UpgradeOutcome.NotEnoughGold;
            inventory.addGold(-price, true, saveImmediately: false);
            item.itemLevel += 1;
            item.paidLevels += 1;
            Database.instance.commit(pack, inventory.inventorySO);
        }
        if (type == EquipItemType.Helmet) this.dispatchEvent(new Event<object?>(Events.ON_HEALTH_UPGRADE, null));
        GameAnalytics.onItemUpgrade(type, withAd);
        return UpgradeOutcome.Done;
    }
}
