/*
 * Checks what GameDataManager does to the records, the save files and the interface events when
 * the player buys, upgrades, switches vibration, loses a soldier or conquers a village. xUnit
 * makes a new instance of the class for each case, so each one starts with its own EconomyWorld
 * and zero counts. The manager is reached through its static instance once that world exists.
 * Tests that depend on its start-up or its event listeners touch it first and step one frame
 * before they go on.
 */
using System;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Economy;

public class GameDataManagerTests : IDisposable
{
    private readonly EconomyWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read through the static instance at each use, so the lookup happens after the world field
    /// has been built.
    /// </summary>
    private static GameDataManager economy => GameDataManager.instance;

    [Fact]
    public void buying_with_too_little_gold_changes_nothing()
    {
        _world.inventorySO.goldCount = 40;

        Assert.False(economy.buySoldier(SoldierType.Swordsman, 50, false));

        Assert.Equal(40, _world.inventorySO.goldCount);
        // Ten is what a new inventory record holds, so this shows that the refused purchase added
        // nobody.
        Assert.Equal(10, _world.inventorySO.swordmanCount);
        Assert.Equal(0, _world.files.totalWrites);
        Assert.Empty(_world.raised);
    }

    [Fact]
    public void a_purchase_saves_once_and_announces_gold_and_army()
    {
        _world.inventorySO.goldCount = 60;

        Assert.True(economy.buySoldier(SoldierType.Swordsman, 50, false));

        Assert.Equal(10, _world.inventorySO.goldCount);
        Assert.Equal(11, _world.inventorySO.swordmanCount);
        Assert.Equal(1, _world.files.writesOf(EconomyWorld.INVENTORY_FILE));
        Assert.Equal(1, _world.files.totalWrites);
        // The army event comes first and carries the whole army, 11 swordsmen and 10 archers, not
        // just the kind bought. The gold event carries what is left, 60 - 50 = 10.
        Assert.Equal(new (string, object?)[]
        {
            (Events.ON_UPDATE_SOLDIER_AMOUTH_UI, 21),
            (Events.ON_UPDATE_GOLD_AMOUTH_UI, 10L),
        }, _world.raised);
    }

    [Fact]
    public void a_soldier_for_an_advert_costs_no_gold_and_saves_once()
    {
        _world.inventorySO.goldCount = 0;

        // The last argument marks the soldier as paid for by an advert, so the price of 50 is
        // ignored even with an empty purse.
        Assert.True(economy.buySoldier(SoldierType.Archer, 50, true));

        Assert.Equal(0, _world.inventorySO.goldCount);
        Assert.Equal(11, _world.inventorySO.archerCount);
        Assert.Equal(1, _world.files.totalWrites);
        Assert.Equal(1, _world.eventsNamed(Events.ON_UPDATE_SOLDIER_AMOUTH_UI));
    }

    [Theory]
    [InlineData(false, 100L, 30L, true, 70L, 2)]    // paid: inventory and the building
    [InlineData(false, 20L, 30L, false, 20L, 0)]    // short of gold: nothing
    [InlineData(true, 0L, 30L, true, 0L, 4)]        // free: every record
    public void upgrades_pay_level_and_save(bool isFree, long gold, long price, bool ok, long goldAfter, int writes)
    {
        _world.inventorySO.goldCount = gold;

        Assert.Equal(ok, economy.upgradeBuilding(_world.quarry, price, isFree));

        // A new quarry is at level 1, so success means 2. In the paid row 100 - 30 leaves 70 gold
        // and two files are written; the refused row keeps its 20 gold and writes none.
        Assert.Equal(ok ? 2 : 1, _world.quarry.level);
        Assert.Equal(goldAfter, _world.inventorySO.goldCount);
        Assert.Equal(writes, _world.files.totalWrites);
        if (ok && !isFree) Assert.Equal(1, _world.files.writesOf(EconomyWorld.QUARRY_FILE));
    }

    [Fact]
    public void three_paid_upgrades_show_one_interstitial_and_restart_the_count()
    {
        _world.inventorySO.goldCount = 1000;
        var game = GameManager.instance;

        // The upgrade does not raise the count itself, so the test does it after each one. The
        // third assignment sets 3, which shows the advert and puts the count back to 0.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(economy.upgradeBuilding(_world.quarry, 10, false));
            game.upgradeCount++;
        }

        Assert.Equal(1, _world.adverts.InterstitialsShown);
        Assert.Equal(0, game.upgradeCount);

