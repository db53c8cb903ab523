/*
 * Pins down what a detector reports about the fighters and props around it: the limits of its
 * radius and angle, ties, order, tags, layers, the dead, and who owns a result list. A typical
 * case spawns fighters in an arena, adds a detector and puts several queries to the same scene,
 * because the queries draw on two sources. Registry queries such as findAllAttackableObject and
 * findNearestEnemy know only the fighters of the last roll call, so arena.rollCall() must come
 * between spawning and asking. isAnyDetectedObject and findAllDetectedObject answer without one.
 * The last two theories cover the camera's field of view and the direction helper.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Tests.Combat;

public sealed class DetectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// fighters, and Dispose closes the arena after it.
    /// </summary>
    private readonly CombatArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The enemy is 5 units away at about 36.87° (atan of 3/4), well inside the radius of 10, so
    /// the angle alone decides. The comparison is strict in all four queries.
    /// </summary>
    [Fact]
    public void ACandidateExactlyAtHalfTheViewAngleIsOutsideTheCone()
    {
        var enemy = arena.spawn("enemy", Team.Villein, new Vector3(3, 0, 4));
        var fov = arena.detector("fov", Vector3.Zero, 10f, 90f);
        arena.rollCall();
        float bearing = fov.bearingTo(enemy.Node.Position);

        // The angle is built from the measured bearing, not a typed 73.74, because doubling a
        // float is exact and puts the enemy right on the limit.
        fov.viewAngle = 2f * bearing;
        Assert.False(fov.findAllAttackableObject(Team.Villein).hasAny);
        Assert.False(fov.isAnyAttackableObjectInRange(Team.Villein));
        Assert.False(fov.isAnyDetectedObject(Team.Villein).hasAnyInRange);
        Assert.False(fov.findAllDetectedObject(CharacterDetectionType.Attackable, Team.Villein).hasAny);

        // The half-angle grows by 0.005°, just enough to pass the bearing and turn all four
        // answers.
        fov.viewAngle = 2f * bearing + 0.01f;
        Assert.True(fov.findAllAttackableObject(Team.Villein).hasAny);
        Assert.True(fov.isAnyAttackableObjectInRange(Team.Villein));
        Assert.True(fov.isAnyDetectedObject(Team.Villein).hasAnyInRange);
        Assert.True(fov.findAllDetectedObject(CharacterDetectionType.Attackable, Team.Villein).hasAny);
    }

    /// <summary>
    /// The cone query takes effectedRange off the distance, the player-range query does not, and
    /// both include the limit itself. With a body of 1, 6 - 1 = 5 is within a radius of 5 but not
    /// of 4.99; with 2.5, 6 - 2.5 = 3.5 is just reached. The player-range query compares the plain
    /// 6, so 6 passes and 5.99 fails.
    /// </summary>
    [Theory]
    // distance 6 straight ahead, body radius 1: the body reaches 5 units in.
    [InlineData(5f, 1f, true, false)]
    [InlineData(4.99f, 1f, false, false)]
    [InlineData(6f, 0f, true, true)]
    [InlineData(5.99f, 0f, false, false)]
    [InlineData(3.5f, 2.5f, true, false)]
    public void RegistryReachCountsTheBodyOnlyInTheConeQuery(float viewRadius, float bodyRadius, bool inCone, bool inPlayerRange)
    {
        var enemy = arena.spawn<AttackableObject>("enemy", Team.Villein, new Vector3(0, 0, 6), bodyRadius: 0.3f);
        // The reach comes from this field and not from the collider: in the row 5.99 and 0, the
        // 0.3 collider begins at 5.7, yet neither query finds the enemy.
        enemy.effectedRange = bodyRadius;
        var fov = arena.detector("fov", Vector3.Zero, viewRadius, 60f);
        arena.rollCall();
        Assert.Equal(inCone, fov.findAllAttackableObject(Team.Villein).hasAny);
        Assert.Equal(inPlayerRange, fov.findAllAttackableObjectInPlayerRange(Team.Villein).hasAny);
    }

    /// <summary>
    /// A candidate replaces the best one only if it is strictly nearer, so of two fighters both
    /// about 3.61 away the one met first stays. For findNearestObject that is the order of its
    /// argument, which is why right is passed first there and wins.
    /// </summary>
    [Fact]
    public void TiesKeepTheEarlierCandidateInEveryQuery()
    {
        // Two opponents mirrored about the detector's heading: same distance, same bearing.
        var left = arena.spawn("left", Team.Villein, new Vector3(-2, 0, 3));
        var right = arena.spawn("right", Team.Villein, new Vector3(2, 0, 3));
        var fov = arena.detector("fov", Vector3.Zero, 8f, 120f);
        arena.rollCall();

        Assert.Same(left.Node, fov.findAllAttackableObject(Team.Villein).nearestObject);
        Assert.Same(left.Node, fov.findAllAttackableObjectInPlayerRange(Team.Villein).nearestObject);
        Assert.Same(left.Node, fov.findAllDetectedObject(CharacterDetectionType.Attackable, Team.Villein).nearestObject);
        Assert.Same(left.Node, fov.isAnyDetectedObject(Team.Villein).nearestInCircle);
        Assert.Same(left.Node, CombatManager.instance.findNearestEnemy(fov.Node, Team.Villein));
        Assert.Same(right.Node, fov.findNearestObject(new[] { right.Node, left.Node }));

        // A strictly nearer one wins wherever it stands in the list.
        var near = arena.spawn("near", Team.Villein, new Vector3(0, 0, 2));
        // The new fighter is unknown to the registry until this call; without it, both queries
        // below would still return left.
        arena.rollCall();
        Assert.Same(near.Node, fov.findAllAttackableObject(Team.Villein).nearestObject);
        Assert.Same(near.Node, CombatManager.instance.findNearestEnemy(fov.Node, Team.Villein));
    }

    /// <summary>
    /// One answer covers two areas: nearestInRange needs the cone, nearestInCircle only the radius.
    /// The fighter at -2 is 180° off the heading, so it is the nearest in the circle but never in
    /// range.
    /// </summary>
    [Fact]
    public void TheFirstInRangeFollowsPhysicsOrderWhileTheCircleFindsTheNearest()
    {
        var far = arena.spawn("far", Team.Villein, new Vector3(0, 0, 6), tag: "Enemy");
        var behind = arena.spawn("behind", Team.Villein, new Vector3(0, 0, -2), tag: "Enemy");
        var fov = arena.detector("fov", Vector3.Zero, 8f, 90f);
        arena.step();

        var seen = fov.isAnyDetectedObject(Team.Villein);
        Assert.Same(far.Node, seen.nearestInRange);
        Assert.Same(behind.Node, seen.nearestInCircle);
        Assert.Equal(CharacterDetectionType.Enemy, seen.characterDetectionType);

        // The type describes what is in range, so it drops to None although the circle still holds
        // a fighter tagged Enemy.
        SceneObject.DestroyNow(far.Object);
        seen = fov.isAnyDetectedObject(Team.Villein);
        Assert.False(seen.hasAnyInRange);
        Assert.True(seen.hasAnyInCircle);
        Assert.Equal(CharacterDetectionType.None, seen.characterDetectionType);
    }

    [Fact]
    public void ACrowdIsReportedInTheOrderItJoinedWhereverItStands()
    {
        // Forty opponents scattered over many grid cells, joined in an order unrelated to where they stand.
        var joined = new List<SceneNode>();
        for (int i = 0; i < 40; i++)
        {
            // 17 and 40 share no factor, so k takes each value from 0 to 39 once, starting 0, 17,
            // 34, 11. The integer division k / 8 picks the row, which gives x from -5.6 to 5.6 and
            // z from 1 to 7.4.
            int k = i * 17 % 40;
            float x = (k % 8 - 3.5f) * 1.6f, z = 1f + k / 8 * 1.6f;
            joined.Add(arena.spawn("crowd" + i, Team.Villein, new Vector3(x, 0, z)).Node);
        }
        // The half-angle of 89.5° takes in even the widest places, at x = ±5.6 and z = 1, about
        // 80° off the heading.
        var fov = arena.detector("fov", Vector3.Zero, 30f, 179f);
        var found = fov.findAllDetectedObject(CharacterDetectionType.Attackable, Team.Villein).detectedObjects.ToList();
        Assert.Equal(40, found.Count);
        Assert.Equal(joined, found);
        // joined[0] stands about 5.7 units away, while the opponent at (-0.8, 0, 1) is only 1.3
        // away: nearestInRange holds the first match in joining order, not the closest.
        Assert.Same(joined[0], fov.isAnyDetectedObject(Team.Villein).nearestInRange);
    }

    /// <summary>
    /// The Untagged row shows that None does not mean an empty range, so a caller has to read
    /// hasAnyInRange to learn whether something is there.
    /// </summary>
    [Theory]
    [InlineData("Enemy", CharacterDetectionType.Enemy)]
    [InlineData("Player", CharacterDetectionType.Player)]
    [InlineData("Building", CharacterDetectionType.Building)]
    [InlineData("Attackable", CharacterDetectionType.Attackable)]
    [InlineData("Untagged", CharacterDetectionType.None)]
    public void WhatIsInRangeIsNamedByItsTag(string tag, CharacterDetectionType expected)
    {
        arena.spawn("it", Team.Innocent, new Vector3(0, 0, 2), tag: tag);
        var fov = arena.detector("fov", Vector3.Zero, 5f, 60f);
        var seen = fov.isAnyDetectedObject(Team.Innocent);
        Assert.True(seen.hasAnyInRange);
        Assert.Equal(expected, seen.characterDetectionType);
    }

    [Fact]
    public void AMineCountsOnlyInTheNarrowConeAndOnItsLayer()
    {
        int stoneLayer = GameLayers.STONE_PIECE;
        // The mask holds one bit per layer, so the mine on layer 0 stays unseen although it lies
        // straight ahead and only 1.5 units away.
        var fov = arena.detector("fov", Vector3.Zero, 5f, 90f, mask: 1 << stoneLayer);
        // 40° off the heading: inside the 45° half-angle, outside the 30° narrow cone.
        var wide = arena.prop("wide", new Vector3(MathF.Sin(40f * MathF.PI / 180f) * 3f, 0, MathF.Cos(40f * MathF.PI / 180f) * 3f), "Mine", stoneLayer);
        var offLayer = arena.prop("offLayer", new Vector3(0, 0, 1.5f), "Mine", 0);
        Assert.False(fov.isAnyDetectedObject(Team.Villein).hasAnyInRange);
        Assert.False(fov.findAllDetectedObject(CharacterDetectionType.Mine, Team.Villein).hasAny);

        // This one is about 9.5° off the heading (atan of 0.5/3), so it passes the 30° limit.
        var ahead = arena.prop("ahead", new Vector3(0.5f, 0, 3), "Mine", stoneLayer);
        var seen = fov.isAnyDetectedObject(Team.Villein);
        Assert.Same(ahead.Node, seen.nearestInRange);
        Assert.Equal(CharacterDetectionType.Mine, seen.characterDetectionType);
        Assert.Equal(new[] { ahead.Node }, fov.findAllDetectedObject(CharacterDetectionType.Mine, Team.Villein).detectedObjects);
        // Both rejected mines still exist, so it was layer and angle that kept them out of the
        // answers.
        Assert.False(offLayer.IsDestroyed || wide.IsDestroyed);
    }

    /// <summary>
    /// The bearing is measured in three dimensions: at (0, 2, 2) there is no sideways offset, yet
    /// 45° exceeds the half-angle of 30°. The player-range query looks at distance alone, 2.83 of
    /// 5, and finds the fighter.
    /// </summary>
    [Fact]
    public void AnOpponentStraightAheadButHigherIsMissedByANarrowCone()
    {
        var perched = arena.spawn("perched", Team.Villein, new Vector3(0, 2, 2));
        var fov = arena.detector("fov", Vector3.Zero, 5f, 60f);
        arena.rollCall();
        Assert.Equal(45f, fov.bearingTo(perched.Node.Position), 3);
        Assert.False(fov.findAllAttackableObject(Team.Villein).hasAny);
        Assert.False(fov.isAnyAttackableObjectInRange(Team.Villein));
        Assert.True(fov.findAllAttackableObjectInPlayerRange(Team.Villein).hasAny);
    }

    /// <summary>
    /// The roll call comes after the death and still lists the fighter, so being in the registry
    /// does not mean being alive. Code that takes from the registry reach must check for the dead
    /// itself if it wants only the living.
    /// </summary>
    [Fact]
    public void TheDeadAreSeenByRegistryReachButNeverChosenAsTargets()
    {
        var dead = arena.spawn("dead", Team.Villein, new Vector3(0, 0, 2));
        var fov = arena.detector("fov", Vector3.Zero, 5f, 90f);
        arena.step();
        dead.onGetDamage(dead.currentHealth, false);
        arena.rollCall();

        Assert.True(fov.findAllAttackableObject(Team.Villein).hasAny);
        Assert.True(fov.findAllAttackableObjectInPlayerRange(Team.Villein).hasAny);
        Assert.True(fov.isAnyAttackableObjectInRange(Team.Villein)); // its body is still there
        Assert.False(fov.findAllDetectedObject(CharacterDetectionType.Attackable, Team.Villein).hasAny);
        Assert.False(fov.isAnyDetectedObject(Team.Villein).hasAnyInCircle);
        Assert.Null(CombatManager.instance.findNearestEnemy(fov.Node, Team.Villein));

        var list = new List<AttackableObject>();
        CombatManager.instance.getCharListByTeam(Team.Villein, list);
        Assert.Equal(new[] { dead }, list);
    }

    [Fact]
    public void WithoutARegistryTheRegistryQueriesFindNothing()
    {
        arena.spawn("enemy", Team.Villein, new Vector3(0, 0, 2));
        var fov = arena.detector("fov", Vector3.Zero, 5f, 90f);
        arena.rollCall();
        // The registry was filled before it goes, so the empty answers come from its loss.
        // getAllObjects returns null, but the player-range query turns that into a result with an
        // empty list, which callers can loop over.
        SceneObject.DestroyNow(arena.registry.Object);

        Assert.Null(fov.getAllObjects());
        Assert.False(fov.findAllAttackableObject(Team.Villein).hasAny);
        var inRange = fov.findAllAttackableObjectInPlayerRange(Team.Villein);
        Assert.False(inRange.hasAny);
        Assert.Empty(inRange.detectedObjects);
        Assert.Null(inRange.nearestObject);
        // The leftover entry proves that the list is emptied even when there is no registry to
        // fill it from.
        var list = new List<AttackableObject> { null! };
        CombatManager.instance.getCharListByTeam(Team.Villein, list);
        Assert.Empty(list);
    }

    /// <summary>
    /// The search has no radius: b at about 26.9 beats a at 40 and c at 60, and friend at 1 is
    /// passed over because of its team. Seen from c, me at 60 beats friend at 61.
    /// </summary>
    [Fact]
    public void TheNearestEnemyIsChosenOverAWholeSide()
    {
        var me = arena.spawn("me", Team.Innocent, Vector3.Zero);
        var friend = arena.spawn("friend", Team.Innocent, new Vector3(0, 0, 1));
        var a = arena.spawn("a", Team.Villein, new Vector3(40, 0, 0));
        var b = arena.spawn("b", Team.Villein, new Vector3(-25, 0, 10));
        var c = arena.spawn("c", Team.Villein, new Vector3(0, 0, -60));
        arena.rollCall();

        Assert.Same(b.Node, CombatManager.instance.findNearestEnemy(me.Node, Team.Villein));
        Assert.Same(me.Node, CombatManager.instance.findNearestEnemy(c.Node, Team.Innocent));
        // No roll call follows, so findNearestEnemy has to notice the death when it is asked; the
        // team list below still contains b.
        b.onGetDamage(b.currentHealth, false);
        Assert.Same(a.Node, CombatManager.instance.findNearestEnemy(me.Node, Team.Villein));

        var innocents = new List<AttackableObject>();
        var villeins = new List<AttackableObject>();
        CombatManager.instance.getCharListByTeam(Team.Innocent, innocents);
        CombatManager.instance.getCharListByTeam(Team.Villein, villeins);
        Assert.Equal(new[] { me, friend }, innocents);
        Assert.Equal(new[] { a, b, c }, villeins);
    }

    /// <summary>
    /// The result is read over many frames, so its list must not be a buffer that other detectors
    /// refill. The detectors are placed to find different sets, which would expose sharing: the
    /// army area holds e1 at 2 and e2 at about 15.6 units, the reach of 3 only e1, the soldier's
    /// radius of 4 only e2.
    /// </summary>
    [Fact]
    public void AStoredArmyResultSurvivesOtherDetectorsQueries()
    {
        var hero = arena.spawn("hero", Team.Innocent, Vector3.Zero);
        var armyArea = hero.Object.AddComponent<FieldOfView>();
        armyArea.viewRadius = 20f;
        var reach = hero.Object.AddComponent<FieldOfView>();
        reach.viewRadius = 3f;
        reach.viewAngle = 90f;
        var soldierFov = arena.detector("soldier", new Vector3(10, 0, 10), 4f, 360f);
        var e1 = arena.spawn("e1", Team.Villein, new Vector3(0, 0, 2));
        var e2 = arena.spawn("e2", Team.Villein, new Vector3(12, 0, 10));
        arena.rollCall();

        var army = armyArea.findAllAttackableObjectInPlayerRange(Team.Villein);
        // A copy is needed here, since the live list compared with itself would pass whatever
        // happened to it.
        var kept = army.detectedObjects.ToArray();
        Assert.Equal(new[] { e1.Node, e2.Node }, kept);

        // Half a second of the soldiers reading it while everyone else queries.
        for (int frame = 0; frame < 30; frame++)
        {
            soldierFov.findAllAttackableObjectInPlayerRange(Team.Villein);
            soldierFov.findAllAttackableObject(Team.Villein);
            reach.findAllAttackableObjectInPlayerRange(Team.Villein);
            reach.findAllDetectedObject(CharacterDetectionType.Attackable, Team.Villein);
            reach.isAnyDetectedObject(Team.Villein);
            arena.step();
            Assert.Equal(kept, army.detectedObjects);
        }
        Assert.NotSame(army.detectedObjects, soldierFov.findAllAttackableObjectInPlayerRange(Team.Villein).detectedObjects);
    }

    /// <summary>
    /// A narrower screen gets a wider angle: width / height is about 0.46 for 65, 0.56 for 60 and
    /// 0.75 for 55. A size of zero, which has no ratio, gives 60.
    /// </summary>
    [Theory]
    [InlineData(1170, 2532, 65f)] // tall phone
    [InlineData(1080, 1920, 60f)]
    [InlineData(1536, 2048, 55f)] // 3:4 tablet
    [InlineData(0, 0, 60f)]       // no screen yet
    public void TheCameraFieldOfViewFollowsTheScreenShape(int width, int height, float expected)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        // The size is set before the controller exists because the results are checked without a
        // step: the controller applies its choice as it is added.
        arena.runtime.Input.ViewSize = new Vector2(width, height);
        var fovc = new SceneObject("fov").AddComponent<FOVController>();
        Assert.Equal(expected, fovc.currentFOV);
        Assert.Equal(expected, cam.FieldOfView);
        Assert.Equal(60f, fovc.defaultFOV);
    }

    /// <summary>
    /// x is the sine and z the cosine of the angle, so 0 points along +Z and 90 along +X. A local
    /// angle is added to the detector's yaw, 0 + 90 giving +X, while a global one ignores the yaw.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f, 1f)]
    [InlineData(90f, 0f, false, 1f, 0f)]
    [InlineData(0f, 90f, false, 1f, 0f)]
    [InlineData(0f, 90f, true, 0f, 1f)]
    public void DirectionsFromAnglesAreFlat(float angle, float yaw, bool global, float x, float z)
    {
        var fov = arena.detector("fov", Vector3.Zero, 1f, 1f, yaw);
        var d = fov.DirFromAngle(angle, global);
        Assert.Equal(x, d.X, 4);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 4);
    }
}
