/*
 * Checks the choices of AutoPlayBrain in two ways. The first tests hand it a single AutoPlayView
 * from the fixture builder and read the goal, target, stick and press it returns; several then
 * change that view between calls, because the brain remembers its goal and its waiting times from
 * one decision to the next. The later tests close the loop with Yard, a small simulation that
 * shows the brain a view, moves the hero by the stick it answers with, and repeats. Time comes
 * only from the view's time field, so a test controls each delay by setting it. Limits are taken
 * from the brain's own constants where it has one.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.UI;
using Fjordheim.Periphery;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Autoplay;

/// <summary>The scripted player's decisions on small hand-made views and in a tiny walking world.</summary>
public class AutoPlayBrainTests
{
    /// <summary>
    /// One frame at 60 a second. Frame budgets below are written as 60 * seconds, so 60 * 30 means
    /// half a minute of simulated time.
    /// </summary>
    private const float DT = 1f / 60f;

    /// <summary>
    /// A point on the ground. World Z takes the place of the stick's Y wherever a direction is
    /// compared or applied.
    /// </summary>
    private static Vector3 at(float x, float z) => new(x, 0f, z);

    public enum Fixture
    {
        RocksOnly,
        FullBackAndSite,
        EnoughForSite,
        FewStonesRocksLeft,
        FewStonesNoRocks,
        AffordableUpgradeBeatsSite,
        QuarryStore,
        SmallQuarryStore,
        NoHero,
        Nothing,
        EqualRocks,
        AwayFromHome,
    }

    /// <summary>
    /// Builds a new view on each call, so a test may change its copy freely. The hero stands at the
    /// origin, which makes a target's coordinates also the direction to it.
    /// </summary>
    private static AutoPlayView view(Fixture f)
    {
        var v = new AutoPlayView { hasHero = true, heroPosition = at(0, 0), backCapacity = 12 };
        switch (f)
        {
            case Fixture.RocksOnly:
                v.rocks.Add(at(10, 0));
                // The nearer rock is added second (3 away against 10), so a brain that took the
                // first in the list would fail.
                v.rocks.Add(at(0, 3));
                break;
            case Fixture.FullBackAndSite:
                v.stoneCount = 12;
                v.rocks.Add(at(0, 3));
                // Twelve stones equal the capacity of 12. The site still wants 20, so it is the
                // full back that sends him there, not having enough to finish.
                site(v, at(-5, 5), 20);
                break;
            case Fixture.EnoughForSite:
                v.stoneCount = 5;
                v.rocks.Add(at(0, 3));
                // Five stones cover the five still needed, so he delivers with the back under half
                // full and a rock only 3 away.
                site(v, at(-5, 5), 5);
                break;
            case Fixture.FewStonesRocksLeft:
                v.stoneCount = 5;
                v.rocks.Add(at(0, 3));
                // Differs from the case above only in the site's need, 20 in place of 5, and that
                // alone turns the expected goal to Mine.
                site(v, at(-5, 5), 20);
                break;
            case Fixture.FewStonesNoRocks:
                v.stoneCount = 5;
                // With no rock left to fill the back, even 5 of 20 stones are worth carrying.
                site(v, at(-5, 5), 20);
                break;
            case Fixture.AffordableUpgradeBeatsSite:
                v.stoneCount = 12;
                v.rocks.Add(at(0, 3));
                site(v, at(-5, 5), 20);
                // The building is farther off than the site (about 11.3 against 7.1) and the back
                // is full, so the upgrade has to win by rank, not by distance.
                v.buildings.Add(new AutoBuilding { position = at(8, 8), type = BuildingType.Main, upgradeAffordable = true });
                break;
            case Fixture.QuarryStore:
                v.rocks.Add(at(0, 3));
                v.buildings.Add(new AutoBuilding { position = at(-10, -2), type = BuildingType.Quarry, storedStone = 15 });
                break;
            case Fixture.SmallQuarryStore:
                v.rocks.Add(at(0, 3));
                // The same quarry and rock as the case above with 3 stored in place of 15, which
                // is too little to draw him from the rock.
                v.buildings.Add(new AutoBuilding { position = at(-10, -2), type = BuildingType.Quarry, storedStone = 3 });
                break;
            case Fixture.NoHero:
                v.hasHero = false;
                // There is work in view, so idling here can only come from the missing hero.
                v.rocks.Add(at(0, 3));
                break;
            case Fixture.Nothing:
                break;
            case Fixture.AwayFromHome:
                v.hasWayHome = true;
                v.wayHome = at(0, 20);
                break;
            case Fixture.EqualRocks:
                // All three rocks are exactly 3 away. The expected target is (3, 0), the first one
                // added, so a tie goes to list order.
                v.rocks.Add(at(3, 0));
                v.rocks.Add(at(-3, 0));
                v.rocks.Add(at(0, -3));
                break;
        }
        return v;
    }

    private static void site(AutoPlayView v, Vector3 p, int remaining)
    {
        v.hasSite = true;
        v.sitePosition = p;
        v.siteRemaining = remaining;
    }

    /// <summary>
    /// Each row holds a fixture, the goal and the exact target. NoHero and Nothing are left to the
    /// idle test, since they have no target and a zero stick has no direction to compare.
    /// </summary>
    public static IEnumerable<object[]> Choices() => new[]
    {
        new object[] { Fixture.RocksOnly, AutoPlayGoal.Mine, at(0, 3) },
        new object[] { Fixture.FullBackAndSite, AutoPlayGoal.Deliver, at(-5, 5) },
        new object[] { Fixture.EnoughForSite, AutoPlayGoal.Deliver, at(-5, 5) },
        new object[] { Fixture.FewStonesRocksLeft, AutoPlayGoal.Mine, at(0, 3) },
        new object[] { Fixture.FewStonesNoRocks, AutoPlayGoal.Deliver, at(-5, 5) },
        new object[] { Fixture.AffordableUpgradeBeatsSite, AutoPlayGoal.Upgrade, at(8, 8) },
        new object[] { Fixture.QuarryStore, AutoPlayGoal.Collect, at(-10, -2) },
        new object[] { Fixture.SmallQuarryStore, AutoPlayGoal.Mine, at(0, 3) },
        new object[] { Fixture.EqualRocks, AutoPlayGoal.Mine, at(3, 0) },
        new object[] { Fixture.AwayFromHome, AutoPlayGoal.GoHome, at(0, 20) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void It_picks_the_goal_a_player_would_and_walks_towards_it(Fixture fixture, AutoPlayGoal goal, Vector3 target)
    {
        var brain = new AutoPlayBrain();
        var v = view(fixture);
        var c = brain.decide(v);

        Assert.Equal(goal, c.goal);
        Assert.Equal(target, brain.target);
        Assert.Null(c.press);
        var towards = Vector2.Normalize(new Vector2(target.X, target.Z));
        // A dot product above 0.99 allows about 8 degrees of error. A zero stick fails too:
        // normalizing it gives NaN, and NaN is not greater than anything.
        Assert.True(Vector2.Dot(Vector2.Normalize(c.joystick), towards) > 0.99f, $"stick {c.joystick} does not point at {target}");
    }

    [Theory]
    [InlineData(Fixture.NoHero)]
    [InlineData(Fixture.Nothing)]
    public void Without_a_hero_or_anything_to_do_it_leaves_the_stick_alone(Fixture fixture)
    {
        var c = new AutoPlayBrain().decide(view(fixture));
        Assert.Equal(AutoPlayGoal.Idle, c.goal);
        Assert.Equal(Vector2.Zero, c.joystick);
        Assert.Null(c.press);
    }

    [Fact]
    public void At_the_rock_it_stands_still_and_keeps_mining_until_the_back_is_full()
    {
        var brain = new AutoPlayBrain();
        var v = view(Fixture.FewStonesRocksLeft);
        // Half a unit short of the rock at (0, 3), close enough that the stick must rest while the
        // goal stays Mine.
        v.heroPosition = at(0, 2.5f);
        var c = brain.decide(v);
        Assert.Equal(AutoPlayGoal.Mine, c.goal);
        Assert.Equal(Vector2.Zero, c.joystick);

        // One below the capacity of 12 must keep him mining, and the twelfth stone must switch the
        // goal on the very next decision.
        v.stoneCount = 11;
        Assert.Equal(AutoPlayGoal.Mine, brain.decide(v).goal);
        v.stoneCount = 12;
        Assert.Equal(AutoPlayGoal.Deliver, brain.decide(v).goal);
    }

    [Fact]
    public void A_rock_spent_under_the_pick_sends_what_was_mined_to_the_site_and_the_site_is_served_until_the_back_is_empty()
    {
        var brain = new AutoPlayBrain();
        var v = view(Fixture.FewStonesRocksLeft);
        // A second rock keeps work available after the first is gone, so the delivery below cannot
        // be explained by having no rocks left.
        v.rocks.Add(at(6, 6));
        v.heroPosition = at(0, 2.5f);
        Assert.Equal(AutoPlayGoal.Mine, brain.decide(v).goal);

        // Index 0 is the fixture's rock at (0, 3), the one being mined. A new brain with 5 stones,
        // a site wanting 20 and a rock in view would mine, so Deliver here depends on the
        // remembered goal.
        v.rocks.RemoveAt(0);
        Assert.Equal(AutoPlayGoal.Deliver, brain.decide(v).goal);

        // Half delivered: it stays at the site rather than going back for more.
        v.heroPosition = at(-5, 5);
        v.stoneCount = 2;
        Assert.Equal(AutoPlayGoal.Deliver, brain.decide(v).goal);
        v.stoneCount = 0;
        Assert.Equal(AutoPlayGoal.Mine, brain.decide(v).goal);
        Assert.Equal(at(6, 6), brain.target);
    }

    [Fact]
    public void A_site_that_takes_nothing_is_left_to_mine_more_and_visited_again_later()
    {
        var brain = new AutoPlayBrain();
        var v = view(Fixture.FullBackAndSite);
        v.heroPosition = at(-5, 5);
        // Arrived with a full back; the site took all it could see, one stone is left in the count.
        v.stoneCount = 12;
        Assert.Equal(AutoPlayGoal.Deliver, brain.decide(v).goal);
        // The stone count and the site's need now stay fixed through the loop, which is what a
        // site that takes nothing looks like to the brain.
        v.stoneCount = 1;
        v.siteRemaining = 9;
        float t = 0f;
        // The break leaves t at the first decision that is not Deliver. The extra half second
        // bounds the loop: if he never gave up, the goal would still be Deliver and the check
        // after it would fail.
        for (; t < AutoPlayBrain.DELIVER_STALL_TIME + 0.5f; t += DT)
        {
            v.time = t;
            if (brain.decide(v).goal != AutoPlayGoal.Deliver) break;
        }
        Assert.Equal(AutoPlayGoal.Mine, brain.goal);
        // One frame early and two late are allowed, as t is a sum of rounded frame steps.
        Assert.InRange(t, AutoPlayBrain.DELIVER_STALL_TIME - DT, AutoPlayBrain.DELIVER_STALL_TIME + 2 * DT);

        // With a full back again, after a while, it goes back.
        v.stoneCount = 12;
        v.time = t + 1f;
        // The back is full and he stands at the site, yet he still mines because the site is being
        // left alone until the retry time has passed.
        Assert.Equal(AutoPlayGoal.Mine, brain.decide(v).goal);
        v.time = t + AutoPlayBrain.SITE_RETRY_TIME + 0.1f;
        Assert.Equal(AutoPlayGoal.Deliver, brain.decide(v).goal);
    }

    [Fact]
    public void An_advert_is_closed_with_its_close_button_after_a_moment_and_nothing_else_happens_meanwhile()
    {
        var brain = new AutoPlayBrain();
        // A full back and an open site would normally mean Deliver, so the test shows that the
        // advert comes before work.
        var v = view(Fixture.FullBackAndSite);
        v.advertShowing = true;
        // Position, then size: the centre is 900 + 150 / 2 = 975 and 50 + 150 / 2 = 125, the point
        // expected below.
        v.advertClose = new ScreenRect(900, 50, 150, 150);
        var presses = new List<(float time, Vector2 at)>();
        for (int frame = 0; frame < 120; frame++)
        {
            v.time = frame * DT;
            var c = brain.decide(v);
            Assert.Equal(AutoPlayGoal.CloseAdvert, c.goal);
            Assert.Equal(Vector2.Zero, c.joystick);
            if (c.press is { } p) presses.Add((v.time, p));
        }
        // One press at the button's centre once the delay has passed, then one per cool-down.
        Assert.Equal(new Vector2(975, 125), presses[0].at);
        Assert.InRange(presses[0].time, AutoPlayBrain.ADVERT_CLOSE_DELAY, AutoPlayBrain.ADVERT_CLOSE_DELAY + 2 * DT);
        Assert.All(presses, p => Assert.Equal(presses[0].at, p.at));
        // Compares neighbouring presses; the small tolerance absorbs float rounding in the frame
        // times.
        for (int i = 1; i < presses.Count; i++)
            Assert.True(presses[i].time - presses[i - 1].time >= AutoPlayBrain.PRESS_COOLDOWN - 1e-4f);

        // An advert without a visible button is waited out.
        var waiting = new AutoPlayBrain();
        // The advert is still showing, only its button is gone. The clock restarts at 0 in this
        // loop, hence the new brain, which carries no press time from the first one.
        v.advertClose = null;
        for (int frame = 0; frame < 120; frame++)
        {
            v.time = frame * DT;
            Assert.Null(waiting.decide(v).press);
        }
    }

    [Fact]
    public void The_built_card_is_tapped_away_and_an_upgrade_button_is_pressed_at_once()
    {
        var brain = new AutoPlayBrain();
        var v = view(Fixture.RocksOnly);
        v.tapToCloseOpen = true;
        v.tapToClose = new ScreenRect(300, 800, 400, 100);
        // This first look, at time 0, starts the card's delay. It must be made before the clock
        // moves on, or the next decision would be the first to see the card.
        Assert.Null(brain.decide(v).press);
        v.time = AutoPlayBrain.CARD_CLOSE_DELAY;
        Assert.Equal(new Vector2(500, 850), brain.decide(v).press);

        v.tapToCloseOpen = false;
        v.tapToClose = null;
        v.openPopup = "headquarters";
        v.upgradeButton = new ScreenRect(270, 1430, 540, 100);
        // Steps past the cool-down left by the tap on the card, which would otherwise hold back
        // the press on the upgrade button.
        v.time += AutoPlayBrain.PRESS_COOLDOWN;
        var c = brain.decide(v);
        Assert.Equal(AutoPlayGoal.PressUpgrade, c.goal);
        Assert.Equal(new Vector2(540, 1480), c.press);
        Assert.Equal(Vector2.Zero, c.joystick);
        // The button is still in view one frame later, and only the cool-down stops a second
        // press.
        v.time += DT;
        Assert.Null(brain.decide(v).press);
    }

    /// <summary>
    /// Covers a popup that opens without an upgrade button and no popup at all; both must end in
    /// the same giving up.
    /// </summary>
    [Theory]
    [InlineData("headquarters")]
    [InlineData(null)]
    public void A_building_that_offers_no_button_for_an_upgrade_it_seemed_to_afford_is_left_and_the_player_goes_back_to_work(string? popup)
    {
        var brain = new AutoPlayBrain();
        var v = view(Fixture.RocksOnly);
        v.buildings.Add(new AutoBuilding { position = at(0, -4), type = BuildingType.Main, upgradeAffordable = true });
        Assert.Equal(AutoPlayGoal.Upgrade, brain.decide(v).goal);
        // One unit from the building. It stays marked as affordable to the end, so leaving it has
        // to come from the time spent waiting.
        v.heroPosition = at(0, -3);
        v.openPopup = popup;
        for (float t = 0f; t < AutoPlayBrain.UPGRADE_GIVE_UP_TIME; t += 0.1f)
        {
            v.time = t;
            Assert.Equal(AutoPlayGoal.Upgrade, brain.decide(v).goal);
        }
        // Just past the limit he turns to the fixture's rocks, although the view still offers the
        // upgrade.
        v.time = AutoPlayBrain.UPGRADE_GIVE_UP_TIME + 0.1f;
        Assert.Equal(AutoPlayGoal.Mine, brain.decide(v).goal);
        // Later it tries again.
        v.time += AutoPlayBrain.UPGRADE_RETRY_TIME;
        Assert.Equal(AutoPlayGoal.Upgrade, brain.decide(v).goal);
    }

    // ------------------------------------------------------------ a tiny world to walk in

    /// <summary>
    /// A flat yard with box walls, rocks that give a stone every 0.35 s to a hero
    /// standing within 1.3 of them, and one site that takes a stone every 0.1 s
    /// within 2. The hero moves 6 units a second along the stick and slides along walls.
    /// </summary>
    private sealed class Yard
    {
        /// <summary>
        /// Corners on the ground, with Y holding world Z. The edges count as wall, and the hero is
        /// a point without width.
        /// </summary>
        public readonly List<(Vector2 min, Vector2 max)> walls = new();
        public readonly List<Vector3> hazards = new();
        /// <summary>
        /// Once set it stays set, so a check after the run covers every frame of it.
        /// </summary>
        public bool touchedHazard;
        /// <summary>
        /// A spent rock stays in the list with 0 left, and look leaves it out of the view.
        /// </summary>
        public readonly List<(Vector3 at, int left)> rocks = new();
        public Vector3 hero;
        public long stone;
        /// <summary>
        /// Only reported to the brain. The yard itself puts no limit on stone, so stopping at a
        /// full back is the brain's decision.
        /// </summary>
        public int capacity = 12;
        public Vector3 sitePos;
        public int siteNeeds;
        public float time;
        /// <summary>
        /// Earliest times for the next stone in and the next stone out. All rocks share the first
        /// one, so standing between two does not mine faster.
        /// </summary>
        private float _nextMine, _nextTake;

        /// <summary>
        /// Takes a new snapshot of the yard. Walls are not part of it, so the brain can notice one
        /// only by how the hero's position changes; hazards are handed over openly.
        /// </summary>
        public AutoPlayView look()
        {
            var v = new AutoPlayView { time = time, hasHero = true, heroPosition = hero, stoneCount = stone, backCapacity = capacity };
            foreach (var r in rocks) if (r.left > 0) v.rocks.Add(r.at);
            v.hazards.AddRange(hazards);
            // A finished site disappears from the view instead of showing a need of 0.
            if (siteNeeds > 0)
            {
                v.hasSite = true;
                v.sitePosition = sitePos;
                v.siteRemaining = siteNeeds;
            }
            return v;
        }

        /// <summary>
        /// Advances one frame in a fixed order: clock, movement, hazard check, mining, delivery.
        /// Mining and delivery therefore use the position just reached. A full stick covers 6 / 60
        /// = 0.1 units.
        /// </summary>
        public void step(Vector2 stick)
        {
            time += DT;
            // Like a character mover, he slides along a wall: each axis moves if it can.
            var move = new Vector3(stick.X, 0f, stick.Y) * 6f * DT;
            if (!blocked(hero + new Vector3(move.X, 0f, 0f))) hero.X += move.X;
            // Uses the X already updated above, so a diagonal step cannot cut through a corner
            // that each axis alone would have missed.
            if (!blocked(hero + new Vector3(0f, 0f, move.Z))) hero.Z += move.Z;
            foreach (var h in hazards)
                if (Vector3.Distance(h, hero) < 1.5f) touchedHazard = true;
            for (int i = 0; i < rocks.Count; i++)
            {
                var (p, left) = rocks[i];
                if (left > 0 && Vector3.Distance(p, hero) <= 1.3f && time >= _nextMine)
                {
                    // The entry is a tuple, a value, so it has to be written back whole for the
                    // count to change.
                    rocks[i] = (p, left - 1);
                    stone++;
                    _nextMine = time + 0.35f;
                }
            }
            if (siteNeeds > 0 && stone > 0 && Vector3.Distance(sitePos, hero) <= 2f && time >= _nextTake)
            {
                stone--;
                siteNeeds--;
                _nextTake = time + 0.1f;
            }
        }

        private bool blocked(Vector3 p)
        {
            foreach (var (min, max) in walls)
                if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y) return true;
            return false;
        }

        /// <summary>
        /// Alternates look, decide and step until done holds. It returns the number of steps taken,
        /// 0 if done held at the start, or -1 when the budget runs out, so callers test for more
        /// than 0. Only the stick is used; presses mean nothing in the yard.
        /// </summary>
        public int run(AutoPlayBrain brain, Func<bool> done, int maxFrames)
        {
            for (int f = 0; f < maxFrames; f++)
            {
                if (done()) return f;
                step(brain.decide(look()).joystick);
            }
            return -1;
        }
    }

    [Fact]
    public void In_a_yard_it_mines_and_carries_until_the_site_is_built()
    {
        // Twenty stones against a back of 12 cannot be carried in one load, so he has to go back
        // to the rocks at least once.
        var yard = new Yard { hero = at(0, 0), sitePos = at(0, 8), siteNeeds = 20 };
        yard.rocks.Add((at(-4, -4), 10));
        yard.rocks.Add((at(5, -3), 10));
        yard.rocks.Add((at(3, 10), 10));
        var brain = new AutoPlayBrain();

        int frames = yard.run(brain, () => yard.siteNeeds == 0, 60 * 60);
        Assert.True(frames > 0, $"the site still needs {yard.siteNeeds} (hero at {yard.hero}, goal {brain.goal})");
        // Nothing stands in the way here, so any detour would mean the brain took ordinary walking
        // or standing for being stuck.
        Assert.Equal(0, brain.detours);
    }

    [Fact]
    public void A_wall_across_the_way_is_walked_round()
    {
        var yard = new Yard { hero = at(0, 0) };
        yard.rocks.Add((at(0, 8), 10));
        // A wall wide enough that the hero stops dead against its middle.
        yard.walls.Add((new Vector2(-3f, 3f), new Vector2(3f, 4f)));
        var brain = new AutoPlayBrain();

        int frames = yard.run(brain, () => yard.stone > 0, 60 * 30);
        Assert.True(frames > 0, $"never reached the rock (hero at {yard.hero})");
        // Together these tell walking round from giving up: the only rock lies behind the wall,
        // and it must be reached without being abandoned on the way.
        Assert.True(brain.detours > 0);
        Assert.Equal(0, brain.givenUp);
    }

    /// <summary>
    /// The straight line to the rock passes the portal at 0, 0.4 and 1 units, all inside the touch
    /// distance of 1.5, so walking straight on would fail in each case.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(-1f)]
    public void The_red_portal_on_the_way_is_walked_round_without_a_touch(float offset)
    {
        var yard = new Yard { hero = at(0, 0) };
        yard.rocks.Add((at(0, 12), 10));
        yard.hazards.Add(at(offset, 6));
        var brain = new AutoPlayBrain();

        int frames = yard.run(brain, () => yard.stone > 0, 60 * 20);
        Assert.True(frames > 0, $"never reached the rock (hero at {yard.hero})");
        Assert.False(yard.touchedHazard);
    }

    [Fact]
    public void A_rock_it_cannot_reach_is_given_up_for_another()
    {
        var yard = new Yard { hero = at(0, 0) };
        // This rock is 6 away against 12 for the other, so it is the natural first choice. Its pen
        // keeps the hero at least 2.5 from it, beyond the mining reach of 1.3, so no stone can be
        // won through the wall.
        yard.rocks.Add((at(0, 6), 10));
        yard.rocks.Add((at(-12, 0), 10));
        // The near rock sits in a closed pen.
        yard.walls.Add((new Vector2(-3f, 3f), new Vector2(3f, 3.5f)));
        yard.walls.Add((new Vector2(-3f, 8.5f), new Vector2(3f, 9f)));
        yard.walls.Add((new Vector2(-3.5f, 3f), new Vector2(-3f, 9f)));
        yard.walls.Add((new Vector2(3f, 3f), new Vector2(3.5f, 9f)));
        var brain = new AutoPlayBrain();

        int frames = yard.run(brain, () => yard.stone > 0, 60 * 60);
        Assert.True(frames > 0, $"never mined (hero at {yard.hero}, goal {brain.goal})");
        Assert.True(brain.givenUp >= 1);
        // The run ends at the first stone, so standing within reach of the far rock shows that the
        // stone came from there.
        Assert.True(Vector3.Distance(yard.hero, at(-12, 0)) <= 1.3f);
    }
}
