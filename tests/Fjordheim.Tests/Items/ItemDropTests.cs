/*
 * Covers which fights yield items, how many and in what order, and what happens when the backpack
 * has no room. Tests call the drop manager directly or let a boss die in the arena, then compare
 * the backpack records with the content's rotation and with what the drop view received. That view
 * has to exist before the drop in order to record it. Two one-time guarantees, for the first giant
 * and the first building, are kept in the saved data, while the place in the rotation starts over
 * with a scene load.
 */
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;

namespace Fjordheim.Tests.Items;

/// <summary>Items from fights: bosses, creatures and the first fallen building, into the backpack or the full notice.</summary>
public class ItemDropTests
{
    /// <summary>
    /// Rolls start at 0, so a rate of -1 lies below each of them and this giant can drop only
    /// through the first-giant guarantee.
    /// </summary>
    private static readonly CreatureDropInfo NEVER_GIANT = new(-1, true);

    /// <summary>
    /// Adds a view where the scene has none, so that shown and fullNotices can be read in the arena
    /// as well as in the village.
    /// </summary>
    private static UItemDropHandler dropView(VillageWorld w) =>
        UItemDropHandler.find(w.runtime) ?? new SceneObject("drops").AddComponent<UItemDropHandler>();

    private static int[] rotation => Fjordheim.Content.GameContent.shipped.items.dropItems.ToArray();

    [Theory]
    [InlineData(BossType.Demi, 1)]
    [InlineData(BossType.Giant, 2)]
    public void a_fallen_boss_puts_its_items_in_the_backpack_and_lights_the_badge(BossType type, int count)
    {
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.swordmanCount = 2);
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
        var view = dropView(w);
        var boss = (BossController)SoldierCreator.create(SoldierType.Boss, Team.Villein)!;
        // Set after creation and before the first step; the type decides how many items the fall
        // yields.
        boss.bossType = type;
        boss.Node.Position = new Vector3(0f, 0f, -20f);
        w.host.Step();

        // One more than full health, so a single hit is enough.
        boss.onGetDamage(boss.maxHealth + 1, false);
        w.host.Step(2);

