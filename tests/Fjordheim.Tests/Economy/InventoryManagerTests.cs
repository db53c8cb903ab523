/*
 * Checks InventoryManager in two ways. A table of named operations states how many saves and
 * events each should cause: operations() supplies the rows, perform() turns a row's name into the
 * call, and the theory compares the counts kept by a new EconomyWorld. The other tests cover what
 * counts alone can't show, such as the floor at zero, the ceiling of long, the level reported for
 * a conquest and the popup shown after a conquest or a death.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Economy;

public class InventoryManagerTests : IDisposable
{
    private readonly EconomyWorld _world = new();

    public void Dispose() => _world.Dispose();

    private InventoryManager inventory => InventoryManager.instance;

    /// <summary>
    /// Each operation with each combination of its flags: how many times the
    /// inventory file is written, and how many gold / stone / army events are raised.
    /// </summary>
    public static IEnumerable<object[]> operations()
    {
        //                 case                                   saves gold stone army
        yield return row("addGold(+10, update)", 1, 1, 0, 0);
        // The quiet flag holds back the event only; a changed amount is still saved.
        yield return row("addGold(+10, quiet)", 1, 0, 0, 0);
        // An amount of zero changes nothing and so writes nothing, but with the update flag the
        // current total is still announced.
        yield return row("addGold(0, update)", 0, 1, 0, 0);
        yield return row("addGold(0, quiet)", 0, 0, 0, 0);
        yield return row("addStone(+7, update)", 1, 0, 1, 0);
        yield return row("addStone(+7, quiet)", 1, 0, 0, 0);
        yield return row("addStone(0, update)", 0, 0, 1, 0);
        yield return row("addStone(0, quiet)", 0, 0, 0, 0);
        // For soldiers, announcing and saving are separate flags, so all four combinations occur
        // across the soldier rows.
        yield return row("addSoldier(Swordsman, update, save)", 1, 0, 0, 1);
        yield return row("addSoldier(Swordsman, update, no save)", 0, 0, 0, 1);
        yield return row("addSoldier(Archer, quiet, save)", 1, 0, 0, 0);
        yield return row("addSoldier(Archer, quiet, no save)", 0, 0, 0, 0);
        yield return row("addSoldier(StoneThrower, update, save)", 1, 0, 0, 1);
        yield return row("addSoldierLosses(save)", 1, 0, 0, 0);
        yield return row("addSoldierLosses(no save)", 0, 0, 0, 0);
        yield return row("setHealth(50)", 1, 0, 0, 0);
        // Zero, negative and NaN health are refused, so none of these three rows writes a file.
        yield return row("setHealth(0)", 0, 0, 0, 0);
        yield return row("setHealth(-5)", 0, 0, 0, 0);
        yield return row("setHealth(NaN)", 0, 0, 0, 0);
        yield return row("onPlayerDeath(Home)", 1, 0, 0, 0);
        yield return row("newVillageConquered", 1, 0, 0, 0);
    }

    /// <summary>
    /// xUnit matches the values to the theory's parameters by position, so their order here must
    /// follow that of each_operation_saves_and_announces_as_its_flags_say.
    /// </summary>
    private static object[] row(string name, int saves, int gold, int stone, int army) => new object[] { name, saves, gold, stone, army };

    /// <summary>
    /// The text must match a row of operations() exactly. A row without a case here throws, so it
    /// fails instead of passing with zero counts.
    /// </summary>
    private void perform(string name)
    {
        var inv = inventory;
        switch (name)
        {
            case "addGold(+10, update)": inv.addGold(10, true); break;
            case "addGold(+10, quiet)": inv.addGold(10, false); break;
            case "addGold(0, update)": inv.addGold(0, true); break;
            case "addGold(0, quiet)": inv.addGold(0, false); break;
            case "addStone(+7, update)": inv.addStone(7, true); break;
            case "addStone(+7, quiet)": inv.addStone(7, false); break;
            case "addStone(0, update)": inv.addStone(0, true); break;
            case "addStone(0, quiet)": inv.addStone(0, false); break;
            case "addSoldier(Swordsman, update, save)": inv.addSoldier(SoldierType.Swordsman, 1, true, true); break;
            case "addSoldier(Swordsman, update, no save)": inv.addSoldier(SoldierType.Swordsman, 1, true, false); break;
            case "addSoldier(Archer, quiet, save)": inv.addSoldier(SoldierType.Archer, 1, false, true); break;
            case "addSoldier(Archer, quiet, no save)": inv.addSoldier(SoldierType.Archer, 1, false, false); break;
            case "addSoldier(StoneThrower, update, save)": inv.addSoldier(SoldierType.StoneThrower, 1, true, true); break;
            case "addSoldierLosses(save)": inv.addSoldierLosses(5, true); break;
            case "addSoldierLosses(no save)": inv.addSoldierLosses(5, false); break;
            case "setHealth(50)": inv.setHealth(50f); break;
            case "setHealth(0)": inv.setHealth(0f); break;
            case "setHealth(-5)": inv.setHealth(-5f); break;
            case "setHealth(NaN)": inv.setHealth(float.NaN); break;
            case "onPlayerDeath(Home)": inv.onPlayerDeath(LocationType.Home); break;
            case "newVillageConquered": inv.newVillageConquered(); break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(operations))]
    public void each_operation_saves_and_announces_as_its_flags_say(string operation, int saves, int goldEvents, int stoneEvents, int armyEvents)
    {
        perform(operation);

        Assert.Equal(saves, _world.files.writesOf(EconomyWorld.INVENTORY_FILE));
        // The same number is expected for the inventory file and for all files together, which
        // shows that no other record was written along with it.
        Assert.Equal(saves, _world.files.totalWrites);
        Assert.Equal(goldEvents, _world.eventsNamed(Events.ON_UPDATE_GOLD_AMOUTH_UI));
        Assert.Equal(stoneEvents, _world.eventsNamed(Events.ON_UPDATE_STONE_COUNT_UI));
        Assert.Equal(armyEvents, _world.eventsNamed(Events.ON_UPDATE_SOLDIER_AMOUTH_UI));
    }

    [Fact]
    public void counts_never_go_below_zero_and_events_carry_the_new_totals()
    {
        var inv = inventory;
        // Each amount takes away more than the test expects the record to cover: 99 swordsmen are
        // removed from 10, which gives 0 and not -89.
        inv.addGold(-500, true);
        inv.addStone(-1, true);
        inv.addSoldier(SoldierType.Swordsman, -99, true, true);

        Assert.Equal(0, inv.inventorySO.goldCount);
        Assert.Equal(0, inv.inventorySO.stoneCount);
        Assert.Equal(0, inv.inventorySO.swordmanCount);
        Assert.Equal(10, inv.inventorySO.archerCount);
        // The payloads are the totals after the floor is applied. The army event says 10 because
        // the archers are still there.
        Assert.Equal(new (string, object?)[]
        {
            (Events.ON_UPDATE_GOLD_AMOUTH_UI, 0L),
            (Events.ON_UPDATE_STONE_COUNT_UI, 0L),
            (Events.ON_UPDATE_SOLDIER_AMOUTH_UI, 10),
        }, _world.raised);
    }

    [Fact]
    public void a_huge_reward_fills_the_purse_instead_of_emptying_it()
    {
        var inv = inventory;
        // With gold already in the purse a plain long sum would wrap: 1 + long.MaxValue is
        // negative, and the floor at zero would then empty the purse. The total has to stop at
        // long.MaxValue instead.
        inv.addGold(long.MaxValue, false);
        Assert.Equal(long.MaxValue, inv.inventorySO.goldCount);
    }

    [Fact]
    public void losses_count_one_per_call_whatever_the_value()
    {
        // The value is ignored, even a negative one: 7 and then -3 give 2 losses, not 4.
        inventory.addSoldierLosses(7, false);
        inventory.addSoldierLosses(-3, false);
        Assert.Equal(2, inventory.inventorySO.soldierLossInWar);
    }

    [Fact]
    public void a_conquest_reports_the_level_before_counting_it()
    {
        _world.inventorySO.conqueredVillageProgress = 3;
        inventory.newVillageConquered();

        Assert.Equal(4, _world.inventorySO.conqueredVillageProgress);
        // Single also requires that the conquest sends no second analytics event. The level sent
        // is 3, the progress before the call, while the record already says 4.
        var (name, parameters) = Assert.Single(_world.analytics.Events);
        Assert.Equal(GameAnalytics.LEVEL_COMPLETED, name);
        Assert.Equal(3, parameters!["level"]);
        Assert.Equal(1, _world.eventsNamed(Events.ON_CONQUERED_VILLAGE_UI_UPDATE));
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    public void conquests_from_the_tenth_on_open_the_progress_popup(int progressBefore, bool opens)
    {
        // The popup is registered before the call so that the manager can find it by its id.
        // Progress of 8 becomes 9 and keeps it shut; 9 becomes 10, the first count that opens it.
        var popup = PopupFixture.addTracked<VillageProgressPopup>(PopupID.VillageProgress);
        _world.inventorySO.conqueredVillageProgress = progressBefore;

        inventory.newVillageConquered();

        Assert.Equal(opens, popup.isShowing);
        // The same popup also reports a death in an enemy village, so this flag is what tells a
        // conquest from a defeat.
        if (opens) Assert.True(popup.completed);
    }

    [Fact]
    public void a_death_in_an_enemy_village_says_so_and_saves_one_health_point()
    {
        var popup = PopupFixture.addTracked<VillageProgressPopup>(PopupID.VillageProgress);
        _world.inventorySO.health = 80f;

        inventory.onPlayerDeath(LocationType.EnemyVillage);

        Assert.True(popup.isShowing);
        Assert.False(popup.completed);
        // Health goes from 80 to 1, not to 0, a value that setHealth would refuse to save.
        Assert.Equal(1f, _world.inventorySO.health);
        Assert.Equal(1, _world.files.writesOf(EconomyWorld.INVENTORY_FILE));
        Assert.Equal(1, _world.files.totalWrites);
    }
}
