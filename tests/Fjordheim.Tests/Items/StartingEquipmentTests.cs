/*
 * Builds a village world or a bare simulation, on a save folder where saved state matters, and
 * checks what the starting set does to the equipped slots, the hero's numbers and the stored
 * health. Expected stats are recomputed from the shipped item templates, so a change of balance
 * data does not break them. Tests about saves run in stages over one folder: a world is disposed,
 * then the next one reads what it left. Records are reached through the world's database or
 * through the static database instance that a built simulation provides.
 */
using System.IO;
using System.Linq;
using Fjordheim.Content;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Quarry;
using Fjordheim.Tests.Village;

namespace Fjordheim.Tests.Items;

/// <summary>The hero's weapon, shield and helmet on the first start, and the stats they give him.</summary>
public class StartingEquipmentTests
{
    /// <summary>
    /// Damage, armor and health level, in that order, all 1: the same level at which the set is
    /// granted, so the formulas below also take 1.
    /// </summary>
    private static readonly CharStatInfo HERO = new CharStatInfo(AttackableType.Player, 1, 1, 1);

    private static EquipItemListSO items => GameContent.shipped.items;

    [Fact]
    public void a_fresh_start_equips_the_starting_set_and_the_hero_fights_with_its_stats()
    {
        using var w = new VillageWorld();
        var pack = w.db.backPackSO;
        Assert.True(pack.equipped);
        var weapon = items.findItemById(items.starting.weapon)!;
        var shield = items.findItemById(items.starting.shield)!;
        var helmet = items.findItemById(items.starting.helmet)!;
        foreach (var (slot, template) in new[] { (pack.equipedWeaponItem, weapon), (pack.equipedShieldItem, shield), (pack.equipedHelmetItem, helmet) })
        {
            Assert.Equal(template.id, slot.inventoryItem!.equipItemId);
            Assert.Equal(1, slot.inventoryItem.itemLevel);
            // Same reference, not just equal values: the stored item must point at the shared
            // template of the shipped content.
            Assert.Same(template, slot.inventoryItem.equipItemSO);
        }

        long fullHealth = BalanceFormulas.calcHP(helmet.itemStats.initValue, helmet.itemStats.valueCo, 1);
        // Without this guard, a helmet worth one point would let the health checks below pass even
        // if the helmet were ignored.
        Assert.True(fullHealth > 1, "the starting helmet must give more than the empty slot's single point");
        Assert.Equal(fullHealth, GameMathManager.hp(HERO));
        Assert.Equal(fullHealth, w.hero.maxHealth);
        Assert.Equal(BalanceFormulas.calcWeapon(weapon.itemStats.initValue, weapon.itemStats.valueCo, 1), GameMathManager.weapon(HERO));
        Assert.Equal(shield.itemStats.armorCo * 1, GameMathManager.armor(HERO));

    }

    [Fact]
    public void in_the_enemy_village_a_defender_blow_takes_only_part_of_a_new_hero_health()
    {
        // The callback changes the records before the scene is built, so the scene starts with
        // these troop counts.
        using var w = new VillageWorld(beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 10;
            db.inventorySO.archerCount = 10;
        });
        Assert.True(Fjordheim.UI.SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Fjordheim.UI.Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);

