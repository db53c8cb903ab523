/*
 * Follows stone from the quarry's store to the hero: how a collection is triggered, what it pays
 * and shows, and in which order it is saved. Most tests place the hero out of reach, let the
 * quarry start, then either move him into a trigger or call collect directly. The record and the
 * inventory are shared with the world, so both sides of a payment can be compared. Restarts and
 * limited writes show what survives when the process dies part way.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Quarry;

public class QuarryCollectionTests : System.IDisposable
{
    private readonly QuarryWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Clear of the quarry's triggers, so the store stays untouched until a test moves the hero or
    /// calls collect.
    /// </summary>
    private static readonly Vector3 FAR_AWAY = new(30f, 0f, -30f);

    private (QuarryBuilding quarry, SceneObject hero) producingQuarry(long stored)
    {
        _world.finished(stored, lastSaved: QuarryWorld.START_TIME);
        var quarry = _world.build();
        var hero = _world.hero(FAR_AWAY);
        _world.step();
        return (quarry, hero);
    }

    /// <summary>
    /// Drops the pile's point to ground level, where the hero walks.
    /// </summary>
    private static Vector3 pilePosition(QuarryBuilding quarry) =>
        quarry._animation!._stackPoint!.Position with { Y = 0f };

    [Fact]
    public void walking_into_the_pile_takes_the_whole_store_shows_it_and_fills_the_back()
    {
        _world.inventory.stoneCount = 4;
        var (quarry, hero) = producingQuarry(15);
        Assert.Equal(15, quarry._animation!.stackedCount);
        var back = new List<long>();
        // Subscribed after the quarry has started, so the list holds only what the collection
        // raises.
        Dispatcher.instance.add<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, (object _, Event<long> e) => back.Add(e.data));

        hero.Node.Position = pilePosition(quarry);
        _world.step(2);

        Assert.Equal(19, _world.inventory.stoneCount);
        Assert.Equal(0, _world.record.storagedStone);
        Assert.Equal(0, quarry._animation.stackedCount);
        // One event although the hero stays in the pile for two frames, and it carries the new
        // total, 4 + 15 = 19, whereas the floating number shows the 15 gained.
        Assert.Equal(new long[] { 19 }, back.ToArray());
        var floating = _world.runtime.FindFirst<FloatingText>();
        Assert.NotNull(floating);
        Assert.Equal((15L, TextType.Stone), (floating!.value, floating.type));
        Assert.Equal("+15", FloatingText.format(floating.value, floating.type));
    }

    [Fact]
    public void the_real_hero_gets_his_own_floating_number_and_a_back_filled_up_to_its_capacity()
    {
        _world.finished(stored: 20, lastSaved: QuarryWorld.START_TIME);
        _world.inventory.stoneCount = 14;
        Database.instance.saveGame(_world.inventory);
        var quarry = _world.build();
        var hero = _world.realHero(FAR_AWAY);
        _world.step(3);
        var back = hero.Object.GetComponentInChildren<BackStackController>()!;
        Assert.Equal(14, back.stackIndex);
        var shown = new List<(long, TextType)>();
        hero.floatingNumberShown += (v, t) => shown.Add((v, t));

        hero.Node.Position = pilePosition(quarry);
        _world.step(3);
        _world.run(1f);

        Assert.Equal(34, _world.inventory.stoneCount);
        Assert.Equal(new[] { (20L, TextType.Stone) }, shown.ToArray());
        Assert.Equal(back.maxCapacity, back.stackIndex);
        // The capacity limits only the stones shown on the back: the inventory still holds all 14
        // + 20 = 34. This check keeps the one above meaningful, since a capacity of 34 or more
        // would never be reached.
        Assert.True(back.maxCapacity < 34);
    }

    [Fact]
    public void the_emptied_quarry_is_saved_before_the_inventory_in_the_same_frame()
    {
        var (quarry, hero) = producingQuarry(15);
        // Moves the clock off the starting stamp, so the stamp checked below can only match if the
        // collection wrote a new one.
        _world.clock.Advance(7);
        _world.files.committed.Clear();

        quarry.collect(hero.GetComponent<Collider>()!);

        // The order matters for a kill between the two writes. With the inventory first, a restart
        // would find 4 + 15 = 19 carried and 15 still in the store, 34 in all.
        Assert.Equal(new[] { QuarryWorld.QUARRY_FILE, QuarryWorld.INVENTORY_FILE }, _world.files.committed.ToArray());
        Assert.Equal((0L, _world.clock.UnixSeconds), (_world.record.storagedStone, _world.record.lastSavedTimespan));
    }

    // How many record files reach the disk after the collection before the process is killed.
    [Theory]
    [InlineData(0)]   // before anything: the stone is still in the quarry
    [InlineData(1)]   // between the quarry and the inventory: lost, never doubled
    [InlineData(2)]   // after both
    public void a_kill_right_after_a_collection_and_a_restart_pay_nothing_twice(int writesBeforeKill)
    {
        _world.inventory.stoneCount = 4;
        var (quarry, hero) = producingQuarry(15);
        // Set after the quarry has started, so writes made during the setup do not use up the
        // allowance.
        _world.files.writesLeft = writesBeforeKill;

        quarry.collect(hero.GetComponent<Collider>()!);
        _world.restart();
        _world.build();
        _world.step();

        long total = _world.inventory.stoneCount + _world.record.storagedStone;
        // The bounds are the two honest outcomes: 4 when the 15 stones are lost between the
        // writes, 19 when they are still in the store or safely carried. The clock has not moved,
        // so the restart itself adds none.
        Assert.InRange(total, 4, 19);
        if (writesBeforeKill == 2) Assert.Equal((19L, 0L), (_world.inventory.stoneCount, _world.record.storagedStone));
        if (writesBeforeKill == 0) Assert.Equal((4L, 15L), (_world.inventory.stoneCount, _world.record.storagedStone));
    }

    [Fact]
    public void walking_into_the_quarry_itself_opens_its_popup_and_collects()
    {
        var (quarry, hero) = producingQuarry(9);
        var popup = _world.popup();
        _world.step();
        hero.Node.Position = quarry.Node.Position + new Vector3(-1.5f, 0f, 1.2f);
        _world.step(2);

        Assert.Equal(9, _world.inventory.stoneCount);
        Assert.Equal(0, _world.record.storagedStone);
        // Opening the popup and collecting belong to one visit, and the stone is paid once.
        Assert.Equal(1, _world.eventsNamed(Events.ON_PLAYER_CARRIED_STONE_UPDATED));
        Assert.True(popup.isShowing);
        // The popup must hold the same record object as the quarry, because an upgrade made in it
        // changes that record.
        Assert.Same(_world.record, popup.buildingData);

        hero.Node.Position = FAR_AWAY;
        _world.step(2);
        Assert.False(popup.isShowing);
    }

    [Fact]
    public void only_the_hero_collects_and_only_from_a_finished_quarry()
    {
        var (quarry, _) = producingQuarry(12);
        var cart = new SceneObject(_world.runtime, "Cart");
        // The cart gets a body and a collider like something that could set off the trigger, so
        // being refused comes down to its not being the hero.
        cart.AddComponent<Rigidbody>().IsKinematic = true;
        cart.AddComponent<BoxCollider>();
        cart.Node.Position = pilePosition(quarry);
        _world.step(2);
        Assert.Equal((0L, 12L), (_world.inventory.stoneCount, _world.record.storagedStone));

        // Withdraws completion while the 12 stones are still in the store, so the refusal cannot
        // be put down to an empty store.
        _world.record.constructionCompleted = false;
        var hero = _world.hero(pilePosition(quarry));
        _world.step(2);
        Assert.Equal(0, _world.inventory.stoneCount);
        Assert.Equal(0, _world.eventsNamed(Events.ON_PLAYER_CARRIED_STONE_UPDATED));
    }

    [Fact]
    public void an_empty_store_pays_nothing_and_shows_no_number()
    {
        var (quarry, hero) = producingQuarry(0);
        _world.files.committed.Clear();
        quarry.collect(hero.GetComponent<Collider>()!);

        Assert.Equal(0, _world.inventory.stoneCount);
        Assert.Null(_world.runtime.FindFirst<FloatingText>());
        // Only the inventory write is ruled out; the quarry may still save its own record.
        Assert.DoesNotContain(QuarryWorld.INVENTORY_FILE, _world.files.committed);
    }

    [Fact]
    public void the_store_counts_again_from_zero_after_a_collection_including_its_fraction()
    {
        var (quarry, hero) = producingQuarry(15);
        _world.run(3f);    // 15.5 in the store
        quarry.collect(hero.GetComponent<Collider>()!);
        _world.run(6f);    // 1 more, not 1.5

        // Only whole stones are paid: of the 15.5 in the store the hero receives 15, and the half
        // is dropped with the rest of the count.
        Assert.Equal(15, _world.inventory.stoneCount);
        Assert.Equal(1, _world.record.storagedStone);
        Assert.Equal("1/20", quarry.storageText);
    }
}
