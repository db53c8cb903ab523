/*
 * Checks that the stones shown on the hero's back follow the inventory's stone count, up to the 30
 * places there are. Stones leave through getStoneInStack, which lowers the stock, and arrive
 * through the collected-stone event, which fills the back at once and the stock a little later. A
 * stock changed elsewhere reaches the back through the stock event, so tests that set the count
 * directly also send that event, unless the missing message is the point.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>The stones on the hero's back against the stock they stand for.</summary>
public class BackStackTests
{
    /// <summary>
    /// Sends the message alone; the caller must already have set the inventory to the same number.
    /// </summary>
    private static void stockChanged(long n) =>
        Dispatcher.instance.dispatch(Dispatcher.globalListener, new Event<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, n), false);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(30, 30)]
    [InlineData(45, 30)]
    public void the_back_shows_the_stock_up_to_its_capacity(long stock, int shown)
    {
        using var w = new HeroWorld(stone: stock);
        var stack = w.spawnHero().backStack!;
        Assert.Equal(30, stack.maxCapacity);
        Assert.Equal(shown, stack.stackIndex);
        // The sample is the pattern for the stones and must not show as one itself.
        Assert.False(stack.sampleStone!.ActiveSelf);
        // Two columns, bottom to top, then one layer further back.
        near(new Vector3(-0.3f, -0.5f, -0.4f), stack.stackPositions[0]);
        near(new Vector3(0.3f, -0.5f, -0.4f), stack.stackPositions[1]);
        near(new Vector3(-0.3f, -0.24f, -0.4f), stack.stackPositions[2]);
        // Index 29 is right column, fifth row, third layer: y = -0.5 + 4 * 0.26 = 0.54 and z =
        // -0.4 - 2 * 0.23 = -0.86. A layer holds ten stones.
        near(new Vector3(0.3f, 0.54f, -0.86f), stack.stackPositions[29]);
        near(new Vector3(-0.3f, -0.5f, -0.63f), stack.stackPositions[10]);
        for (int i = 0; i < shown; i++) near(stack.stackPositions[i], stack.stackedStones[i].Node.LocalPosition);
    }

    private static void near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void delivering_fifteen_of_forty_five_keeps_the_back_full_until_the_stock_is_down_to_thirty()
    {
        using var w = new HeroWorld(stone: 45);
        var stack = w.spawnHero().backStack!;
        // A copy, because the stack's own list changes as stones are taken.
        var shownBefore = new List<SceneObject>(stack.stackedStones);
        for (int i = 0; i < 15; i++)
        {
            var stone = stack.getStoneInStack();
            Assert.NotNull(stone);
            Assert.DoesNotContain(stone, shownBefore); // a fresh stone spawned behind him
            Assert.Equal(30, stack.stackIndex);
        }
        Assert.Equal(30, w.inventory.stoneCount);
        var top = stack.stackedStones[29];
        // With the stock at 30 nothing is left beyond what is shown, so from here the top stone
        // itself comes off.
        Assert.Same(top, stack.getStoneInStack());
        Assert.Equal(29, stack.stackIndex);
        Assert.Equal(29, w.inventory.stoneCount);
    }

    /// <summary>
    /// Covers shrinking, growing past the capacity, no change, and emptying.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 4)]
    [InlineData(4, 100, 30)]
    [InlineData(12, 12, 12)]
    [InlineData(12, 0, 0)]
    public void a_stock_change_from_elsewhere_brings_the_back_in_line(long before, long after, int shown)
    {
        using var w = new HeroWorld(stone: before);
        var stack = w.spawnHero().backStack!;
        var bottom = stack.stackIndex > 0 ? stack.stackedStones[0] : null;
        w.inventory.stoneCount = after;
        stockChanged(after);
        Assert.Equal(shown, stack.stackIndex);
        // The lowest stone must be the same object as before: the back adds or removes at the top
        // instead of being rebuilt.
        if (bottom is not null && shown > 0) Assert.Same(bottom, stack.stackedStones[0]);
    }

    [Fact]
    public void an_empty_stock_gives_nothing_whatever_the_back_shows_and_the_back_follows_the_stock()
    {
        using var w = new HeroWorld(stone: 10);
        var stack = w.spawnHero().backStack!;
        var seen = w.listen(Events.ON_PLAYER_CARRIED_STONE_UPDATED);
        w.inventory.stoneCount = 0; // spent elsewhere without the back being told

        Assert.Null(stack.getStoneInStack());
        Assert.Equal(0, w.inventory.stoneCount);
        // The refused request sends one stock event with 0, and that brings the ten shown stones
        // down to none.
        Assert.Equal(new[] { (Events.ON_PLAYER_CARRIED_STONE_UPDATED, 0L) }, seen);
        Assert.Equal(0, stack.stackIndex);
        Assert.Null(stack.getStoneInStack());
    }

    [Fact]
    public void a_full_back_ignores_more_stones_while_the_stock_still_grows()
    {
        using var w = new HeroWorld(stone: 30);
        var hero = w.spawnHero();
        Dispatcher.instance.dispatch(Dispatcher.globalListener, new Event<int>(Events.ON_STONE_COLLECTED, 5), false);
        w.host.RunFor(0.5f);
        Assert.Equal(30, hero.backStack!.stackIndex);
        // All five reach the stock, 30 + 5 = 35, though the back has no place for them.
        Assert.Equal(35, w.inventory.stoneCount);
    }

    [Fact]
    public void a_stone_placed_while_in_combat_switches_the_hero_back_to_digging()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        var equipment = hero.GetComponent<PlayerEquipment>()!;
        equipment.switchTo(EquipmentMode.Combat);
        // Combat hides the whole holder, so a collected stone could not be seen without the switch
        // back to digging.
        Assert.False(hero.backStack!.stackHolder!.Object.ActiveSelf);

        Dispatcher.instance.dispatch(Dispatcher.globalListener, new Event<int>(Events.ON_STONE_COLLECTED, 1), false);
        Assert.Equal(EquipmentMode.Digging, equipment.currentEquipmentMode);
        Assert.True(hero.backStack.stackHolder.Object.ActiveSelf);
        Assert.True(equipment.figure!.IsSlotVisible("pickaxe"));
    }

    [Fact]
    public void A_stock_change_during_a_pick_up_burst_keeps_the_burst_s_stones_on_the_back()
    {
        using var w = new HeroWorld(stone: 5);
        var hero = w.spawnHero();
        Dispatcher.instance.dispatch(Dispatcher.globalListener, new Event<int>(Events.ON_STONE_COLLECTED, 3), false);
        w.host.Step(4);
        // After four frames the three stones are still pending and not yet counted in the stock of
        // 5.
        Assert.Equal((3, 5L), (hero.pendingStone, w.inventory.stoneCount));

        // The quarry pays 10 while the burst is still on its way into the stock.
        w.inventory.stoneCount += 10;
        stockChanged(w.inventory.stoneCount);
        // 5 + 10 in stock plus 3 pending makes 18. Going by the stock alone would cut the back to
        // 15.
        Assert.Equal(18, hero.backStack!.stackIndex);

        w.host.RunFor(1.5f);
        // Once the burst lands the stock catches up with the back, and the three stones are not
        // added twice.
        Assert.Equal((18L, 18), (w.inventory.stoneCount, hero.backStack.stackIndex));
    }
}
