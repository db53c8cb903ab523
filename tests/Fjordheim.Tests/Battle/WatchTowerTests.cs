/*
 * Plays the fifth village and its one watch tower: the archer on top holds fire until the hero
 * crosses the border, and stops once the village has fallen. Each test gets the world and the
 * tower from fifthVillage, and BattleScenarioTests.crossBorder starts the war. Two tests add a
 * motionless target with post, so that the archer's shots show as lost health. The others' concern
 * is the fall itself, by the army's hands or by a direct blow, down to the last piece of rubble.
 */
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.Tests.Village;

namespace Fjordheim.Tests.Battle;

/// <summary>The fifth village's watch tower, from the hero's start through the war to its fall.</summary>
public class WatchTowerTests
{
    /// <summary>
    /// Builds a target on the hero's side with no soldier controller, so it neither walks off nor
    /// hits back, and a drop in its health is a sign of being shot.
    /// </summary>
    private static AttackableObject post(Vector3 at)
    {
        var o = new SceneObject("Post") { Layer = GameLayers.soldierLayer((int)Team.Innocent) };
        o.Node.Position = at;
        var body = o.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.4f;
        body.Height = SoldierTemplates.BODY_HEIGHT;
        // Raised by half the height, so the capsule stands on the node's position instead of being
        // sunk halfway into the ground.
        body.Center = new Vector3(0f, SoldierTemplates.BODY_HEIGHT / 2f, 0f);
        var a = o.AddComponent<AttackableObject>();
        a.team = Team.Innocent;
        a.type = AttackableType.Swordsman;
        a.effectedRange = 0.4f;
        return a;
    }

    /// <summary>The fifth village with a sturdy hero, entered through the red portal: its one watch tower. Soldiers as a fresh save has them unless given.</summary>
    private static (VillageWorld w, WatchTowerBuilding tower) fifthVillage(int? soldiersEach = null)
    {
        var w = new VillageWorld(beforeScene: db =>
        {
            // Four villages conquered makes the fifth the next one behind the portal.
            db.inventorySO.conqueredVillageProgress = 4;
            db.inventorySO.health = 5000f;
            // With null, the soldier counts of the fresh save stay as they are.
            if (soldiersEach is not int each) return;
            db.inventorySO.swordmanCount = each;
            db.inventorySO.archerCount = each;
        });
        Assert.True(Fjordheim.UI.SceneChanger.redPortalEntrance());
        // Gives the scene change a few frames to finish before the tower is looked up.
        w.host.Step(6);
        // Assert.Single also returns the tower, and fails if the village has none or more than
        // one.
        return (w, Assert.Single(w.runtime.FindAll<WatchTowerBuilding>()));
    }

    [Fact]
    public void the_hero_and_his_army_walk_up_to_the_tower_and_bring_it_down()
    {
        var (w, tower) = fifthVillage(soldiersEach: 6);
        // The world came out of a tuple, so this second name is what disposes of it at the end of
        // the test.
        using var _ = w;
        w.host.RunFor(1f);
        BattleScenarioTests.crossBorder(w);
        // Over the ford, then up to the tower's foot.
        var ford = w.runtime.FindFirst<LevelManager>()!._currentVillage!.land.decorations.First(d => d.model == "ford").pos;
        // Walking from 6 units before the ford to 6 units behind it leads the hero straight across
        // the water.
        w.walkTo(new Vector3(ford[0], 0f, ford[2] - 6f), 0.6f);
        w.walkTo(new Vector3(ford[0], 0f, ford[2] + 6f), 0.6f);
        w.walkTo(tower.Node.Position, 3f, 900, mayStop: true);
        // Also stops when the hero dies, so a lost fight fails on the next line at once instead of
        // running out the full 60 s.
        Assert.True(w.host.RunUntil(() => tower.isDeath || w.hero.isDeath, 60 * 60), $"the tower stands at {tower.currentHealth}/{tower.maxHealth}");
        Assert.False(w.hero.isDeath);
        Assert.True(tower._breakableThing!.broken);
        Assert.True(tower.towerArcher!.isDeath);
    }

