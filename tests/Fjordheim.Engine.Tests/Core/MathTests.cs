/*
 * Tests the engine's number helpers at the edges where plain casts or rounding could differ:
 * saturation, NaN, ties and the bounds of random ranges.
 */
using Fjordheim.Engine.Mathematics;

namespace Fjordheim.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Values beyond the range stop at the nearest end and NaN becomes 0. 2147483647.9 exceeds the
    /// maximum only by its fraction, and -2.9 goes to -2, not down to -3.
    /// </summary>
    [Theory]
    [InlineData(1e300, int.MaxValue)]
    [InlineData(-1e300, int.MinValue)]
    [InlineData(double.PositiveInfinity, int.MaxValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(double.NaN, 0)]
    [InlineData(2147483647.9, int.MaxValue)]
    [InlineData(-2.9, -2)]
    [InlineData(2.9, 2)]
    public void Int_conversion_truncates_toward_zero_and_saturates(double x, int expected) =>
        Assert.Equal(expected, FMath.ToIntSaturating(x));

    /// <summary>
    /// 9.3e18 lies just above the largest long, about 9.22e18.
    /// </summary>
    [Theory]
    [InlineData(1e300, long.MaxValue)]
    [InlineData(-1e300, long.MinValue)]
    [InlineData(9.3e18, long.MaxValue)]
    [InlineData(double.NaN, 0L)]
    [InlineData(-7.5, -7L)]
    public void Long_conversion_saturates_at_both_ends(double x, long expected) =>
        Assert.Equal(expected, FMath.ToLongSaturating(x));

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.4f, 2f)]
    public void Halves_round_to_even(float x, float expected) => Assert.Equal(expected, FMath.RoundHalfEven(x));

    [Fact]
    public void Pow_is_computed_in_double_and_stored_as_float()
    {
        float b = 1.15f, e = 37f;
        // Exact equality: the power is taken in double and rounded to float once, at the end.
        Assert.Equal((float)Math.Pow(b, e), FMath.Pow(b, e));
        Assert.Equal(1f / 1.3f, FMath.Pow(1.3f, -1f), 6);
    }

    [Fact]
    public void Random_ranges_follow_their_bounds_and_a_seed_repeats()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        bool sawMaxInt = false;
        for (int i = 0; i < 10_000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            Assert.InRange(n, 0, 2);
            sawMaxInt |= n == 2;
            float f = a.Range(3f, 3.5f);
            // Each draw from a is matched by one from b, even where the result is dropped;
            // otherwise the two sequences would drift apart.
            b.Range(3f, 3.5f);
            Assert.InRange(f, 3f, 3.5f);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            b.InsideUnitSphere();
        }
        // Shows that 2 really occurs, so the integer range excludes its upper bound 3 and nothing
        // below it.
        Assert.True(sawMaxInt);
        // An empty range returns its bound.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new RandomSource(8).NextUInt(), new RandomSource(7).NextUInt());
    }
}
