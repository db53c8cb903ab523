using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Rules;

// Expected values are worked out by hand or in double precision; where the
// single-precision result sits next to a whole number the comment shows the
// float arithmetic step by step.
public class BalanceFormulasTests
{
    private static GameMathSO coefficients(float quarryCo = 1.22f, float rewardCo = 1.2f) => new GameMathSO
    {
        initQuarryUpgradeCoin = 50f, initQuarryPerMin = 12f, quarryCo = quarryCo,
        initDamageUpgradeCoin = 60f, initArmorUpgradeCoin = 40f, damageCo = 1.3f, armorCo = 2f,
        initSwordmanCoin = 4f, initArcherCoin = 5f, swordmanCo = 1.06f, archerCo = 1.06f,
        initOpponentSwordmanCount = 3, initOpponentArcherCount = 2, initOpponentStonethrowerCount = 1,
        opponentSwordmanCountCo = 0.8f, opponentArcherCountCo = 0.8f, opponentStonethrowerCountCo = 0.8f,
        initRewardCoin = 150, rewardCo = rewardCo, minedStoneCo = 0.1f,
    };

    [Theory]
    [InlineData(10f, 1.15f, 1f, 10L)]
    [InlineData(10f, 1.15f, 2f, 11L)] // 11.5 truncated
    [InlineData(10f, 1.15f, 0f, 8L)] // level 0 reads co^-1: 10 / 1.15 = 8.69
    [InlineData(150f, 1.2f, 0f, 125L)] // 150 / 1.2 = 125 exactly in both precisions
    [InlineData(10000f, 1.2f, 0f, 8333L)]
    [InlineData(10f, 1.15f, 10f, 35L)] // 35.1788
    // 1.15f is 1.14999997615814; ×100 rounds to exactly 115.0f, while the same
    // product in double (114.9999976...) truncates to 114.
    [InlineData(100f, 1.15f, 2f, 115L)]
    [InlineData(-5f, 1f, 1f, -5L)] // no clamp: the curve is what the designer wrote
    public void weapon_and_health_curves_truncate_the_single_precision_product(float init, float co, float level, long expected)
    {
        Assert.Equal(expected, BalanceFormulas.calcWeapon(init, co, level));
        Assert.Equal(expected, BalanceFormulas.calcHP(init, co, level));
    }

    [Theory]
    [InlineData(100f, 100f, 80L, 40L)] // half of the weapon value
    [InlineData(100f, 0f, 80L, 80L)] // no armour passes it whole
    [InlineData(50f, 2f, 8L, 7L)] // 50/52 × 8 = 7.69
    [InlineData(50f, 18f, 10L, 7L)] // 50/68 × 10 = 7.35
    // K + armour at or below 0: the ratio would divide by zero or turn the hit
    // into healing; the hit does its full weapon value instead.
    [InlineData(0f, 0f, 30L, 30L)]
    [InlineData(-50f, 10f, 30L, 30L)]
    [InlineData(-10f, -10f, 30L, 30L)]
    [InlineData(-10f, 20f, 30L, 0L)] // K/(K+a) = -1: no healing, no damage
    [InlineData(100f, 0f, -30L, 0L)] // a negative weapon does nothing
    [InlineData(0f, 0f, -30L, 0L)]
    [InlineData(0f, 5f, 30L, 0L)] // K 0 against real armour: the ratio is 0
    [InlineData(1e-30f, 0f, long.MaxValue, long.MaxValue)] // the weapon value saturates, not wraps
    public void damage_of_one_hit(float k, float armor, long weapon, long expected) =>
        Assert.Equal(expected, BalanceFormulas.damage(k, armor, weapon));

