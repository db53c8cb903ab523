namespace Fjordheim.Rules;

/// <summary>What the job scheduler reads of the player's bookkeeping record.</summary>
public interface IJobPlayerData
{
    int level { get; }
    long initialPlayTime { get; }
}

/// <summary>What the balance curves read of the player's inventory record.</summary>
public interface IBalanceInventory
{
    int conqueredVillageProgress { get; }
    int swordmanCount { get; }
    int archerCount { get; }
    int bossLevel { get; }
}

/// <summary>An item as the balance curves see it: its level and the definition it points at.</summary>
public readonly record struct BalanceItem(int itemLevel, int equipItemId);

/// <summary>What the balance curves read of the hero's equipment record.</summary>
public interface IBalanceBackPack
{
    /// <summary>The item object in the slot of <paramref name="slot"/>, or null when the slot holds none.</summary>
    BalanceItem? equippedItem(EquipItemType slot);
}
