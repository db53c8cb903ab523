/*
 * Exercises the visible side of a quarry: the pile of stones laid out from the store and the
 * carriage that brings loads onto it. Each test gets a fresh QuarryWorld, disposed after it.
 * Through producing() it builds a finished quarry and runs one frame, so the pile exists before a
 * test reads it. Time then moves only through the world's step and run calls, and along() turns
 * the carriage's place into a fraction to hold against its timetable: a second out, about a second
 * of unloading, a second back.
 */
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;

namespace Fjordheim.Tests.Quarry;

public class QuarryAnimatorTests : System.IDisposable
{
    private readonly QuarryWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The save stamp equals the world's starting clock, so no time away is credited and the pile
    /// starts from exactly the given store. The single frame lets production and the carriage loop
    /// begin.
    /// </summary>
    private QuarryBuilding producing(long stored)
    {
        _world.finished(stored, lastSaved: QuarryWorld.START_TIME);
        var quarry = _world.build();
        _world.step();
        return quarry;
    }

    /// <summary>
    /// Gives 0 at endPoint, where the loop sets out, and 1 at startPoint, beside the pile. It
    /// compares X alone, so the two points must differ in X.
    /// </summary>
    private static float along(QuarryAnimator a) =>
        (a._carriage!.Node.Position.X - a.endPoint!.Position.X) / (a.startPoint!.Position.X - a.endPoint.Position.X);

    // (columns, layers, rows of the pile, stones stored, stones placed, slots)
    [Theory]
    [InlineData(3, 3, 2, 12, 12, 18)]
    [InlineData(3, 3, 2, 30, 18, 18)]   // a store bigger than the pile fills every slot
    [InlineData(4, 1, 1, 10, 5, 5)]     // an even width gets one column more than it says
    [InlineData(1, 2, 1, 0, 0, 2)]
    public void the_pile_is_laid_out_from_the_store(int columns, int layers, int rows, long stored, int placed, int slots)
    {
        // Starts from an empty store, so the layout checked here comes from the second init below,
        // after the pile size has been replaced.
        var quarry = producing(0);
        var animator = quarry._animation!;
        animator._stackSize = new Vector3(columns, layers, rows);
        _world.record.storagedStone = stored;

        animator.init(_world.record);
        _world.step();

        Assert.Equal((placed, slots), (animator.stackedCount, animator.slotCount));
        for (int i = 0; i < placed; i++) Assert.Equal("StonePiece[" + i + "]", animator._stackedStoneList[i].Name);
        // Whole-number division centres the columns: they run from -half to half, so 3 gives three
        // (half 1) and 4 gives five (half 2). The first slot is the leftmost: X is -0.72 + 0.7 =
        // -0.02 for 3 columns and -1.44 + 0.7 = -0.74 for 4.
        int half = columns / 2;
        Assert.Equal(new Vector3(-half * 0.72f + 0.7f, 0.2f, -0.4f), animator._stackPositions[0]);
    }

    [Fact]
    public void the_carriage_takes_a_second_each_way_and_its_stones_land_on_the_pile()
    {
        var quarry = producing(2);
        var animator = quarry._animation!;
        Assert.Equal(2, animator.stackedCount);
        Assert.Equal(0f, along(animator), 2);

        _world.run(0.5f);
        Assert.Equal(0.5f, along(animator), 1);
        _world.run(0.5f);
        Assert.Equal(1f, along(animator), 2);

        _world.run(0.8f);    // four hops of half a second, one per frame, then one stone per frame
        // The pile grows from 2 to 6 by the carriage's load, while the store gains less than one
        // stone in this time: here the pile follows the carriage, not the store.
        Assert.Equal(6, animator.stackedCount);
        Assert.All(animator._carriageStones, s => Assert.False(s.Object.ActiveSelf));
        Assert.Equal(1f, along(animator), 2);    // still unloading

        _world.run(1.25f);
        Assert.InRange(along(animator), 0f, 0.1f);    // back, and just off again
        Assert.All(animator._carriageStones, s => Assert.True(s.Object.ActiveSelf));
        // The carriage's stones are hidden and shown again for the next load, so each must return
        // from its jump to the place it started from.
        Assert.All(animator._carriageStones, s => Assert.Equal(s._initPosition, s.Node.LocalPosition));
    }

