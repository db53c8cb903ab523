/*
 * Covers the moments where stones or bookkeeping could be lost: a completion that was never
 * recorded, a scene change with stones in the air, and paying for a headquarters upgrade. Tests
 * seed the Database before the scene starts, act on the running world and, where saving matters,
 * dispose it and open a second world on the same SaveFolder. What the second world reads is the
 * proof that a record reached the disk. The upgrade tests build their own HeadquartersSO, so their
 * sums do not depend on the shipped prices.
 */
using Fjordheim.Desktop.Probes;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;
using Fjordheim.Tests.Persistence;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Village;

/// <summary>Lost completions, stones caught by a scene change, and the upgrade's bookkeeping.</summary>
public class VillageFaultTests
{
    private static readonly Vector3 HQ = Fjordheim.Simulation.HomeLayout.place(BuildingType.Main);

    /// <summary>
    /// Sets the flag and the stones together, because a full site with the flag unset is the lost
    /// completion tested below.
    /// </summary>
    private static void finished(Database db, string key)
    {
        var r = db.buildingRecord(key)!;
        r.constructionCompleted = true;
        r.collectedStone = r.neededStone;
    }

    [Fact]
    public void A_full_site_whose_completion_was_lost_completes_when_the_scene_starts()
    {
        using var w = new VillageWorld(beforeScene: db =>
        {
            var hq = db.buildingRecord("hq")!;
            // Full but not marked complete: the state left behind when the last stone was saved
            // and the completion was not.
            hq.collectedStone = hq.neededStone;
            db.inventorySO.nextBuildingIdToDiscover = 1;
        });
        w.host.RunFor(1f);
        var hq = w.hq;
        Assert.True(hq.buildingData.constructionCompleted);
        Assert.True(hq.currentCastle!.Object.ActiveSelf);
        Assert.NotNull(w.building(BuildingType.Quarry));
        // Completion moves the discovery on from 1 to 2, which is also why the quarry now exists.
        Assert.Equal(2, w.inventory.nextBuildingIdToDiscover);
    }

