/*
 * Times GameMathManager's static balance calculations for hits and popup values. Setup fills the
 * manager's shared instance with an inventory, the shipped balance and a backpack, and points
 * InventoryItem at a small item catalogue. The benchmarks pass none of those records themselves,
 * so they depend on Setup having run first.
 */
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Bench;

/// <summary>The per-hit and per-popup balance paths through the manager, on the shipped coefficients.</summary>
[MemoryDiagnoser]
public class BalanceBenchmarks
{
    private sealed class Definition : IEquipItemStats
    {
        public int id { get; init; }
        public EquipItemType type { get; init; }
        public ItemStatSO itemStats { get; init; } = new ItemStatSO();
    }

    /// <summary>
    /// The fighters are built once, here, so that the damage timings don't include their
    /// construction.
    /// </summary>
    private readonly CharStatInfo _swordsman = new CharStatInfo(AttackableType.Swordsman, 5, 5, 5);
    private readonly CharStatInfo _archer = new CharStatInfo(AttackableType.Archer, 4, 4, 4);
    private readonly CharStatInfo _hero = new CharStatInfo(AttackableType.Player, 1, 1, 1);
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        var catalogue = new Dictionary<int, IEquipItemTemplate>
        {
            [1] = new Definition { id = 1, type = EquipItemType.Sword, itemStats = new ItemStatSO(15f, 1.2f, 100f, 0f, 1.3f) },
            [2] = new Definition { id = 2, type = EquipItemType.Shield, itemStats = new ItemStatSO(10f, 1f, 100f, 2f, 1.3f) },
        };
        // An id outside the catalogue gives null instead of throwing. The weapon and shield
        // equipped below use ids 1 and 2, the two entries there are.
        InventoryItem.templateLookup = id => catalogue.TryGetValue(id, out var t) ? t : null;
        var inventory = new InventorySO { conqueredVillageProgress = 4, swordmanCount = 25, archerCount = 25 };
        var backPack = new BackPackSO();
        backPack.equipedWeaponItem.inventoryItem = new InventoryItem { equipItemId = 1, itemLevel = 3 };
        backPack.equipedShieldItem.inventoryItem = new InventoryItem { equipItemId = 2, itemLevel = 3 };
        GameMathManager.instance.setRecords(inventory, Fjordheim.Content.GameContent.shipped.balance, backPack);
    }

    [Benchmark]
    public long SoldierHitsSoldier() => GameMathManager.damage(_swordsman, _archer);

    [Benchmark]
    public long HeroHitsSoldier() => GameMathManager.damage(_hero, _swordsman);

    [Benchmark]
    public long QuarryPopupValues()
    {
        var (price, capacity, perMin) = GameMathManager.getQuarryUpgradeValues(12);
        // Adding the results into the returned value keeps each of them in use, so the JIT can't
        // drop a calculation as dead code.
        return price + capacity + perMin + GameMathManager.getNextVillageReward() + GameMathManager.getSoldierPrices().swordman;
    }
}
