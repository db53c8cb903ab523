/*
 * Plays the home village in a VillageWorld, with the hero walked from place to place and the host
 * run for a number of frames or seconds. Most tests first set up the save records in the
 * beforeScene callback, since the village is built from them, and then compare three things that
 * must agree: the records, what the buildings show, and the popups and camera trips that follow.
 * Together they cover a site from its first stone to its finished castle, then its upgrades, its
 * adverts and the order in which new buildings are revealed.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Persistence;
using Fjordheim.Tests.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using Fjordheim.Simulation;
using TovikLib;

namespace Fjordheim.Tests.Village;

/// <summary>The home village played from a fresh data folder, through the joystick.</summary>
public class HomeVillageScenarioTests
{
    private static readonly Vector3 HQ = HomeLayout.place(BuildingType.Main);
    private static readonly Vector3 QUARRY = HomeLayout.place(BuildingType.Quarry);
    // The four rocks just ahead of the start, either side of the path.
    private static readonly Vector3[] MINES = { HomeLayout.rock(0), HomeLayout.rock(3), HomeLayout.rock(1), HomeLayout.rock(4) };
    // Between the start and the headquarters, clear of every site.
    private static readonly Vector3 OUTSIDE = HomeLayout.heroStart + new Vector3(0f, 0f, 6f);
    // In front of the finished headquarters' walls, inside its door zone.
    private static readonly Vector3 HQ_DOOR = HQ + new Vector3(0f, 0f, -3.3f);

    /// <summary>
    /// Reads the label over the building and not its record, so a count that was saved but never
    /// shown makes a test fail.
    /// </summary>
    private static string counter(BaseBuilding b) => b._textMesh!.Text;

    /// <summary>
    /// Gives the indices of the construction stages that are switched on. Earlier stages stay on as
    /// later ones join them, so a site at its second stage gives 0 and 1.
    /// </summary>
    private static int[] stagesShown(BaseBuilding b) =>
        b.construction!._processes.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void First_start_builds_only_the_headquarters_site_and_counts_it_as_found()
    {
        using var w = new VillageWorld();

        // Inactive buildings are searched too, so a building placed but hidden would also break
        // the claim that there is only one.
        var placed = w.runtime.FindAll<BaseBuilding>(includeInactive: true);
        var only = Assert.Single(placed);
        Assert.Equal(BuildingType.Main, only.buildingData.buildingType);
        Assert.Equal(1, w.inventory.nextBuildingIdToDiscover);
        Assert.Equal("0/20", counter(w.hq));
        Assert.Equal(new[] { 0 }, stagesShown(w.hq));
        Assert.False(w.hq.currentCastle!.Object.ActiveSelf);
    }

    [Fact]
    public void Mining_and_delivering_raises_the_headquarters_stage_by_stage_then_reveals_the_quarry()
    {
        using var w = new VillageWorld(beforeScene: db => db.buildingRecord("hq")!.neededStone = 30);
        var hq = w.hq;
        Assert.Equal("0/30", counter(hq));

        w.mineAcross(30, MINES);
        // Read back after the mining because the rocks may yield more than the 30 asked for; the
        // later checks expect the surplus, mined - 30, to stay in the stock.
        long mined = w.inventory.stoneCount;
        var bar = UIResourcesManager.instance;
        Assert.Equal(mined.ToString(), bar._stoneText!.Text);
        Assert.Equal("100", bar._goldText!.Text);
        Assert.False(bar._armyUIArea!.ActiveSelf);
        var dust = hq.construction!._vfxDust!;

        var seen = new List<(string text, int stage)>();
        // Notes the label and the stage at the end of every frame, because the passing states,
        // such as 12/30, are gone once the delivery is over. It must be hooked up before the walk
        // to the site.
        w.host.Runtime.FrameEnded += () => seen.Add((hq._textMesh!.Text, hq.construction!.shownStage));
        w.walkTo(HQ);
        Assert.True(w.host.RunUntil(() => hq.buildingData.constructionCompleted, 600));

        // Stages 0..3 came one after the other as the stones landed.
        var stages = seen.Select(s => s.stage).Distinct().ToArray();
        // Distinct keeps the order of first appearance, so this also proves that no stage was
        // skipped or came early. Negative values, which name no stage, are left out.
        Assert.Equal(new[] { 0, 1, 2, 3 }, stages.Where(s => s >= 0).ToArray());
        Assert.Contains(seen, s => s.text == "12/30");
        Assert.Equal(mined - 30, w.inventory.stoneCount);
        Assert.Equal((mined - 30).ToString(), bar._stoneText.Text);
        // A puff for each stage reached and one for the finished building.
        Assert.Equal(4, dust.plays);
        Assert.Equal(30, hq.buildingData.collectedStone);
        Assert.False(hq._textMesh!.Object.ActiveSelf);
        Assert.Equal(2, w.inventory.nextBuildingIdToDiscover);

        // The castle rises, the info card opens; closing it sends the camera to the quarry.
        w.host.RunFor(0.6f);
        Assert.True(hq.currentCastle!.Object.ActiveSelf);
        Assert.Equal("building_info", w.activePopupId);
        var quarry = w.building(BuildingType.Quarry);
        Assert.NotNull(quarry);
        Assert.Equal(QUARRY, quarry!.Node.Position);
        Assert.True(quarry.construction!._vfxVerticalLight!.plays > 0);
        // The quarry already stands, but the camera must wait while the info card is open; the
        // trip starts only after the card is closed.
        Assert.False(w.trips.hasTransaction);
        w.popups.CloseActivePopup();
        w.host.RunFor(0.6f);
        Assert.True(w.trips.hasTransaction);
        // Centred on the new site, and long enough to find it.
        Assert.Equal(VillageWorld.tripView(QUARRY), w.trips.targetPosition);
        Assert.Equal(VillageGenerator.REVEAL_STAY, w.trips.timeForTimeBreak, 1);
    }

    /// <summary>
    /// Three visits to one site that needs 30: the first brings 12, the second 3, and the third
    /// comes after the world is closed and opened again on the same folder. Each must add to what
    /// the site already holds.
    /// </summary>
    [Fact]
    public void A_back_of_twelve_stops_at_twelve_of_thirty_and_a_later_visit_continues_also_after_a_restart()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, db => { db.buildingRecord("hq")!.neededStone = 30; db.inventorySO.stoneCount = 12; }))
        {
            Assert.Equal(12, w.back.stackIndex);
            w.walkTo(HQ);
            w.host.RunFor(2f);
            var hq = w.hq;
            Assert.Equal("12/30", counter(hq));
            Assert.Equal(12, hq.buildingData.collectedStone);
            Assert.Equal(new[] { 0, 1 }, stagesShown(hq));
            Assert.Equal(0, w.inventory.stoneCount);

            w.walkTo(OUTSIDE);
            // Setting the stock sends no message, so the back's handler is called by hand with the
            // same 3. Otherwise the back and the stock would disagree on what the hero carries.
            w.inventory.stoneCount = 3;
            w.back.onStonesUpdate(w.back, new Event<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, 3));
            w.walkTo(HQ);
            w.host.RunFor(1f);
            Assert.Equal("15/30", counter(hq));
        }
        // The first world is disposed by now, and this callback sets only the needed count, so the
        // 15 stones below can come only from the save folder.
        using (var again = new VillageWorld(folder, db => db.buildingRecord("hq")!.neededStone = 30))
        {
            var hq = again.hq;
            Assert.Equal("15/30", counter(hq));
            Assert.Equal(new[] { 0, 1 }, stagesShown(hq));
            again.mineAcross(5, MINES);
            long brought = again.inventory.stoneCount;
            again.walkTo(HQ);
            again.host.RunFor(3f);
            // The result depends on how much was mined: 5 stones make 20/30 with stages 0 to 2,
            // while 15 or more fill the site at 30/30 and bring stage 3. Anything above the need
            // is cut off by Min.
            Assert.Equal($"{System.Math.Min(30, 15 + brought)}/30", counter(hq));
            Assert.Equal(brought >= 15 ? new[] { 0, 1, 2, 3 } : new[] { 0, 1, 2 }, stagesShown(hq));
        }
    }

    [Fact]
    public void Entering_a_finished_building_opens_its_popup_and_leaving_closes_it()
    {
        using var w = new VillageWorld(beforeScene: db =>
        {
            // A record that is already complete makes the village start with the castle standing,
            // so the door can be tested without a delivery.
            var hq = db.buildingRecord("hq")!;
            hq.constructionCompleted = true;
            hq.collectedStone = hq.neededStone;
            db.inventorySO.nextBuildingIdToDiscover = 1;
        });
        Assert.True(w.hq.currentCastle!.Object.ActiveSelf);
        w.walkTo(HQ_DOOR);
        Assert.Equal(HeadquartersPopup.ID, w.activePopupId);
        var popup = w.runtime.FindFirst<HeadquartersPopup>()!;
        Assert.Equal("Level 2", popup._nextLevelText!.Text);
        Assert.Equal("60", popup._upgradePriceText!.Text);
        Assert.Equal("HEADQUARTERS", popup._titleText!.Text.ToUpperInvariant());
        Assert.False(popup._upgradeButton!.Interactable);

        w.walkTo(OUTSIDE);
        Assert.Empty(w.popups.activePopups);
        Assert.False(popup.isShowing);
    }

    // Finished while the hero stood in it: he was never seen coming in, and the walls
    // rise only once he has stepped off the footprint. Every walk in from outside
    // afterwards opens the popup, with the hero held at the walls, not inside the model.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_building_finished_with_the_hero_inside_opens_its_popup_on_every_walk_in(bool leaveWithTheCardOpen)
    {
        // Need and stock are both 5, so a single walk onto the site finishes it with the hero
        // still standing inside.
        using var w = new VillageWorld(beforeScene: db => { db.buildingRecord("hq")!.neededStone = 5; db.inventorySO.stoneCount = 5; });
        var hq = w.hq;
        w.walkTo(HQ);
        Assert.True(w.host.RunUntil(() => hq.buildingData.constructionCompleted, 600));
        w.host.RunFor(0.6f);
        Assert.Equal("building_info", w.activePopupId);
        // Walls rising now would trap the hero in them, so the building turns solid only after he
        // has walked out, as the loop below checks.
        Assert.False(hq.isSolid);
        // The card tells what the new building does and leaves the building itself in view above it.
        var card = w.runtime.FindFirst<BuildingInfoPopup>()!;
        var words = Fjordheim.Feedback.Localization.of(w.runtime);
        Assert.Equal(words.get(hq.buildingData.displayName), card._titleText!.Text);
        Assert.Contains(words.get(hq.buildingData.displayName).ToLowerInvariant(), card._descriptionText!.Text.ToLowerInvariant());
        var view = new Vector2(1080f, 1920f);
        var panel = Fjordheim.Engine.UI.UISystem.For(w.runtime).ScreenRectOf(card.animContainer!.Object.GetComponent<Fjordheim.Engine.UI.Image>()!, view, null)!.Value;
        var castle = CameraViews.PictureCamera(w.runtime)!.WorldToScreen(HQ + new Vector3(0f, 2f, 0f), view);
        // Screen Y grows downward, so a smaller Y than the panel's top edge means the building is
        // seen above the card.
        Assert.True(castle.Y < panel.Y, $"the card (top at {panel.Y}) covers the building (at {castle.Y})");
        if (!leaveWithTheCardOpen) w.popups.CloseActivePopup();

        for (int visit = 0; visit < 3; visit++)
        {
            w.walkTo(OUTSIDE);
            // Holds in both cases: if the card was left open, walking out has to close it as well.
            Assert.Null(w.activePopupId);
            Assert.True(hq.isSolid);
            // The walk aims at the centre of a solid building and cannot get there, so it may stop
            // short and has a limit of 240 frames.
            w.walkTo(HQ, maxFrames: 240, mayStop: true);
            w.host.RunFor(0.3f);
            Assert.Equal(HeadquartersPopup.ID, w.activePopupId);
            // Height is left out: only the distance along the ground tells whether the walls held
            // him.
            var flat = new Vector2(w.hero.Node.Position.X - HQ.X, w.hero.Node.Position.Z - HQ.Z);
            Assert.True(flat.Length() > 2.5f, $"visit {visit}: the hero walked into the model, to {w.hero.Node.Position}");
        }
    }

    /// <summary>
    /// The upgrade takes the headquarters to level 2. A hospital that asks for level 2 is then
    /// revealed at once, while one that asks for level 4 stays hidden and the discovery index stays
    /// at 3.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void An_upgrade_reveals_the_waiting_entry_at_once_with_the_camera_going_straight_there(int hospitalMinLevel, bool revealed)
    {
        using var w = new VillageWorld(beforeScene: db =>
        {
            foreach (var key in new[] { "hq", "quarry", "tower1" })
            {
                var r = db.buildingRecord(key)!;
                r.constructionCompleted = true;
                r.collectedStone = r.neededStone;
            }
            db.inventorySO.nextBuildingIdToDiscover = 3;
            db.inventorySO.stoneCount = 100;
        });
        // Entry 3 is the one the discovery index points at, so its level is the only thing holding
        // the hospital back. It has to be set before the upgrade click.
        HomeBaseManager.instance._buildingOrder!.buildingOrders[3].minLevel = hospitalMinLevel;
        long? carried = null;
        var hq = w.hq;
        hq.addListener<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, (_, e) => carried = e.data);
        Assert.Null(w.building(BuildingType.Hospital));

        w.walkTo(HQ_DOOR);
        var popup = w.runtime.FindFirst<HeadquartersPopup>()!;
        Assert.True(popup._upgradeButton!.Interactable);
        popup._upgradeButton.Click();

        Assert.Equal(2, hq.buildingData.level);
        // The upgrade costs 60 of the 100 stones. The event must carry the 40 that remain, not the
        // amount spent.
        Assert.Equal(40, w.inventory.stoneCount);
        Assert.Equal(40, carried);
        var hospital = w.building(BuildingType.Hospital);
        Assert.Equal(revealed, hospital is not null);
        Assert.Equal(revealed ? 4 : 3, w.inventory.nextBuildingIdToDiscover);
        // The camera goes to the headquarters now, and from there straight on to the new building.
        Assert.Equal(VillageWorld.tripView(hq.Node.Position), w.trips.targetPosition);
        // The trip to the headquarters is already under way, so the queue holds only what comes
        // after it: the hospital's place, or nothing.
        var queued = w.trips.queue.Select(q => q.target).ToArray();
        Assert.Equal(revealed ? new[] { new Vector3(11f, 0f, 1f) } : System.Array.Empty<Vector3>(), queued);

        // The bigger castle rises 0.6 s later.
        w.host.RunFor(1.8f);
        Assert.Equal(2, hq.currentCastle!.level);
        Assert.Equal(HQ, hq.currentCastle.Node.Position);
        Assert.Equal("Level 3", popup._nextLevelText!.Text);
    }

    /// <summary>
    /// At level 5 the price is 1000 and each advert takes off 200: three leave 1000 - 600 = 400,
    /// and five bring it to nothing. The label with the minus sign shows the step of one advert,
    /// not the sum.
    /// </summary>
    [Fact]
    public void Three_adverts_take_the_price_of_one_thousand_to_four_hundred_and_five_make_it_free()
    {
        using var w = new VillageWorld(beforeScene: db =>
        {
            var hq = db.buildingRecord("hq")!;
            hq.constructionCompleted = true;
            hq.collectedStone = hq.neededStone;
            hq.level = 5;
            db.inventorySO.nextBuildingIdToDiscover = 10;
        });
        w.walkTo(HQ_DOOR);
        var popup = w.runtime.FindFirst<HeadquartersPopup>()!;
        Assert.Equal("1K", popup._upgradePriceText!.Text);
        for (int i = 0; i < 3; i++) popup._watchAdButton!.Click();
        Assert.Equal(3, w.inventory.mainBuildingAdCount);
        Assert.Equal("400", popup._upgradePriceText.Text);
        Assert.Equal("-200", popup._decreasedStoneText!.Text);
        Assert.Equal(400, HeadquartersUpgrade.price(popup._headquartersSO, 5, w.inventory.mainBuildingAdCount));

        popup._watchAdButton!.Click();
        popup._watchAdButton.Click();
        Assert.Equal("FREE", popup._upgradePriceText.Text);
        // At a price of zero another advert could take nothing more off, so its button goes, and
        // the upgrade can be clicked whatever the stock.
        Assert.False(popup._watchAdButton.Object.ActiveSelf);
        Assert.True(popup._upgradeButton!.Interactable);
    }

    [Fact]
    public void A_back_that_shows_stones_the_stock_no_longer_holds_moves_no_counter()
    {
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.stoneCount = 5);
        var back = w.back;
        Assert.Equal(5, back.stackIndex);
        // The stock is spent without a word to the back, which still shows five.
        w.inventory.stoneCount = 0;

        w.walkTo(HQ);
        w.host.RunFor(1f);
        var hq = w.hq;
        Assert.Equal("0/20", counter(hq));
        Assert.Equal(0, hq.buildingData.collectedStone);
        // The stock decides, not the stones on the back: none may set off, as a stone in flight
        // would be credited to the site without having been paid for.
        Assert.Equal(0, hq.stonesInFlight);
        Assert.False(hq.isTakingStones);
        Assert.Equal(0, w.inventory.stoneCount);
    }

    // The gate's message promises the forest for beating the tenth village's boss: it opens then.
    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(20, false)]
    public void The_dark_forest_stays_locked_until_the_tenth_village_is_conquered(int conquered, bool locked)
    {
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.conqueredVillageProgress = conquered);
        Assert.Equal(locked, HomeBaseManager.instance._darkForestLock!.ActiveSelf);
    }

    [Fact]
    public void A_village_with_everything_found_puts_each_building_and_tower_on_its_own_place()
    {
        using var w = new VillageWorld(beforeScene: db =>
        {
            // With every record complete and the index at 10, the whole village is built at the
            // start, straight from the save.
            foreach (var r in db.buildingRecords) { r.constructionCompleted = true; r.collectedStone = r.neededStone; }
            db.buildingRecord("hq")!.level = 7;
            db.inventorySO.nextBuildingIdToDiscover = 10;
        });
        var placed = w.runtime.FindAll<BaseBuilding>(includeInactive: true);
        Assert.Equal(10, placed.Count);
        // Ten different positions among ten buildings mean that no two share a place, which
        // matters most for the three towers, as they have the same building type.
        Assert.Equal(10, placed.Select(b => b.Node.Position).Distinct().Count());
        var towers = placed.Where(b => b.buildingData.buildingType == BuildingType.Tower).Select(b => b.Node.Position).ToArray();
        Assert.Equal(new[] { new Vector3(8f, 0f, 19f), new Vector3(-14f, 0f, 24f), new Vector3(17f, 0f, 27f) }, towers);
        Assert.Equal(7, w.hq.currentCastle!.level);
        Assert.All(placed, b => Assert.False(b._textMesh!.Object.ActiveSelf));
    }
}
