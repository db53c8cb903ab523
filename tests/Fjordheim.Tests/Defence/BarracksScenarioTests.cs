/*
 * Plays the barracks and the hospital from the hero's side, in a home village whose buildings
 * DefenceWorld finishes beforehand. The tests walk the hero to a door, let the popup open, press
 * its buttons and then compare the labels with the inventory behind them. Raids are raised either
 * as a bare event, to see the barracks answer it, or through BaseAttackManager with real raiders.
 * The number given to withFinished matters, because it finishes buildings in the order of
 * DefenceWorld.ORDER: 4 reaches the hospital, 5 the barracks and 6 the portal.
 * CombatManager.battleArea is static, so the tests that may leave it changed put it back to None.
 */
using System;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Rules;
using Fjordheim.Simulation;
using Fjordheim.UI;
using Fjordheim.Village;
using Fjordheim.Tests.Village;
using TovikLib;

namespace Fjordheim.Tests.Defence;

/// <summary>The barracks and the hospital as a player meets them: walking in, buying, healing, defending.</summary>
public class BarracksScenarioTests
{
    private static readonly Vector3 BARRACKS = HomeLayout.place(Fjordheim.Persistence.BuildingType.Barracks);
    private static readonly Vector3 HOSPITAL = HomeLayout.place(Fjordheim.Persistence.BuildingType.Hospital);
    // In front of each one's walls, inside its door zone (the barracks is 4 m deep, the hospital 4 m).
    private static readonly Vector3 BARRACKS_DOOR = BARRACKS + new Vector3(0f, 0f, -2.5f);
    private static readonly Vector3 HOSPITAL_DOOR = HOSPITAL + new Vector3(0f, 0f, -2.5f);
    private static readonly Vector3 AWAY = HomeLayout.heroStart;

    /// <summary>
    /// Raises just the raid event through the headquarters, true for the start and false for the
    /// end, without asking BaseAttackManager for raiders.
    /// </summary>
    private static void raid(VillageWorld w, bool on) =>
        w.hq.dispatchEvent(new Event<bool>(Events.ON_RAID_T0_OUR_VILLAGE, on));

    /// <summary>
    /// Takes a fresh snapshot on each call. Soldiers already destroyed are dropped, so an empty
    /// result means that the whole army is gone from the village.
    /// </summary>
    private static SoldierController[] heroSoldiers(VillageWorld w) =>
        w.runtime.FindAll<SoldierController>().Where(s => s.team == Team.Innocent && !s.IsDestroyed).ToArray();

    [Fact]
    public void A_raid_brings_the_barracks_soldiers_out_of_its_door_and_its_end_walks_them_back_in()
    {
        // Three and two make the army of 5 that must still be owned after the soldiers have gone
        // back in.
        using var w = DefenceWorld.withFinished(5, db => { db.inventorySO.swordmanCount = 3; db.inventorySO.archerCount = 2; });
        var barracks = Assert.IsType<BarracksBuilding>(w.placed("barracks"));
        Assert.True(UIResourcesManager.instance._armyUIArea!.ActiveSelf);
        CombatManager.battleArea = BattleArea.Base;
        try
        {
            raid(w, true);
            // Two steps are few enough that whoever is out still stands within half a metre of the
            // door.
            w.host.Step(2);
            // Assert.All passes on an empty list, so without this line the door check below could
            // succeed with no soldier out at all.
            Assert.NotEmpty(heroSoldiers(w));
            Assert.All(heroSoldiers(w), s => Assert.True(Vector3.Distance(s.Node.Position, barracks.spawnPosition.Position) < 0.5f, $"a soldier came out at {s.Node.Position}"));
            // The full count is asked for only after this half second; the check before it needs
            // just one soldier.
            w.host.RunFor(0.5f);
            var out_ = heroSoldiers(w);
            Assert.Equal(3, out_.Count(s => s is SwordmanController));
            Assert.Equal(2, out_.Count(s => s is ArcherController));
            Assert.Equal(LocationType.Home, GameManager.playerLocationType);
            Assert.Equal(VillageWorld.tripView(barracks.spawnPosition.Position), w.trips.targetPosition);
            // They leave the door for their places behind the hero.
            w.host.RunFor(3f);
            Assert.Contains(heroSoldiers(w), s => Vector3.Distance(s.Node.Position, barracks.spawnPosition.Position) > 3f);

            raid(w, false);
            // Going back in ends with the soldier objects destroyed, so the wait is for none to be
            // left; the message tells how many were still out when the limit passed.
            Assert.True(w.host.RunUntil(() => heroSoldiers(w).Length == 0, 1200), $"{heroSoldiers(w).Length} soldiers never got back");
            // Walking home is no death: the army is still owned.
            Assert.Equal(5, w.inventory.armyCount);
            Assert.Equal(0, w.inventory.soldierLossInWar);
        }
        finally { CombatManager.battleArea = BattleArea.None; }
    }

