/*
 * Checks the balance formulas of GameMathManager: fighter stats, damage, soldier and boss levels,
 * item values and mined stone. A test first makes a BalanceWorld, which supplies the records those
 * static methods read, then defines items by id, equips them by slot, id and level, and compares
 * the results with numbers worked out by hand. Because the methods take their data from shared
 * records and not from arguments, the world must exist before the first call and is disposed when
 * the test ends.
 */
using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Rules;

public class GameMathManagerTests
{
    /// <summary>
    /// The levels given here are all 1, yet the hero's expected stats follow his equipped items:
    /// the same HERO yields weapon 1 with an empty slot and 21 with a level 3 sword.
    /// </summary>
    private static readonly CharStatInfo HERO = new CharStatInfo(AttackableType.Player, 1, 1, 1);

    [Fact]
    public void with_nothing_equipped_the_hero_hits_for_1_wears_armour_2_and_has_1_health()
    {
        using var world = new BalanceWorld();
        // An item object whose definition is unknown counts as nothing equipped.
        world.equip(EquipItemType.Shield, 999, 7);
        Assert.Equal(1L, GameMathManager.weapon(HERO));
        Assert.Equal(2f, GameMathManager.armor(HERO));
        Assert.Equal(1L, GameMathManager.hp(HERO));
        // The fallback constant K is 100; the damage test below relies on it when the hero strikes
        // without a shield.
        Assert.Equal(100f, GameMathManager.playerArmorStats().itemStats.valueK);
    }

    [Fact]
    public void equipped_items_set_the_heros_stats_from_their_definition_and_level()
    {
        using var world = new BalanceWorld();
        world.define(1, EquipItemType.Sword, new ItemStatSO(15f, 1.2f, 100f));
        world.define(2, EquipItemType.Shield, new ItemStatSO(10f, 1f, 60f, 3f));
        world.define(3, EquipItemType.Helmet, new ItemStatSO(200f, 1.1f, 100f));
        world.equip(EquipItemType.Sword, 1, 3);
        world.equip(EquipItemType.Shield, 2, 4);
        world.equip(EquipItemType.Helmet, 3, 2);

        // Weapon and health grow by a power of level − 1, so level 3 multiplies by 1.2 twice, and
        // the fraction is cut, not rounded. Armour is the per-level value times the level and
        // stays a float.
        Assert.Equal(21L, GameMathManager.weapon(HERO)); // 15 × 1.44 = 21.6
        Assert.Equal(12f, GameMathManager.armor(HERO)); // 3 × 4
        Assert.Equal(220L, GameMathManager.hp(HERO)); // 200 × 1.1
        Assert.Equal((3, 4, 2), GameMathManager.calcSoldierLevel()); // progress 0 → at least 1; the items lift each slot

        // Progress 2 raises the floor of each slot to 3. Only the helmet, at level 2, is below it;
        // the sword at 3 and the shield at 4 keep their own levels. PlayerStats must report the
        // same three numbers.
        world.inventory.conqueredVillageProgress = 2;
        Assert.Equal((3, 4, 3), GameMathManager.calcSoldierLevel());
        Assert.Equal(3, PlayerStats.damageLevel);
        Assert.Equal(4, PlayerStats.armorLevel);
        Assert.Equal(3, PlayerStats.hpLevel);
    }

    [Fact]
    public void a_slot_without_an_item_object_counts_as_level_0_in_the_soldier_level()
    {
        using var world = new BalanceWorld();
        world.inventory.conqueredVillageProgress = 4;
        Assert.Equal((5, 5, 5), GameMathManager.calcSoldierLevel());
        // Id 0 has no definition in this world, yet level 9 still counts: the soldier level reads
        // the item object's level, whereas the hero's stats need a known definition.
        world.equip(EquipItemType.Helmet, 0, 9);
        Assert.Equal((5, 5, 9), GameMathManager.calcSoldierLevel());
    }

