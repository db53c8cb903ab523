/*
 * Checks how the number of conquests picks the enemy village, that each village stands in the
 * scene as its layout describes, and that the content check catches broken layouts. The scene
 * tests prepare a save, pass through the portal with a shared helper and compare the live objects
 * and the walkable grid with the layout, or steer the hero against its limits. The content tests
 * need no world: they load the shipped layouts, or edit a temporary copy and look for the expected
 * fault. Villages may build on an archetype, so an edit to one archetype can show up as faults in
 * several villages.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Tests.Content;
using Fjordheim.Tests.Village;

namespace Fjordheim.Tests.Battle;

/// <summary>Which village a trip through the portal leads to, and what stands in it.</summary>
public class EnemyVillageTests
{
    /// <summary>
    /// The village that opens is one past the conquests given, up to the last one. The high health
    /// helps the hero outlast the defenders on long walks, and a seed makes the random choice of a
    /// repeat village the same on each run.
    /// </summary>
    private static VillageWorld homeWithArmy(int conquered, int? seed = null) =>
        new(beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 4;
            db.inventorySO.archerCount = 4;
            db.inventorySO.health = 5000f;
            db.inventorySO.conqueredVillageProgress = conquered;
        }, seed: seed);

    /// <summary>
    /// Goes through the portal, makes sure the arena is active and returns its level manager, which
    /// by then has chosen and built the village.
    /// </summary>
    private static LevelManager toBattle(VillageWorld w)
    {
        Assert.True(Fjordheim.UI.SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Fjordheim.UI.Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
        return w.runtime.FindFirst<LevelManager>()!;
    }

    /// <summary>
    /// Conquests, the village they open, and whether it has a boss spawn point. The first village
    /// has one as well as the tenth.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(9, 10, true)]
    public void the_conquests_so_far_choose_the_next_village_and_it_stands_as_its_file_lays_it_out(int conquered, int village, bool boss)
    {
        using var w = homeWithArmy(conquered);
        var level = toBattle(w);
        Assert.Equal(village, level.currentVillageNumber);
        var layout = VillageLayoutFile.load(new ContentStore(), village);
        Assert.Equal(layout.buildings.Count, w.runtime.FindAll<VikingBuilding>().Count);
        Assert.Equal(layout.watchTowers.Count, w.runtime.FindAll<WatchTowerBuilding>().Count);
        Assert.Equal(boss, level._currentLayout!.Node.Find("BossSpawnPoint") is not null);
        var start = new Vector3(layout.playerPosition![0], layout.playerPosition[1], layout.playerPosition[2]);
        Assert.Equal(start, level._currentLayout!.playerPosition!.Position);
        // Half a unit of slack, since several steps have run since he was placed.
        Assert.True(Vector3.Distance(start, w.hero.Node.Position) < 0.5f, $"the hero stands at {w.hero.Node.Position}, not at the start {start}");
        // The walkable area lies over the layout's own ground.
        var grid = NavWorld.Of(w.runtime)!.Grid;
        // The grid begins exactly at the ground's lowest corner but may reach past the far one,
        // hence equality here and only a lower bound for the maximum.
        Assert.Equal(layout.groundMin, grid.Min);
        Assert.True(grid.Max.X >= layout.groundMax.X && grid.Max.Y >= layout.groundMax.Y);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void past_the_last_village_a_seeded_repeat_comes_from_31_to_39(int seed)
    {
        int first;
        // The first world is disposed before the second is built, so the two runs share nothing
        // but the seed and the save values.
        using (var w = homeWithArmy(45, seed)) first = toBattle(w).currentVillageNumber;
        Assert.InRange(first, 31, 39);
        using var again = homeWithArmy(45, seed);
        Assert.Equal(first, toBattle(again).currentVillageNumber);
    }

    [Fact]
    public void the_repeats_cover_31_to_39_and_never_the_last_village()
    {
        var random = new RandomSource(5);
        var seen = new HashSet<int>();
        // The arguments are 45 conquests and 40 villages. With nine possible numbers, 400 draws
        // leave ample room for each to turn up, and the fixed seed gives the same draws on every
        // run.
        for (int i = 0; i < 400; i++) seen.Add(LevelManager.villageNumber(45, 40, random));
        Assert.Equal(Enumerable.Range(31, 9), seen.OrderBy(n => n));
        // With 39 conquered, village 40 is still simply the next one; no random choice is made
        // until it has fallen.
        Assert.Equal(40, LevelManager.villageNumber(39, 40, random));
    }

    [Fact]
    public void every_village_loads_and_stands_with_its_buildings_towers_and_ground()
    {
        // Installed before the world is built, so that errors from start-up and from every load
        // are caught for the check at the end.
        using var log = Fjordheim.Engine.Logging.CaptureLogSink.Install();
        using var w = homeWithArmy(0);
        var content = GameContent.shipped;
        foreach (var layout in content.villages)
        {
            // Village n opens at n - 1 conquests. The scene is then loaded directly, without the
            // portal, so one world can go through all the villages.
            w.inventory.conqueredVillageProgress = layout.number - 1;
            w.runtime.Scenes.Load(Fjordheim.UI.Scenes.BattleArena);
            w.host.Step(4);
            var level = w.runtime.FindFirst<LevelManager>()!;
            Assert.Equal(layout.number, level.currentVillageNumber);
            Assert.Equal(layout.buildings.Count, w.runtime.FindAll<VikingBuilding>().Count);
            // Only towers with an archer are counted, so one that stands empty fails the test.
            Assert.Equal(layout.watchTowers.Count, w.runtime.FindAll<WatchTowerBuilding>().Count(t => t.towerArcher is not null));
            // The hero stands on ground his soldiers can walk.
            var grid = NavWorld.Of(w.runtime)!.Grid;
            var at = w.hero.Node.Position;
            // The grid is flat, so the hero's x and z are used and his height is dropped. The
            // class chosen for a soldier's radius makes this a test of room for a body and not
            // just of a point.
            Assert.True(grid.IsWalkable(new Vector2(at.X, at.Z), grid.ClassFor(VillageLayoutFile.WALKER_RADIUS)), $"village {layout.number}: the hero starts off the walkable ground at {at}");
        }
        Assert.Empty(log.Sink.Messages(Fjordheim.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void a_building_takes_its_decoration_with_it_when_it_falls()
    {
        using var w = homeWithArmy(2);
        var level = toBattle(w);
        Assert.Equal(3, level.currentVillageNumber);
        var buildings = w.runtime.FindAll<VikingBuilding>();
        // Village 3 must have exactly one decorated building with exactly one decoration, or the
        // test stops here.
        var decorated = Assert.Single(buildings, b => b.destroyableObjects.Count > 0);
        var banner = Assert.Single(decorated.destroyableObjects);
        // Beside the building, not inside it: it must not shrink with the building.
        Assert.NotSame(decorated.Node, banner.Parent);
        decorated.onGetDamage(decorated.maxHealth + 1, false);
        w.host.Step(2);
        Assert.True(banner.Object.IsDestroyed);
        Assert.All(buildings.Where(b => b != decorated), b => Assert.False(b.isDeath));
    }

    [Fact]
    public void at_the_river_ford_the_river_stops_the_hero_and_everyone_crosses_at_the_ford()
    {
        using var w = homeWithArmy(4);
        var level = toBattle(w);
        Assert.Equal("river_ford", level._currentVillage!.archetype);
        var ford = level._currentVillage.land.decorations.First(d => d.model == "ford").pos;
        // The river is given by its centre line and width, so the bank on the hero's side lies
        // half a width below riverZ; z grows towards the far side.
        float riverZ = level._currentVillage.land.fjord.z, bank = riverZ - level._currentVillage.land.fjord.width / 2f;
        BattleScenarioTests.crossBorder(w);
        // Straight at the far bank away from the ford: the water holds him on this side.
        w.walkTo(new Vector3(ford[0] - 12f, 0f, riverZ + 8f), 0.5f, 300, mayStop: true);
        Assert.True(w.hero.Node.Position.Z < bank, $"the hero waded the river to {w.hero.Node.Position}");
        // The defenders who go for him are led round by the ford (those with bows may shoot across).
        bool goingOver(SoldierController s) => s.team == Team.Villein && !s.isDeath && s.agent is { HasPath: true } a
            && a.Destination.Z < bank && s.Node.Position.Z > riverZ;
        // A defender counts as going over when he is alive, stands beyond the centre line and has
        // a path that ends before the near bank. An archer shooting from his place has no such
        // path and is left out.
        Assert.True(w.host.RunUntil(() => w.runtime.FindAll<SoldierController>().Any(goingOver), 60 * 15), "no defender set out over the river");
        foreach (var s in w.runtime.FindAll<SoldierController>().Where(goingOver))
        {
            // Follows the rest of the path leg by leg, from where the soldier stands through the
            // corners still ahead of him.
            var from = s.Node.Position;
            for (int i = s.agent!.NextCorner; i < s.agent.CornerCount; i++)
            {
                var to = s.agent.GetCorner(i);
                // The product is negative when the ends of a leg lie on opposite sides of the
                // centre line and zero when one lies on it. A leg that runs along the river is
                // skipped, as it would divide by zero below.
                if ((from.Z - riverZ) * (to.Z - riverZ) <= 0f && from.Z != to.Z)
                {
                    // Where the leg meets the centre line: from x 0, z 10 to x 4, z 2 with the
                    // river at 8, the share is (8 - 10) / (2 - 10) = 0.25, so x is 1.
                    float x = from.X + (to.X - from.X) * (riverZ - from.Z) / (to.Z - from.Z);
                    Assert.InRange(x, ford[0] - 3f, ford[0] + 3f);
                }
                from = to;
            }
        }
        // And so does he.
        w.walkTo(new Vector3(ford[0], 0f, bank - 2f), 0.6f);
        // The walk before this one lined him up with the ford, so he now goes straight over it.
        w.walkTo(new Vector3(ford[0], 0f, riverZ + 6f), 0.6f, 600);
        Assert.True(w.hero.Node.Position.Z > riverZ + 4f);
    }

    [Fact]
    public void the_hero_cannot_walk_off_the_village_ground_into_the_harbour()
    {
        using var w = homeWithArmy(1);
        var level = toBattle(w);
        Assert.Equal("fjord_harbour", level._currentVillage!.archetype);
        float edge = level._currentVillage.groundMax.X;
        // The harbour case only means something if the ground stops at the water, so that is
        // checked before the walk.
        Assert.True(level._currentVillage.land.shoreX - edge < 1f, "the harbour's ground should end at its shore");
        // The target lies 20 to the side, out past the edge; mayStop is set because he is not
        // meant to arrive.
        w.walkTo(w.hero.Node.Position + new Vector3(20f, 0f, 0f), 0.5f, 240, mayStop: true);
        Assert.True(w.hero.Node.Position.X < edge, $"the hero walked out to {w.hero.Node.Position}");
        // The lower bound makes sure he really got to the edge, within 2 units, and was not held
        // up earlier by something else.
        Assert.True(w.hero.Node.Position.X > edge - 2f, $"the hero stopped short at {w.hero.Node.Position}");
    }

    [Fact]
    public void a_battle_scene_without_its_layout_pack_fails_with_its_message()
    {
        using var w = homeWithArmy(0);
        toBattle(w);
        // Removed at once and not at the end of a frame, because init is called by hand right
        // after and must find no pack.
        foreach (var pack in w.runtime.FindAll<AdditionalLayoutPack>()) SceneObject.DestroyNow(pack.Object);
        var layout = w.runtime.FindFirst<VillageLayout>()!;
        var e = Assert.Throws<System.InvalidOperationException>(layout.init);
        Assert.Equal("AdditionalLayoutPack not found.", e.Message);
    }

    [Fact]
    public void the_forty_villages_pass_the_content_check_and_come_from_several_archetypes()
    {
        var content = GameContent.shipped;
        Assert.True(content.isSound, string.Join("\n", content.faults));
        Assert.Equal(40, content.battle.totalVillageCount);
        Assert.Equal(Enumerable.Range(1, 40), content.villages.Select(v => v.number));
        var archetypes = content.villages.Where(v => v.archetype is not null).GroupBy(v => v.archetype).ToList();
        Assert.True(archetypes.Count >= 5, $"only {archetypes.Count} archetypes");
        Assert.All(archetypes, g => Assert.True(g.Count() >= 5, $"{g.Key} is used by {g.Count()} villages"));
        // Later villages are bigger: more buildings and more towers to take.
        Assert.True(content.villages[^1].buildings.Count > content.villages[1].buildings.Count);
        // Skipping 29 leaves villages 30 to 40, each of which must have a tower.
        Assert.True(content.villages.Skip(29).All(v => v.watchTowers.Count > 0));
        // The first village is passed over because it has a boss spawn point too; among the rest
        // only number 10, at index 9, may have one.
        Assert.Single(content.villages.Skip(1), v => v.bossSpawnPoint is not null);
        Assert.NotNull(content.villages[9].bossSpawnPoint);
    }

    [Fact]
    public void a_village_takes_its_archetype_and_changes_only_what_it_writes()
    {
        var store = new ContentStore();
        // The merged village is compared with its archetype loaded alone, which shows for each
        // field which of the two it came from.
        var village = VillageLayoutFile.load(store, 5);
        var archetype = store.LoadJson<VillageLayoutFile>(VillageLayoutFile.archetypeFileOf(village.archetype!));
        // Its own fields.
        Assert.Equal(new[] { 5f, 0f, -22f }, village.playerPosition);
        // Left to the archetype.
        Assert.Equal(archetype.border!.pos, village.border!.pos);
        Assert.Equal(archetype.land.fjord.z, village.land.fjord.z);
        // A plot gives its place; what the village says about the building wins.
        Assert.Equal(archetype.plots[2].pos, village.buildings[0].pos);
        // Plots are counted from zero and need not follow the order of the buildings: the first
        // building stands on plot 2, the second on plot 4.
        Assert.Equal(archetype.plots[2].spawnPositions, village.buildings[0].spawnPositions);
        Assert.Equal("style_tower", village.buildings[1].model);
        Assert.Equal(archetype.plots[4].pos, village.buildings[1].pos);
        Assert.Equal(archetype.towerPlots[0].pos, village.watchTowers[0].pos);
    }

    /// <summary>
    /// Each row gives the edit (file, old text, new text), then the file and the text whose line
    /// must carry the fault, then words from its message. The two files can differ: a spawn point
    /// spoiled in the hill fort archetype is reported at the building in village 3 that uses the
    /// plot. One edit can also cause several faults, so the unseen edge appears twice, once for the
    /// road and once for the buildings.
    /// </summary>
    [Theory]
    // A plot the archetype does not have.
    [InlineData("villages/village2.json", "{\"plot\": 4}", "{\"plot\": 9}", "villages/village2.json", "{\"plot\": 9}", "there is no plot 9")]
    // A name that would lead out of the archetypes' folder.
    [InlineData("villages/village2.json", "\"fjord_harbour\"", "\"../../combat/battle\"", "villages/village2.json", "\"archetype\"", "not an archetype name")]
    // A watch tower put down on the main path.
    [InlineData("villages/village2.json", "\"buildings\": [", "\"watchTowers\": [{\"pos\": [-4, 0, 0]}],\n  \"buildings\": [", "villages/village2.json", "\"watchTowers\"", "stands on the path")]
    // A spawn point inside the building's own walls: its soldiers could never come out.
    [InlineData("villages/archetypes/hill_fort.json", "\"spawnPositions\": [[9.59, 14.84]", "\"spawnPositions\": [[9, 19]", "villages/village3.json", "{\"plot\": 1}", "cannot walk to the hero")]
    // An unseen edge drawn across the village: over the road, and shutting the buildings off from the start.
    [InlineData("villages/village2.json", "\"buildings\": [", "\"land\": {\"edges\": [[-50, 0, 1.5, 0]]},\n  \"buildings\": [", "villages/village2.json", "\"land\"", "stands on the path")]
    [InlineData("villages/village2.json", "\"buildings\": [", "\"land\": {\"edges\": [[-50, 0, 1.5, 0]]},\n  \"buildings\": [", "villages/village2.json", "\"buildings\"", "no one can walk up to this building")]
    // The hero put down inside a building.
    [InlineData("villages/village2.json", "\"playerPosition\": [-3, 0, -22]", "\"playerPosition\": [-2.5, 0, 16]", "villages/village2.json", "\"playerPosition\"", "inside something solid")]
    // A village that forgot its way home.
    [InlineData("villages/village1.json", "  \"exitPortal\": { \"pos\": [0, 0, -14], \"rotY\": 180 },\n", "", "villages/village1.json", "{", "exit portal")]
    public void a_broken_layout_fails_the_check_at_its_file_and_line(string file, string from, string to, string faultFile, string lineText, string words)
    {
        using var fixture = new ContentFixture();
        fixture.replace(file, from, to);
        var content = GameContent.load(fixture.root);
        // The line is looked up in the edited copy, so the rows hold no line numbers that a change
        // to the content would upset.
        long line = fixture.lineOf(faultFile, lineText);
        // Any match will do, since one edit may bring other faults with it; the message lists them
        // all when the expected one is missing.
        Assert.True(content.faults.Any(f => f.File == faultFile && f.Line == line && f.Message.Contains(words)),
            $"no fault '{words}' at {faultFile}:{line} among:\n{string.Join("\n", content.faults)}");
    }

    [Fact]
    public void a_building_walled_in_by_the_palisade_cannot_be_reached()
    {
        using var fixture = new ContentFixture();
        // Close the fort's gate: nothing inside can be walked to any more.
        fixture.replace("villages/archetypes/hill_fort.json", "\"ground\": [", "\"walls\": [{\"pos\": [0, 0, 4], \"rotY\": 0, \"size\": [8, 2.8, 0.6]}],\n  \"ground\": [");
        var content = GameContent.load(fixture.root);
        // The wall is added to the archetype, yet the fault is reported at the village, because
        // the building that cannot be reached is the village's own.
        Assert.Contains(content.faults, f => f.File == "villages/village3.json" && f.Message.Contains("no one can walk up to this building"));
        // Only the fort's villages are hurt.
        Assert.All(content.faults, f => Assert.Equal("hill_fort", content.villages.First(v => VillageLayoutFile.fileOf(v.number) == f.File || v.archetypeFile == f.File).archetype));
    }
}