    [Fact]
    public void A_raid_on_a_village_whose_barracks_is_not_finished_sends_no_one()
    {
        // Finishes the buildings up to the hospital. The barracks is next in the order, so it is
        // found and placed but not built, and the army display stays off.
        using var w = DefenceWorld.withFinished(4);
        Assert.NotNull(w.placed("barracks"));
        Assert.False(UIResourcesManager.instance._armyUIArea!.ActiveSelf);
        raid(w, true);
        w.host.RunFor(0.5f);
        Assert.Empty(heroSoldiers(w));
    }

    /// <summary>
    /// The rows follow 4 * 1.06^owned, rounded up: 0 owned gives 4, 10 owned gives 7.16 and so 8,
    /// and 12 owned gives 8.05 and so 9.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(10, 8)]
    [InlineData(12, 9)]
    public void Buying_a_swordsman_costs_the_price_for_the_count_owned(int owned, long price)
    {
        // 100 gold covers the dearest row, so a lack of gold cannot be what decides here.
        using var w = DefenceWorld.withFinished(5, db => { db.inventorySO.swordmanCount = owned; db.inventorySO.goldCount = 100; });
        w.walkTo(BARRACKS_DOOR, mayStop: true);
        w.host.RunFor(0.3f);
        Assert.Equal(MillitaryPopup.ID, w.activePopupId);
        var popup = w.runtime.FindFirst<MillitaryPopup>()!;
        Assert.Equal(price.ToString(), popup._swordCoinText!.Text);
        Assert.Equal(owned.ToString(), popup._swordCountText!.Text);

        popup._swordmanButton!.Click();
        Assert.Equal(owned + 1, w.inventory.swordmanCount);
        Assert.Equal(100 - price, w.inventory.goldCount);
        Assert.Equal((owned + 1).ToString(), popup._swordCountText.Text);
        // The label must already show the price of the next swordsman. From 10 owned the purchase
        // makes 11, and 4 * 1.06^11 is 7.59, shown as 8.
        Assert.Equal((long)Math.Ceiling(4f * MathF.Pow(1.06f, owned + 1)), long.Parse(popup._swordCoinText.Text));
        Assert.Equal((100 - price).ToString(), UIResourcesManager.instance._goldText!.Text);
    }

    [Fact]
    public void Without_the_gold_the_buy_buttons_are_off_and_a_press_buys_nothing()
    {
        // The save starts with 10 swordsmen, so the next one costs 8 and 3 gold falls short.
        using var w = DefenceWorld.withFinished(5, db => db.inventorySO.goldCount = 3);
        w.walkTo(BARRACKS_DOOR, mayStop: true);
        w.host.RunFor(0.3f);
        var popup = w.runtime.FindFirst<MillitaryPopup>()!;
        Assert.False(popup._swordmanButton!.Interactable);
        Assert.False(popup._archerButton!.Interactable);
        // Calls the purchase directly, past the disabled button, to show that the method itself
        // refuses and leaves count and gold alone.
        Assert.False(popup.buySwordman(false));
        Assert.Equal(10, w.inventory.swordmanCount);
        Assert.Equal(3, w.inventory.goldCount);
    }

