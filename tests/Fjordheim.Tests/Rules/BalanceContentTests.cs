/*
 * Runs the game's shipped balance numbers through the same formulas the game rules use, and checks
 * that the opening stays affordable and winnable for a new player. The content and a new-game
 * inventory are loaded once into static fields, and the tests read them without changing them. One
 * theory takes its conditions as sentences and switches on the sentence to find the assertions.
 * The remaining tests cover the loader: which problems validation reports, and how an unknown JSON
 * member is refused.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Rules;

/// <summary>The shipped balance values, run through the curves, keep the first hour playable.</summary>
public class BalanceContentTests
{
    // A new game as the save records start it: 100 gold, 10 swordsmen and 10 archers, nothing conquered.
    private static readonly InventorySO start = newGame();
    /// <summary>
    /// Static fields are initialised in textual order, so these four reads must stay below start;
    /// above it they would meet a null inventory.
    /// </summary>
    private static readonly long START_GOLD = start.goldCount;
    private static readonly int START_SWORDMEN = start.swordmanCount;
    private static readonly int START_ARCHERS = start.archerCount;
    private static readonly int START_ARMY = start.armyCount;

    /// <summary>
    /// The starting values come from reset(), so a change to the new-game record moves the limits
    /// below with it.
    /// </summary>
    private static InventorySO newGame()
    {
        var inventory = new InventorySO();
        inventory.reset();
        return inventory;
    }

    private static readonly GameMathSO shipped = BalanceContent.load(new ContentStore());

    /// <summary>
    /// Row 10 is the swordsman, for both sides of a fight. Weapon and health follow the curves,
    /// which read co^-1 at level 0, while armour is a plain 2 per level, so a level 0 fighter has
    /// none.
    /// </summary>
    private static (long weapon, long hp, float armor) swordsman(int level) => (
        BalanceFormulas.calcWeapon(shipped.stats[10]!.initWeapon, shipped.stats[10]!.weaponCo, level),
        BalanceFormulas.calcHP(shipped.stats[10]!.initHP, shipped.stats[10]!.hpCo, level),
        2f * level);

    /// <summary>
    /// Both fighters are swordsmen, so the armour constant of row 10 serves whichever side defends.
    /// </summary>
    private static long hit((long weapon, long hp, float armor) attacker, (long weapon, long hp, float armor) defender) =>
        BalanceFormulas.damage(shipped.stats[10]!.armorK, defender.armor, attacker.weapon);

    private static int total((int a, int b, int c) army) => army.a + army.b + army.c;

    /// <summary>
    /// These sentences double as test names and as switch labels below. They must match a case to
    /// the letter, or the default branch throws and the test fails.
    /// </summary>
    public static TheoryData<string> checks() => new()
    {
        "before a quarry a mined piece is worth 1 stone; at quarry level 1 it is worth 2",
        "the first quarry upgrade costs no more than the starting gold",
        "a swordsman at 10 owned costs no more than 10 gold",
        "village 1's army is at most a third of the starting army",
        "village 10's army is at least 40",
        "the reward of village 1 buys five soldiers at the starting prices",
        "rewards grow with every village",
        "a level-1 swordsman of ours beats an enemy swordsman of village 1",
        "an enemy swordsman of village 10 beats a level-1 one of ours",
    };

    [Theory]
    [MemberData(nameof(checks))]
    public void shipped_balance_keeps(string check)
    {
        switch (check)
        {
            case "before a quarry a mined piece is worth 1 stone; at quarry level 1 it is worth 2":
                Assert.Equal(1, BalanceFormulas.minedStoneValue(shipped, 0f));
                Assert.Equal(2, BalanceFormulas.minedStoneValue(shipped, BalanceFormulas.stonePerMin(shipped, 1)));
                break;
            case "the first quarry upgrade costs no more than the starting gold":
                // The lower bound of 1 also rejects a free upgrade.
                Assert.InRange(BalanceFormulas.quarryUpgradeValues(shipped, 1).price, 1, START_GOLD);
                break;
            case "a swordsman at 10 owned costs no more than 10 gold":
                Assert.InRange(BalanceFormulas.soldierPrices(shipped, START_SWORDMEN, START_ARCHERS).swordman, 1, 10);
                break;
            case "village 1's army is at most a third of the starting army":
                // Ties progress 0, used on the next line, to the new game: progress counts
                // conquered villages, so village n is progress n - 1.
                Assert.Equal(0, start.conqueredVillageProgress);
                // Integer division rounds the limit down; an army of 20 would allow 6.
                Assert.InRange(total(BalanceFormulas.villageArmies(shipped, 0, false)), 1, START_ARMY / 3);
                break;
            case "village 10's army is at least 40":
                Assert.True(total(BalanceFormulas.villageArmies(shipped, 9, false)) >= 40);
                break;
            case "the reward of village 1 buys five soldiers at the starting prices":
                var (sword, archer) = BalanceFormulas.soldierPrices(shipped, START_SWORDMEN, START_ARCHERS);
                // Takes the dearer soldier at the starting price for all five, without the rise
                // that follows each purchase.
                Assert.True(BalanceFormulas.villageReward(shipped, 0) >= 5 * Math.Max(sword, archer));
                break;
            case "rewards grow with every village":
                // Up to the 32-bit ceiling, where the reward stays at its largest value.
                for (int p = 0; BalanceFormulas.villageReward(shipped, p + 1) < int.MaxValue; p++)
                    Assert.True(BalanceFormulas.villageReward(shipped, p + 1) > BalanceFormulas.villageReward(shipped, p), $"village {p + 2} pays no more than village {p + 1}");
                break;
            // With initial weapon 10, growth 1.15 and K 50, ours hits unarmoured for 10, while the
            // enemy's 10 / 1.15 truncates to 8 and lands as 7 through armour 2.
            case "a level-1 swordsman of ours beats an enemy swordsman of village 1":
                var ours = swordsman(1);
                var enemy1 = swordsman(0); // enemies of village 1 are level 0
                Assert.True(hit(ours, enemy1) > hit(enemy1, ours), "more damage per hit");
                Assert.True(ours.hp > enemy1.hp, "more health");
                break;
            case "an enemy swordsman of village 10 beats a level-1 one of ours":
                var level1 = swordsman(1);
                // Village 10 is progress 9, hence enemy level 9 with armour 18.
                var enemy10 = swordsman(9);
                Assert.True(hit(enemy10, level1) > hit(level1, enemy10), "more damage per hit");
                Assert.True(enemy10.hp > level1.hp, "more health");
                break;
            default:
                throw new ArgumentException(check);
        }
    }

    [Fact]
    public void every_fighter_kind_has_its_row_and_no_coefficient_is_broken()
    {
        // An empty problem list alone would trust the validator, so the loop below looks up the
        // rows itself, using the enum's numeric value as the index into stats.
        Assert.Empty(BalanceContent.validate(shipped));
        foreach (AttackableType type in Enum.GetValues<AttackableType>())
            Assert.NotNull(shipped.stats[(int)type]);
    }

    [Fact]
    public void a_missing_row_or_a_broken_coefficient_is_refused_with_the_place_named()
    {
        // Gives both forms of a missing row: index 25 holds null, and index 29 lies past the end
        // of the list. The two bad coefficients add a zero and a NaN, and all four must come back
        // from one call.
        var m = BalanceWorld.smallStats();
        m.quarryCo = 0f;
        m.rewardCo = float.NaN;
        List<string> problems = BalanceContent.validate(m);
        Assert.Contains(problems, p => p.StartsWith("stats[29]: no row for Creature"));
        Assert.Contains(problems, p => p.StartsWith("stats[25]: no row for Archer"));
        Assert.Contains(problems, p => p.StartsWith("quarryCo:"));
        Assert.Contains(problems, p => p.StartsWith("rewardCo:"));
        Assert.DoesNotContain(problems, p => p.StartsWith("stats[10]"));
    }

    [Fact]
    public void an_unknown_member_in_the_file_is_a_content_error()
    {
        // The member is misspelt on purpose. If the parser ignored it, quarryCo would silently
        // keep its default value.
        var e = Assert.Throws<ContentException>(() => ContentStore.ParseJson<GameMathSO>("{ \"quaryCo\": 1.2 }", BalanceContent.GAME_MATH_PATH));
        Assert.Equal(BalanceContent.GAME_MATH_PATH, e.File);
    }
}
