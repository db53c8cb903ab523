/*
 * Follows stone from the standing rock to the hero's stock: a rock breaks into a loose heap, the
 * heap lets pieces go, and the pieces fly to the hero and are added to inventory and back stack.
 * Some tests play this with the stick, while others call bringBreakableStone or the strike event
 * directly to examine one stage alone. Changes such as shedding, removal and regrowth happen while
 * frames run, so the host is stepped between an action and its checks.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Combat;
using Fjordheim.Hero;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>The road from the rock face to the hero's back, played with the joystick.</summary>
public class MiningScenarioTests
{
    [Fact]
    public void walking_up_to_a_rock_and_mining_it_sends_pieces_flying_into_the_hero_and_the_stock()
    {
        using var w = new HeroWorld();
        var rock = w.placeRock(new Vector3(0f, 0f, 7f));
        var hero = w.spawnHero();
        var collected = w.listen(Events.ON_STONE_COLLECTED, intPayload: true);

        w.hold(new Vector2(0f, 1f));
        // The wait has a limit of 240 frames, about 4 s, so a hero who fails to see the rock fails
        // the test instead of hanging it.
        Assert.True(w.host.RunUntil(() => hero.detectionInRange.characterDetectionType == CharacterDetectionType.Mine, 240), "the hero never saw the rock");
        w.hold(Vector2.Zero);
        Assert.True(w.host.RunUntil(() => rock.IsDestroyed, 90), "the first swing did not break the rock");

        // The released pieces tumble first, then close in on the hero.
        var flying = new List<StonePiece>();
        w.runtime.FindAll(flying);
        Assert.NotEmpty(flying);
        // Pieces in flight must lose their tag, or the hero's detection would take them for rock
        // to mine.
        Assert.All(flying, p => Assert.Equal(Fjordheim.Content.GameLayers.TAG_UNTAGGED, p.Object.Tag));
        var watched = flying[0];
        float before = Vector3.Distance(watched.Node.Position, hero.Node.Position);
        Assert.True(w.host.RunUntil(() => collected.Count > 0, 120), "no piece reached the hero");
        w.host.RunFor(3f);

        // The watched piece has either been taken in or has come closer; both show that it was
        // drawn to him.
        Assert.True(watched.IsDestroyed || Vector3.Distance(watched.Node.Position, hero.Node.Position) < before);
        long worth = 0;
        foreach (var c in collected) worth += c.value;
        // The event carries the worth of a piece, which is at least 1, so the stock must match the
        // sum of the values and not the number of events.
        Assert.True(worth >= collected.Count);
        Assert.Equal(worth, w.inventory.stoneCount);
        // The stack on his back stops at 30 while the stock goes on counting: a worth of 12 shows
        // 12, a worth of 45 shows 30.
        Assert.Equal((int)System.Math.Min(worth, 30), hero.backStack!.stackIndex);
    }

    [Fact]
    public void a_piece_lying_five_units_away_waits_until_the_hero_comes_within_four()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        var piece = new SceneObject("Piece");
        piece.Node.Position = new Vector3(0f, 0.2f, 5f);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<StonePiece>();

        w.host.RunFor(2f);
        Assert.False(piece.IsDestroyed);
        // At five units the piece is out of reach, so after two seconds it may have settled a
        // little but must not have drifted towards him.
        Assert.InRange(piece.Node.Position.Z, 4.9f, 5.1f);

        w.hold(new Vector2(0f, 1f));
        Assert.True(w.host.RunUntil(() => piece.IsDestroyed, 120), "the piece never flew to the hero");
        // The pull begins at four units, when he is near Z 1. Had he walked all the way to the
        // piece he would be close to Z 5.
        Assert.True(hero.Node.Position.Z < 2f, "it should have come to him, not he to it");
    }

    [Fact]
    public void a_broken_rock_is_back_intact_sixty_seconds_later_where_it_stood()
    {
        using var w = new HeroWorld();
        w.spawner(60f);
        var rock = w.placeRock(new Vector3(3f, 0f, 4f));
        w.host.Step();
        // Breaks the rock directly, without hero or swing, so that the regrowth time is measured
        // from a known frame.
        rock.GetComponent<MineBlock>()!.bringBreakableStone();
        w.host.Step();
        Assert.Equal(0, w.intactRocks());

        // 59.8 s plus the single step is still short of the minute; the further 0.4 s takes it
        // past 60.
        w.host.RunFor(59.8f);
        Assert.Equal(0, w.intactRocks());
        w.host.RunFor(0.4f);

        var blocks = w.runtime.FindAll<MineBlock>();
        // The heap from the broken rock is a MineBlock as well, so only blocks that are neither
        // loose nor destroyed count as the regrown one.
        var grown = Assert.Single(blocks, b => !b.isLooseBlock && !b.IsDestroyed);
        Assert.Equal(new Vector3(3f, 0f, 4f), grown.Node.Position);
        Assert.Equal(new Vector3(53f), grown.Node.LossyScale);
        // The marker that waited for the regrowth must be used up, or the same spot could grow a
        // second rock.
        Assert.Empty(w.runtime.FindAll<StoneWillBeCreate>().FindAll(p => !p.IsDestroyed));
    }

    [Fact]
    public void a_loose_block_sheds_its_last_few_pieces_and_then_leaves_the_scene()
    {
        using var w = new HeroWorld();
        var loose = SceneObject.Instantiate(w.mines.loose, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        // The children are copied first because destroying them changes the node's own list during
        // the loop.
        var children = new List<SceneNode>(loose.Node.Children);
        // Leaves 3 pieces, below the limit at which a heap gives up its rest without being struck.
        for (int i = 3; i < children.Count; i++) SceneObject.DestroyNow(children[i].Object);
        var kept = new List<SceneObject> { children[0].Object, children[1].Object, children[2].Object };

        w.host.Step();
        Assert.True(loose.GetComponent<MineBlock>()!.isDeath);
        foreach (var p in kept)
        {
            Assert.Null(p.Node.Parent);
            Assert.Equal(Layers.Default, p.Layer);
            var body = p.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            // Shed pieces get a mass of 100 so that they drop heavily, unlike the pieces of mass 1
            // thrown by a first strike.
            Assert.Equal(100f, body.Mass);
            Assert.NotNull(p.GetComponent<StonePiece>());
        }
        w.host.Step(2);
        Assert.True(loose.IsDestroyed, "a spent loose block must not stay in the scene");
    }

    [Fact]
    public void a_loose_block_with_more_than_five_pieces_keeps_them_until_struck()
    {
        using var w = new HeroWorld();
        var loose = SceneObject.Instantiate(w.mines.loose, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        w.host.RunFor(1f);
        // All 12 pieces are still attached and kinematic after a second, so time alone does not
        // make a full heap fall apart.
        Assert.Equal(12, loose.Node.Children.Count);
        Assert.All(loose.Node.Children, c => Assert.True(c.Object.GetComponent<Rigidbody>()!.IsKinematic));
    }

    [Fact]
    public void the_first_strike_on_a_heap_scatters_its_near_pieces_and_later_strikes_only_drop_them_heavy()
    {
        using var w = new HeroWorld();
        var heap = SceneObject.Instantiate(w.mines.loose, new Vector3(0f, 0f, 2.2f), Quaternion.Identity);
        var block = heap.GetComponent<MineBlock>()!;
        var hero = w.spawnHero();
        var haptics = new List<string>();
        void felt(string h) => haptics.Add(h);
        HeroServices.hapticPlayed += felt;
        try
        {
            w.host.Step();
            Assert.Equal(CharacterDetectionType.Mine, hero.detectionInRange.characterDetectionType);
            hero.isAnimContinue = true; // hold the body still: the strikes are driven by hand here
            // With the swing starting now and lasting 100 s, it cannot end during the test, so no
            // strike of his own changes the hit count.
            hero.lastSavedAnimTime = w.runtime.Clock.Now;
            hero.currentAnimLenght = 100f;

            // Raises the moment in the animation at which the pick lands, so the strike happens at
            // once within this call.
            hero.onAnimTriggerEvent(PlayerController.MOMENT_MINE);
            var first = new List<StonePiece>();
            w.runtime.FindAll(first);
            Assert.NotEmpty(first);
            Assert.Equal(1, block.hitCount);
            Assert.Contains("mining", haptics);
            foreach (var piece in first)
            {
                Assert.Null(piece.Node.Parent);
                Assert.Equal(Fjordheim.Content.GameLayers.STONE_PIECE, piece.Object.Layer);
                Assert.Equal(Fjordheim.Content.GameLayers.TAG_UNTAGGED, piece.Object.Tag);
                var body = piece.GetComponent<Rigidbody>()!;
                Assert.False(body.IsKinematic);
                Assert.Equal(1f, body.Mass);
            }
            w.host.Step();
            // Thrown pieces fly outward; released pieces are never seen as rock again.
            Assert.Contains(first, p => p.GetComponent<Rigidbody>()!.Velocity.LengthSquared() > 0.5f);
            // If too few pieces were left, the heap would shed them by itself in the next frame,
            // and the second strike could not be told apart from that.
            Assert.True(heap.Node.Children.Count > MineBlock.SHED_WHEN_AT_MOST, "the first strike should leave a heap to strike again");
            hero.Node.Position = new Vector3(0f, PlayerController.PINNED_HEIGHT, 0.5f); // a step closer, as he would walk in
            w.host.Step();
            {
                hero.onAnimTriggerEvent(PlayerController.MOMENT_MINE);
                Assert.Equal(2, block.hitCount);
                var all = new List<StonePiece>();
                w.runtime.FindAll(all);
                // The pieces of the first strike are still in the scene, so they are taken out to
                // leave only those freed by the second.
                var second = all.FindAll(p => !first.Contains(p));
                Assert.NotEmpty(second);
                Assert.All(second, p => Assert.Equal(100f, p.GetComponent<Rigidbody>()!.Mass));
            }
        }
        finally { HeroServices.hapticPlayed -= felt; }
    }
}