    /// <summary>
    /// Walking away counts as a no: both leave the army, the losses and the gold as they were and
    /// close the barracks popup too. Only yes buys, clears the losses and returns to the barracks
    /// popup.
    /// </summary>
    [Theory]
    [InlineData("walk out")]
    [InlineData("no")]
    [InlineData("yes")]
    public void A_purchase_with_revivable_losses_asks_first_and_only_yes_forfeits_them(string answer)
    {
        using var w = DefenceWorld.withFinished(5, db => db.inventorySO.soldierLossInWar = 4);
        // Home with losses, the hero is first told to visit the hospital; he reads it and goes on.
        Assert.Equal(PopupID.Info, w.activePopupId);
        w.popups.CloseActivePopup();
        w.walkTo(BARRACKS_DOOR, mayStop: true);
        w.host.RunFor(0.3f);
        var popup = w.runtime.FindFirst<MillitaryPopup>()!;
        popup._swordmanButton!.Click();
        Assert.Equal(PopupID.YesNo, w.activePopupId);
        var question = w.runtime.FindFirst<YesNoPopup>()!;
        Assert.Contains("revive your soldiers in the hospital", question.message);
        // The press alone has bought nothing yet; the purchase waits for the answer.
        Assert.Equal(10, w.inventory.swordmanCount);

        switch (answer)
        {
            case "walk out": w.walkTo(AWAY); break;
            case "no": question.onClick_No(); break;
            default: question.onClick_Yes(); break;
        }
        w.host.RunFor(0.5f);

        bool bought = answer == "yes";
        Assert.Equal(bought ? 11 : 10, w.inventory.swordmanCount);
        Assert.Equal(bought ? 0 : 4, w.inventory.soldierLossInWar);
        // Gold is not seeded here, so the save's own 100 is what the price of 8 for the eleventh
        // swordsman is taken from.
        Assert.Equal(bought ? 100 - 8 : 100, w.inventory.goldCount);
        if (bought) Assert.Equal(MillitaryPopup.ID, w.activePopupId);
        else Assert.Null(w.activePopupId);
        // What was saved is what is shown.
        using var again = w.sim.restart();
        Assert.Equal(bought ? 0 : 4, again.inventory.soldierLossInWar);
        Assert.Equal(bought ? 11 : 10, again.inventory.swordmanCount);
    }

    [Fact]
    public void Healing_costs_the_price_of_a_heal_and_restores_full_health()
    {
        // Four finished buildings are enough, as the hospital is the fourth in the order.
        using var w = DefenceWorld.withFinished(4, db => db.inventorySO.goldCount = 30);
        var hero = w.hero;
        long full = hero.maxHealth;
        // Half of full health hurts the hero without killing him, and the next line checks that
        // the loss reached the inventory, which is what gets saved.
        hero.onGetDamage(full / 2, false);
        Assert.True(w.inventory.health < full);
        w.walkTo(HOSPITAL_DOOR, mayStop: true);
        w.host.RunFor(0.3f);
        Assert.Equal(HealthPopup.ID, w.activePopupId);
        var popup = w.runtime.FindFirst<HealthPopup>()!;
        Assert.Equal(popup.getLifeCoin.ToString(), popup._priceGetLiveText!.Text);
        Assert.True(popup._getLifeButton!.Interactable);

        popup._getLifeButton.Click();
        // The price is read from the popup and not written out here, so a change of price keeps
        // this test valid as long as it stays within 30 gold.
        Assert.Equal(30 - popup.getLifeCoin, w.inventory.goldCount);
        Assert.Equal(full, hero.currentHealth);
        // The inventory keeps health as a float while the hero counts in whole numbers, hence the
        // cast.
        Assert.Equal(full, (long)w.inventory.health);
        // At full health the button is off, and a press charges nothing.
        Assert.False(popup._getLifeButton.Interactable);
        Assert.False(popup.onClick_GetLife());
        Assert.Equal(30 - popup.getLifeCoin, w.inventory.goldCount);
    }

