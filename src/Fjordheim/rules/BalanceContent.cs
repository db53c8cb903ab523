/*
 * Reads the balance coefficients from JSON and lets them through only if the formulas can work
 * with them. The load method fetches the record from the content store, passes it to validate, and
 * returns it when the problem list comes back empty. The validate method walks the fighter rows,
 * then the scalar coefficients, handing values to three small checks that append to one shared
 * list instead of throwing. A single failed load therefore names all the problems found, not just
 * the first.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;

namespace Fjordheim.Rules;

/// <summary>Loads the balance coefficients and refuses values the curves cannot work with.</summary>
public static class BalanceContent
{
    public const string GAME_MATH_PATH = "balance/game_math.json";

    /// <summary>Reads <see cref="GAME_MATH_PATH"/>; a missing row or a broken coefficient is a <see cref="ContentException"/>.</summary>
    public static GameMathSO load(ContentStore store)
    {
        GameMathSO m = store.LoadJson<GameMathSO>(GAME_MATH_PATH);
        List<string> problems = validate(m);
        if (problems.Count > 0) throw new ContentException(GAME_MATH_PATH, null, null, string.Join("; ", problems));
        return m;
    }

    /// <summary>
    /// Every fighter kind needs its row, and every coefficient must be a finite
    /// number: bases not below 0 and growth factors above 0 (a growth of 0 turns
    /// a level-0 curve into an infinity).
    /// </summary>
    public static List<string> validate(GameMathSO m)
    {
        var problems = new List<string>();
        if (m.stats is null)
        {
            problems.Add("stats: missing");
        }
        else
        {
            // Only numbers named in the enum are visited, so gaps such as 4 to 9 may hold null.
            // Creature is 29, so a list that passes has at least 30 entries.
            foreach (AttackableType type in Enum.GetValues<AttackableType>())
            {
                int i = (int)type;
                // A list that is too short and a null row both end as null here: with 20 rows,
                // CannonTower (20) is reported as missing.
                CharacterStatSO? s = i < m.stats.Count ? m.stats[i] : null;
                if (s is null)
                {
                    problems.Add($"stats[{i}]: no row for {type}");
                    continue;
                }
                string at = $"stats[{i}] ({type})";
                checkBase(problems, at + ".initWeapon", s.initWeapon);
                checkBase(problems, at + ".initHP", s.initHP);
                checkGrowth(problems, at + ".weaponCo", s.weaponCo);
                checkGrowth(problems, at + ".hpCo", s.hpCo);
                // Zero or negative is accepted, because BalanceFormulas.damage deals the full
                // weapon value when K plus armour is not above 0.
                checkFinite(problems, at + ".armorK", s.armorK);
            }
        }
        checkBase(problems, nameof(m.initQuarryUpgradeCoin), m.initQuarryUpgradeCoin);
        checkBase(problems, nameof(m.initQuarryPerMin), m.initQuarryPerMin);
        checkGrowth(problems, nameof(m.quarryCo), m.quarryCo);
        checkBase(problems, nameof(m.initDamageUpgradeCoin), m.initDamageUpgradeCoin);
        checkBase(problems, nameof(m.initArmorUpgradeCoin), m.initArmorUpgradeCoin);
        checkGrowth(problems, nameof(m.damageCo), m.damageCo);
        checkGrowth(problems, nameof(m.armorCo), m.armorCo);
        checkBase(problems, nameof(m.initSwordmanCoin), m.initSwordmanCoin);
        checkBase(problems, nameof(m.initArcherCoin), m.initArcherCoin);
        checkGrowth(problems, nameof(m.swordmanCo), m.swordmanCo);
        checkGrowth(problems, nameof(m.archerCo), m.archerCo);
        checkBase(problems, nameof(m.initOpponentSwordmanCount), m.initOpponentSwordmanCount);
        checkBase(problems, nameof(m.initOpponentStonethrowerCount), m.initOpponentStonethrowerCount);
        checkBase(problems, nameof(m.initOpponentArcherCount), m.initOpponentArcherCount);
        // These factors multiply the village number instead of being raised to a power, so 0 is
        // valid and gives an army of 0.
        checkBase(problems, nameof(m.opponentSwordmanCountCo), m.opponentSwordmanCountCo);
        checkBase(problems, nameof(m.opponentStonethrowerCountCo), m.opponentStonethrowerCountCo);
        checkBase(problems, nameof(m.opponentArcherCountCo), m.opponentArcherCountCo);
        checkBase(problems, nameof(m.initRewardCoin), m.initRewardCoin);
        checkGrowth(problems, nameof(m.rewardCo), m.rewardCo);
        // With 0 here a mined piece is still worth 1, since minedStoneValue clamps its result to
        // 1..1000.
        checkBase(problems, nameof(m.minedStoneCo), m.minedStoneCo);
        return problems;
    }

    private static void checkFinite(List<string> problems, string field, float value)
    {
        if (!float.IsFinite(value)) problems.Add($"{field}: {value} is not a finite number");
    }

    private static void checkBase(List<string> problems, string field, float value)
    {
        // NaN < 0 is false, so the comparison alone would let NaN through; the finite test catches
        // it.
        if (!float.IsFinite(value) || value < 0f) problems.Add($"{field}: {value} must be a finite number not below 0");
    }

    private static void checkGrowth(List<string> problems, string field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f) problems.Add($"{field}: {value} must be a finite number above 0");
    }
}