    [Fact]
    public void armour_constant_is_the_defenders_unless_the_hero_strikes_with_his_shields()
    {
        // Damage is the attacker's weapon × K / (K + the defender's armour), with the fraction
        // cut. There is no minimum hit: the bare hero's 100/102 × 1 = 0.98 becomes 0.
        using var world = new BalanceWorld();
        var swordsman = new CharStatInfo(AttackableType.Swordsman, 1, 5, 1); // armour 10
        var boss = new CharStatInfo(AttackableType.Boss, 1, 1, 1); // weapon 150, armour 2

        // Boss on swordsman: the swordsman's K 50; 50/60 × 150 = 125.
        Assert.Equal(125L, GameMathManager.damage(boss, swordsman));
        // Swordsman on boss: the boss's K 80; 80/82 × 10 = 9.76.
        Assert.Equal(9L, GameMathManager.damage(swordsman, boss));
        // Boss on the hero: the hero's row K 50, his fallback armour 2: 50/52 × 150 = 144.2.
        Assert.Equal(144L, GameMathManager.damage(boss, HERO));
        // The hero on the boss: his shield's K (fallback 100), not the boss's 80: 100/102 × 1.
        Assert.Equal(0L, GameMathManager.damage(HERO, boss));

        // Growth 1 keeps the sword at 100 for any level, so the expected damage depends on the
        // choice of K alone.
        world.define(1, EquipItemType.Sword, new ItemStatSO(100f, 1f, 100f));
        world.define(2, EquipItemType.Shield, new ItemStatSO(10f, 1f, 40f, 2f));
        world.equip(EquipItemType.Sword, 1, 1);
        world.equip(EquipItemType.Shield, 2, 1);
        // The shield's K: 40/(40 + 2) × 100 = 95.2; the boss's own K would give 80/82 × 100 = 97.6.
        Assert.Equal(95L, GameMathManager.damage(HERO, boss));
    }

    [Fact]
    public void a_fighter_kind_without_a_stats_row_is_an_error_for_the_caller()
    {
        using var world = new BalanceWorld();
        var creature = new CharStatInfo(AttackableType.Creature, 1, 1, 1); // index 29: past the list
        var archer = new CharStatInfo(AttackableType.Archer, 1, 1, 1); // index 25: an empty row
        // Both gaps must end in the same exception type, whether the index lies past the list or
        // meets an empty row, so a caller needs only one catch.
        Assert.Throws<IndexOutOfRangeException>(() => GameMathManager.weapon(creature));
        Assert.Throws<IndexOutOfRangeException>(() => GameMathManager.armor(archer));
        var e = Assert.Throws<IndexOutOfRangeException>(() => GameMathManager.charStats(AttackableType.Creature));
        Assert.StartsWith("[GameMathManager::charStats]", e.Message);
    }

    /// <summary>
    /// The level is the progress divided by ten and rounded up: 1 to 10 give level 1, 11 gives 2.
    /// Progress 0 stays at level 0 and is not lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 125L, 8333L)] // boss level 0 reads co^-1: 150/1.2, 10000/1.2 = 8333.33
    [InlineData(1, 1, 150L, 10000L)]
    [InlineData(10, 1, 150L, 10000L)]
    [InlineData(11, 2, 180L, 12000L)] // 1.2f × 10000 = 12000.0002 in float, still 12000
    public void the_boss_levels_follow_the_conquered_villages_in_tens(int progress, int bossLevel, long weapon, long hp)
    {
        using var world = new BalanceWorld();
        world.inventory.conqueredVillageProgress = progress;
        Assert.Equal(bossLevel, BossStats.damageLevel);
        var boss = new CharStatInfo(AttackableType.Boss, BossStats.damageLevel, BossStats.armorLevel, BossStats.hpLevel);
        Assert.Equal(weapon, GameMathManager.weapon(boss));
        Assert.Equal(hp, GameMathManager.hp(boss));
        // Armour is linear in the level, so a level 0 boss has none, while his weapon and health
        // are only divided by 1.2.
        Assert.Equal(2f * bossLevel, GameMathManager.armor(boss));
    }

