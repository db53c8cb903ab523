/*
 * Plays the village shop through a simulated game and checks stone, gold, stored offers and advert
 * state against worked sums. The shopping tests share one path: shopBuilt prepares the save,
 * village wraps it in a builder, and enter walks the hero to the door, sets his stone if asked and
 * returns the popup that opened. The tests then click that popup or call it directly. Where a
 * result has to last, the game is started again and the state read back.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Engine.Platform;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Quarry;
using Fjordheim.UI;
using Fjordheim.Village;
using Fjordheim.Simulation;
using TovikLib;

namespace Fjordheim.Tests.Shop;

/// <summary>The finished shop in the home village, walked into with the joystick.</summary>
public class ShopScenarioTests
{
    private static readonly Vector3 SHOP = HomeLayout.place(BuildingType.Shop);
    // In front of the shop's walls, inside its door zone (its footprint is 4 m).
    private static readonly Vector3 SHOP_DOOR = SHOP + new Vector3(0f, 0f, -2.3f);
    /// <summary>
    /// 4.7 m short of the door point (7 - 2.3), so standing here opens no popup; walking back here
    /// closes an open one.
    /// </summary>
    private static readonly Vector3 OUTSIDE = SHOP + new Vector3(0f, 0f, -7f);

    /// <summary>
    /// The rate is the stone asked for one gold. With no offers passed the stored list is left
    /// alone and the shop draws three of its own, so tests that check sums pass fixed ones.
    /// </summary>
    private static void shopBuilt(Database db, long gold = 0, params (OfferType type, int rate)[] offers)
    {
        foreach (var r in db.buildingRecords) { r.constructionCompleted = true; r.collectedStone = r.neededStone; }
        db.buildingRecord("hq")!.level = 7;
        db.inventorySO.nextBuildingIdToDiscover = 10;
        db.inventorySO.goldCount = gold;
        if (offers.Length > 0)
        {
            db.shopOfferSO.selectedOfferList = offers.Select(o => new Offer { offerType = o.type, offeredStone = o.rate }).ToList();
            db.shopOfferSO.offerIndex = 0;
        }
        db.saveGame();
    }

    /// <summary>
    /// The files argument replaces the file system under the saves, to record or cut off writes;
    /// services lets a test keep hold of the fake platform services. A null leaves the builder as
    /// it is.
    /// </summary>
    private static Simulation.SimulationBuilder village(System.Action<Database> before, KillableFileSystem? files = null, System.Action<PlatformServices>? services = null)
    {
        var b = Simulation.Simulation.create().before(before);
        if (files is not null) b.withSaves(root => new DatabaseOptions { fileSystem = files, dataRoot = root });
        if (services is not null) b.withServices(services);
        return b;
    }

    // The quarry's store is picked up on the way: the stock is set once the hero is at the shop.
    private static ShopPopup enter(Simulation.Simulation w, long? stone = null)
    {
        Assert.True(w.walkTo(OUTSIDE, 0.5f));
        if (stone is { } s)
        {
            // addStone takes a difference, which is negative when the hero carries too much:
            // wanting 9 with 30 in hand adds -21.
            Fjordheim.Rules.InventoryManager.instance.addStone(s - w.inventory.stoneCount, true);
            w.host.Step(30);
        }
        Assert.True(w.walkTo(SHOP_DOOR, 0.5f));
        w.host.Step(10);
        Assert.Equal(PopupID.Shop, w.activePopupId);
        return w.runtime.FindFirst<ShopPopup>()!;
    }

    /// <summary>
    /// 45 stone at 10 a gold makes 4 whole rates. The second option trades all 4 (40 stone), the
    /// first half of them (20 stone for 2 gold). The click takes the second and leaves 45 - 40 = 5
    /// stone and 7 + 4 = 11 gold.
    /// </summary>
    [Fact]
    public void Walking_in_shows_the_offer_and_trading_all_takes_exactly_the_stone_and_pays_exactly_the_gold()
    {
        var files = new KillableFileSystem();
        using var w = village(db => shopBuilt(db, 7, (OfferType.Good, 10), (OfferType.Bad, 12), (OfferType.Best, 4)), files).build();
        var popup = enter(w, 45);

        Assert.Equal("Shop", popup._titleText!.Text);
        Assert.Equal("Good", popup._offerTypeText!.Text);
        Assert.Equal("for 10", popup._stonePerGoldText!.Text);
        Assert.Equal(("20", "2", "40", "4"), (popup._stone1Text!.Text, popup._gold1Text!.Text, popup._stone2Text!.Text, popup._gold2Text!.Text));
        Assert.True(popup._offerPanel!.ActiveSelf && !popup._insufficientPanel!.ActiveSelf);
        Assert.True(popup._nextOfferButton!.Object.ActiveSelf && !popup._watchAdBand!.ActiveSelf);

        // What reached the disk when the interface first heard of the trade.
        var seenAtAnnouncement = new List<string>();
        long carriedAnnounced = -1;
        // Copies the list of committed files at the moment of the event, so a save file found in
        // the copy was on disk no later than the announcement.
        void onGold(object _, Event<long> e) => seenAtAnnouncement.AddRange(files.committed);
        void onCarried(object _, Event<long> e) => carriedAnnounced = e.data;
        w.hero.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGold);
        w.hero.addListener<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, onCarried);
        // Emptied once the popup is open, so that writes made while walking in cannot pass for the
        // trade's own.
        files.committed.Clear();
        var coins = new List<long>();
        w.hero.floatingNumberShown += (v, t) => { if (t == Fjordheim.Combat.TextType.Coin) coins.Add(v); };

        popup._option2Button!.Click();

        Assert.Equal((5L, 11L), (w.inventory.stoneCount, w.inventory.goldCount));
        Assert.Equal(5L, carriedAnnounced);
        Assert.Equal(new[] { 4L }, coins);
        Assert.Contains("InventorySO_1.sdata", seenAtAnnouncement);
        Assert.Contains("ShopOfferSO_4.sdata", seenAtAnnouncement);
        Assert.False(popup.isShowing);
        Assert.Empty(w.db.shopOfferSO.selectedOfferList);
        w.host.Step(30);
        Assert.Equal(5, w.back.stackIndex);

        // The next visit draws a fresh sequence.
        using var again = w.restart();
        Assert.Equal((5L, 11L), (again.inventory.stoneCount, again.inventory.goldCount));
    }

    /// <summary>
    /// The trade gets 0 to 4 writes before the file system stops. The first option gives 20 stone
    /// for 2 gold, so a whole trade reloads as 25 stone, 9 gold and no offers, an undone one as 45,
    /// 7 and 3. A mixture, such as stone taken but no gold paid, fails.
    /// </summary>
    [Fact]
    public void A_kill_at_any_write_of_a_trade_keeps_all_of_it_or_none()
    {
        var outcomes = new HashSet<bool>();
        for (int kill = 0; kill <= 4; kill++)
        {
            using var folder = new SaveFolder();
            var files = new KillableFileSystem();
            using (var w = village(db => shopBuilt(db, 7, (OfferType.Good, 10), (OfferType.Bad, 12), (OfferType.Best, 4)), files).dataFolder(folder.root).build())
            {
                var popup = enter(w, 45);
                // Set only after walking in, so the count covers the trade and not earlier saves.
                files.writesLeft = kill;
                popup.onClick_AcceptTheOffer(0);
            }
            // Built without the limited file system, so it loads what the folder really holds.
            using var again = Simulation.Simulation.create().dataFolder(folder.root).build();
            var inv = again.inventory;
            bool none = inv.stoneCount == 45 && inv.goldCount == 7 && again.db.shopOfferSO.selectedOfferList.Count == 3;
            bool all = inv.stoneCount == 25 && inv.goldCount == 9 && again.db.shopOfferSO.selectedOfferList.Count == 0;
            Assert.True(none || all, $"kill after {kill} writes: {inv.stoneCount} stone, {inv.goldCount} gold, {again.db.shopOfferSO.selectedOfferList.Count} offers");
            // True stands for a whole trade and false for none, as the assertion above rules out
            // the rest; two entries at the end mean both were seen.
            outcomes.Add(all);
        }
        // The kill points reach both sides of the commit.
        Assert.Equal(2, outcomes.Count);
    }

    /// <summary>
    /// The offer panel needs two whole rates, because the first option takes half of them, rounded
    /// down: 19 / 10 gives 1, so the second option shows 10 for 1 and the first 1 / 2 = 0.
    /// </summary>
    [Theory]
    [InlineData("below one rate", 9, "0", "0", "0", "0")]
    [InlineData("exactly one rate", 10, "0", "0", "10", "1")]
    [InlineData("just short of two rates", 19, "0", "0", "10", "1")]
    public void Too_little_stone_shows_the_insufficient_panel_and_a_trade_is_refused(string why, long stone, string s1, string g1, string s2, string g2)
    {
        using var w = village(db => shopBuilt(db, 3, (OfferType.Good, 10), (OfferType.Bad, 12), (OfferType.Best, 4))).build();
        var popup = enter(w, stone);

        Assert.True(!popup._offerPanel!.ActiveSelf && popup._insufficientPanel!.ActiveSelf, why);
        Assert.Equal("Bring at least 20 stone to trade", popup._insufficientText!.Text);
        Assert.Equal((s1, g1, s2, g2), (popup._stone1Text!.Text, popup._gold1Text!.Text, popup._stone2Text!.Text, popup._gold2Text!.Text));
        Assert.False(popup._option1Button!.Interactable);
        Assert.Equal(g2 != "0", popup._option2Button!.Interactable);

        // These direct calls go round the disabled buttons, so the refusal must come from the
        // trade itself: the first option is worth nothing here, and stone + 1 is more than he
        // carries.
        popup.onClick_AcceptTheOffer(0);
        Assert.False(popup.startTrade(stone + 1, 5));

        Assert.Equal((stone, 3L), (w.inventory.stoneCount, w.inventory.goldCount));
        Assert.True(popup.isShowing);
        Assert.Equal(3, w.db.shopOfferSO.selectedOfferList.Count);

        // Stone that comes in while the popup is open opens the trades at once.
        Fjordheim.Rules.InventoryManager.instance.addStone(45 - stone, true);
        // No frame is stepped in between, so the popup has to refresh within the addStone call.
        Assert.True(popup._offerPanel.ActiveSelf && !popup._insufficientPanel.ActiveSelf);
        Assert.Equal(("20", "40"), (popup._stone1Text.Text, popup._stone2Text.Text));
        Assert.True(popup._option1Button.Interactable);
    }

    /// <summary>
    /// Leaving at index 1 of 0 to 2 keeps the list and the index, also across a restart; leaving at
    /// 2 empties the list and sets the index back to 0.
    /// </summary>
    [Fact]
    public void The_offer_and_its_position_survive_leaving_and_a_restart_and_leaving_at_the_last_draws_afresh()
    {
        using var folder = new SaveFolder();
        List<string> stored;
        using (var w = village(db => shopBuilt(db)).dataFolder(folder.root).build())
        {
            var popup = enter(w, 100);
            // Flattened to text so that the lists compare by value, since the reloaded offers are
            // different objects.
            stored = w.db.shopOfferSO.selectedOfferList.Select(o => $"{o.offerType}:{o.offeredStone}").ToList();
            Assert.Equal(3, stored.Count);
            popup._nextOfferButton!.Click();
            Assert.Equal(1, w.db.shopOfferSO.offerIndex);
            Assert.True(w.walkTo(OUTSIDE, 0.5f));
            Assert.Empty(w.popups.activePopups);
        }
        using (var again = Simulation.Simulation.create().dataFolder(folder.root).build())
        {
            var popup = enter(again, 100);
            var shop = again.db.shopOfferSO;
            Assert.Equal(stored, shop.selectedOfferList.Select(o => $"{o.offerType}:{o.offeredStone}"));
            Assert.Equal(1, shop.offerIndex);
            Assert.Equal(again.content.texts.get(TextKeys.shopGrade(shop.selectedOfferList[1].offerType)), popup._offerTypeText!.Text);

            // The last offer: no next button, the advert band shows all the stone at the Unique rate (2).
            popup._nextOfferButton!.Click();
            Assert.False(popup._nextOfferButton.Object.ActiveSelf);
            Assert.True(popup._watchAdBand!.ActiveSelf);
            Assert.Equal(("100", "50"), (popup._adButtonStoneText!.Text, popup._adButtonGoldText!.Text));

            Assert.True(again.walkTo(OUTSIDE, 0.5f));
            Assert.Empty(shop.selectedOfferList);
            Assert.Equal(0, shop.offerIndex);
        }
    }

    /// <summary>
    /// The advert trades at 2 stone a gold whatever the offers ask: 45 / 2 gives 22 gold for 44
    /// stone, and the odd stone stays. Two clicks on the next button reach the last offer, where
    /// the advert is on show.
    /// </summary>
    [Fact]
    public void The_advert_offer_trades_all_the_stone_at_the_unique_rate_once_the_reward_is_earned()
    {
        InstantAdverts? ads = null;
        using var w = village(db => shopBuilt(db, 0, (OfferType.Bad, 12), (OfferType.Bad, 11), (OfferType.Good, 6)),
            services: s => ads = (InstantAdverts)s.Adverts).build();
        var popup = enter(w, 45);
        popup._nextOfferButton!.Click();
        popup._nextOfferButton.Click();

        // The advert runs but earns no reward, so nothing changes hands and the popup stays open
        // for another try. This run still counts towards the 2 below.
        ads!.GrantRewards = false;
        popup._watchAdButton!.Click();
        Assert.Equal((45L, 0L), (w.inventory.stoneCount, w.inventory.goldCount));
        Assert.True(popup.isShowing);

        ads.GrantRewards = true;
        popup._watchAdButton.Click();
        Assert.Equal((1L, 22L), (w.inventory.stoneCount, w.inventory.goldCount));
        Assert.Equal(2, ads.RewardedShown);
        Assert.False(popup.isShowing);
    }

    /// <summary>
    /// Being offline outranks a ready advert, so both disconnected steps expect Offline. The first
    /// pair returns at the end to show that the button recovers.
    /// </summary>
    [Fact]
    public void An_advert_button_follows_the_connection_and_the_advert_service_frame_by_frame()
    {
        InstantAdverts? ads = null;
        FixedReachability? net = null;
        using var w = village(db => shopBuilt(db, 0, (OfferType.Good, 6), (OfferType.Bad, 11), (OfferType.Best, 4)),
            services: s => { ads = (InstantAdverts)s.Adverts; net = (FixedReachability)s.Network; }).build();
        var popup = enter(w, 45);
        popup._nextOfferButton!.Click();
        popup._nextOfferButton.Click();
        var button = popup._watchAdButton!;
        var ad = button.Object.GetComponent<WatchAdButton>()!;

        // (connected, advert ready) -> what the button shows
        var steps = new (bool connected, bool ready, AdButtonStatus status, string icon)[]
        {
            (true, true, AdButtonStatus.Ready, "play"),
            (true, false, AdButtonStatus.Waiting, "spinner"),
            (false, false, AdButtonStatus.Offline, "offline"),
            (false, true, AdButtonStatus.Offline, "offline"),
            (true, true, AdButtonStatus.Ready, "play"),
        };
        foreach (var (connected, ready, status, icon) in steps)
        {
            net!.IsReachable = connected;
            ads!.IsRewardedReady = ready;
            // The network is looked at twice a second; the advert service every frame.
            w.host.RunFor(WatchAdButton.CONNECTION_CHECK_INTERVAL + 0.1f);
            Assert.Equal(status, ad.status);
            Assert.Equal(icon, ad._statusImage!.Icon);
            Assert.Equal(status == AdButtonStatus.Ready, button.Interactable);
            // Only the waiting picture turns.
            if (status == AdButtonStatus.Waiting) Assert.NotEqual(0f, ad.angle);
            else Assert.Equal(0f, ad.angle);
        }

        // A press on a button that is not ready starts no advert.
        ads!.IsRewardedReady = false;
        // One frame is enough: the network is unchanged since the last step, and advert readiness
        // is read each frame.
        w.host.Step();
        button.Click();
        Assert.Equal(0, ads.RewardedShown);
        Assert.Equal(45L, w.inventory.stoneCount);
    }

    [Fact]
    public void Every_advert_button_of_the_village_keeps_its_look_with_the_advert_service()
    {
        using var w = village(db => shopBuilt(db)).build();
        var buttons = w.runtime.FindAll<Fjordheim.Engine.UI.Button>(includeInactive: true).Where(b => b.Object.Name == "WatchAdButton").ToList();
        // Checked first, because Assert.All below would pass on an empty list.
        Assert.True(buttons.Count >= 3, $"{buttons.Count} advert buttons");
        Assert.All(buttons, b => Assert.NotNull(b.Object.GetComponent<WatchAdButton>()));
    }
}
