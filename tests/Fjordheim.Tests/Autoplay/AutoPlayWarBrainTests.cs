/*
 * Feeds hand-made AutoPlayView snapshots to AutoPlayBrain and checks the goal, target, stick and
 * press it answers with, without running a game. The view helper builds a base situation in which
 * war is the right choice, and a Case alters a few of its fields to tip the decision. The brain
 * remembers things between decisions, such as when the stay at home or a wait began, so tests
 * about time call it repeatedly on the same instance with the view's clock moved on.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.UI;
using Fjordheim.Periphery;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Autoplay;

/// <summary>The scripted player's war-half decisions on small hand-made views.</summary>
public class AutoPlayWarBrainTests
{
    /// <summary>
    /// Builds a point on the ground: the second argument is Z, and height is always 0.
    /// </summary>
    private static Vector3 at(float x, float z) => new(x, 0f, z);

    private static readonly Vector3 GATE = at(0, 26);
    private static readonly Vector3 BARRACKS = at(13, 11);
    private static readonly Vector3 HOSPITAL = at(-12, 10);

    public enum Case
    {
        ReadyForWar,
        TooSoonAfterComingHome,
        RaidOn,
        RaidBadlyHurt,
        CreatureFar,
        CreatureNear,
        SpareGold,
        GoldOnlyForAHeal,
        HurtWithGold,
        HurtWithoutGold,
        SmallArmyNoGold,
        InVillage,
        ArmyFarBehind,
        FallenWithCoins,
        FallenNoCoins,
    }

    /// <summary>A finished home with barracks, hospital and red portal, an army of 20, full health, no gold, a rock near by.</summary>
    private static AutoPlayView view(Case c)
    {
        // In the base view the stay at home is a second over its limit, the army is 20 strong and
        // there is no gold, so going to war is the expected answer. ReadyForWar uses it unchanged
        // and has no branch in the switch.
        var v = new AutoPlayView
        {
            hasHero = true, heroPosition = at(0, 0), time = AutoPlayBrain.HOME_STAY + 1f,
            heroHealth = 200f, heroMaxHealth = 200f, swordsmen = 10, archers = 10,
            gold = 0, soldierPrice = 8, healPrice = 10, hasWarGate = true, warGate = GATE,
        };
        v.hazards.Add(GATE);
        v.rocks.Add(at(0, -3));
        v.buildings.Add(new AutoBuilding { position = BARRACKS, type = BuildingType.Barracks });
        v.buildings.Add(new AutoBuilding { position = HOSPITAL, type = BuildingType.Hospital });
        switch (c)
        {
            case Case.TooSoonAfterComingHome: v.time = 10f; break;
            case Case.RaidOn: v.raid = true; v.foes.Add(at(20, 20)); break;
            case Case.RaidBadlyHurt:
                // With 30 of 200 health and a raider 2 units away, the expected target is the
                // army's centre and not the raider.
                v.raid = true; v.foes.Add(at(2, 0)); v.heroHealth = 30f;
                v.hasArmy = true; v.armyCentre = at(-8, 0);
                break;
            // Without a raid only distance decides: a creature 15 units off is ignored, while the
            // one 5 units off in the next case has to be fought.
            case Case.CreatureFar: v.foes.Add(at(0, 15)); break;
            case Case.CreatureNear: v.foes.Add(at(0, 5)); break;
            case Case.SpareGold: v.gold = 100; break;
            // A soldier at 8 would leave 7 gold, less than the 10 a heal costs, so nothing is
            // bought.
            case Case.GoldOnlyForAHeal: v.gold = 15; break;
            // The gold equals the price of a heal exactly, which must be enough; the next case is
            // one coin short.
            case Case.HurtWithGold: v.gold = 10; v.heroHealth = 150f; break;
            case Case.HurtWithoutGold: v.gold = 9; v.heroHealth = 150f; break;
            case Case.SmallArmyNoGold: v.swordsmen = 2; v.archers = 0; break;
            case Case.InVillage:
            case Case.ArmyFarBehind:
                // Away from home the base view's rocks, gate and buildings must go, or they would
                // offer goals that belong to the village.
                v.atHome = false; v.rocks.Clear(); v.hazards.Clear(); v.buildings.Clear(); v.hasWarGate = false;
                // The farther building is added first, so taking the first in the list instead of
                // the nearest would give the wrong target.
                v.enemyBuildings.Add(at(5, 30));
                v.enemyBuildings.Add(at(0, 20));
                v.hasArmy = true;
                // The army is about 2 units from the hero in one case and 15 in the other, which
                // separates fighting on from waiting.
                v.armyCentre = c == Case.InVillage ? at(1, -2) : at(0, -15);
                break;
            case Case.FallenWithCoins:
            case Case.FallenNoCoins:
                v.atHome = false; v.rocks.Clear(); v.hazards.Clear(); v.buildings.Clear(); v.hasWarGate = false;
                v.hasWayHome = true; v.wayHome = at(0, -14);
                // The coins lie about 14.1 units away and the way home 14, so loot has to win by
                // priority, not by being nearer.
                if (c == Case.FallenWithCoins) v.coins.Add(at(10, 10));
                break;
        }
        return v;
    }

    public static IEnumerable<object[]> Choices() => new[]
    {
        new object[] { Case.ReadyForWar, AutoPlayGoal.GoToWar, GATE },
        new object[] { Case.TooSoonAfterComingHome, AutoPlayGoal.Mine, at(0, -3) },
        new object[] { Case.RaidOn, AutoPlayGoal.Defend, at(20, 20) },
        new object[] { Case.RaidBadlyHurt, AutoPlayGoal.WaitForArmy, at(-8, 0) },
        new object[] { Case.CreatureFar, AutoPlayGoal.GoToWar, GATE },
        new object[] { Case.CreatureNear, AutoPlayGoal.Defend, at(0, 5) },
        new object[] { Case.SpareGold, AutoPlayGoal.BuySoldiers, BARRACKS },
        // A heal is kept back: no soldier with the last of the gold.
        new object[] { Case.GoldOnlyForAHeal, AutoPlayGoal.GoToWar, GATE },
        new object[] { Case.HurtWithGold, AutoPlayGoal.Heal, HOSPITAL },
        new object[] { Case.HurtWithoutGold, AutoPlayGoal.GoToWar, GATE },
        // Too few to win and nothing to buy more with: the war is the only way to gold.
        new object[] { Case.SmallArmyNoGold, AutoPlayGoal.GoToWar, GATE },
        new object[] { Case.InVillage, AutoPlayGoal.Fight, at(0, 20) },
        new object[] { Case.FallenWithCoins, AutoPlayGoal.Loot, at(10, 10) },
        new object[] { Case.FallenNoCoins, AutoPlayGoal.GoHome, at(0, -14) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void It_picks_the_war_goal_a_player_would(Case c, AutoPlayGoal goal, Vector3 target)
    {
        var brain = new AutoPlayBrain();
        var v = view(c);
        // The time at home counts from the first look after coming in.
        float then = v.time;
        // A look at time 0 starts the stay at home, and the second look then sees the case's whole
        // time: 10 seconds for TooSoonAfterComingHome, HOME_STAY plus 1 for the unchanged view.
        // With a single look no time would have passed.
        v.time = 0f;
        brain.decide(v);
        v.time = then;
        var first = brain.decide(v);
        Assert.Equal(goal, first.goal);
        Assert.Equal(target, brain.target);
        // No popup is open in these views, so the brain must walk and not press.
        Assert.Null(first.press);
        Assert.NotEqual(Vector2.Zero, first.joystick);
    }

    [Fact]
    public void A_hero_far_ahead_of_his_army_waits_for_it_then_goes_on_alone()
    {
        var brain = new AutoPlayBrain();
        var v = view(Case.ArmyFarBehind);
        var c = brain.decide(v);
        Assert.Equal(AutoPlayGoal.WaitForArmy, c.goal);
        Assert.Equal(Vector2.Zero, c.joystick);
        // The same brain is asked again just past the limit, because the wait is counted from its
        // earlier decision. The army has not moved, so only the time can change the answer.
        v.time += AutoPlayBrain.ARMY_WAIT_LIMIT + 0.1f;
        Assert.Equal(AutoPlayGoal.Fight, brain.decide(v).goal);
    }

    [Fact]
    public void On_a_raid_the_way_to_raiders_by_the_gate_bends_round_it()
    {
        var brain = new AutoPlayBrain();
        var v = view(Case.RaidOn);
        v.foes.Clear();
        // The raider stands one unit in front of the gate and the hero two units before the
        // raider, so the straight way to the target also points at the gate.
        v.foes.Add(GATE + new Vector3(0f, 0f, -1f));
        // Just short of the gate, heading straight at it.
        v.heroPosition = GATE + new Vector3(0.3f, 0f, -3f);
        var c = brain.decide(v);
        Assert.Equal(AutoPlayGoal.Defend, c.goal);
        var towardsGate = Vector2.Normalize(new Vector2(GATE.X - v.heroPosition.X, GATE.Z - v.heroPosition.Z));
        // The stick's Y stands for world Z. A dot product of 0.9 is an angle of about 26 degrees,
        // so the stick must turn farther than that from the line to the gate.
        Assert.True(Vector2.Dot(Vector2.Normalize(c.joystick), towardsGate) < 0.9f, $"stick {c.joystick} walks into the gate");
    }

    /// <summary>
    /// The rectangles have different centres, so the pressed point alone tells which button was
    /// chosen.
    /// </summary>
    private static readonly ScreenRect SWORD = new(100, 900, 200, 100);
    private static readonly ScreenRect ARCHER = new(600, 900, 200, 100);
    private static readonly ScreenRect CROSS = new(950, 300, 96, 96);
    private static readonly ScreenRect HEAL = new(300, 1200, 400, 120);

    /// <summary>
    /// With 100 gold a soldier at 8 leaves plenty, so the smaller side is bought, and swordsmen on
    /// a tie. With 12 gold only 4 would remain, less than a heal at 10, so the popup is closed.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 10, "sword")]
    [InlineData(100, 10, 5, "archer")]
    [InlineData(100, 10, 10, "sword")]
    [InlineData(12, 10, 10, "cross")]
    public void In_the_barracks_it_buys_the_smaller_side_while_gold_is_spare_then_closes_it(long gold, int swordsmen, int archers, string pressed)
    {
        var brain = new AutoPlayBrain();
        var v = view(Case.ReadyForWar);
        v.heroPosition = BARRACKS;
        v.gold = gold;
        v.swordsmen = swordsmen;
        v.archers = archers;
        v.openPopup = "millitary";
        v.barracksOpen = true;
        v.buySwordman = SWORD;
        v.buyArcher = ARCHER;
        v.popupClose = CROSS;
        Vector2? press = null;
        // The press need not come on the first decision, so the clock moves on by a sixtieth of a
        // second for up to two seconds. If none comes, press stays null and the comparison fails.
        for (float t = v.time; t < v.time + 2f && press is null; t += 1f / 60f)
        {
            v.time = t;
            press = brain.decide(v).press;
        }
        var expected = pressed switch { "sword" => SWORD, "archer" => ARCHER, _ => CROSS };
        Assert.Equal(expected.Center, press);
    }

    /// <summary>
    /// The view holds 10 gold, just enough for a heal, so health alone decides: 150 of 200 heals,
    /// full health closes.
    /// </summary>
    [Theory]
    [InlineData(150f, "heal")]
    [InlineData(200f, "cross")]
    public void In_the_hospital_it_heals_when_hurt_and_otherwise_closes_it(float health, string pressed)
    {
        var brain = new AutoPlayBrain();
        var v = view(Case.HurtWithGold);
        v.heroHealth = health;
        v.heroPosition = HOSPITAL;
        v.hospitalOpen = true;
        v.healButton = HEAL;
        v.popupClose = CROSS;
        Vector2? press = null;
        for (float t = v.time; t < v.time + 2f && press is null; t += 1f / 60f)
        {
            v.time = t;
            press = brain.decide(v).press;
        }
        Assert.Equal((pressed == "heal" ? HEAL : CROSS).Center, press);
    }
}
