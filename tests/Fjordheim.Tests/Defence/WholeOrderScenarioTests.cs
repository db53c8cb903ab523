using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Tests.Defence;

/// <summary>The whole building order played from a fresh start, the headquarters upgraded whenever the next entry waits for it.</summary>
public class WholeOrderScenarioTests
{
    // South of every building: the hero goes round this way between two of them.
    private const float ROAD_Z = -7f;

    /// <summary>Where the hero stands to build or enter: in front of the footprint, inside the door zone.</summary>
    private static Vector3 door(BaseBuilding b, VillageContent.OrderEntry e)
    {
        var colliders = new List<Fjordheim.Engine.Physics.BoxCollider>();
        b.Object.GetComponents(colliders);
        var volume = colliders.First(c => c.IsTrigger);
        return b.Node.Position + new Vector3(volume.Center.X, 0f, volume.Center.Z - volume.Size.Z / 2f + 0.5f);
    }

    private static void walkRound(VillageWorld w, Vector3 to)
    {
        if (w.sim.walkTo(to, 0.4f, 900)) return;
        // Blocked on the straight line: out to the road, along it, up a clear lane and across to the place.
        foreach (float lane in new[] { 0f, 5f, -5f })
        {
            w.sim.walkTo(new Vector3(w.hero.Node.Position.X, 0f, ROAD_Z), 0.5f, 900);
            w.sim.walkTo(new Vector3(to.X + lane, 0f, ROAD_Z), 0.5f, 900);
            if (w.sim.walkTo(new Vector3(to.X + lane, 0f, to.Z), 0.5f, 900) && w.sim.walkTo(to, 0.4f, 900)) return;
        }
        Assert.Fail($"the hero found no way to {to} (stopped at {w.hero.Node.Position})");
    }

    private static void closeCards(VillageWorld w)
    {
        for (int i = 0; i < 4 && w.popups.activePopups.Count > 0; i++)
        {
            w.popups.CloseActivePopup();
            w.host.RunFor(0.3f);
        }
        // The camera's trip to the new site ends before the hero walks on.
        w.host.RunFor(2.5f);
    }

    [Fact]
    public void From_a_fresh_start_the_whole_order_is_built_each_building_found_at_its_headquarters_level()
    {
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.stoneCount = 2000);
        var order = w.sim.content.village.order.buildingOrders;
        var keys = order.Select(e => e.key).ToArray();
        var hq = w.hq;
        var hqEntry = order[0];
        var revealedAt = new List<(string key, int level)>();

        for (int i = 0; i < order.Count; i++)
        {
            var entry = order[i];
            while (w.placed(entry.key) is null)
            {
                // Not found yet: the entry waits for a bigger headquarters, never for less.
                Assert.True(hq.buildingData.level < entry.minLevel, $"{entry.key} was not found at headquarters level {hq.buildingData.level}");
                walkRound(w, door(hq, hqEntry));
                w.host.RunFor(0.3f);
                var popup = w.runtime.FindFirst<HeadquartersPopup>()!;
                Assert.Equal(HeadquartersPopup.ID, w.activePopupId);
                popup._upgradeButton!.Click();
                closeCards(w);
            }
            revealedAt.Add((entry.key, hq.buildingData.level));
            var building = w.placed(entry.key)!;
            Assert.False(building.buildingData.constructionCompleted);
            walkRound(w, door(building, entry));
            Assert.True(w.host.RunUntil(() => building.buildingData.constructionCompleted, 2400), $"{entry.key} stopped at {building.collectedStoneCount}/{building.neededStoneCount()}, hero at {w.hero.Node.Position}");
            w.host.RunFor(0.5f);
            closeCards(w);
        }

        Assert.Equal(keys, revealedAt.Select(r => r.key).ToArray());
        for (int i = 0; i < order.Count; i++)
            Assert.True(revealedAt[i].level >= order[i].minLevel, $"{order[i].key} found at level {revealedAt[i].level}");
        Assert.All(keys, k => Assert.True(w.db.buildingRecord(k)!.constructionCompleted, k));
        Assert.Equal(order.Count, w.inventory.nextBuildingIdToDiscover);
        Assert.True(UIResourcesManager.instance._armyUIArea!.ActiveSelf);
    }
}
