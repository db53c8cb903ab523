/*
 * Supplies the balance tests with item definitions and a ready-made world. Constructing a
 * BalanceWorld resets its records, points the static item lookup at its own catalogue and hands
 * the records to the shared GameMathManager. Tests then define items and equip them. Because the
 * lookup is static, a world must be disposed before another test relies on it, and nested worlds
 * must be disposed in reverse order.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Core;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Rules;

/// <summary>An equipment definition as the item catalogue will hand it out.</summary>
internal sealed class TestItemDefinition : IEquipItemStats
{
    public TestItemDefinition(int id, EquipItemType type, ItemStatSO itemStats)
    {
        this.id = id;
        this.type = type;
        this.itemStats = itemStats;
    }

    public int id { get; }
    public EquipItemType type { get; }
    public ItemStatSO itemStats { get; }
}

/// <summary>A definition that knows only its id, as a catalogue without stat curves would give.</summary>
internal sealed class BareDefinition : IEquipItemTemplate
{
    /// <summary>
    /// Lacks IEquipItemStats, so a lookup can succeed and still offer no curves to calculate from.
    /// </summary>
    public BareDefinition(int id) => this.id = id;
    public int id { get; }
}

/// <summary>
/// A fresh world with one balance manager over new-game records and a small
/// item catalogue; disposing it takes the catalogue away again.
/// </summary>
internal sealed class BalanceWorld : IDisposable
{
    public readonly Runtime runtime = new Runtime();
    public readonly InventorySO inventory = new InventorySO();
    public readonly BackPackSO backPack = new BackPackSO();
    public readonly FixedEconomySource economy = new FixedEconomySource();
    public readonly Dictionary<int, IEquipItemTemplate> catalogue = new Dictionary<int, IEquipItemTemplate>();
    public readonly GameMathSO math;
    /// <summary>
    /// The lookup in place before this world, kept so that Dispose can put it back.
    /// </summary>
    private readonly Func<int, IEquipItemTemplate?>? _previousLookup;

    public BalanceWorld(GameMathSO? math = null)
    {
        this.math = math ?? smallStats();
        inventory.reset();
        backPack.reset();
        _previousLookup = InventoryItem.templateLookup;
        // The lambda reads the live dictionary, so items defined after construction are found too;
        // an unknown id gives null.
        InventoryItem.templateLookup = id => catalogue.TryGetValue(id, out var t) ? t : null;
        GameMathManager.instance.setRecords(inventory, this.math, backPack, economy);
    }

    /// <summary>
    /// Defining an id again replaces its earlier definition.
    /// </summary>
    public void define(int id, EquipItemType type, ItemStatSO stats) => catalogue[id] = new TestItemDefinition(id, type, stats);

    /// <summary>
    /// A new Guid keeps two items of the same definition distinct.
    /// </summary>
    public InventoryItem item(int equipItemId, int itemLevel) => new InventoryItem { id = Guid.NewGuid().ToString("D"), equipItemId = equipItemId, itemLevel = itemLevel };

    /// <summary>
    /// The slot alone decides where the item goes; its definition is not consulted, and a slot
    /// outside these three changes nothing.
    /// </summary>
    public void equip(EquipItemType slot, int equipItemId, int itemLevel)
    {
        var held = item(equipItemId, itemLevel);
        switch (slot)
        {
            case EquipItemType.Sword: backPack.equipedWeaponItem.inventoryItem = held; break;
            case EquipItemType.Shield: backPack.equipedShieldItem.inventoryItem = held; break;
            case EquipItemType.Helmet: backPack.equipedHelmetItem.inventoryItem = held; break;
        }
    }

    public void Dispose() => InventoryItem.templateLookup = _previousLookup;

    /// <summary>Rows for the player (0), swordsman (10) and boss (28) only.</summary>
    public static GameMathSO smallStats()
    {
        var m = new GameMathSO();
        // Fills indexes 0 to 28 with null first, because the list must already be that long for
        // the assignments by index below.
        for (int i = 0; i <= 28; i++) m.stats.Add(null);
        m.stats[0] = new CharacterStatSO { armorK = 50f };
        m.stats[10] = new CharacterStatSO { initWeapon = 10f, initHP = 100f, weaponCo = 1.15f, hpCo = 1.15f, armorK = 50f };
        m.stats[28] = new CharacterStatSO { initWeapon = 150f, initHP = 10000f, weaponCo = 1.2f, hpCo = 1.2f, armorK = 80f };
        return m;
    }
}