    [Fact]
    public void a_pile_emptied_by_a_collection_is_built_again_from_its_own_hidden_stones()
    {
        var quarry = producing(6);
        var animator = quarry._animation!;
        // Copied, because the later check that the new pile's stones come from the old one would
        // prove nothing against the animator's own list.
        var first = new System.Collections.Generic.List<SceneObject>(animator._stackedStoneList);
        Assert.Equal(6, first.Count);

        var hero = _world.hero(new Vector3(40f, 0f, 40f));
        quarry.collect(hero.GetComponent<Collider>()!);
        _world.step();
        Assert.All(first, s => Assert.False(s.IsDestroyed || s.ActiveSelf));
        _world.run(2.2f);

        // The carriage's load lands on the new pile as the old stones, shown again in order and named by their slots.
        Assert.Equal(4, animator.stackedCount);
        for (int i = 0; i < animator.stackedCount; i++)
        {
            var stone = animator._stackedStoneList[i];
            Assert.Contains(stone, first);
            Assert.True(stone.ActiveSelf);
            Assert.Equal("StonePiece[" + i + "]", stone.Name);
            Assert.Equal(animator._stackPositions[i], stone.Node.LocalPosition);
        }
    }

    [Fact]
    public void a_full_store_parks_the_carriage_at_the_pile_until_a_collection_makes_room()
    {
        var quarry = producing(20);
        var animator = quarry._animation!;
        _world.run(4f);
        Assert.False(animator.loopRunning);
        Assert.Equal(1f, along(animator), 2);
        // Kept from before the collection, so the zero checked afterwards is known to come from
        // emptying a pile that had stones.
        int pile = animator.stackedCount;

        var hero = _world.hero(new Vector3(40f, 0f, 40f));
        quarry.collect(hero.GetComponent<Collider>()!);
        Assert.Equal(0, animator.stackedCount);
        _world.run(2.2f);

        Assert.True(animator.loopRunning);
        Assert.Equal(4, animator.stackedCount);   // the load it waited with
        Assert.True(pile > 0);
    }

    [Fact]
    public void room_made_while_a_stopping_loop_is_still_under_way_does_not_start_a_second_one()
    {
        var quarry = producing(20);         // full from the first frame: this loop is to stop at the pile
        var animator = quarry._animation!;
        _world.run(0.5f);
        Assert.True(animator.loopRunning);
        Assert.False(animator.animActive);
        // The count of running tweens reveals a duplicate loop: a second one moving the same
        // carriage would raise it.
        int tweens = _world.runtime.Tweens.Count;

        var hero = _world.hero(new Vector3(40f, 0f, 40f));
        quarry.collect(hero.GetComponent<Collider>()!);
        var number = _world.runtime.FindFirst<Fjordheim.Combat.FloatingText>()!;
        SceneObject.DestroyNow(number.Object);    // its own tweens are not the carriage's
        _world.step();

        Assert.True(animator.animActive);
        Assert.Equal(tweens, _world.runtime.Tweens.Count);
        // Together with the first half second this reaches one second, the arrival at the pile;
        // two more seconds cover the unloading and the way back.
        _world.run(0.5f);
        Assert.Equal(1f, along(animator), 2);
        _world.run(2f);
        Assert.Equal(0f, along(animator), 2);     // one loop, on its own timetable
    }

    [Fact]
    public void a_destroyed_carriage_stone_stops_its_jump_and_the_pile_stays_as_it_was()
    {
        var quarry = producing(0);
        var animator = quarry._animation!;
        // Just past the one-second arrival and well inside the half-second hops, so the last stone
        // is still in the air when it is destroyed. Three of the four then land.
        _world.run(1.05f);
        var stone = animator._carriageStones[^1];
        Assert.True(stone.isJumping);

        SceneObject.DestroyNow(stone.Object);
        _world.run(1f);

        Assert.Equal(3, animator.stackedCount);
    }
}
