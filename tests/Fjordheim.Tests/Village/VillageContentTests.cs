/*
 * Checks the shipped village data against its own rules, against the save catalogue and against
 * the running scene. VillageContent.check returns a list of faults: it must be empty for the
 * shipped files, and must name the right field when BrokenData spoils one value. The last test
 * goes past the data and spawns the template of each building in the order and each castle,
 * treating a logged warning or error as a failure.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Village;

namespace Fjordheim.Tests.Village;

/// <summary>The shipped village data holds together with itself and with the save list.</summary>
public class VillageContentTests
{
    [Fact]
    public void The_shipped_order_and_every_rule_hold()
    {
        var content = VillageContent.load(new ContentStore());
        Assert.Empty(content.check());
        var order = content.order.buildingOrders;
        Assert.Equal(("hq", BuildingType.Main), (order[0].key, order[0].type));
        Assert.Equal(("quarry", BuildingType.Quarry, 1), (order[1].key, order[1].type, order[1].minLevel));
        // Every level's price rises until the unused last entry.
        var prices = content.headquarters.upgradeStones;
        // The loop stops before the last entry, which may therefore be lower than the one before
        // it.
        for (int i = 1; i < prices.Count - 1; i++) Assert.True(prices[i] > prices[i - 1], $"price {i} does not rise");
        // The first two buildings can be paid from the rocks near the start.
        var saves = SaveCatalog.load(new ContentStore());
        int needed = saves.building("hq")!.neededStone + saves.building("quarry")!.neededStone;
        // Together 60 stones, which is the sum the rocks below have to cover.
        Assert.Equal((20, 40), (saves.building("hq")!.neededStone, saves.building("quarry")!.neededStone));
        var layout = content.layout;
        // A rock is stored as x and z, the hero's start as x, y and z, hence index 1 is compared
        // with index 2. Near means less than 10 to the side and less than 8 along z.
        int nearStart = layout.mineBlocks.Count(m => System.Math.Abs(m[0] - layout.heroStart[0]) < 10f && System.Math.Abs(m[1] - layout.heroStart[2]) < 8f);
        Assert.True(nearStart * Fjordheim.Hero.HeroTuning.load(new ContentStore()).mine.pieces >= needed, $"{nearStart} rocks near the start");
    }

    /// <summary>
    /// A row holds a label for the failure message, the change that breaks the content and the
    /// field the fault must name. The casts are needed because a lambda has no type of its own
    /// inside an object array.
    /// </summary>
    public static IEnumerable<object[]> BrokenData()
    {
        yield return new object[] { "first is not the headquarters", (Action<VillageContent>)(c => c.order.buildingOrders.Reverse()), "buildingOrders[0].buildingType" };
        yield return new object[] { "level beyond the castle", (Action<VillageContent>)(c => c.order.buildingOrders[3].minLevel = 99), "buildingOrders[3].minLevel" };
        // The key at index 1 is copied to index 2, and the fault belongs to the later of the pair.
        yield return new object[] { "a key used twice", (Action<VillageContent>)(c => c.order.buildingOrders[2].key = c.order.buildingOrders[1].key), "buildingOrders[2].key" };
        yield return new object[] { "unknown type", (Action<VillageContent>)(c => c.order.buildingOrders[4].buildingType = "Castle"), "buildingOrders[4].buildingType" };
        // A fault about a missing or surplus entry names the whole list, without an index, since
        // no single entry is to blame.
        yield return new object[] { "castle missing", (Action<VillageContent>)(c => c.headquarters.castles.RemoveAt(6)), "castles" };
        yield return new object[] { "no place for the shop", (Action<VillageContent>)(c => c.layout.buildingPositions.RemoveAll(p => p.buildingType == "Shop")), "buildingPositions" };
        yield return new object[] { "too few tower places", (Action<VillageContent>)(c => c.layout.towerPositions.RemoveAt(0)), "towerPositions" };
        yield return new object[] { "a place of no known type", (Action<VillageContent>)(c => c.layout.buildingPositions[2].buildingType = "Hall"), "buildingPositions[2].buildingType" };
        yield return new object[] { "a tower place without height", (Action<VillageContent>)(c => c.layout.towerPositions[1] = new[] { 1f, 2f }), "towerPositions[1]" };
        yield return new object[] { "negative price", (Action<VillageContent>)(c => c.headquarters.upgradeStones[2] = -1), "upgradeStones[2]" };
    }

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void A_broken_rule_is_reported_with_its_field(string why, Action<VillageContent> breakIt, string field)
    {
        var content = VillageContent.load(new ContentStore());
        breakIt(content);
        var faults = content.check();
        // One change may break several rules, so it is enough that the expected field is among the
        // faults; the message lists them all.
        Assert.True(faults.Any(f => f.field == field), why + ": " + string.Join("; ", faults.Select(f => f.field + " " + f.message)));
    }

    [Fact]
    public void Every_building_and_castle_template_spawns_and_runs()
    {
        using var w = new VillageWorld();
        // Installed after the world is built, so messages from the scene's own start do not count.
        using var cap = CaptureLogSink.Install();
        var content = VillageContent.load(new ContentStore());
        foreach (var e in content.order.buildingOrders)
        {
            var t = w.runtime.Resources.Load<Template>(VillageTemplates.BUILDINGS_PREFIX + e.buildingName);
            Assert.NotNull(t);
            // At z 60 the site stands beyond the northern edge where the hero stops, clear of the
            // village.
            var o = SceneObject.Instantiate(t!, new System.Numerics.Vector3(0f, 0f, 60f), System.Numerics.Quaternion.Identity);
            var b = o.GetComponent<BaseBuilding>()!;
            // A tower's bricks are its stages; every other site shows four.
            Assert.Equal(BuildingKinds.of(e.type).ownSite ? 0 : 4, b.construction!._processes.Length);
            // The frames let the building start and update, so that trouble there reaches the log
            // before it is destroyed.
            w.host.Step(3);
            SceneObject.Destroy(o);
        }
        // Castle levels count from 1, so the loop runs up to and including the number of castles.
        for (int level = 1; level <= content.headquarters.castles.Count; level++)
        {
            var t = w.runtime.Resources.Load<Template>(Castle.resourcePath(level));
            Assert.NotNull(t);
            var o = SceneObject.Instantiate(t!);
            Assert.Equal(level, o.GetComponent<Castle>()!.level);
            Assert.NotNull(o.GetComponent<Castle>()!.upgradeVFX);
        }
        // The castles were not destroyed in the loop; they all run together for these frames
        // before the log is read.
        w.host.Step(3);
        Assert.Empty(cap.Sink.Messages(LogLevel.Error));
        Assert.Empty(cap.Sink.Messages(LogLevel.Warning));
    }
}
