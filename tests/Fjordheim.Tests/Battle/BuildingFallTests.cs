/*
 * Fells enemy buildings in the first village and checks what each fall sets off: the chest and its
 * coins, the end of that building's spawning, and the first item drop with its saved flag. The
 * coin test runs on an edited copy of the content, so that the number of buildings and the reward
 * are known; the others use the village as it comes. All of them enter battle through the portal
 * and bring buildings down with one shared helper. The drop service is a static field, so the test
 * that replaces it must put the old one back.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Text.Json.Nodes;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Tests.Content;
using Fjordheim.Tests.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using TovikLib;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Tests.Battle;

/// <summary>Enemy buildings brought down in the first village: the chest, its coins, the decoration, the first item.</summary>
public class BuildingFallTests
{
    /// <summary>
    /// Notes each drop instead of handing out an item, so a test can compare type and place and see
    /// that no second drop was asked for.
    /// </summary>
    private sealed class RecordingDrops : IBossDropService
    {
        public readonly List<(BossType type, Vector3 at)> calls = new();
        public void doBossDrop(BossType bossType, Vector3 position) => calls.Add((bossType, position));
    }

    /// <summary>The first village with exactly <paramref name="buildings"/> buildings and a village reward of <paramref name="reward"/>.</summary>
    private static ContentFixture village(int buildings, int reward)
    {
        var fixture = new ContentFixture();
        fixture.replace("balance/game_math.json", "\"initRewardCoin\": 150", $"\"initRewardCoin\": {reward}");
        var layout = JsonNode.Parse(fixture.read("villages/village1.json"))!;
        // The list is cut or grown to the wanted length, so at most one of the two loops below
        // does any work.
        var list = layout["buildings"]!.AsArray();
        while (list.Count > buildings) list.RemoveAt(list.Count - 1);
        for (int i = list.Count; i < buildings; i++)
        {
            // A copy of the first, further along the same row.
            var copy = list[0]!.DeepClone();
            // Buildings stand 6 apart from x = -9, so index 3 lands at x = 9. The clone is needed
            // because a JSON node can have only one parent.
            copy["pos"] = new JsonArray(-9 + 6 * i, 0, 30);
            // A spawn position is an x and z pair. Without this line the copy's soldiers would
            // come out at the first building's spot; here they appear 4 in front of their own, at
            // z 26 against 30.
            copy["spawnPositions"] = new JsonArray(new JsonArray(-9 + 6 * i, 26));
            list.Add(copy);
        }
        fixture.write("villages/village1.json", layout.ToJsonString());
        return fixture;
    }

    /// <summary>
    /// Builds a simulation on the given content and save folder and takes it into battle. The
    /// checks stop the test here if the portal refuses or the arena is not the active scene, and
    /// the caller must dispose what it gets back.
    /// </summary>
    private static Simulation.Simulation battle(string contentRoot, SaveFolder folder)
    {
        var sim = Simulation.Simulation.create().contentFolder(contentRoot).dataFolder(folder.root)
            .before(db => { db.inventorySO.swordmanCount = 2; db.inventorySO.archerCount = 2; }).build();
        Assert.True(SceneChanger.redPortalEntrance());
        sim.host.Step(6);
        Assert.Equal(Scenes.BattleArena, sim.runtime.Scenes.ActiveScene.Name);
        return sim;
    }

    /// <summary>
    /// One point more than full health, so a single call is enough for a building at any health.
    /// </summary>
    private static void fell(VikingBuilding b) => b.onGetDamage(b.maxHealth + 1, false);

    /// <summary>
    /// The reward of 1000 is split over the buildings and each share over 50 coins. Three buildings
    /// get 333 each, and 333 / 50 = 6.66 becomes 7 a coin, so 1050 is paid in all; four get 250
    /// each, 5 a coin, exactly 1000.
    /// </summary>
    [Theory]
    [InlineData(3, 333, 7)]
    [InlineData(4, 250, 5)]
    public void a_fallen_building_leaves_its_chest_whose_coins_pay_its_share_once_in_batches(int count, int share, int coinValue)
    {
        // Disposal runs in reverse order: the simulation goes first, then the save folder and the
        // content it was built on.
        using var fixture = village(count, 1000);
        using var folder = new SaveFolder();
        using var w = battle(fixture.root, folder);
        var buildings = w.runtime.FindAll<VikingBuilding>();
        Assert.Equal(count, buildings.Count);
        Assert.All(buildings, b => Assert.Equal(share, b.buildingCoinRewards));
        int destroyedEvents = 0;
        Dispatcher.instance.add<object?>(Events.ON_VIKING_BUILDING_DESTROYED, (s, e) => destroyedEvents++);
        var batches = new List<long>();
        // Each coin number shown over the hero is taken as one batch, which lets the sum and the
        // count of batches be checked apart from the purse.
        w.hero.floatingNumberShown += (value, type) => { if (type == TextType.Coin) batches.Add(value); };
        long gold = w.inventory.goldCount;

        var first = buildings[0];
        var decoration = node("Banner", null, first.Node.Position + new Vector3(2f, 0f, 0f));
        first.destroyableObjects.Add(decoration.Node);
        var chest = first.treasureChest!;
        Assert.False(chest.Object.ActiveInHierarchy);
        var standsAt = first.Node.Position;
        fell(first);
        // The second blow must change nothing: the event count stays at 1 below, and the chest
        // pays only once.
        fell(first);
        Assert.Equal(1, destroyedEvents);
        Assert.True(chest.Object.ActiveInHierarchy);
        // The chest has to leave the building's node, because the building is destroyed a moment
        // later while the chest must still stand.
        Assert.Null(chest.Node.Parent);
        Assert.Equal(standsAt, chest.Node.Position);
        w.host.Step(2);
        Assert.True(decoration.IsDestroyed);
        w.host.RunFor(0.3f);
        // The building has shrunk away; its chest stands where it stood, still shut.
        Assert.True(first.IsDestroyed);
        Assert.False(chest.IsDestroyed);
        Assert.False(chest.opened);
        w.host.RunFor(0.3f);
        Assert.True(chest.opened);
        foreach (var b in buildings.Skip(1)) fell(b);
        Assert.Equal(count, destroyedEvents);
        // All coins are counted before the hero walks up, since collected coins leave the scene:
        // 150 for three buildings, 200 for four.
        Assert.True(w.host.RunUntil(() => w.runtime.FindAll<CoinSpawner>().Count == 0 && w.runtime.FindAll<Coin>().Count == count * 50, 60 * 3));
        Assert.All(w.runtime.FindAll<Coin>(), c => Assert.Equal(coinValue, c.coinValue));

        // Over the border and up to the chests, steered as a player steers.
        Assert.True(w.walkTo(new Vector3(0f, 0f, 12f), 0.8f, 60 * 20), $"the hero stopped at {w.hero.Node.Position}");
        Assert.True(w.host.RunUntil(() => w.runtime.FindAll<Coin>().Count == 0, 60 * 5), $"{w.runtime.FindAll<Coin>().Count} coins left");
        w.host.RunFor(0.5f);
        Assert.Equal(count * 50 * coinValue, batches.Sum());
        // At most five batches a building, so 150 coins give 15 numbers at the most and not one
        // for each coin.
        Assert.InRange(batches.Count, 1, count * 5);
        Assert.Equal(gold + count * 50 * coinValue, w.inventory.goldCount);
        // Two more seconds would show a payment that comes late or twice.
        w.host.RunFor(2f);
        Assert.Equal(gold + count * 50 * coinValue, w.inventory.goldCount);
    }

    [Fact]
    public void a_fallen_building_sends_no_more_of_its_wave_nor_of_later_ones()
    {
        using var w = new Fjordheim.Tests.Village.VillageWorld(beforeScene: db => { db.inventorySO.swordmanCount = 1; db.inventorySO.archerCount = 1; });
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        var buildings = w.runtime.FindAll<VikingBuilding>();
        // Up the path and over the border until the first wave is half out.
        w.host.InputScript = (_, input) => input.Joystick = new Vector2(0f, 1f);
        // Half out means that the same building has sent at least one soldier and still holds at
        // least one back; only then can its fall cut a wave short.
        Assert.True(w.host.RunUntil(() => buildings.Any(b => b.spawned.Count > 0 && b.unspawned > 0), 60 * 10));
        // The script goes on feeding the stick, so it is replaced by a centred one to stop the
        // hero.
        w.host.InputScript = (_, input) => input.Joystick = Vector2.Zero;
        var falling = buildings.First(b => b.spawned.Count > 0 && b.unspawned > 0);
        // The spawned list must keep this count even after its soldiers are killed below, so a
        // higher number can only mean a new arrival.
        int outBefore = falling.spawned.Count;
        fell(falling);
        w.host.RunFor(1.5f);
        Assert.Equal(outBefore, falling.spawned.Count);
        // The next wave comes from the others only.
        foreach (var s in w.runtime.FindAll<SoldierController>())
            if (s.team == Team.Villein && !s.isDeath) s.onGetDamage(s.maxHealth + 1, false);
        var waves = WaveManager.instance;
        // Ids start at zero, so 1 is the second wave.
        Assert.True(w.host.RunUntil(() => waves.currentWaveId == 1, 60 * 20));
        w.host.RunFor(1.5f);
        Assert.Equal(outBefore, falling.spawned.Count);
        Assert.Contains(buildings, b => b != falling && b.spawned.Count > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_first_building_ever_destroyed_drops_an_item_and_later_ones_only_their_chest(bool serviceThere)
    {
        var drops = new RecordingDrops();
        // Kept for the finally block, because the static field outlives this test's worlds.
        var before = BossController.dropService;
        try
        {
            using var log = CaptureLogSink.Install();
            using var folder = new SaveFolder();
            using (var w = new Fjordheim.Tests.Village.VillageWorld(folder))
            {
                // Set after the start-up, which seats the game's own drop service.
                BossController.dropService = serviceThere ? drops : null;
                Assert.True(SceneChanger.redPortalEntrance());
                w.host.Step(6);
                var buildings = w.runtime.FindAll<VikingBuilding>();
                var at = buildings[1].Node.Position;
                // The second building in the list falls first, so the recorded place proves that
                // the drop follows the order of falling and not the order of the list.
                fell(buildings[1]);
                fell(buildings[0]);
                w.host.Step();
                if (serviceThere)
                {
                    Assert.Equal(new[] { (BossType.Demi, at) }, drops.calls);
                    Assert.True(w.db.backPackSO.anyDropBefore);
                }
                else
                {
                    // No one to hand the item out: the first drop is kept for a later building.
                    Assert.False(w.db.backPackSO.anyDropBefore);
                    Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("[VikingBuilding::onDeath]"));
                }
            }
            // Saved as it happened.
            using var again = new Fjordheim.Tests.Village.VillageWorld(folder);
            // The first world is already disposed, so this flag can only have come from the save
            // folder.
            Assert.Equal(serviceThere, again.db.backPackSO.anyDropBefore);
            Assert.True(SceneChanger.redPortalEntrance());
            again.host.Step(6);
            fell(again.runtime.FindAll<VikingBuilding>()[2]);
            Assert.Equal(serviceThere ? 1 : 0, drops.calls.Count);
        }
        finally
        {
            BossController.dropService = before;
        }
    }

    [Fact]
    public void with_a_full_backpack_the_first_item_waits_for_a_building_that_falls_when_there_is_room()
    {
        using var w = new Fjordheim.Tests.Village.VillageWorld();
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        var equipment = Fjordheim.Items.EquipmentManager.instance;
        var pack = w.db.backPackSO;
        while (!equipment.isBackPackFull) Assert.True(equipment.addItemToBackPack(Fjordheim.Persistence.InventoryItem.create(1, equipment._weaponItem)));
        // Traced with a full pack of n: the first fall leaves n and the flag unset; one item out
        // and the second fall brings it from n - 1 back to n and sets the flag; one more out and
        // the third fall leaves n - 1, as the first drop is spent.
        int full = pack.inventoryItems.Count;
        var buildings = w.runtime.FindAll<VikingBuilding>();

        fell(buildings[0]);
        w.host.Step();
        Assert.False(pack.anyDropBefore);
        Assert.Equal(full, pack.inventoryItems.Count);

        pack.inventoryItems.RemoveAt(0);
        fell(buildings[1]);
        w.host.Step();
        Assert.True(pack.anyDropBefore);
        Assert.Equal(full, pack.inventoryItems.Count);

        pack.inventoryItems.RemoveAt(0);
        fell(buildings[2]);
        w.host.Step();
        Assert.Equal(full - 1, pack.inventoryItems.Count);
    }
}
