using System;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Persistence;

namespace Fjordheim.Rules;

/// <summary>
/// The balance curves over plain inputs. Everything is single-precision, in the
/// order the designers' sheet writes it, because the tuned values (and the
/// players' prices) depend on the exact rounding: a product stored as a float
/// can land on the other side of a whole number than the same product in double.
/// Float-to-integer conversions saturate, so an absurd level gives the largest
/// price rather than a negative one.
/// </summary>
public static class BalanceFormulas
{
    /// <summary>Stone a mined piece is worth at the least and at the most.</summary>
    public const int MIN_MINED_STONE = 1;
    public const int MAX_MINED_STONE = 1000;

    /// <summary>Stats of an empty weapon or helmet slot: attack 1, health 1.</summary>
    public static readonly ItemStatSO FALLBACK_WEAPON = new ItemStatSO(1f, 1f, 100f);
    public static readonly ItemStatSO FALLBACK_HELMET = new ItemStatSO(1f, 1f, 100f);
    /// <summary>Stats of an empty shield slot: armour 2.</summary>
    public static readonly ItemStatSO FALLBACK_SHIELD = new ItemStatSO(10f, 1f, 100f, 2f);

    /// <summary>truncate(valueCo^(level − 1) × initValue).</summary>
    public static long calcWeapon(float initValue, float valueCo, float level)
    {
        float growth = FMath.Pow(valueCo, level - 1f);
        float value = growth * initValue;
        return FMath.ToLongSaturating(value);
    }

    /// <summary>Maximum health follows the same curve as attack.</summary>
    public static long calcHP(float initValue, float valueCo, float level) => calcWeapon(initValue, valueCo, level);

    public static float calcArmor(float armorCo, float armorLevel) => armorCo * armorLevel;

    /// <summary>
    /// One hit: truncate(K / (K + armour) × weapon). When K + armour is not
    /// positive the ratio means nothing (a division by zero, or a sign flip that
    /// would heal the target), so the hit does its full weapon value; a hit
    /// never does less than nothing.
    /// </summary>
    public static long damage(float k, float armor, long weapon)
    {
        float weaponValue = weapon;
        float sum = k + armor;
        if (!(sum > 0f)) return Math.Max(0L, weapon);
        float ratio = k / sum;
        float value = ratio * weaponValue;
        return Math.Max(0L, FMath.ToLongSaturating(value));
    }

    /// <summary>
    /// Levels of the hero's side: one above the conquered villages, or the
    /// equipped item's level when that is higher (0 for a slot without an item object).
    /// </summary>
    public static (int weapon, int shield, int helmet) soldierLevels(int conqueredVillageProgress, int weaponItemLevel, int shieldItemLevel, int helmetItemLevel)
    {
        int p = conqueredVillageProgress == int.MaxValue ? int.MaxValue : conqueredVillageProgress + 1;
        return (Math.Max(p, weaponItemLevel), Math.Max(p, shieldItemLevel), Math.Max(p, helmetItemLevel));
    }

    /// <summary>Prices rise with every soldier of that kind already owned.</summary>
    public static (int swordman, int archer) soldierPrices(GameMathSO m, int swordmanCount, int archerCount)
    {
        float swordman = m.initSwordmanCoin * FMath.Pow(m.swordmanCo, swordmanCount);
        float archer = m.initArcherCoin * FMath.Pow(m.archerCo, archerCount);
        return (ceilToInt(swordman), ceilToInt(archer));
    }

    /// <summary>Enemy army of the next village; a raid on the home village brings half, rounded up.</summary>
    public static (int swordman, int archer, int stonethrower) villageArmies(GameMathSO m, int conqueredVillageProgress, bool divide2)
    {
        float f = divide2 ? 0.5f : 1f;
        float n = (float)conqueredVillageProgress + 1f;
        return (
            armyCount(f, m.opponentSwordmanCountCo, n, m.initOpponentSwordmanCount),
            armyCount(f, m.opponentArcherCountCo, n, m.initOpponentArcherCount),
            armyCount(f, m.opponentStonethrowerCountCo, n, m.initOpponentStonethrowerCount));
    }

    private static int armyCount(float f, float co, float n, int init)
    {
        float size = co * n;
        size = size * init;
        return ceilToInt(f * size);
    }

    public static int villageReward(GameMathSO m, int conqueredVillageProgress)
    {
        float reward = FMath.Pow(m.rewardCo, conqueredVillageProgress) * m.initRewardCoin;
        return ceilToInt(reward);
    }

