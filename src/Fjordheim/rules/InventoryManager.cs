using System;
using Fjordheim.Persistence;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Rules;

/// <summary>
/// Every change to the player's gold, stone, soldiers, losses, conquests and health
/// goes through here: it is saved at once and announced to the interface.
/// </summary>
public sealed class InventoryManager : BaseSingleton<InventoryManager>
{
    private InventorySO? _inventorySO;

    /// <summary>The shared inventory record; fetched from the saves on first use.</summary>
    public InventorySO inventorySO
    {
        get => _inventorySO ??= GameRecords.tryInventorySO() ?? throw new InvalidOperationException("[InventoryManager::inventorySO] The saves are not open.");
        set => _inventorySO = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void addGold(long value, bool updateImmediately) => addGold(value, updateImmediately, true);

    /// <param name="saveImmediately">false when the caller commits the inventory together with the other records its operation changes</param>
    public void addGold(long value, bool updateImmediately, bool saveImmediately)
    {
        var inventory = inventorySO;
        inventory.goldCount = Math.Max(0, saturatingAdd(inventory.goldCount, value));
        if (value != 0 && saveImmediately) save();
        // Gold coming in rings; spending it is heard through the button that spent it.
        if (value > 0 && updateImmediately) Feedback.GameSounds.moment("coin");
        if (updateImmediately) this.dispatchEvent(new Event<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, inventory.goldCount));
    }

    public void addStone(long value, bool updateImmediately) => addStone(value, updateImmediately, true);

    /// <param name="saveImmediately">false when the caller commits the inventory together with the other records its operation changes</param>
    public void addStone(long value, bool updateImmediately, bool saveImmediately)
    {
        var inventory = inventorySO;
        inventory.stoneCount = Math.Max(0, saturatingAdd(inventory.stoneCount, value));
        if (value != 0 && saveImmediately) save();
        if (updateImmediately) this.dispatchEvent(new Event<long>(Events.ON_UPDATE_STONE_COUNT_UI, inventory.stoneCount));
    }

    /// <summary>
    /// One stone from the stock to a building site: both counts change and both
    /// records are committed together, so stock plus site never changes across a kill.
    /// </summary>
    public bool payStone(BuildingDataSO site)
    {
        var inventory = inventorySO;
        if (inventory.stoneCount <= 0) return false;
        inventory.stoneCount -= 1;
        site.collectedStone += 1;
        Database.instance.commit(inventory, site);
        this.dispatchEvent(new Event<long>(Events.ON_UPDATE_STONE_COUNT_UI, inventory.stoneCount));
        return true;
    }

    /// <summary>Only swordsmen and archers are counted; other kinds change nothing but may still save and announce.</summary>
    public void addSoldier(SoldierType soldier, int value, bool updateImmediately, bool saveImmediately)
    {
        var inventory = inventorySO;
        switch (soldier)
        {
            case SoldierType.Swordsman:
                inventory.swordmanCount = (int)Math.Clamp((long)inventory.swordmanCount + value, 0, int.MaxValue);
                break;
            case SoldierType.Archer:
                inventory.archerCount = (int)Math.Clamp((long)inventory.archerCount + value, 0, int.MaxValue);
                break;
        }
        if (saveImmediately) save();
        if (updateImmediately) this.dispatchEvent(new Event<int>(Events.ON_UPDATE_SOLDIER_AMOUTH_UI, inventory.armyCount));
    }

    /// <summary>Counts one loss whatever <paramref name="value"/> says: each death reports itself.</summary>
    public void addSoldierLosses(int value, bool saveImmediately)
    {
        var inventory = inventorySO;
        if (inventory.soldierLossInWar < int.MaxValue) inventory.soldierLossInWar += 1;
        if (saveImmediately) save();
    }

    public void newVillageConquered()
    {
        var inventory = inventorySO;
        GameAnalytics.levelCompleted(inventory.conqueredVillageProgress);
        inventory.conqueredVillageProgress += 1;
        this.dispatchEvent(new Event<object?>(Events.ON_CONQUERED_VILLAGE_UI_UPDATE, null));
        if (inventory.conqueredVillageProgress >= AppConstants.VILLIAGE_COUNT_TO_PROGRESS_COMPLETE)
            PopupManager.instance?.Show(PopupID.VillageProgress, new object?[] { true });
        save();
    }

    /// <summary>Stores a living hero's health; 0 and below are not health but death, handled by <see cref="onPlayerDeath"/>.</summary>
    public void setHealth(float health)
    {
        if (!(health > 0f)) return;
        inventorySO.health = health;
        save();
    }

    /// <summary>
    /// A dead hero keeps 1 health point, saved at once: a game closed right after his
    /// death must not come back with the health he had before it. The hospital heals
    /// him from there. In an enemy village he is told he goes home.
    /// </summary>
    public void onPlayerDeath(LocationType playerLocationType)
    {
        if (playerLocationType == LocationType.EnemyVillage)
            PopupManager.instance?.ShowAlways(PopupID.VillageProgress, new object?[] { false }, null);
        inventorySO.health = 1f;
        save();
    }

    private void save() => Database.instance.saveGame(inventorySO);

    private static long saturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow flips the sign; a huge reward must not turn into an empty purse.
        if (((a ^ sum) & (b ^ sum)) < 0) return a > 0 ? long.MaxValue : long.MinValue;
        return sum;
    }
}
