/*
 * Checks how AppUtility turns numbers into short texts such as "1.50K", under cultures with a
 * decimal point and with a decimal comma. The result depends on the thread's current culture, so
 * each formatting test sets one through CultureScope, which puts the previous culture back on
 * disposal.
 */
using System.Globalization;
using Fjordheim.UI;

namespace Fjordheim.Tests.Screens;

public class AppUtilityTests
{
    /// <summary>
    /// Two decimals are shown unless the rounded value is whole. The suffix has to be chosen after
    /// rounding: 999,999 is 999.999K, which would round to 1000K and so becomes 1M, while 999,990
    /// stays 999.99K.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(2000f, "2K")]
    [InlineData(1500f, "1.50K")]
    [InlineData(-1500f, "-1.50K")]
    [InlineData(12.5f, "12.50")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(2_500_000f, "2.50M")]
    [InlineData(999_999f, "1M")]
    [InlineData(-999_999f, "-1M")]
    [InlineData(999_990f, "999.99K")]
    [InlineData(1_234_567_890f, "1.23B")]
    [InlineData(999_999_999_999f, "1T")]
    [InlineData(3e15f, "3A")]
    // Past the largest suffix there is nowhere to go but more digits.
    [InlineData(2e18f, "2000A")]
    // Halves go to the even neighbour: 1.125 is exact in binary.
    [InlineData(1125f, "1.12K")]
    [InlineData(1375f, "1.38K")]
    public void abbreviates_under_a_point_culture(float number, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, AppUtility.AbbreviateNumber(number));
    }

    [Theory]
    [InlineData(1500f, "1,50K")]
    [InlineData(2000f, "2K")]
    [InlineData(12.5f, "12,50")]
    [InlineData(999_999f, "1M")]
    [InlineData(2_500_000f, "2,50M")]
    public void abbreviates_under_a_comma_culture(float number, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, AppUtility.AbbreviateNumber(number));
    }

    [Fact]
    public void a_text_made_once_is_given_again_and_never_to_another_culture()
    {
        // Assert.Same demands the same string object, so the text must come from a cache. That
        // cache has to tell cultures apart, or the second scope would receive "+1.50K".
        string point, again, comma;
        using (new CultureScope("en-US"))
        {
            point = AppUtility.AbbreviateNumber(1500f, plusSign: true);
            again = AppUtility.AbbreviateNumber(1500f, plusSign: true);
        }
        using (new CultureScope("de-DE")) comma = AppUtility.AbbreviateNumber(1500f, plusSign: true);
        Assert.Equal("+1.50K", point);
        Assert.Same(point, again);
        Assert.Equal("+1,50K", comma);
    }

    [Fact]
    public void large_whole_numbers_carry_no_group_separators()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal("123456", AppUtility.RoundTheNumber(123456d));
        // Negative zero must lose its sign and not appear as "-0".
        Assert.Equal("0", AppUtility.RoundTheNumber(-0d));
    }

    [Fact]
    public void odd_floats_do_not_throw()
    {
        using var _ = new CultureScope("en-US");
        // The exact text is left open for these values; only an exception or an empty result
        // fails.
        Assert.False(string.IsNullOrEmpty(AppUtility.AbbreviateNumber(float.NaN)));
        Assert.False(string.IsNullOrEmpty(AppUtility.AbbreviateNumber(float.PositiveInfinity)));
        Assert.False(string.IsNullOrEmpty(AppUtility.AbbreviateNumber(float.MaxValue)));
    }
}

/// <summary>Switches the thread's culture for one test.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture;
    private readonly CultureInfo _uiCulture;

    public CultureScope(string name)
    {
        // Both cultures are saved before the change, though only CurrentCulture is switched, the
        // one that governs number formatting.
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    }

    /// <summary>
    /// Runs through using even when an assertion throws, so a failed test does not leave its
    /// culture on the thread.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
