/*
 * Plays the home village frame by frame with raids cut to every 20 seconds, and checks when a raid
 * starts, who comes out of the portal, what ends it and what it pays. Each test makes its content
 * with raidContent and its save with a SaveFolder, hands both to home for a running Simulation,
 * then advances time through w.host. Results are read from the scene and from shared state such as
 * BaseAttackManager.instance and GameManager.amIUnderAttack. The tests with a restart check that
 * the wait is kept and that a broken-off raid is not resumed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Content;
using Fjordheim.Tests.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Battle;

/// <summary>Raiders out of the home village's red portal, on a save that has built it.</summary>
public class HomeRaidTests
{
    /// <summary>
    /// Seconds. It is written into the raid settings and also sets the run lengths, where 60 frames
    /// make one second, so settings and timings move together.
    /// </summary>
    private const float INTERVAL = 20f;

    /// <summary>Shipped content with raids every 20 s and a next village reward of 501 whatever the progress.</summary>
    private static ContentFixture raidContent()
    {
        // Each replace looks for this exact text in the shipped JSON, the spelling attackInverval
        // included, so a change to those content lines has to be repeated here.
        var fixture = new ContentFixture();
        fixture.replace(RaidSettingsSO.FILE, "\"attackInverval\": 240", $"\"attackInverval\": {INTERVAL}");
        // A growth factor of 1.0 keeps the reward flat, so the payout test need not follow the
        // number of conquered villages.
        fixture.replace("balance/game_math.json", "\"initRewardCoin\": 150, \"rewardCo\": 1.2", "\"initRewardCoin\": 501, \"rewardCo\": 1.0");
        return fixture;
    }

    /// <summary>The home village of a player who has built up to the red portal and conquered <paramref name="conquered"/> villages.</summary>
    private static Simulation.Simulation home(ContentFixture content, SaveFolder folder, int? conquered = null)
    {
        // The key-value store lies beside the save in the test's own folder, so preferences do not
        // leak from one test into another.
        var builder = Simulation.Simulation.create().contentFolder(content.root).dataFolder(folder.root)
            .withServices(s => s.KeyValues = new FileKeyValueStore(Path.Combine(folder.root, "prefs.json")));
        if (conquered is { } progress)
            builder.before(db =>
            {
                // The save is edited before the scene is built, so the village comes up with these
                // buildings standing.
                var inv = db.inventorySO;
                inv.conqueredVillageProgress = progress;
                // With both soldier counts at zero, the save lists no troops who could cut down
                // the raiders that the tests count.
                inv.swordmanCount = 0;
                inv.archerCount = 0;
                foreach (var key in new[] { "hq", "quarry", "tower1", "hospital", "barracks", "portal" })
                {
                    var r = db.buildingRecord(key)!;
                    r.constructionCompleted = true;
                    // The stone is filled up along with the completed flag, so the record does not
                    // claim a finished building that still lacks stone.
                    r.collectedStone = r.neededStone;
                }
                db.buildingRecord("hq")!.level = 2;
                inv.nextBuildingIdToDiscover = 6;
                // On disk too, as a player's own save would be, for the restarts.
                db.saveGame();
            });
        var sim = builder.build();
        // Raids come out of the portal. Checking for it here makes a wrong setup fail at once, and
        // keeps the tests that expect no raid from passing for want of a portal.
        Assert.NotNull(sim.runtime.FindFirst<Portal>());
        return sim;
    }

    private static List<bool> raidNotices()
    {
        // The list is live: it goes on filling while the simulation runs. A raid adds true when it
        // is announced and false when it ends, so a finished raid reads true, false.
        var notices = new List<bool>();
        Dispatcher.instance.add<bool>(Events.ON_RAID_T0_OUR_VILLAGE, (s, e) => notices.Add(e.data));
        return notices;
    }

    /// <summary>
    /// Takes a new snapshot of the scene on each call. The dead are not filtered out, so callers
    /// who want raiders still on their feet add !r.isDeath themselves.
    /// </summary>
    private static List<SoldierController> raiders(Simulation.Simulation w) =>
        w.runtime.FindAll<SoldierController>().Where(s => s.team == Team.Villein).ToList();

    /// <summary>
    /// One and two villages lie on either side of the threshold; seven shows that it is a minimum
    /// and not an exact count.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void raids_come_after_the_interval_once_enough_villages_are_conquered(int conquered, bool raided)
    {
        using var content = raidContent();
        using var folder = new SaveFolder();
        using var w = home(content, folder, conquered);
        var notices = raidNotices();
        var pointer = w.runtime.FindFirst<UITargetPointer>()!;
        // Off to the west, where the portal is out of sight.
        Assert.True(w.walkTo(w.hero.Node.Position + new Vector3(-22f, 0f, 0f), 0.5f, 60 * 8));
        // Stops half a second short of the interval, at 19.5 s, to show that nobody comes early.
        // The walk has already used part of that time.
        w.host.RunUntil(() => w.runtime.Clock.Now >= INTERVAL - 0.5f, 60 * (int)INTERVAL);
        Assert.Empty(raiders(w));
        w.host.RunFor(1f);
        // The clock is now near 20.5 s. Raiders come a second apart, so exactly one can be out.
        Assert.Equal(raided ? 1 : 0, raiders(w).Count);
        Assert.False(pointer.isShowing);
        w.host.RunFor(1f);
        Assert.Equal(raided ? new[] { true } : Array.Empty<bool>(), notices);
        Assert.Equal(raided, GameManager.amIUnderAttack);
        Assert.Equal(raided ? BattleArea.Base : BattleArea.None, CombatManager.battleArea);
        // The line at the bottom says where they come from, and once the camera is back
        // from its look at the barracks, the pointer at the screen's edge shows the way.
        Assert.Equal(raided ? Texts.get(TextKeys.RAID_COMING) : "", HintLine.current!.shownText);
        // RunUntil tells whether the condition came true in time. Without a raid it has to run the
        // full three seconds and return false, which proves that the pointer stays hidden.
        Assert.Equal(raided, w.host.RunUntil(() => pointer.isShowing, 60 * 3));
        if (raided) Assert.Contains(raiders(w), r => ReferenceEquals(r.Object, pointer.target));
    }

    /// <summary>
    /// Watches every frame from just before the raid, noting each new raider with the time and
    /// place of its first sighting, then compares the order, the spacing and the distance walked.
    /// </summary>
    [Fact]
    public void raiders_come_out_of_the_portal_one_a_second_swordsmen_then_throwers_then_archers_and_walk_into_the_village()
    {
        using var content = raidContent();
        using var folder = new SaveFolder();
        using var w = home(content, folder, 2);
        var portal = w.runtime.FindFirst<Portal>()!.Node.Position;
        var centre = w.place(BuildingType.Main);
        // The tuple gives archers before throwers, but they come out the other way round. With 3
        // swordsmen, 2 archers and 1 thrower, the expected order is three swordsmen, the thrower,
        // then the two archers.
        var (swords, archers, throwers) = GameMathManager.getVillageArmies(true);
        // If one kind were missing, the order check below would pass without testing that kind's
        // place.
        Assert.True(swords > 0 && archers > 0 && throwers > 0);
        int total = swords + archers + throwers;
        w.host.RunFor(INTERVAL - 0.5f);
        var seen = new List<SoldierController>();
        var spawnTimes = new List<float>();
        // Runs for total + 2 seconds: half a second until the first raider, total - 1 seconds
        // between the first and the last, and about 2.5 s to spare.
        for (int frame = 0; frame < 60 * (total + 2); frame++)
        {
            // Looking before each step catches a raider in the first frame it can be seen, before
            // it has walked far enough to spoil the distance check.
            foreach (var r in raiders(w))
                if (!seen.Contains(r))
                {
                    seen.Add(r);
                    spawnTimes.Add(w.runtime.Clock.Now);
                    Assert.True(Vector3.Distance(Flat(r.Node.Position), Flat(portal)) < 1.5f, $"raider came out at {r.Node.Position}, the portal is at {portal}");
                }
            w.host.Step();
        }
        var kinds = seen.Select(s => s.soldierType).ToList();
        var expected = Enumerable.Repeat(SoldierType.Swordsman, swords).Concat(Enumerable.Repeat(SoldierType.StoneThrower, throwers)).Concat(Enumerable.Repeat(SoldierType.Archer, archers));
        Assert.Equal(expected, kinds);
        // The tolerance of 0.05 s is three frames, because spawn times are only seen frame by
        // frame.
        for (int i = 1; i < spawnTimes.Count; i++) Assert.InRange(spawnTimes[i] - spawnTimes[i - 1], 0.95f, 1.05f);
        Assert.Equal(total, BaseAttackManager.instance.createdEnemyCount);
        // The first one out has walked from the portal through the village to the hero standing at his start.
        var hero = Flat(w.hero.Node.Position);
        // The first raider must be farther from the portal than the village centre is, so merely
        // milling about at the gate does not pass.
        Assert.True(Vector3.Distance(Flat(seen[0].Node.Position), Flat(portal)) > Vector3.Distance(Flat(portal), Flat(centre)),
            $"the first raider is at {seen[0].Node.Position}; portal {portal}, village centre {centre}");
        Assert.True(Vector3.Distance(Flat(seen[0].Node.Position), hero) < 4f, $"the first raider is at {seen[0].Node.Position}, the hero at {hero}");
    }

    /// <summary>
    /// Drops the height, so distances are measured along the ground and a portal set higher or
    /// lower than the raiders does not count.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void a_raid_ends_when_its_raiders_are_down_pays_its_pile_and_the_next_one_comes_an_interval_later()
    {
        using var content = raidContent();
        using var folder = new SaveFolder();
        using var w = home(content, folder, 2);
        var notices = raidNotices();
        var (swords, archers, throwers) = GameMathManager.getVillageArmies(true);
        int total = swords + archers + throwers;
        // Confirms that the replaced reward took effect before the payout below relies on it.
        Assert.Equal(501, GameMathManager.getNextVillageReward());
        w.host.RunFor(INTERVAL + 0.1f);
        // Each one falls as it comes out; the raid is over only with the last.
        SoldierController? last = null;
        int down = 0;
        while (down < total)
        {
            // Ninety frames are 1.5 s, enough for the next raider at one a second.
            Assert.True(w.host.RunUntil(() => raiders(w).Any(r => !r.isDeath), 90), $"only {down} of {total} raiders came");
            last = raiders(w).First(r => !r.isDeath);
            // Checked before each blow, the last one included, so a pile that appeared while
            // raiders were still due would fail here.
            Assert.Empty(w.runtime.FindAll<CoinSpawner>());
            last.onGetDamage(last.maxHealth + 1, false);
            down++;
        }
        var pile = w.runtime.FindAll<CoinSpawner>();
        Assert.Single(pile);
        // A fifth of the 501 reward with the fraction dropped: 501 / 5 = 100.2.
        Assert.Equal(100, pile[0]._coinAmouth);
        // No frame has run since the last blow, so the fallen raider still lies where the pile was
        // placed, two units above him.
        Assert.Equal(last!.Node.Position + new Vector3(0f, 2f, 0f), pile[0].Node.Position);
        Assert.Equal(new[] { true, false }, notices);
        Assert.False(GameManager.amIUnderAttack);
        Assert.Equal(0, BaseAttackManager.instance.createdEnemyCount);

        float ended = w.runtime.Clock.Now;

        // The hero walks up into the village, and the pile flies to him.
        long gold = w.inventory.goldCount;
        // Lets the coins be thrown first. Right after the raid there may be none in the scene yet,
        // and the wait for zero coins would end before it began.
        w.host.RunFor(1.5f);
        Assert.True(w.walkTo(w.place(BuildingType.Main) + new Vector3(0f, 0f, -3f), 1f, 60 * 10), $"the hero stopped at {w.hero.Node.Position}");
        Assert.True(w.host.RunUntil(() => w.runtime.FindAll<Coin>().Count == 0, 60 * 5));
        // Gold picked up reaches the inventory in batches, a little after the last coin is gone.
        w.host.RunFor(0.5f);
        Assert.Equal(gold + 100, w.inventory.goldCount);

        // The next raid comes a whole interval after this one's end.
        Assert.DoesNotContain(raiders(w), r => !r.isDeath && !r.IsDestroyed);
        Assert.True(w.host.RunUntil(() => raiders(w).Any(r => !r.isDeath), 60 * (int)INTERVAL));
        Assert.InRange(w.runtime.Clock.Now - ended, INTERVAL - 0.1f, INTERVAL + 0.1f);
        // The second raid has a raider out but no notice yet: the announcement follows the first
        // raider.
        Assert.Equal(new[] { true, false }, notices);
    }

    [Fact]
    public void the_wait_for_a_raid_counts_only_at_home_and_is_kept_across_a_trip_and_a_restart()
    {
        using var content = raidContent();
        using var folder = new SaveFolder();
        // Not a using declaration, because this simulation has to be disposed midway, once the
        // restarted one has been made from it.
        var w = home(content, folder, 2);
        w.host.RunFor(8f);
        // Through the portal and a long while abroad: none of it counts.
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
        // A whole interval passes abroad. If it counted, the wait would be used up and the range
        // below missed.
        w.host.RunFor(INTERVAL);
        w.runtime.Scenes.Load(Scenes.Game);
        w.host.Step(3);
        Assert.InRange(BaseAttackManager.instance.waited, 7f, 8.5f);
        w.host.RunFor(6f);
        // The game closes and opens again: the wait goes on from where it was.
        var again = w.restart();
        w.Dispose();
        using (again)
        {
            // 8 s before the trip and 6 s after it make 14 s.
            Assert.InRange(BaseAttackManager.instance.waited, 13f, 14.5f);
            Assert.Empty(raiders(again));
            // Allows 8 s where about 6 are left. A wait begun again from zero would need 20 s and
            // fail.
            Assert.True(again.host.RunUntil(() => raiders(again).Count > 0, (int)(60 * (INTERVAL - 12f))));
            // The wait goes back to zero as the raid starts.
            Assert.InRange(BaseAttackManager.instance.waited, 0f, 0.1f);
        }
    }

    [Fact]
    public void a_raid_cut_short_by_a_restart_is_over_with_no_reward_and_its_losses_kept()
    {
        using var content = raidContent();
        using var folder = new SaveFolder();
        var w = home(content, folder, 2);
        // At 22.5 s the raid is under way with raiders still to come, so felling one below does
        // not end it.
        w.host.RunFor(INTERVAL + 2.5f);
        Assert.True(GameManager.amIUnderAttack);
        var first = raiders(w).First();
        first.onGetDamage(first.maxHealth + 1, false);
        // What the raid cost is saved as it happens.
        w.inventory.soldierLossInWar = 3;
        w.db.saveGame(w.inventory);
        long gold = w.inventory.goldCount;

        var again = w.restart();
        w.Dispose();
        using (again)
        {
            using var log = CaptureLogSink.Install();
            again.host.Step(3);
            Assert.False(GameManager.amIUnderAttack);
            Assert.False(BaseAttackManager.instance.isRaiding);
            Assert.Empty(raiders(again));
            Assert.Equal(3, again.inventory.soldierLossInWar);
            // Stops just under 20 s after the restart. The two seconds allowed below then hold the
            // next raid to a full interval, neither earlier nor much later.
            again.host.RunFor(INTERVAL - 1f);
            Assert.Empty(again.runtime.FindAll<CoinSpawner>());
            Assert.Empty(raiders(again));
            Assert.Equal(gold, again.inventory.goldCount);
            // The next raid is a whole interval after the start.
            Assert.True(again.host.RunUntil(() => raiders(again).Count > 0, 60 * 2));
            Assert.Empty(log.Sink.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void the_hero_fights_back_against_raiders_who_reach_him()
    {
        using var content = raidContent();
        using var folder = new SaveFolder();
        using var w = home(content, folder, 2);
        var equipment = w.hero.GetComponent<Fjordheim.Hero.PlayerEquipment>()!;
        Assert.True(w.host.RunUntil(() => raiders(w).Any(r => Vector3.Distance(r.Node.Position, w.hero.Node.Position) < 3f), 60 * (int)(INTERVAL + 20)));
        // Takes the nearest raider, who need not be the first one out.
        var first = raiders(w).OrderBy(r => Vector3.Distance(r.Node.Position, w.hero.Node.Position)).First();
        // The health at this moment, not the maximum, so damage taken earlier cannot pass for the
        // hero's blows in the next three seconds.
        long full = first.currentHealth;
        w.host.RunFor(3f);
        Assert.Equal(Fjordheim.Hero.EquipmentMode.Combat, equipment.currentEquipmentMode);
        Assert.True(first.isDeath || first.currentHealth < full, $"the raider still has {first.currentHealth} of {full}");
    }

    [Fact]
    public void an_empty_raid_army_brings_no_raid_that_could_never_end_and_the_wait_starts_again()
    {
        using var content = raidContent();
        // All three counts must be zero. A raid ends when its last raider falls, so one with
        // nobody in it would have nothing to end it.
        content.replace("balance/game_math.json", "\"initOpponentSwordmanCount\": 3, \"initOpponentStonethrowerCount\": 1, \"initOpponentArcherCount\": 2",
            "\"initOpponentSwordmanCount\": 0, \"initOpponentStonethrowerCount\": 0, \"initOpponentArcherCount\": 0");
        using var folder = new SaveFolder();
        using var w = home(content, folder, 2);
        var notices = raidNotices();
        w.host.RunFor(INTERVAL + 3f);
        Assert.Empty(notices);
        Assert.Empty(raiders(w));
        Assert.Empty(w.runtime.FindAll<CoinSpawner>());
        Assert.False(GameManager.amIUnderAttack);
        Assert.False(BaseAttackManager.instance.isRaiding);
        // 23 s have run and the empty raid fell due at 20, so about 3 s show that the wait began
        // again instead of staying full.
        Assert.InRange(BaseAttackManager.instance.waited, 2.5f, 3.5f);
    }
}