    [Fact]
    public void mined_stone_and_item_values_read_the_economy_and_are_empty_without_it()
    {
        using var world = new BalanceWorld(new GameMathSO { minedStoneCo = 0.1f });
        // One stone is the least that is paid out. With 27 per minute, 27 × 0.1 = 2.7 must give 3,
        // which cutting the fraction would miss.
        Assert.Equal(1, GameMathManager.getMinedStoneValues());
        world.economy.stonePerMin = 27f;
        Assert.Equal(3, GameMathManager.getMinedStoneValues());

        // The item is made before its id has a definition. The same object is asked again after
        // define, so the definition must be looked up at each call and not kept from the first
        // failure.
        var unknown = world.item(42, 3);
        Assert.Equal((0L, 0L, 0L), GameMathManager.getItemProperty(unknown));
        Assert.Equal(0L, GameMathManager.getEncashmentItem(unknown));

        world.define(42, EquipItemType.Helmet, new ItemStatSO(10f, 2f, 100f, 0f, 2f));
        // Helmet at level 3: 10 × 4 = 40 now, 80 next; price base 0.5: round(4) − round(2) = 2.
        Assert.Equal((20L, 40L, 80L), GameMathManager.getItemProperty(unknown));
        Assert.Equal(15L, GameMathManager.getEncashmentItem(unknown)); // ceil(10 × 3 × 0.5)
    }

    [Fact]
    public void the_equipped_item_property_of_an_empty_slot_uses_the_fallback_stats()
    {
        using var world = new BalanceWorld();
        // The fallback's price growth is 0: round(1 × 0^1) − round(1 × 0^0) = −1, which
        // would pay the player for an upgrade; a price is never below 0.
        Assert.Equal((0L, 1L, 1L), GameMathManager.getEquippedItemProperty(EquipItemType.Sword));
        Assert.Equal((0L, 1L, 1L), GameMathManager.getEquippedItemProperty(EquipItemType.Helmet));
        Assert.Equal((0L, 2L, 4L), GameMathManager.getEquippedItemProperty(EquipItemType.Shield));
        Assert.Equal((0L, 0L, 0L), GameMathManager.getEquippedItemProperty(EquipItemType.None));
    }

    [Fact]
    public void asking_before_the_records_are_set_names_the_missing_record()
    {
        // Only a bare Runtime is made, without a BalanceWorld, so gameMathSO is not set and the
        // message has to name it.
        _ = new Fjordheim.Engine.Core.Runtime();
        var e = Assert.Throws<InvalidOperationException>(() => GameMathManager.getNextVillageReward());
        Assert.Contains("gameMathSO", e.Message);
    }

    [Fact]
    public void a_reloaded_empty_slot_and_a_definition_without_curves_both_count_as_no_item()
    {
        using var world = new BalanceWorld();
        // An empty slot read back from a save holds an item with default members.
        world.backPack.equipedWeaponItem.inventoryItem = new InventoryItem();
        // The object is not null, so a null check alone would take it for an item; hasItem is what
        // tells the two apart.
        Assert.False(world.backPack.equipedWeaponItem.inventoryItem.hasItem);
        Assert.Equal(1L, GameMathManager.weapon(HERO));

        world.catalogue[5] = new BareDefinition(5);
        world.equip(EquipItemType.Helmet, 5, 4);
        using var cap = CaptureLogSink.Install();
        Assert.Equal(1L, GameMathManager.hp(HERO));
        // Asked twice on purpose: together with the encashment call the faulty definition is read
        // repeatedly, but its warning may appear only once in the log.
        Assert.Equal(1L, GameMathManager.hp(HERO));
        Assert.Equal(0L, GameMathManager.getEncashmentItem(world.backPack.equipedHelmetItem.inventoryItem!));
        Assert.Single(cap.Sink.Messages(LogLevel.Warning), m => m.Contains("definition 5"));
    }
}
