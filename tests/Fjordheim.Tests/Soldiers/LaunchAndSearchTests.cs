using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.Tests.Combat;
using Xunit;

namespace Fjordheim.Tests.Soldiers;

/// <summary>The throw's arithmetic and the nearest-opponent search.</summary>
public sealed class LaunchAndSearchTests
{
    private const float G = -9.81f;

    // Where a throw is after t seconds.
    private static Vector3 at(Vector3 from, Vector3 v, float t) => from + v * t + 0.5f * t * t * new Vector3(0f, G, 0f);

    [Theory]
    // An archer's shot and a thrower's stone at 12 m: the arc passes through the aim point.
    [InlineData(0.1f, 1.55f, 0.55f, 0f, 1.015f, 12f, 0.115f, false)]
    [InlineData(0.35f, 2.05f, 0f, 0f, 2.015f, 12f, 0.515f, false)]
    // A target high on a wall: the asked arc tops out below it, so the arc is raised to reach it.
    [InlineData(0f, 1.5f, 0f, 0f, 6f, 10f, 0.1f, true)]
    // A target in a pit: the asked rise is negative.
    [InlineData(0f, 1.5f, 0f, 3f, -4f, 8f, -3.9f, true)]
    public void AThrowComesDownOnItsAimPointAndAnUnreachableOneTakesTheLowestArcThatReaches(
        float px, float py, float pz, float ax, float ay, float az, float rise, bool clamped)
    {
        var from = new Vector3(px, py, pz);
        var aim = new Vector3(ax, ay, az);
        Assert.True(LaunchVelocity.compute(from, aim, rise, G, out var v));
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        // The horizontal distance takes the flight time; at that time the throw is at the aim point.
        var flat = new Vector2(aim.X - from.X, aim.Z - from.Z);
        float t = flat.Length() / new Vector2(v.X, v.Z).Length();
        var landed = at(from, v, t);
        Assert.True(Vector3.Distance(aim, landed) < 0.02f, $"landed at {landed}, aimed at {aim}");
        float top = from.Y + v.Y * v.Y / (-2f * G);
        if (clamped) Assert.True(top >= aim.Y - 0.02f, "a raised arc reaches at least the aim's height");
        else Assert.Equal(from.Y + rise, top, 2);
    }

    [Theory]
    [InlineData(0f)]            // no gravity: nothing comes down
    [InlineData(float.NaN)]
    [InlineData(3f)]            // gravity upwards
    public void WithoutDownwardGravityTheShotIsSkipped(float gravity)
    {
        Assert.False(LaunchVelocity.compute(Vector3.Zero, new Vector3(0f, 0f, 10f), 0.5f, gravity, out var v));
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void APositionThatIsNotANumberIsNoShot()
    {
        Assert.False(LaunchVelocity.compute(new Vector3(float.NaN, 0f, 0f), new Vector3(0f, 0f, 10f), 0.5f, G, out _));
        Assert.False(LaunchVelocity.compute(Vector3.Zero, new Vector3(0f, float.PositiveInfinity, 10f), 0.5f, G, out _));
    }

    [Theory]
    [InlineData(7, 40, 30f)]    // a few fighters spread wide
    [InlineData(11, 400, 60f)]  // a crowd on a village ground
    [InlineData(13, 300, 4f)]   // a crowd on a few cells, many ties
    public void TheGridSearchGivesTheScansAnswerTiesIncluded(int seed, int fighters, float spread)
    {
        using var arena = new CombatArena();
        var random = new RandomSource(seed);
        var all = new List<AttackableObject>();
        for (int i = 0; i < fighters; i++)
        {
            // Whole-metre places make equal distances common, so the tie rule is tried.
            var p = new Vector3(MathF.Round(random.Range(-spread, spread)), random.Range(0f, 1f) < 0.2f ? 5f : 0f, MathF.Round(random.Range(-spread, spread)));
            var team = random.Range(0f, 1f) < 0.5f ? Team.Innocent : Team.Villein;
            all.Add(arena.spawn($"f{i}", team, p));
        }
        arena.rollCall();
        for (int i = 0; i < all.Count; i += 5) all[i].isDeath = true;
        var combat = CombatManager.instance;
        var asker = new SceneObject("asker").Node;
        int checks = 0;
        for (int q = 0; q < 400; q++)
        {
            asker.Position = new Vector3(MathF.Round(random.Range(-spread * 1.5f, spread * 1.5f)), 0f, MathF.Round(random.Range(-spread * 1.5f, spread * 1.5f)));
            foreach (var team in new[] { Team.Innocent, Team.Villein })
            {
                Assert.Same(combat.findNearestEnemyByScan(asker, team), combat.findNearestEnemy(asker, team));
                checks++;
            }
            // Someone moves between questions: the answer follows.
            all[q % all.Count].Node.Position += new Vector3(1f, 0f, 0f);
        }
        Assert.Equal(800, checks);
    }

    [Fact]
    public void AnAskerFarOutsideTheCrowdStillFindsItsNearest()
    {
        using var arena = new CombatArena();
        var a = arena.spawn("a", Team.Villein, new Vector3(1f, 0f, 1f));
        arena.spawn("b", Team.Villein, new Vector3(3f, 0f, 3f));
        arena.rollCall();
        var asker = new SceneObject("asker").Node;
        asker.Position = new Vector3(-5000f, 0f, -5000f);
        Assert.Same(a.Node, CombatManager.instance.findNearestEnemy(asker, Team.Villein));
        // Beyond the search's bound nobody is found, as by the scan.
        asker.Position = new Vector3(-2e6f, 0f, 0f);
        Assert.Null(CombatManager.instance.findNearestEnemy(asker, Team.Villein));
        Assert.Null(CombatManager.instance.findNearestEnemyByScan(asker, Team.Villein));
    }

    [Fact]
    public void ATargetSurelyInRangeIsOneTheConeQueryFinds()
    {
        using var field = new SoldierField();
        var random = new RandomSource(5);
        var eye = field.soldier<SoldierController>(SoldierType.Archer, Team.Villein, Vector3.Zero, search: false);
        field.step();
        var fov = eye.fow!;
        var posts = new List<AttackableObject>();
        for (int i = 0; i < 60; i++)
            posts.Add(field.post($"p{i}", i % 4 == 0 ? Team.Villein : Team.Innocent,
                new Vector3(random.Range(-16f, 16f), 0f, random.Range(-16f, 16f))));
        field.step();
        int sure = 0;
        foreach (var p in posts)
        {
            // Alone on the field with the eye, so the query answers about this one.
            foreach (var other in posts) other.Object.SetActive(ReferenceEquals(other, p));
            bool quick = fov.isSurelyInRange(p, Team.Innocent);
            // Leaving out the asker's own side's layer never changes the answer.
            Assert.Equal(fov.isAnyAttackableObjectInRange(Team.Innocent),
                fov.isAnyAttackableObjectInRange(Team.Innocent, ~(1 << Fjordheim.Content.GameLayers.soldierLayer((int)Team.Villein))));
            if (quick) { sure++; Assert.True(fov.isAnyAttackableObjectInRange(Team.Innocent), $"{p.Name} at {p.Node.Position}"); }
        }
        Assert.True(sure > 0, "no post was ever sure");
        // The own side is never an opponent in range.
        Assert.False(fov.isSurelyInRange(posts[0], Team.Innocent));
    }
}