    [Fact]
    public void Stones_in_flight_when_the_scene_changes_land_at_once_and_the_completion_never_fires_later()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, db => db.inventorySO.stoneCount = 20))
        {
            var hq = w.hq;
            var heroNode = w.hero.Node;
            // Walk in and leave the scene the frame the last stone leaves the hero.
            w.host.InputScript = (_, input) =>
            {
                var d = HQ - heroNode.Position;
                // Within 0.4 of the site the stick is released; this also keeps Normalize away
                // from a zero vector, which would give NaN.
                input.Joystick = d.Length() < 0.4f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z));
            };
            Assert.True(w.host.RunUntil(() => hq.completed, 1200));
            // completed is already true while stones are still flying, so it means paid in full,
            // not that the building stands.
            Assert.True(hq.stonesInFlight > 0);
            using var cap = CaptureLogSink.Install();
            ProbeScenes.register(w.runtime);
            w.runtime.Scenes.LoadNow(DemoSceneBuilder.SCENE_NAME);
            // All 20 stones are credited, including those that had not landed, yet the completion
            // flag stays unset.
            Assert.Equal(20, w.db.buildingRecord("hq")!.collectedStone);
            Assert.False(w.db.buildingRecord("hq")!.constructionCompleted);
            w.host.RunFor(1f);
            // Checked again after a second in the other scene, to catch a late landing that would
            // still complete the site.
            Assert.False(w.db.buildingRecord("hq")!.constructionCompleted);
            Assert.Empty(cap.Sink.Messages(LogLevel.Error));
        }
        // Back home, the full site finishes.
        using var again = new VillageWorld(folder);
        // This is the lost completion of the first test, reached by play: the start of the scene
        // finds a full site and finishes it.
        again.host.RunFor(0.5f);
        Assert.True(again.hq.buildingData.constructionCompleted);
        Assert.Equal(20, again.hq.buildingData.collectedStone);
    }

    [Fact]
    public void A_paid_upgrade_tells_the_back_the_stock_left_and_saves_both_records()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, db => { finished(db, "hq"); db.inventorySO.stoneCount = 75; db.inventorySO.nextBuildingIdToDiscover = 10; }))
        {
            var events = new List<(string, long)>();
            w.hq.addListener<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, (_, e) => events.Add(("carried", e.data)));
            w.hq.addListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, (_, e) => events.Add(("ui", e.data)));
            var hqSO = new HeadquartersSO { upgradeStones = { 60, 150, 0 } };
            Assert.True(HeadquartersUpgrade.upgrade(w.hq, w.hq.buildingData, hqSO, w.inventory));
            // Level 1 pays the first price, so 75 - 60 leaves 15. The list also fixes the order,
            // the UI before the hero's back, and both events carry the stock left rather than the
            // price.
            Assert.Equal(new[] { ("ui", 15L), ("carried", 15L) }, events);
        }
        using var again = new VillageWorld(folder);
        Assert.Equal(2, again.db.buildingRecord("hq")!.level);
        Assert.Equal(15, again.inventory.stoneCount);
    }

    [Fact]
    public void A_free_upgrade_still_saves_the_spent_adverts()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, db => { finished(db, "hq"); db.inventorySO.nextBuildingIdToDiscover = 10; }))
        {
            var hqSO = new HeadquartersSO { upgradeStones = { 60, 150, 0 } };
            for (int i = 0; i < 5; i++) HeadquartersUpgrade.addAdvert(w.inventory);
            // Five adverts take off five fifths, so the price is 0 and the upgrade succeeds with
            // no stones seeded.
            Assert.Equal(0, HeadquartersUpgrade.price(hqSO, 1, w.inventory.mainBuildingAdCount));
            Assert.True(HeadquartersUpgrade.upgrade(w.hq, w.hq.buildingData, hqSO, w.inventory));
        }
        using var again = new VillageWorld(folder);
        // No stones were spent, so the advert count is what shows that the inventory was saved:
        // the upgrade set it back to 0 and that reached the disk.
        Assert.Equal(0, again.inventory.mainBuildingAdCount);
        Assert.Equal(2, again.db.buildingRecord("hq")!.level);
    }

    [Theory]
    [InlineData(3, 3, false)] // at the last level
    [InlineData(4, 3, false)] // beyond it (a record from a build with more levels)
    [InlineData(2, 3, true)]
    public void The_operation_itself_refuses_an_upgrade_at_or_beyond_the_last_level(int level, int levels, bool done)
    {
        using var w = new VillageWorld(beforeScene: db => { finished(db, "hq"); db.buildingRecord("hq")!.level = level; db.inventorySO.stoneCount = 1000; db.inventorySO.nextBuildingIdToDiscover = 10; });
        var hqSO = new HeadquartersSO();
        // The number of prices is the number of levels. At level 3 of 3 a third price exists, yet
        // the upgrade is refused; at level 2 of 3 it costs 10 and leaves 990.
        for (int i = 0; i < levels; i++) hqSO.upgradeStones.Add(10);
        Assert.Equal(done, HeadquartersUpgrade.upgrade(w.hq, w.hq.buildingData, hqSO, w.inventory));
        Assert.Equal(done ? level + 1 : level, w.hq.buildingData.level);
        Assert.Equal(done ? 990 : 1000, w.inventory.stoneCount);
    }

    [Theory]
    [InlineData(1000, 0, 1000)]
    [InlineData(1000, 3, 400)]
    [InlineData(1000, 5, 0)]
    [InlineData(1000, 9, 0)]    // more adverts than there are fifths
    [InlineData(1000, -2, 1000)] // a broken count gives no discount
    [InlineData(60, 1, 48)]
    [InlineData(150, 3, 60)]
    [InlineData(-50, 0, 0)]     // a negative designer price never pays the player
    public void The_price_falls_by_a_fifth_per_advert_and_never_below_zero(int basePrice, int adverts, int expected)
    {
        var hqSO = new HeadquartersSO { upgradeStones = { basePrice, 0 } };
        // Level 1 reads the first price. For 1000 and 3 adverts, a fifth is 200, so 1000 - 600
        // gives 400; for 60 and 1 it is 60 - 12 = 48. Counts above 5 end at 0, and counts below 0
        // leave the price whole.
        Assert.Equal(expected, HeadquartersUpgrade.price(hqSO, 1, adverts));
    }

    [Fact]
    public void Adverts_count_up_to_five_and_no_further()
    {
        using var w = new VillageWorld();
        // Three calls more than the limit: the surplus ones leave the count at 5.
        for (int i = 0; i < 8; i++) HeadquartersUpgrade.addAdvert(w.inventory);
        Assert.Equal(5, w.inventory.mainBuildingAdCount);
    }
}
