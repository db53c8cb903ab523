using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Fjordheim.Engine.Core;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Rules;

internal sealed class FakeInventory : IBalanceInventory
{
    public int conqueredVillageProgress { get; set; }
    public int swordmanCount { get; set; } = 10;
    public int archerCount { get; set; } = 10;
    public int bossLevel => (int)System.MathF.Ceiling(conqueredVillageProgress / 10f);
}

internal sealed class FakeBackPack : IBalanceBackPack
{
    public Dictionary<EquipItemType, BalanceItem> slots = new();
    public BalanceItem? equippedItem(EquipItemType slot) => slots.TryGetValue(slot, out var item) ? item : null;
}

internal sealed class FakeEconomy : IEconomySource
{
    public Dictionary<int, (EquipItemType type, ItemStatSO stats)> items = new();
    public float stonePerMin { get; set; }

    public bool tryGetItemStats(int equipItemId, out EquipItemType type, [NotNullWhen(true)] out ItemStatSO? itemStats)
    {
        if (items.TryGetValue(equipItemId, out var def)) { type = def.type; itemStats = def.stats; return true; }
        type = EquipItemType.None;
        itemStats = null;
        return false;
    }
}

/// <summary>A fresh world with one balance manager over small hand-made records.</summary>
internal sealed class BalanceWorld
{
    public readonly Runtime runtime = new Runtime();
    public readonly FakeInventory inventory = new FakeInventory();
    public readonly FakeBackPack backPack = new FakeBackPack();
    public readonly FakeEconomy economy = new FakeEconomy();
    public readonly GameMathSO math;

    public BalanceWorld(GameMathSO? math = null)
    {
        this.math = math ?? smallStats();
        GameMathManager.instance.setRecords(inventory, this.math, backPack, economy);
    }

    public void equip(EquipItemType slot, int equipItemId, int itemLevel) =>
        backPack.slots[slot] = new BalanceItem(itemLevel, equipItemId);

    /// <summary>Rows for the player (0), swordsman (10) and boss (28) only.</summary>
    public static GameMathSO smallStats()
    {
        var m = new GameMathSO();
        for (int i = 0; i <= 28; i++) m.stats.Add(null);
        m.stats[0] = new CharacterStatSO { armorK = 50f };
        m.stats[10] = new CharacterStatSO { initWeapon = 10f, initHP = 100f, weaponCo = 1.15f, hpCo = 1.15f, armorK = 50f };
        m.stats[28] = new CharacterStatSO { initWeapon = 150f, initHP = 10000f, weaponCo = 1.2f, hpCo = 1.2f, armorK = 80f };
        return m;
    }
}
