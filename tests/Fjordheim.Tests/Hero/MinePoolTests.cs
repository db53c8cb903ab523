using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>Rocks broken, mined out and grown back again and again, as a long day at the rock face goes.</summary>
public class MinePoolTests
{
    [Fact]
    public void Mining_the_same_rock_through_its_regrowths_reuses_its_parts_and_leaves_no_garbage_but_the_events()
    {
        using var w = new HeroWorld();
        // As the desktop game plays: saves are written off the frame.
        w.sim.db.store.writeInBackground();
        w.spawner(4f);
        w.placeRock(new Vector3(0f, 0f, 7f));
        var hero = w.spawnHero();
        int collected = 0, broken = 0;
        Dispatcher.instance.add<int>(Events.ON_STONE_COLLECTED, (_, _) => collected++);
        Dispatcher.instance.add<MineBlockHolder>(Events.ON_STONE_BREAKED, (_, _) => broken++);

        // Up to the rock with the stick; from there he swings by himself, and the rock keeps growing back beside him.
        w.hold(new Vector2(0f, 1f));
        Assert.True(w.host.RunUntil(() => hero.detectionInRange.characterDetectionType == CharacterDetectionType.Mine, 240), "the hero never saw the rock");
        w.hold(Vector2.Zero);

        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        void runBreaks(int breaks, HashSet<SceneObject>? record)
        {
            int until = broken + breaks;
            Assert.True(w.host.RunUntil(() =>
            {
                if (record is not null)
                    foreach (var piece in w.runtime.FindAll<StonePiece>()) record.Add(piece.Object);
                return broken >= until;
            }, 60 * 60), $"the rock was broken {broken} times, not {until}");
        }

        // Warm up: the pool grows to what one rock needs.
        runBreaks(4, seen);
        int collectedBefore = collected;
        Assert.True(collectedBefore > 12, $"only {collectedBefore} pieces reached the hero");

        var later = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        int eventsBefore = collected + broken;
        long before = GC.GetAllocatedBytesForCurrentThread();
        runBreaks(3, null);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int events = collected + broken - eventsBefore;
        runBreaks(1, later);

        Assert.True(collected - collectedBefore > 12, "the later rocks gave no stone");
        // Every piece flying in the later rocks is one that flew before.
        Assert.NotEmpty(later);
        Assert.Subset(seen, later);
        // Each raise is a fresh event, as the dispatcher promises its listeners; nothing else is new.
        Assert.InRange(allocated, 0, events * 64L);
    }

    [Fact]
    public void A_rock_growing_back_takes_in_the_loose_pieces_lying_where_it_grows_and_leaves_others_and_the_heap()
    {
        using var w = new HeroWorld();
        w.spawner(1f);
        var rock = MinePool.take(w.mines.intact, new Vector3(0f, 0f, 6f), Quaternion.Identity, new Vector3(Fjordheim.Content.MineTemplates.AUTHORED_SCALE));
        w.host.Step();
        rock.GetComponent<MineBlock>()!.bringBreakableStone();
        w.host.Step();
        var heap = w.runtime.FindFirst<MineBlock>()!;
        Assert.True(heap.isLooseBlock);

        // Two pieces let go: one left lying at the rock's foot, one rolled well clear of it.
        var near = heap.Node.GetChild(0).Object;
        var far = heap.Node.GetChild(1).Object;
        foreach (var (piece, at) in new[] { (near, new Vector3(0.4f, 0.3f, 6.3f)), (far, new Vector3(4f, 0.3f, 6f)) })
        {
            StonePiece.letGo(piece, heap);
            piece.Node.SetParent(null, keepWorldPose: true);
            piece.Node.Position = at;
            piece.GetComponent<Rigidbody>()!.IsKinematic = false;
        }
        int inHeap = heap.Node.ChildCount;

        w.host.RunFor(1.5f);

        Assert.Equal(1, w.intactRocks());
        Assert.False(near.ActiveInHierarchy, "a piece under the grown rock should have gone back into it");
        Assert.True(far.ActiveInHierarchy && !far.IsDestroyed, "a piece clear of the rock stays to be picked up");
        Assert.True(heap.Object.ActiveInHierarchy);
        Assert.Equal(inHeap, heap.Node.ChildCount);
        Assert.Equal(0, w.inventory.stoneCount);
    }
}