    /// <summary>
    /// Half of 5 is 2.5 and gives 2 soldiers, while half of 7 is 3.5 and gives 4, as rounding a
    /// half to the even number does. Both totals split evenly between the two kinds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(7, 2, 2)]
    public void The_advert_revive_brings_back_half_the_losses_swordsmen_first(int losses, int swordsmen, int archers)
    {
        // The army is emptied first, so the counts after the revive are the revived soldiers
        // alone.
        using var w = DefenceWorld.withFinished(4, db => { db.inventorySO.soldierLossInWar = losses; db.inventorySO.swordmanCount = 0; db.inventorySO.archerCount = 0; });
        w.walkTo(HOSPITAL_DOOR, mayStop: true);
        w.host.RunFor(0.3f);
        var popup = w.runtime.FindFirst<HealthPopup>()!;
        Assert.Equal(swordsmen + archers != 0, popup._reviveButton!.Object.ActiveSelf);
        Assert.Equal(swordsmen + archers == 0, popup._noReviveButton!.Object.ActiveSelf);
        // With no losses only the other button shows, and there is no revive to press.
        if (swordsmen + archers == 0) return;
        Assert.Equal($"+{swordsmen + archers} Soldiers", popup._reviveSoldierCountText!.Text);

        popup._reviveButton.Click();
        Assert.Equal(swordsmen, w.inventory.swordmanCount);
        Assert.Equal(archers, w.inventory.archerCount);
        // The losses that were not revived are given up as well: of 7 lost, 4 come back and the
        // other 3 are cleared.
        Assert.Equal(0, w.inventory.soldierLossInWar);
        Assert.Equal(PopupID.Info, w.activePopupId);
        // The exact type is compared because the search may also return popups derived from
        // InfoPopup.
        Assert.Equal($"{swordsmen + archers} soldiers were revived.", w.runtime.FindAll<InfoPopup>().First(p => p.GetType() == typeof(InfoPopup)).message);
    }
}

/// <summary>A real raid out of the red portal, met by the barracks' army and the first tower.</summary>
public class RaidDefenceScenarioTests
{
    [Fact]
    public void A_raid_out_of_the_red_portal_brings_the_army_out_the_tower_fires_and_the_end_sends_the_army_home()
    {
        using var w = DefenceWorld.withFinished(6, db =>
        {
            db.inventorySO.conqueredVillageProgress = 2;
            db.inventorySO.swordmanCount = 2;
            db.inventorySO.archerCount = 1;
        });
        // The start-up notice is read and closed.
        w.popups.CloseActivePopup();
        var raids = BaseAttackManager.instance;
        Assert.True(raids.isArmed);
        var tower = Assert.IsType<TowerBuilding>(w.placed("tower1"));
        // Taken before the raid, so that only shots fired during it count.
        int shotsBefore = tower._cannonController!.shotsFired;
        try
        {
            raids.startToAttack();
            Assert.True(w.host.RunUntil(() => GameManager.amIUnderAttack, 180));
            w.host.RunFor(0.3f);
            var army = w.runtime.FindAll<SoldierController>().Where(s => s.team == Team.Innocent && !s.IsDestroyed).ToArray();
            Assert.Equal(3, army.Length);

            // The raiders come on; the tower by the portal shoots, and the hero's side finishes them.
            Assert.True(w.host.RunUntil(() => tower._cannonController.shotsFired > shotsBefore, 600), "the tower never fired at the raiders");
            // This condition also acts: each time it is polled it kills the raiders standing at
            // that moment, so those who arrive later are dealt with too. The loop runs over a
            // copy, since a death may change the raiders list.
            bool over = w.host.RunUntil(() =>
            {
                foreach (var r in raids.raiders.ToArray())
                    if (!r.isDeath && r.IsActiveAndEnabled) r.onGetDamage(r.currentHealth + 1, false);
                return !raids.isRaiding;
            }, 3000);
            Assert.True(over, "the raid never ended");
            Assert.False(GameManager.amIUnderAttack);
            // As with the bare event, the army is home once no living soldier object of the hero's
            // side is left.
            Assert.True(w.host.RunUntil(() => !w.runtime.FindAll<SoldierController>().Any(s => s.team == Team.Innocent && !s.IsDestroyed), 1800), "the army never got back into the barracks");
        }
        finally { CombatManager.battleArea = BattleArea.None; }
    }
}
