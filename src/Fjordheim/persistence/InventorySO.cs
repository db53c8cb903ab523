using System;
using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>The player's resources and campaign progress.</summary>
public class InventorySO : BaseDataObject
{
    public const int MAX_MAIN_BUILDING_AD_COUNT = 5;
    /// <summary>Far above any hero's full health; a stored value beyond it is damage.</summary>
    public const float MAX_HEALTH = 1e9f;

    /// <summary>The hero's health; 0 stands for full.</summary>
    public float health;
    public long goldCount = 100;
    public long stoneCount;
    public int swordmanCount = 10;
    public int archerCount = 10;
    public int soldierLossInWar;
    public int nextBuildingIdToDiscover;
    public int conqueredVillageProgress;
    public int mainBuildingAdCount;

    public int conqueredVillages => conqueredVillageProgress;
    public int bossLevel => (int)MathF.Ceiling(conqueredVillageProgress / 10f);
    public int armyCount => swordmanCount + archerCount;

    public override void reset()
    {
        health = 0f;
        goldCount = 100;
        stoneCount = 0;
        swordmanCount = 10;
        archerCount = 10;
        soldierLossInWar = 0;
        nextBuildingIdToDiscover = 0;
        conqueredVillageProgress = 0;
        mainBuildingAdCount = 0;
    }

    public override void checkLoadedValues(List<string> corrections)
    {
        // A broken health would leave the hero unkillable or dead on arrival; 1 is
        // what a death leaves behind, so the hospital can still heal him. 0 is full
        // health; a sliver below one point is not a health the game ever stores.
        if (!float.IsFinite(health) || health < 0f || (health > 0f && health < 1f) || health > MAX_HEALTH)
        {
            corrections.Add($"health {health} -> 1");
            health = 1f;
        }
        goldCount = atLeastZero(goldCount, nameof(goldCount), corrections);
        stoneCount = atLeastZero(stoneCount, nameof(stoneCount), corrections);
        swordmanCount = atLeastZero(swordmanCount, nameof(swordmanCount), corrections);
        archerCount = atLeastZero(archerCount, nameof(archerCount), corrections);
        soldierLossInWar = atLeastZero(soldierLossInWar, nameof(soldierLossInWar), corrections);
        nextBuildingIdToDiscover = atLeastZero(nextBuildingIdToDiscover, nameof(nextBuildingIdToDiscover), corrections);
        conqueredVillageProgress = atLeastZero(conqueredVillageProgress, nameof(conqueredVillageProgress), corrections);
        if (mainBuildingAdCount < 0 || mainBuildingAdCount > MAX_MAIN_BUILDING_AD_COUNT)
        {
            int clamped = Math.Clamp(mainBuildingAdCount, 0, MAX_MAIN_BUILDING_AD_COUNT);
            corrections.Add($"mainBuildingAdCount {mainBuildingAdCount} -> {clamped}");
            mainBuildingAdCount = clamped;
        }
    }
}
