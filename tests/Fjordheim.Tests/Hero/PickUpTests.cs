/*
 * Checks how stones and coins taken in quick succession are batched before they count in the
 * stock. Stones come in through a dispatched event and coins through a direct call on the hero;
 * both wait while more pieces arrive and are then booked as one sum. Each test builds its own
 * HeroWorld, spawns the hero before collecting, and moves time by stepping the host, so delays are
 * measured on the game clock. The stones on the hero's back are checked separately, because they
 * appear there while the stock has not changed yet.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Combat;
using Fjordheim.Hero;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>Stone and gold picked up in bursts reach the stock once per burst, and are never lost.</summary>
public class PickUpTests
{
    private static void collect(int stones) =>
        Dispatcher.instance.dispatch(Dispatcher.globalListener, new Event<int>(Events.ON_STONE_COLLECTED, stones), false);

    [Fact]
    public void ten_pieces_a_tenth_of_a_second_apart_make_one_update_and_one_number_a_fifth_after_the_last()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        var updates = w.listen(Events.ON_UPDATE_STONE_COUNT_UI);
        var numbers = new List<(long, TextType, float)>();
        hero.floatingNumberShown += (v, t) => numbers.Add((v, t, w.runtime.Clock.Now));

        float tenth = 0f;
        for (int i = 0; i < 10; i++)
        {
            collect(2);
            // Read before the step, so after the loop this holds the moment of the tenth piece and
            // not the end of the 0.1 s that follows it.
            tenth = w.runtime.Clock.Now;
            w.host.Step(6); // 0.1 s
        }
        // A full second has passed since the first piece and still nothing is booked, so each new
        // piece must restart the wait.
        Assert.Empty(updates);
        Assert.Empty(numbers);
        Assert.Equal(0, w.inventory.stoneCount);

        w.host.RunFor(0.2f);
        var update = Assert.Single(updates);
        Assert.Equal(20, update.value);
        var number = Assert.Single(numbers);
        Assert.Equal((20L, TextType.Stone), (number.Item1, number.Item2));
        // The 0.04 s of slack is a little over two frames at 60 steps a second, room for the frame
        // that notices the wait has run out.
        Assert.InRange(number.Item3 - tenth, 0.2f, 0.24f);
        Assert.Equal(20, w.inventory.stoneCount);

        w.host.RunFor(1f);
        Assert.Single(updates);
        Assert.Equal(20, hero.backStack!.stackIndex);
    }

    [Fact]
    public void a_site_asking_for_a_stone_before_the_burst_is_counted_gets_it_and_the_back_keeps_the_rest()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        for (int i = 0; i < 5; i++) collect(1);
        w.host.Step(10); // the back fills one stone a frame; the stock waits for the burst to end
        Assert.Equal(5, hero.backStack!.stackIndex);
        Assert.Equal(0, w.inventory.stoneCount);

        // Asking for a stone has to settle the pending burst first: 0 in stock plus the 5 waiting,
        // less the 1 given, leaves 4.
        var given = hero.backStack.getStoneInStack();

        Assert.NotNull(given);
        Assert.Equal(4, w.inventory.stoneCount);
        Assert.Equal(4, hero.backStack.stackIndex);
        w.host.RunFor(0.5f);
        Assert.Equal(4, w.inventory.stoneCount); // the burst was counted once, not again later
        Assert.Equal(4, hero.backStack.stackIndex);
    }

    [Fact]
    public void coins_picked_up_in_a_burst_reach_the_purse_once()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        var updates = w.listen(Events.ON_UPDATE_GOLD_AMOUTH_UI);
        long gold = w.inventory.goldCount;
        for (int i = 0; i < 5; i++) { hero.onCoinCollected(3); w.host.Step(3); }
        Assert.Empty(updates);
        w.host.RunFor(0.3f);
        // The event carries the new total and not the gain: five calls of 3 coins make gold + 15.
        Assert.Equal(new[] { (Events.ON_UPDATE_GOLD_AMOUTH_UI, gold + 15) }, updates);
        Assert.Equal(gold + 15, w.inventory.goldCount);
    }

    [Fact]
    public void a_burst_fills_the_back_one_stone_per_frame_in_order()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        collect(3);
        // The first stone is on the back as soon as the event is dispatched, before any step; the
        // other two take a frame each.
        Assert.Equal(1, hero.backStack!.stackIndex);
        w.host.Step();
        Assert.Equal(2, hero.backStack.stackIndex);
        w.host.Step();
        Assert.Equal(3, hero.backStack.stackIndex);
        w.host.Step(3);
        Assert.Equal(3, hero.backStack.stackIndex);
        Assert.Equal(new[] { "StonePiece[0]", "StonePiece[1]", "StonePiece[2]" }, System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(hero.backStack.stackedStones, s => s.Name)));
    }

    /// <summary>
    /// Each row pairs a label, shown if the check on the hero fails, with a way for him to leave
    /// play. Switching him off does not destroy him, so the test accepts either state.
    /// </summary>
    public static IEnumerable<object[]> GoneEarly() => new[]
    {
        new object[] { "a scene load", (System.Action<HeroWorld>)(w => w.runtime.Scenes.Load("elsewhere")) },
        new object[] { "the hero destroyed", (System.Action<HeroWorld>)(w => SceneObject.Destroy(w.hero!.Object)) },
        new object[] { "the hero switched off", (System.Action<HeroWorld>)(w => w.hero!.Object.SetActive(false)) },
    };

    [Theory]
    [MemberData(nameof(GoneEarly))]
    public void stone_and_gold_picked_up_just_before_the_hero_goes_are_kept_and_saved(string how, System.Action<HeroWorld> leave)
    {
        using var w = new HeroWorld(stone: 5);
        w.runtime.Scenes.Register("elsewhere", _ => { });
        var hero = w.spawnHero();
        long gold = w.inventory.goldCount;

        collect(4);
        hero.onCoinCollected(7);
        w.host.Step(3); // 0.05 s: the batch is still pending
        leave(w);
        w.host.Step(3);

        Assert.True(hero.IsDestroyed || !hero.IsActiveAndEnabled, how);
        // The 5 stones from the start plus the 4 that were still pending when he left.
        Assert.Equal(9, w.inventory.stoneCount);
        Assert.Equal(gold + 7, w.inventory.goldCount);
        // The test itself asks for no save, so the total found in this file was written as a
        // result of the hero leaving.
        var saved = System.IO.File.ReadAllBytes(System.IO.Path.Combine(w.runtime.Services.DataFolder.Root, "savedata", "InventorySO_1.sdata"));
        var text = System.Text.Encoding.UTF8.GetString(saved);
        Assert.Contains("\"stoneCount\":9", text);
    }
}
