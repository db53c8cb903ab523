/*
 * Checks when fighters are asked to report and what the registry's roll holds between two calls. A
 * request goes out through the dispatcher as ON_REPORT_REQUEST, fighters answer it, and the
 * answers form reportedAttackableObjects, which the detection queries read. The tests listen to
 * the same event and note the time of each request, so they can set the number and spacing of
 * requests against the roll.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Combat;

public sealed class RegistryTests : IDisposable
{
    private readonly CombatArena arena = new();
    private readonly List<float> _requests = new();

    public RegistryTests()
    {
        Dispatcher.instance.add<object?>(Events.ON_REPORT_REQUEST, onRequest);
    }

    public void Dispose()
    {
        // The listener goes first, because onRequest reads the clock of the arena that is disposed
        // next.
        Dispatcher.instance.remove<object?>(Events.ON_REPORT_REQUEST, onRequest);
        arena.Dispose();
    }

    private void onRequest(object sender, Event<object?> e) => _requests.Add(arena.runtime.Clock.Now);

    /// <summary>
    /// The rows follow one rule: not game over, and either in the enemy village or under attack.
    /// Being raided at home counts as a fight, but game over outweighs both. Without a fight the
    /// roll stays empty even though a fighter stands ready.
    /// </summary>
    [Theory]
    [InlineData(LocationType.EnemyVillage, false, false, true)]
    [InlineData(LocationType.Home, true, false, true)]
    [InlineData(LocationType.Home, false, false, false)]
    [InlineData(LocationType.EnemyVillage, false, true, false)]
    [InlineData(LocationType.Home, true, true, false)]
    public void TheRollCallRunsOnlyWhileAFightIsOn(LocationType where, bool raided, bool gameOver, bool fight)
    {
        var a = arena.spawn("a", Team.Innocent, Vector3.Zero);
        GameManager.playerLocationType = where;
        GameManager.amIUnderAttack = raided;
        GameManager.isGameOver = gameOver;
        arena.run(1f);
        Assert.Equal(fight, _requests.Count > 0);
        Assert.Equal(fight ? new[] { a } : Array.Empty<AttackableObject>(), arena.registry.reportedAttackableObjects);
    }

    /// <summary>
    /// A request can only fall on a frame, so a gap may exceed 0.2 s by up to a frame and a half.
    /// At 13 frames, about 0.217 s, nine or ten requests fit into two seconds. The final count of 2
    /// shows that each call replaces the roll and does not add to it.
    /// </summary>
    [Fact]
    public void DuringAFightTheRegistryIsRebuiltAtMostEveryFifthOfASecond()
    {
        arena.spawn("a", Team.Innocent, Vector3.Zero);
        arena.spawn("b", Team.Villein, new Vector3(2, 0, 0));
        arena.startFight();
        arena.run(2f);

        Assert.InRange(_requests.Count, 8, 10);
        for (int i = 1; i < _requests.Count; i++)
            Assert.InRange(_requests[i] - _requests[i - 1], 0.2f, 0.2f + 1.5f / 60f);
        Assert.Equal(2, arena.registry.reportedAttackableObjects.Count);
        Assert.Equal(2, arena.registry.reportedCount);
    }

    /// <summary>
    /// No fighter is spawned, so the roll stays empty, and the wait of 0.2 s does not hold back the
    /// next request.
    /// </summary>
    [Fact]
    public void WithNobodyAnsweringTheRequestRepeatsEveryFrame()
    {
        arena.startFight();
        arena.step(10);
        Assert.Equal(10, _requests.Count);
    }

    [Fact]
    public void TheRollHoldsBothSidesAndTheDeadButNotTheDestroyed()
    {
        var hero = arena.spawn("hero", Team.Innocent, Vector3.Zero);
        var dead = arena.spawn("dead", Team.Villein, new Vector3(1, 0, 0));
        var gone = arena.spawn("gone", Team.Villein, new Vector3(2, 0, 0));
        arena.step();
        dead.onGetDamage(dead.currentHealth, false);
        arena.rollCall();
        Assert.Equal(new[] { hero, dead, gone }, arena.registry.reportedAttackableObjects);

        // Switched off: still listed until the next roll call. Destroyed: gone at once.
        hero.Object.SetActive(false);
        SceneObject.DestroyNow(gone.Object);
        Assert.Equal(new[] { hero, dead }, arena.registry.reportedAttackableObjects);
        arena.step(); // within 0.2 s: no new roll call
        Assert.Equal(new[] { hero, dead }, arena.registry.reportedAttackableObjects);
        // 0.25 s is longer than the widest gap between calls, so a new one is certain. The
        // inactive hero does not answer it, the dead fighter does.
        arena.run(0.25f);
        Assert.Equal(new[] { dead }, arena.registry.reportedAttackableObjects);

        // A destroy at the end of a frame leaves no gap either.
        SceneObject.Destroy(dead.Object);
        arena.step();
        Assert.Empty(arena.registry.reportedAttackableObjects);
    }

    [Fact]
    public void WhenTheFightEndsTheRollKeepsItsLastCallUntilItsFightersAreDestroyed()
    {
        var enemy = arena.spawn("raider", Team.Villein, new Vector3(0, 0, 3));
        var seeker = arena.detector("seeker", Vector3.Zero, 10f, 360f);
        var requests = 0;
        Dispatcher.instance.add<object?>(Events.ON_REPORT_REQUEST, (_, _) => requests++);
        arena.rollCall();
        Assert.Single(arena.registry.reportedAttackableObjects);

        arena.endFight();
        // Requests made during the fight are dropped from the count, so the second that follows,
        // long enough for several calls, must add none.
        requests = 0;
        arena.run(1f);
        // No more roll calls, but the last one's fighters are still found.
        Assert.Equal(0, requests);
        Assert.Single(arena.registry.reportedAttackableObjects);
        Assert.True(seeker.findAllAttackableObject(Team.Villein).hasAny);
        Assert.Same(enemy.Node, CombatManager.instance.findNearestEnemy(seeker.Node, Team.Villein));

        // What is destroyed leaves at once, so the kept roll never holds a removed body.
        SceneObject.Destroy(enemy.Object);
        arena.step();
        Assert.Empty(arena.registry.reportedAttackableObjects);
        Assert.Null(CombatManager.instance.findNearestEnemy(seeker.Node, Team.Villein));
    }
}
