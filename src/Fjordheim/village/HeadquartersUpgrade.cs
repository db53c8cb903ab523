using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>Raising the headquarters one level with stone; each rewarded advert takes a fifth off the price.</summary>
public static class HeadquartersUpgrade
{
    public const int MAX_AD_COUNT = InventorySO.MAX_MAIN_BUILDING_AD_COUNT;

    /// <summary>The base price of the upgrade from <paramref name="level"/>, or 0 when there is none.</summary>
    public static int basePrice(HeadquartersSO headquarters, int level)
    {
        int i = level - 1;
        if (i < 0 || i >= headquarters.upgradeStones.Count) return 0;
        return Math.Max(0, headquarters.upgradeStones[i]);
    }

    /// <summary>P − trunc(A ÷ 5 × P), with A kept within 0..5 and the result never below 0.</summary>
    public static int price(HeadquartersSO headquarters, int level, int adCount)
    {
        int p = basePrice(headquarters, level);
        int a = Math.Clamp(adCount, 0, MAX_AD_COUNT);
        int discount = (int)MathF.Truncate(a / 5f * p);
        return Math.Max(0, p - discount);
    }

    public static bool canUpgrade(BuildingDataSO record, HeadquartersSO headquarters) => record.level < headquarters.maxUpgradeLevel;

    /// <summary>
    /// Pays the price in stone and raises the level. Refused (false) at the last
    /// level or when the stone does not cover the price.
    /// </summary>
    public static bool upgrade(Component sender, BuildingDataSO record, HeadquartersSO headquarters, InventorySO inventory)
    {
        if (!canUpgrade(record, headquarters))
        {
            Log.Warning($"[HeadquartersUpgrade::upgrade] Level {record.level} is the last one.");
            return false;
        }
        inventory.mainBuildingAdCount = Math.Clamp(inventory.mainBuildingAdCount, 0, MAX_AD_COUNT);
        int cost = price(headquarters, record.level, inventory.mainBuildingAdCount);
        if (inventory.stoneCount < cost) return false;

        record.level += 1;
        inventory.mainBuildingAdCount = 0;
        VillageLinks.addStone(-cost, save: false);
        // The level, the stone and the spent adverts are one purchase: a kill keeps all or none.
        Database.instance.commit(record, inventory);
        // The back shows the stones the player still owns.
        sender.dispatchEvent(new Event<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, inventory.stoneCount));
        sender.dispatchEvent(new Event<int>(Events.ON_HEADQUARTERS_UPGRADE, record.level));
        VillageLinks.haptic("click");
        VillageLinks.countUpgrade();
        return true;
    }

    /// <summary>One more rewarded advert watched for this upgrade; five make it free.</summary>
    public static void addAdvert(InventorySO inventory)
    {
        inventory.mainBuildingAdCount = Math.Clamp(inventory.mainBuildingAdCount + 1, 0, MAX_AD_COUNT);
        Database.instance.saveGame(inventory);
    }
}