        // Counting starts again from 0: 1 and 2 show nothing, and the next 3 shows the second
        // advert.
        game.upgradeCount++;
        game.upgradeCount++;
        Assert.Equal(1, _world.adverts.InterstitialsShown);
        game.upgradeCount++;
        Assert.Equal(2, _world.adverts.InterstitialsShown);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(6, 1)]
    [InlineData(4, 0)]
    public void only_positive_multiples_of_three_show_an_advert(int value, int adverts)
    {
        // The check sits in the setter, so one assignment is enough to trigger it. Zero and -3
        // divide by three as well but are refused for not being positive, and they stay stored; 6
        // shows an advert and is reset to 0.
        GameManager.instance.upgradeCount = value;

        Assert.Equal(adverts, _world.adverts.InterstitialsShown);
        Assert.Equal(adverts > 0 ? 0 : value, Variables.UpgradeCount);
    }

    [Fact]
    public void the_vibration_switch_flips_announces_and_saves_the_settings()
    {
        // Events raised by the first frame are dropped, so the list below holds just what the
        // switch raises.
        _world.step();
        _world.raised.Clear();

        economy.changeHapticStatus();

        Assert.True(_world.dataSO.disableHaptic);
        // The payload is the new disableHaptic value, so true means that vibration is now off.
        Assert.Equal(new (string, object?)[] { (Events.ON_HAPTIC_STATUS_CHANGE, true) }, _world.raised);
        Assert.Equal(1, _world.files.writesOf(EconomyWorld.DATA_FILE));
    }

    [Fact]
    public void at_start_the_stored_vibration_choice_is_announced()
    {
        _world.dataSO.disableHaptic = true;
        // Reading the property is done for its side effect: the manager has to exist before the
        // step, whose frame announces the stored choice. The record is set earlier still, so that
        // it is the value announced.
        _ = economy;

        _world.step();

        Assert.Equal(new (string, object?)[] { (Events.ON_HAPTIC_STATUS_CHANGE, true) }, _world.raised);
    }

    [Theory]
    [InlineData(SoldierType.Swordsman, 9, 10)]
    [InlineData(SoldierType.Archer, 10, 9)]
    [InlineData(SoldierType.StoneThrower, 10, 10)]
    public void a_death_in_the_army_counts_a_loss_and_removes_that_soldier(SoldierType kind, int swordsmen, int archers)
    {
        // The manager must exist and have had a frame before the event is sent, or it might not be
        // listening yet. Clearing the list then removes its start-up announcement.
        _ = economy;
        _world.step();
        _world.raised.Clear();
        var sender = new SceneObject("Soldier").AddComponent<Probe>();

        sender.dispatchEvent(new Event<SoldierType>(Events.ON_SOLDIER_DEATH_IN_ARMY, kind));

        Assert.Equal(1, _world.inventorySO.soldierLossInWar);
        Assert.Equal(swordsmen, _world.inventorySO.swordmanCount);
        Assert.Equal(archers, _world.inventorySO.archerCount);
        // The loss and the removed soldier go out in a single write. The stone thrower row leaves
        // swordsmen and archers at 10 but still counts the loss.
        Assert.Equal(1, _world.files.writesOf(EconomyWorld.INVENTORY_FILE));
        Assert.Equal(1, _world.eventsNamed(Events.ON_UPDATE_SOLDIER_AMOUTH_UI));
    }

    [Fact]
    public void the_conquest_event_counts_the_village()
    {
        _ = economy;
        _world.step();
        var sender = new SceneObject("Waves").AddComponent<Probe>();

        sender.dispatchEvent(new Event<object?>(Events.ON_CONQUERED_VILLAGE, null));

        Assert.Equal(1, _world.inventorySO.conqueredVillageProgress);
        // The counts are not cleared after the step, so this also requires start-up to leave the
        // inventory file unwritten.
        Assert.Equal(1, _world.files.writesOf(EconomyWorld.INVENTORY_FILE));
    }

    [Fact]
    public void item_lookup_finds_the_first_definition_with_the_id()
    {
        // Item is a record, so two items with id 4 are equal by value. Only the reference check
        // below can tell the first from the second.
        var first = new Item(4);
        economy.equipItems = new[] { new Item(1), first, new Item(4) };

        Assert.Same(first, economy.findItemById(4));
        Assert.Null(economy.findItemById(99));
    }

    [Fact]
    public void the_headquarters_level_is_read_from_its_record()
    {
        // The quarry stays at level 1, so a 4 can only have come from the headquarters record.
        _world.headquarters.level = 4;
        Assert.Equal(4, economy.mainCastleLevel);
    }

    [Fact]
    public void the_quarry_output_it_holds_is_what_the_balance_reads()
    {
        economy.stonePerMin = 42f;

        Assert.Equal(42f, GameMathManager.instance.economy.stonePerMin);
    }

    private sealed record Item(int id) : Fjordheim.Persistence.IEquipItemTemplate;

    /// <summary>
    /// An empty component that gives the tests a scene object to dispatch events from.
    /// </summary>
    public sealed class Probe : Component { }
}