    /// <summary>
    /// (upgrade price, store capacity, stone per minute) of a quarry at
    /// <paramref name="level"/> (from 1). The store holds two minutes of output at
    /// levels 1 to 8, three at 9 to 16, and so on.
    /// </summary>
    public static (long price, long capacity, long stonePerMin) quarryUpgradeValues(GameMathSO m, int level)
    {
        float growth = FMath.Pow(m.quarryCo, level - 1);
        float price = m.initQuarryUpgradeCoin * growth;
        float perMin = m.initQuarryPerMin * growth;
        float minutes = (level - 1) / 8 + 2;
        float capacity = perMin * minutes;
        return (ceilToLong(price), ceilToLong(capacity), stonePerMin(m, level));
    }

    /// <summary>Stone per minute of a quarry; an infinite rate is the largest 64-bit value.</summary>
    public static long stonePerMin(GameMathSO m, int level)
    {
        float perMin = m.initQuarryPerMin * FMath.Pow(m.quarryCo, level - 1);
        if (float.IsInfinity(perMin)) return long.MaxValue;
        return ceilToLong(perMin);
    }

    /// <summary>Stone value of one mined piece: a tenth-ish of the quarry's rate, kept within 1..1000.</summary>
    public static int minedStoneValue(GameMathSO m, float stonePerMin)
    {
        float value = FMath.Ceil(stonePerMin * m.minedStoneCo);
        // A rate that is not a number must not make mining worthless.
        if (float.IsNaN(value)) return MIN_MINED_STONE;
        value = Math.Clamp(value, MIN_MINED_STONE, MAX_MINED_STONE);
        return FMath.ToIntSaturating(value);
    }

    /// <summary>(damage-upgrade price, armour-upgrade price) of a defensive tower.</summary>
    public static (long damagePrice, long armorPrice) blacksmithUpgradeValues(GameMathSO m, int damageLevel, int armorLevel)
    {
        float damagePrice = m.initDamageUpgradeCoin * FMath.Pow(m.damageCo, damageLevel - 1);
        float armorPrice = m.initArmorUpgradeCoin * FMath.Pow(m.armorCo, armorLevel - 1);
        return (ceilToLong(damagePrice), ceilToLong(armorPrice));
    }

    /// <summary>(upgrade price, value at <paramref name="level"/>, value at the next level) of an item.</summary>
    public static (long price, long current, long next) itemProperty(EquipItemType type, ItemStatSO t, int level)
    {
        int nextLevel = level == int.MaxValue ? int.MaxValue : level + 1;
        float priceBase;
        long current, next;
        switch (type)
        {
            case EquipItemType.Sword:
                current = calcWeapon(t.initValue, t.valueCo, level);
                next = calcWeapon(t.initValue, t.valueCo, nextLevel);
                priceBase = t.initValue;
                break;
            case EquipItemType.Shield:
                current = FMath.ToLongSaturating(t.armorCo * level);
                next = FMath.ToLongSaturating(t.armorCo * nextLevel);
                priceBase = t.initValue;
                break;
            case EquipItemType.Helmet:
                current = calcHP(t.initValue, t.valueCo, level);
                next = calcHP(t.initValue, t.valueCo, nextLevel);
                priceBase = t.initValue / 20f;
                break;
            default:
                return (0, 0, 0);
        }
        float upper = FMath.RoundHalfEven(priceBase * FMath.Pow(t.priceCo, level));
        float lower = FMath.RoundHalfEven(priceBase * FMath.Pow(t.priceCo, level - 1));
        return (priceStep(upper, lower), current, next);
    }

    /// <summary>
    /// (upper − lower) × 10 on the rounded prices, converted to 64 bits before
    /// the subtraction. When a price is past the 64-bit range the step is taken
    /// on the floats themselves, so that two saturated prices do not make the
    /// upgrade free. A falling price curve (or the empty slot's growth of 0)
    /// would give a negative price, paying the player for an upgrade: 0 instead.
    /// </summary>
    private static long priceStep(float upper, float lower)
    {
        long step = fitsInLong(upper) && fitsInLong(lower)
            ? saturate(((Int128)(long)upper - (long)lower) * 10)
            : FMath.ToLongSaturating(((double)upper - lower) * 10.0);
        return Math.Max(0L, step);
    }

    private static bool fitsInLong(float x) => x >= -9.2233720368547758E18f && x < 9.2233720368547758E18f;

    /// <summary>Gold paid for giving an item up; a level-1 item is worth nothing.</summary>
    public static long encashment(EquipItemType type, ItemStatSO t, int level)
    {
        float g = FMath.Pow(t.valueCo, level - 1) - 1f;
        if (type == EquipItemType.Helmet)
        {
            float half = t.initValue * g;
            return ceilToLong(half * 0.5f);
        }
        float value = t.initValue * g;
        return saturate((Int128)ceilToLong(value) * 10);
    }

    private static int ceilToInt(float x) => FMath.ToIntSaturating(FMath.Ceil(x));

    private static long ceilToLong(float x) => FMath.ToLongSaturating(FMath.Ceil(x));

    private static long saturate(Int128 x) => x > long.MaxValue ? long.MaxValue : x < long.MinValue ? long.MinValue : (long)x;
}