    [Fact]
    public void a_tower_left_standing_when_the_village_falls_shoots_no_more()
    {
        var (w, tower) = fifthVillage();
        using var _ = w;
        var target = post(tower.Node.Position + new Vector3(0f, 0f, 3f));
        BattleScenarioTests.crossBorder(w);
        Assert.True(w.host.RunUntil(() => target.currentHealth < target.maxHealth, 60 * 3), "the tower archer never hit");
        var waves = WaveManager.instance;
        // Fells buildings, then the ground troops, round after round as new waves come, for at
        // most 30 rounds of 1.5 s. Soldiers on towers are spared, because the test needs the
        // tower's archer alive when the village falls.
        for (int i = 0; i < 30 && !waves.waveCompleted; i++)
        {
            foreach (var b in w.runtime.FindAll<VikingBuilding>()) if (!b.isDeath) b.onGetDamage(b.maxHealth + 1, false);
            w.host.RunFor(1.5f);
            foreach (var s in w.runtime.FindAll<SoldierController>())
                if (s.team == Team.Villein && s.positionType == CombatPositionType.Ground && !s.isDeath) s.onGetDamage(s.maxHealth + 1, false);
        }
        Assert.True(waves.waveCompleted);
        Assert.False(tower.isDeath);
        Assert.Equal(5, w.inventory.conqueredVillageProgress);
        // An arrow already in the air may still land.
        w.host.RunFor(1.5f);
        long left = target.currentHealth;
        var arch = tower.towerArcher!;
        // Longer than the 3 s within which the archer had to score his first hit, so an archer
        // still shooting would very likely show.
        w.host.RunFor(4f);
        Assert.True(left == target.currentHealth, $"{left} -> {target.currentHealth}; search {arch.startSearchingEnemy} target {arch.target?.Object.Name} alive {!arch.isDeath}");
        Assert.Null(tower.towerArcher!.target);
    }

    [Fact]
    public void the_tower_archer_waits_for_the_war_then_shoots_and_the_tower_breaks_into_pieces_that_settle()
    {
        var (w, tower) = fifthVillage();
        using var _ = w;
        w.host.Step(2);
        var archer = Assert.IsType<ArcherController>(tower.towerArcher);
        Assert.Equal(CombatPositionType.OnTower, archer.positionType);
        Assert.Same(tower._archerSpawnPosition, archer.Node.Parent);
        Assert.False(archer.healthBarCanvas?.Object.ActiveSelf ?? false);
        Assert.Equal(AttackableType.WatchTower, tower.type);
        Assert.True(tower.maxHealth > 0 && tower.currentHealth == tower.maxHealth);

        var target = post(tower.Node.Position + new Vector3(0f, 0f, 3f));
        // The target stands within reach for two seconds before the war and must stay unhurt. The
        // same target is hit after the crossing, so only the war makes the difference.
        w.host.RunFor(2f);
        Assert.False(archer.startSearchingEnemy);
        Assert.Equal(target.maxHealth, target.currentHealth);

        BattleScenarioTests.crossBorder(w);
        Assert.True(archer.startSearchingEnemy);
        Assert.True(w.host.RunUntil(() => target.currentHealth < target.maxHealth, 60 * 3), "the tower archer never hit");
        Assert.Same(target.Node, archer.target);
        // The archer stands 4.7 units above the tower's base, compared to two decimals.
        Assert.Equal(tower.Node.Position.Y + 4.7f, archer.Node.Position.Y, 2);

        // A tower is no building of the village: its fall leaves the count alone.
        int standing = CombatManager.instance.buildingCount;
        var breakable = tower._breakableThing!;
        // Copied into a list of its own, so that the same pieces can be followed through the fall
        // and after.
        var pieces = breakable._pieces.ToList();
        Assert.NotEmpty(pieces);
        // While the tower stands its pieces are kinematic, so gravity does not pull it apart.
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic));
        float before = pieces.Average(p => p.Node.Position.Y);
        tower.onGetDamage(tower.maxHealth + 1, false);
        // A second blow on a fallen tower must change nothing: the checks below hold after both.
        tower.onGetDamage(10, false);
        Assert.True(tower.isDeath);
        Assert.True(archer.isDeath);
        Assert.False(tower._boxCollider!.Enabled);
        Assert.True(breakable.broken);
        Assert.Equal(standing, CombatManager.instance.buildingCount);
        Assert.All(pieces, p => Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic));

        w.host.RunFor(1.5f);
        Assert.True(pieces.Average(p => p.Node.Position.Y) < before - 1f, $"the pieces did not fall from {before}: {string.Join(" ", pieces.Select(p => p.Node.Position.Y.ToString("0.0")))}");
        // The archer must not be left hanging in the air where the tower was: he is either gone or
        // down on the ground.
        Assert.True(archer.IsDestroyed || archer.Node.Position.Y < 0.1f, $"the archer hangs at {archer.Node.Position}");
        Assert.False(breakable.settled);
        w.host.RunFor(1.7f);
        // 3.2 s after the fall the pieces have settled, while at 1.5 s they had not. Settling
        // takes away their bodies and colliders, so they can no longer move or be bumped into.
        Assert.True(breakable.settled);
        Assert.All(pieces, p => Assert.Null(p.GetComponent<Rigidbody>()));
        Assert.All(pieces, p => Assert.Null(p.GetComponent<Collider>()));
        var lying = pieces.Select(p => p.Node.Position).ToList();
        w.host.RunFor(1f);
        Assert.Equal(lying, pieces.Select(p => p.Node.Position));
        // The rubble lies on the ground, not under it.
        Assert.All(lying, p => Assert.True(p.Y > -0.5f, $"a piece sank to {p}"));
    }
}
