/*
 * Sweeps a simulated crash through each multi-record operation. Every pass builds a new
 * QuarryWorld, lets the operation run with a fixed budget of file operations, restarts the world
 * and compares the saved values with those before and those expectedAfter computes. The budget
 * grows by one until a pass is not killed, so the test needs no count of how many file operations
 * an operation takes.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Rules;
using Fjordheim.Tests.Quarry;
using Fjordheim.Village;

namespace Fjordheim.Tests.Persistence;

/// <summary>
/// Every operation that changes more than one record, killed after each of its
/// file operations in turn and started again: the records show it whole or not at all.
/// </summary>
public class OperationKillTests
{
    public enum Operation { HeadquartersUpgrade, QuarryUpgrade, QuarryCollection, NewGame }

    private static readonly Vector3 FAR_AWAY = new(30f, 0f, -30f);

    /// <summary>(stone, gold, headquarters level, quarry level, quarry store) as the saves hold them.</summary>
    private static (long, long, int, int, long) state(QuarryWorld w) =>
        (w.inventory.stoneCount, w.inventory.goldCount, w.headquarters.level, w.record.level, w.record.storagedStone);

    /// <summary>
    /// The prices repeat what perform passes in: 60 stone from upgradeStones and 100 gold for
    /// upgradeBuilding, so the two methods must change together. For example, 70 stone with 12 in
    /// store becomes 82 and 0 after a collection. NewGame ignores the earlier state.
    /// </summary>
    private static (long, long, int, int, long) expectedAfter(Operation op, (long stone, long gold, int hq, int quarry, long store) s) => op switch
    {
        Operation.HeadquartersUpgrade => (s.stone - 60, s.gold, s.hq + 1, s.quarry, s.store),
        Operation.QuarryUpgrade => (s.stone, s.gold - 100, s.hq, s.quarry + 1, s.store),
        Operation.NewGame => (0, 100, 1, 1, 0),
        _ => (s.stone + s.store, s.gold, s.hq, s.quarry, 0),
    };

    private static void perform(Operation op, QuarryWorld w, QuarryBuilding quarry)
    {
        switch (op)
        {
            case Operation.HeadquartersUpgrade:
                Assert.True(HeadquartersUpgrade.upgrade(quarry, w.headquarters, new HeadquartersSO { upgradeStones = { 60, 150, 0 } }, w.inventory));
                break;
            case Operation.QuarryUpgrade:
                Assert.True(GameDataManager.instance.upgradeBuilding(w.record, 100, false));
                break;
            case Operation.QuarryCollection:
                quarry.collect(w.hero(FAR_AWAY).GetComponent<Collider>()!);
                break;
            case Operation.NewGame:
                Fjordheim.Persistence.Database.instance.reset();
                break;
        }
    }

    [Theory]
    [InlineData(Operation.HeadquartersUpgrade)]
    [InlineData(Operation.QuarryUpgrade)]
    [InlineData(Operation.QuarryCollection)]
    [InlineData(Operation.NewGame)]
    public void a_kill_after_any_file_operation_leaves_the_operation_whole_or_undone(Operation op)
    {
        bool killed = true;
        for (int operations = 0; killed; operations++)
        {
            using var w = new QuarryWorld();
            // Enough for either upgrade (60 stone, 100 gold). perform asserts success even in a
            // pass that is killed.
            w.inventory.stoneCount = 70;
            w.inventory.goldCount = 500;
            w.finished(stored: 12, lastSaved: QuarryWorld.START_TIME);
            var quarry = w.build();
            w.step();
            var before = state(w);
            var after = expectedAfter(op, before);

            // Set only after the world is prepared, so the budget counts the operation's own file
            // work and not the setup.
            w.files.operationsLeft = operations;
            perform(op, w, quarry);
            killed = w.files.killed;

            w.restart();
            var found = state(w);
            Assert.True(found == before || found == after,
                $"{op}, killed after {operations} file operations: found {found}, expected {before} or {after}");
            // Without this check an operation that changed nothing would pass, because found would
            // equal before.
            if (!killed) Assert.Equal(after, found);
        }
    }
}