    [Fact]
    public void damage_with_armour_that_is_not_a_number_does_the_full_hit_rather_than_nothing_odd()
    {
        Assert.Equal(30L, BalanceFormulas.damage(50f, float.NaN, 30L));
        Assert.Equal(0L, BalanceFormulas.damage(50f, float.PositiveInfinity, 30L));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1, 1, 1)]
    [InlineData(0, 1, 1, 1, 1, 1, 1)]
    [InlineData(3, 2, 7, 0, 4, 7, 4)]
    [InlineData(9, 12, 10, 11, 12, 10, 11)]
    [InlineData(int.MaxValue, 0, 0, 0, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void soldier_levels_never_fall_below_one_above_the_conquered_villages(int progress, int w, int s, int h, int ew, int es, int eh) =>
        Assert.Equal((ew, es, eh), BalanceFormulas.soldierLevels(progress, w, s, h));

    [Theory]
    [InlineData(0, 0, 4, 5)]
    [InlineData(10, 10, 8, 9)] // 7.16 and 8.95
    [InlineData(20, 20, 13, 17)]
    [InlineData(50, 50, 74, 93)]
    // 1.06f^76 = 83.799995f, × 5 = 418.99997f: 419. The same in double is 419.0017, which would be 420.
    [InlineData(0, 76, 4, 419)]
    public void soldier_prices_rise_with_every_soldier_owned(int swordmen, int archers, int swordPrice, int archerPrice) =>
        Assert.Equal((swordPrice, archerPrice), BalanceFormulas.soldierPrices(coefficients(), swordmen, archers));

    [Theory]
    [InlineData(0, false, 3, 2, 1)] // 2.4, 1.6, 0.8 rounded up
    [InlineData(0, true, 2, 1, 1)] // 1.2, 0.8, 0.4
    [InlineData(1, false, 5, 4, 2)]
    [InlineData(2, true, 4, 3, 2)] // 3.6, 2.4, 1.2
    [InlineData(4, true, 6, 4, 2)] // 6, 4, 2 exactly: no rounding up of a whole number
    // 0.8f × 10 rounds to exactly 8.0f, so village 10 has 24/16/8. Kept in
    // double (0.800000011920929 × 10 × 3 = 24.00000036) it would ceil to 25/17/9.
    [InlineData(9, false, 24, 16, 8)]
    public void village_armies_grow_with_the_village_and_raids_bring_half_rounded_up(int progress, bool divide2, int sw, int ar, int st) =>
        Assert.Equal((sw, ar, st), BalanceFormulas.villageArmies(coefficients(), progress, divide2));

    [Fact]
    public void a_raid_on_an_army_of_three_brings_two()
    {
        var m = new GameMathSO { initOpponentSwordmanCount = 3, opponentSwordmanCountCo = 1f, initOpponentArcherCount = 1, opponentArcherCountCo = 1f };
        Assert.Equal((3, 1, 0), BalanceFormulas.villageArmies(m, 0, false));
        Assert.Equal((2, 1, 0), BalanceFormulas.villageArmies(m, 0, true));
    }

    [Theory]
    [InlineData(0, 150)]
    [InlineData(1, 180)]
    // By hand: 1.2f = 1.20000004768; squared in double 1.44000011444, stored as
    // the float 1.44000005722; × 150 = 216.0000086, stored as the float next
    // above 216 (216.0000153). The ceiling is 217, where 1.2² × 150 in double is 216.
    [InlineData(2, 217)]
    [InlineData(4, 312)]
    [InlineData(9, 774)] // 774.0 + 0.08
    public void village_reward_grows_with_every_conquered_village(int progress, int expected) =>
        Assert.Equal(expected, BalanceFormulas.villageReward(coefficients(), progress));

    [Theory]
    [InlineData(1, 50L, 24L, 12L)]
    [InlineData(2, 61L, 30L, 15L)] // 61.000..., 29.28, 14.64
    [InlineData(5, 111L, 54L, 27L)]
    [InlineData(9, 246L, 177L, 59L)]
    [InlineData(10, 300L, 216L, 72L)]
    public void quarry_values_at_a_level(int level, long price, long capacity, long perMin)
    {
        Assert.Equal((price, capacity, perMin), BalanceFormulas.quarryUpgradeValues(coefficients(), level));
        Assert.Equal(perMin, BalanceFormulas.stonePerMin(coefficients(), level));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(16, 3)]
    [InlineData(17, 4)]
    [InlineData(25, 5)]
    public void quarry_store_holds_two_minutes_up_to_level_8_then_one_more_every_8_levels(int level, int minutes)
    {
        var (_, capacity, perMin) = BalanceFormulas.quarryUpgradeValues(coefficients(quarryCo: 1f), level);
        Assert.Equal(12L, perMin);
        Assert.Equal(12L * minutes, capacity);
    }

    [Theory]
    [InlineData(0f, 1)] // no quarry: ceil(0) is lifted to 1
    [InlineData(12f, 2)] // 1.2
    [InlineData(27f, 3)]
    [InlineData(9_990f, 999)]
    [InlineData(10_000f, 1000)]
    [InlineData(1e12f, 1000)]
    [InlineData(float.PositiveInfinity, 1000)]
    [InlineData(-500f, 1)]
    [InlineData(float.NaN, 1)]
    public void a_mined_piece_is_worth_between_1_and_1000_stone(float stonePerMin, int expected) =>
        Assert.Equal(expected, BalanceFormulas.minedStoneValue(coefficients(), stonePerMin));

    [Theory]
    [InlineData(1, 1, 60L, 40L)]
    [InlineData(2, 3, 78L, 160L)]
    [InlineData(5, 0, 172L, 20L)] // 171.366; level 0 reads co^-1: 40 / 2
    public void blacksmith_upgrade_prices(int damageLevel, int armorLevel, long damagePrice, long armorPrice) =>
        Assert.Equal((damagePrice, armorPrice), BalanceFormulas.blacksmithUpgradeValues(coefficients(), damageLevel, armorLevel));

    public static TheoryData<EquipItemType, ItemStatSO, int, long, long, long> itemCases() => new()
    {
        // Sword: price base 1.25 × 2^L. L 1: round(2.5) = 2 (half to even), round(1.25) = 1.
        { EquipItemType.Sword, new ItemStatSO(1.25f, 2f, 100f, 0f, 2f), 1, 10L, 1L, 2L },
        // L 2: round(5) − round(2.5) = 5 − 2.
        { EquipItemType.Sword, new ItemStatSO(1.25f, 2f, 100f, 0f, 2f), 2, 30L, 2L, 5L },
        // Price base 1.75: round(3.5) = 4, round(1.75) = 2.
        { EquipItemType.Sword, new ItemStatSO(1.75f, 1f, 100f, 0f, 2f), 1, 20L, 1L, 1L },
        // Shield: values are armorCo × level truncated; price base is initValue:
        // round(33.75) − round(22.5) = 34 − 22.
        { EquipItemType.Shield, new ItemStatSO(10f, 1f, 100f, 2.5f, 1.5f), 3, 120L, 7L, 10L },
        // Helmet: price base initValue / 20 = 2.5; round(5) − round(2.5) = 3.
        { EquipItemType.Helmet, new ItemStatSO(50f, 1.5f, 100f, 0f, 2f), 1, 30L, 50L, 75L },
        // Price base 3.5: round(7) − round(3.5) = 7 − 4.
        { EquipItemType.Helmet, new ItemStatSO(70f, 1f, 100f, 0f, 2f), 1, 30L, 70L, 70L },
        { EquipItemType.None, new ItemStatSO(70f, 1f, 100f, 0f, 2f), 4, 0L, 0L, 0L },
        // A falling price curve: round(2.5) − round(5) = −3 would pay the player; the price stays 0.
        { EquipItemType.Sword, new ItemStatSO(10f, 1f, 100f, 0f, 0.5f), 2, 0L, 10L, 10L },
    };

    [Theory]
    [MemberData(nameof(itemCases))]
    public void item_upgrade_price_and_values(EquipItemType type, ItemStatSO stats, int level, long price, long current, long next) =>
        Assert.Equal((price, current, next), BalanceFormulas.itemProperty(type, stats, level));

    [Theory]
    [InlineData(EquipItemType.Sword, 15f, 1.2f, 1, 0L)]
    [InlineData(EquipItemType.Helmet, 200f, 1.2f, 1, 0L)]
    [InlineData(EquipItemType.Sword, 10f, 2f, 3, 300L)] // ceil(10 × 3) × 10
    [InlineData(EquipItemType.Shield, 10f, 1.5f, 2, 50L)] // ceil(10 × 0.5) × 10
    [InlineData(EquipItemType.Helmet, 10f, 2f, 3, 15L)] // ceil(10 × 3 × 0.5)
    [InlineData(EquipItemType.Helmet, 5f, 1.5f, 2, 2L)] // ceil(1.25)
    public void encashment_of_an_item(EquipItemType type, float initValue, float valueCo, int level, long expected) =>
        Assert.Equal(expected, BalanceFormulas.encashment(type, new ItemStatSO(initValue, valueCo, 100f), level));

    [Fact]
    public void results_too_large_for_their_integer_saturate_instead_of_wrapping()
    {
        var m = coefficients();
        // 32-bit results: 4 × 1.06^400 ≈ 5e10 and 150 × 1.2^200 ≈ 1e18 are past 2^31 − 1.
        Assert.Equal((int.MaxValue, int.MaxValue), BalanceFormulas.soldierPrices(m, 400, 400));
        Assert.Equal(int.MaxValue, BalanceFormulas.villageReward(m, 200));
        Assert.Equal(int.MaxValue, BalanceFormulas.villageReward(m, int.MaxValue));
        // n = 2^31: 0.8 × 2^31 × 3 and × 2 are past the range; the stone throwers' 0.8 × 2^31 = 1717986944 still fits.
        Assert.Equal((int.MaxValue, int.MaxValue, 1717986944), BalanceFormulas.villageArmies(m, int.MaxValue - 1, false));

        // 64-bit results: a finite product past 2^63 and an infinite one both give 2^63 − 1.
        var big = new GameMathSO { initQuarryUpgradeCoin = 1e30f, initQuarryPerMin = 1e30f, quarryCo = 1f };
        Assert.Equal((long.MaxValue, long.MaxValue, long.MaxValue), BalanceFormulas.quarryUpgradeValues(big, 1));
        Assert.Equal((long.MaxValue, long.MaxValue, long.MaxValue), BalanceFormulas.quarryUpgradeValues(m, 100_000));
        Assert.Equal(long.MaxValue, BalanceFormulas.stonePerMin(m, 100_000));
        Assert.Equal(long.MaxValue, BalanceFormulas.calcWeapon(10f, 1.15f, 1e6f));
        Assert.Equal(long.MinValue, BalanceFormulas.calcWeapon(-10f, 1.15f, 1e6f));

        var priceless = new ItemStatSO(10f, 1.2f, 100f, 1e30f, 1e10f);
        var (price, current, next) = BalanceFormulas.itemProperty(EquipItemType.Shield, priceless, 3);
        Assert.Equal(long.MaxValue, price); // the difference × 10 saturates too
        Assert.Equal(long.MaxValue, current);
        Assert.Equal(long.MaxValue, next);
        Assert.Equal(long.MaxValue, BalanceFormulas.encashment(EquipItemType.Sword, new ItemStatSO(1e20f, 2f, 100f), 2));
    }
}