        var pack = w.db.backPackSO;
        // The rotation begins at its first entry in a new scene: a Demi gives entry 0, a Giant
        // entries 0 and 1.
        Assert.Equal(rotation.Take(count), pack.inventoryItems.Select(i => i.equipItemId));
        Assert.All(pack.inventoryItems, i => Assert.Equal(1, i.itemLevel));
        Assert.True(pack.badge);
        Assert.Equal(pack.inventoryItems.Select(i => i.id), view.shown.Select(i => i.id));
        Assert.Equal(0, view.fullNotices);
        // Saved at once: the drop survives a crash right after the fight.
        var saved = new BackPackSO();
        // Read from the file into a fresh record, so the count cannot come from the running game's
        // memory.
        RecordJson.readOver(saved, SaveEnvelope.unwrap(System.IO.File.ReadAllBytes(w.folder.path("BackPackSO_2.sdata"))));
        Assert.Equal(count, saved.inventoryItems.Count);
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(30, 12)]
    [InlineData(100, 13)]
    public void a_creature_drops_when_the_seeded_roll_of_0_to_100_is_within_its_rate(int rate, int seed)
    {
        // Marks the first-giant guarantee as spent; otherwise the first giant in the loop would
        // drop whatever its roll.
        using var w = new VillageWorld(beforeScene: db => db.creatureSaveSO.hasDeathBefore = true);
        var drops = ItemDropManager.instance;
        drops.random = new RandomSource(seed);
        // The same seed gives the same sequence, so the twin foretells each roll. This holds as
        // long as the manager draws exactly one number from 0 to 100 per kill; one draw more or
        // less would put the two out of step.
        var twin = new RandomSource(seed);
        var equipment = EquipmentManager.instance;
        int dropped = 0;
        const int kills = 606;
        for (int i = 0; i < kills; i++)
        {
            // The upper bound 101 is exclusive. With rate 0 only a roll of 0 drops, with rate 100
            // each roll does.
            bool expected = twin.Range(0, 101) <= rate;
            // Giants after the first one follow their rate like any other.
            bool got = drops.doCreatureDrop(new CreatureDropInfo(rate, isGiant: i % 2 == 0), Vector3.Zero, ItemDropManager.ALWAYS);
            Assert.Equal(expected, got);
            if (got) dropped++;
            // Emptied after each kill, or a full backpack would soon turn expected drops into
            // refusals.
            equipment.backPackSO.inventoryItems.Clear();
        }
        // (r + 1) of 101 outcomes drop; 606 kills is six rounds of them.
        double chance = (rate + 1) / 101.0;
        // For rate 30 the mean is 606 * 31 / 101 = 186, which allows 108 to 263. The extra 3
        // matters for rate 0, where the mean is 6 and the range is 0 to 11.
        Assert.InRange(dropped, (int)(kills * chance * 0.6) - 3, (int)(kills * chance * 1.4) + 3);
    }

    [Fact]
    public void the_first_giant_ever_always_drops_and_spends_the_guarantee_once()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder))
        {
            var drops = ItemDropManager.instance;
            Assert.False(w.db.creatureSaveSO.hasDeathBefore);
            // A minion at a rate that never drops does not touch the giant's guarantee.
            Assert.False(drops.doCreatureDrop(new CreatureDropInfo(-1, false), Vector3.Zero, 0));
            Assert.True(drops.doCreatureDrop(NEVER_GIANT, Vector3.Zero, 0));
            Assert.True(w.db.creatureSaveSO.hasDeathBefore);
            Assert.False(drops.doCreatureDrop(NEVER_GIANT, Vector3.Zero, 0));
            Assert.Single(w.db.backPackSO.inventoryItems);
        }
        // A new world on the same folder: the spent guarantee has to come from the save, since
        // nothing else carries over.
        using (var w = new VillageWorld(folder))
        {
            Assert.True(w.db.creatureSaveSO.hasDeathBefore);
            Assert.False(ItemDropManager.instance.doCreatureDrop(NEVER_GIANT, Vector3.Zero, 0));
        }
    }

    [Fact]
    public void a_full_backpack_keeps_nothing_shows_the_notice_and_keeps_both_guarantees()
    {
        using var w = new VillageWorld();
        var view = dropView(w);
        var equipment = EquipmentManager.instance;
        var drops = ItemDropManager.instance;
        var pack = w.db.backPackSO;
        while (!equipment.isBackPackFull) Assert.True(equipment.addItemToBackPack(InventoryItem.create(1, equipment._weaponItem)));
        int full = pack.inventoryItems.Count;
        pack.badge = false;

        Assert.False(drops.doCreatureDrop(NEVER_GIANT, Vector3.Zero, 0));
        Assert.False(drops.doFirstBuildingDrop(Vector3.Zero));
        // The result is the number of items kept, so a boss whose items all fail to fit returns 0.
        Assert.Equal(0, drops.doBossDrop(BossType.Giant, Vector3.Zero));

        Assert.Equal(full, pack.inventoryItems.Count);
        Assert.False(pack.badge);
        Assert.False(w.db.creatureSaveSO.hasDeathBefore);
        Assert.False(pack.anyDropBefore);
        Assert.Empty(view.shown);
        // One notice for each of the three calls: the Giant gives one, although two items were
        // due.
        Assert.Equal(3, view.fullNotices);

        // Room again: the guarantees are still there to be used, each once.
        pack.inventoryItems.RemoveRange(0, 2);
        // Two cells were freed, one for each of the guaranteed drops that were refused before.
        Assert.True(drops.doCreatureDrop(NEVER_GIANT, Vector3.Zero, 0));
        Assert.True(w.db.creatureSaveSO.hasDeathBefore);
        Assert.True(drops.doFirstBuildingDrop(Vector3.Zero));
        Assert.True(pack.anyDropBefore);
        Assert.False(drops.doFirstBuildingDrop(Vector3.Zero));
        Assert.Equal(2, view.shown.Count);
    }

    [Fact]
    public void a_giant_boss_with_room_for_one_keeps_the_first_and_says_the_second_was_lost()
    {
        using var w = new VillageWorld();
        var view = dropView(w);
        var equipment = EquipmentManager.instance;
        while (equipment.itemCount < equipment._maxItemCapacity - 1) equipment.addItemToBackPack(InventoryItem.create(1, equipment._shieldItem));

        // Of the two items due, one fits: the call returns 1, and the view gets one item and one
        // notice.
        Assert.Equal(1, ItemDropManager.instance.doBossDrop(BossType.Giant, Vector3.Zero));
        Assert.Equal(rotation[0], w.db.backPackSO.inventoryItems[^1].equipItemId);
        Assert.Single(view.shown);
        Assert.Equal(1, view.fullNotices);
    }

    [Fact]
    public void boss_and_creature_drops_share_one_rotation_that_starts_again_with_the_scene()
    {
        using var w = new VillageWorld();
        var drops = ItemDropManager.instance;
        drops.doBossDrop(BossType.Giant, Vector3.Zero);
        // A creature without drop info still takes its turn in the rotation here, between the two
        // bosses.
        drops.doCreatureDrop(null, Vector3.Zero, ItemDropManager.ALWAYS);
        drops.doBossDrop(BossType.Demi, Vector3.Zero);
        // Four drops in all, 2 + 1 + 1. The remainder wraps to the start should the rotation hold
        // fewer than four entries.
        int[] expected = Enumerable.Range(0, 4).Select(i => rotation[i % rotation.Length]).ToArray();
        Assert.Equal(expected, w.db.backPackSO.inventoryItems.Select(i => i.equipItemId));

        w.runtime.Scenes.Load(Scenes.Game);
        w.host.Step(3);
        // The manager is looked up again after the load, and its first drop is entry 0 once more.
        ItemDropManager.instance.doBossDrop(BossType.Demi, Vector3.Zero);
        Assert.Equal(rotation[0], w.db.backPackSO.inventoryItems[^1].equipItemId);
    }

    [Fact]
    public void a_boss_falling_in_a_world_whose_saves_keep_no_backpack_drops_nothing_and_fails_nothing()
    {
        using var arena = new Fjordheim.Tests.Combat.CombatArena();
        // The service is static and may already be set by an earlier test; filling it only when
        // empty gives this test a service in any run order.
        BossController.dropService ??= ItemDropManager.seat;
        var drops = ItemDropManager.instance;
        Assert.Equal(0, drops.doBossDrop(BossType.Giant, Vector3.Zero));
        Assert.False(drops.doCreatureDrop(NEVER_GIANT, Vector3.Zero, 0));
        Assert.False(drops.doFirstBuildingDrop(Vector3.Zero));
        // Returning nothing is not enough: the drops must not have logged an error on the way
        // either.
        Assert.Empty(arena.errors);
    }
}
