using BenchmarkDotNet.Attributes;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Rules;

namespace Fjordheim.Bench;

/// <summary>The per-hit and per-popup balance paths through the manager, on the shipped coefficients.</summary>
[MemoryDiagnoser]
public class BalanceBenchmarks
{
    private sealed class Inventory : IBalanceInventory
    {
        public int conqueredVillageProgress => 4;
        public int swordmanCount => 25;
        public int archerCount => 25;
        public int bossLevel => 1;
    }

    private sealed class BackPack : IBalanceBackPack
    {
        public BalanceItem? equippedItem(EquipItemType slot) => new BalanceItem(3, (int)slot);
    }

    private readonly CharStatInfo _swordsman = new CharStatInfo(AttackableType.Swordsman, 5, 5, 5);
    private readonly CharStatInfo _archer = new CharStatInfo(AttackableType.Archer, 4, 4, 4);
    private readonly CharStatInfo _hero = new CharStatInfo(AttackableType.Player, 1, 1, 1);
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        GameMathManager.instance.setRecords(new Inventory(), BalanceContent.load(new ContentStore()), new BackPack());
    }

    [Benchmark]
    public long SoldierHitsSoldier() => GameMathManager.damage(_swordsman, _archer);

    [Benchmark]
    public long HeroHitsSoldier() => GameMathManager.damage(_hero, _swordsman);

    [Benchmark]
    public long QuarryPopupValues()
    {
        var (price, capacity, perMin) = GameMathManager.getQuarryUpgradeValues(12);
        return price + capacity + perMin + GameMathManager.getNextVillageReward() + GameMathManager.getSoldierPrices().swordman;
    }
}