        var hero = w.runtime.FindFirst<Fjordheim.Hero.PlayerController>()!;
        // A swordsman of the first village, at its defenders' levels.
        var defender = new CharStatInfo(AttackableType.Swordsman, OpponentStats.damageLevel, OpponentStats.armorLevel, OpponentStats.hpLevel);
        long blow = GameMathManager.damage(defender, hero.charStatInfo);
        // Both bounds are strict: a blow of 0 would prove nothing, and one equal to the full
        // health would kill.
        Assert.True(blow > 0 && blow < hero.maxHealth, $"a blow of {blow} against {hero.maxHealth} health");
        hero.onGetDamage(blow, false);
        w.host.Step();
        Assert.False(hero.isDeath);
        Assert.Equal(hero.maxHealth - blow, hero.currentHealth);
    }

    [Fact]
    public void a_restart_keeps_the_granted_items_and_hands_out_nothing_new()
    {
        using var folder = new SaveFolder();
        string[] first;
        // The first world must be closed before the second opens the same folder, so the second
        // can only know what was saved.
        using (var w = new VillageWorld(folder))
            first = ids(w.db.backPackSO);
        using (var w = new VillageWorld(folder))
        {
            // These are the items' own string ids, not template ids, so the comparison is about
            // the very same items and not merely the same kinds.
            Assert.Equal(first, ids(w.db.backPackSO));
            Assert.Empty(w.db.backPackSO.inventoryItems);
        }
    }

    [Fact]
    public void an_old_save_without_the_set_gets_it_at_its_next_start_with_its_health_made_full()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder))
        {
            // As a save from before the starting set: no items, and the health of a hero without them.
            var pack = w.db.backPackSO;
            pack.reset();
            w.inventory.health = 1f;
            // Both records go in one commit, so the folder holds an empty pack together with a
            // health of 1, never one without the other.
            Assert.True(w.db.commit(pack, w.inventory));
        }
        using (var w = new VillageWorld(folder))
        {
            Assert.True(w.db.backPackSO.equipped);
            Assert.True(w.db.backPackSO.equipedHelmetItem.inventoryItem!.hasItem);
            Assert.True(w.hero.maxHealth > 1);
            Assert.Equal(w.hero.maxHealth, w.hero.currentHealth);
            Assert.True(isFull(w.inventory.health), $"stored health {w.inventory.health}");
        }
    }

    // The grant is one commit: a kill after any number of file operations leaves
    // a later start with all of it or none, and "none" is granted again then.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(40)]
    public void a_kill_during_the_grant_leaves_all_or_nothing(int operationsBeforeKill)
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder))
        {
            var pack = w.db.backPackSO;
            pack.reset();
            w.inventory.health = 1f;
            Assert.True(w.db.commit(pack, w.inventory));
        }

        // The file system is handed over at build time, so operations made while the simulation
        // starts can use up the count too, not only those of the grant.
        var files = new KillableFileSystem { operationsLeft = operationsBeforeKill };
        using (var sim = Simulation.Simulation.create().dataFolder(folder.root)
                   .withSaves(root => new DatabaseOptions { dataRoot = root, fileSystem = files }).build())
        {
            // Must be true for each count, even 0, so this result says nothing about the disk;
            // only the reload below tells what was kept.
            Assert.True(StartingEquipment.grantStartingSet(Database.instance, items));
        }

        var loaded = reload(folder);
        var (pack2, inventory) = loaded;
        if (pack2.equipped)
        {
            Assert.True(pack2.equipedWeaponItem.inventoryItem!.equipItemId == items.starting.weapon
                && pack2.equipedShieldItem.inventoryItem!.equipItemId == items.starting.shield
                && pack2.equipedHelmetItem.inventoryItem!.equipItemId == items.starting.helmet);
            Assert.True(isFull(inventory.health), $"stored health {inventory.health}");
        }
        else
        {
            // An empty slot may load as no item at all or as an item with template id 0; both
            // count as not granted.
            Assert.True(pack2.equipedHelmetItem.inventoryItem is null or { equipItemId: 0 });
            // The health belongs to the same commit as the items, so without the set it must still
            // be the 1 written above.
            Assert.Equal(1f, inventory.health);
        }
    }

    /// <summary>
    /// Reads the folder through the ordinary file system. The simulation is closed on return, but
    /// the two records stay readable in memory.
    /// </summary>
    private static (BackPackSO pack, InventorySO inventory) reload(SaveFolder folder)
    {
        using var sim = Simulation.Simulation.create().dataFolder(folder.root)
            .withSaves(root => new DatabaseOptions { dataRoot = root }).build();
        var db = Database.instance;
        return (db.backPackSO, db.inventorySO);
    }

    // Full is stored as 0, or as the number itself once the hero has written it back.
    private static bool isFull(float stored)
    {
        var helmet = items.findItemById(items.starting.helmet)!;
        // The health of 1 that the tests store counts as not full, because the starting helmet
        // gives more than 1 at level 1.
        return stored == 0f || stored == BalanceFormulas.calcHP(helmet.itemStats.initValue, helmet.itemStats.valueCo, 1);
    }

    /// <summary>
    /// The order is fixed as weapon, shield, helmet, so two results can be compared place by place.
    /// Each slot must hold an item; an empty one throws here.
    /// </summary>
    private static string[] ids(BackPackSO pack) =>
        new[] { pack.equipedWeaponItem, pack.equipedShieldItem, pack.equipedHelmetItem }.Select(s => s.inventoryItem!.id).ToArray();
}
