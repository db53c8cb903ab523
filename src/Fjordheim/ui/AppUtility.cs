using System;
using System.Globalization;

namespace Fjordheim.UI;

/// <summary>How every price, amount and stat is written on screen.</summary>
public static class AppUtility
{
    // Largest first: the first step the number reaches gives the suffix.
    private static readonly float[] _steps = { 1_000_000_000_000_000f, 1_000_000_000_000f, 1_000_000_000f, 1_000_000f, 1_000f };
    private static readonly string[] _suffixes = { "A", "T", "B", "M", "K" };

    /// <summary>
    /// 999 → "999", 2000 → "2K", 1500 → "1.50K", 2 500 000 → "2.50M", in the
    /// device's number format. Quotients are rounded to two decimals, halves to even.
    /// </summary>
    public static string AbbreviateNumber(float number)
    {
        float magnitude = MathF.Abs(number);
        for (int i = 0; i < _steps.Length; i++)
        {
            if (magnitude < _steps[i]) continue;
            int step = i;
            double quotient = quotientAt(number, step);
            // 999 999 is 999.999K, which rounds to 1000K: the next suffix up reads 1M.
            if (Math.Abs(quotient) >= 1000d && step > 0) quotient = quotientAt(number, --step);
            return RoundTheNumber(quotient) + _suffixes[step];
        }
        return RoundTheNumber(number);
    }

    private static double quotientAt(float number, int step) =>
        Math.Round((double)(number / _steps[step]), 2, MidpointRounding.ToEven);

    /// <summary>A whole value in plain digits, anything else with exactly two decimals, in the device's number format.</summary>
    public static string RoundTheNumber(double value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value == Math.Floor(value))
        {
            // Minus zero reads as a plain zero.
            if (value == 0d) value = 0d;
            return value.ToString("0", culture);
        }
        return value.ToString("F2", culture);
    }
}
