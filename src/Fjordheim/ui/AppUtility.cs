using System;
using System.Globalization;

namespace Fjordheim.UI;

/// <summary>How every price, amount and stat is written on screen.</summary>
public static partial class AppUtility
{
    // Largest first: the first step the number reaches gives the suffix.
    private static readonly float[] _steps = { 1_000_000_000_000_000f, 1_000_000_000_000f, 1_000_000_000f, 1_000_000f, 1_000f };
    private static readonly string[] _suffixes = { "A", "T", "B", "M", "K" };

    /// <summary>How every popup names a level: "Level 3".</summary>
    public static string levelText(int level) => Texts.format(TextKeys.LEVEL, level);

    /// <summary>
    /// 999 → "999", 2000 → "2K", 1500 → "1.50K", 2 500 000 → "2.50M", in the
    /// device's number format. Quotients are rounded to two decimals, halves to even.
    /// </summary>
    public static string AbbreviateNumber(float number) => AbbreviateNumber(number, plusSign: false);

    /// <summary>As <see cref="AbbreviateNumber(float)"/>, with a "+" in front when <paramref name="plusSign"/> is set.</summary>
    public static string AbbreviateNumber(float number, bool plusSign)
    {
        Span<char> chars = stackalloc char[64];
        int at = 0;
        if (plusSign) chars[at++] = '+';
        float magnitude = MathF.Abs(number);
        for (int i = 0; i < _steps.Length; i++)
        {
            if (magnitude < _steps[i]) continue;
            int step = i;
            double quotient = quotientAt(number, step);
            // 999 999 is 999.999K, which rounds to 1000K: the next suffix up reads 1M.
            if (Math.Abs(quotient) >= 1000d && step > 0) quotient = quotientAt(number, --step);
            if (!tryRound(quotient, chars[at..], out int written)) return fallback(plusSign, RoundTheNumber(quotient) + _suffixes[step]);
            at += written;
            var suffix = _suffixes[step];
            if (!suffix.AsSpan().TryCopyTo(chars[at..])) return fallback(plusSign, RoundTheNumber(quotient) + suffix);
            return Shown(chars[..(at + suffix.Length)]);
        }
        if (!tryRound(number, chars[at..], out int plain)) return fallback(plusSign, RoundTheNumber(number));
        return Shown(chars[..(at + plain)]);
    }

    private static string fallback(bool plusSign, string text) => plusSign ? "+" + text : text;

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

    // What RoundTheNumber writes, into a buffer.
    private static bool tryRound(double value, Span<char> into, out int written)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value == Math.Floor(value))
        {
            if (value == 0d) value = 0d;
            return value.TryFormat(into, out written, "0", culture);
        }
        return value.TryFormat(into, out written, "F2", culture);
    }

    // Health bars and hit numbers write a number on every blow of a fight. The texts
    // repeat (the same damage, the same rounded health), so each is made once and
    // kept: a steady fight makes no garbage. The texts are short and bounded in
    // kind; the keep is emptied if it ever grows past a few thousand. It is sized for
    // all of them at once, so it never grows its tables in the middle of a frame.
    private const int SHOWN_KEEP = 4096;
    private static readonly System.Collections.Generic.Dictionary<string, string> _shown = new(SHOWN_KEEP);
    private static readonly System.Collections.Generic.Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _shownByChars =
        _shown.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly object _shownGate = new();

    private static string Shown(ReadOnlySpan<char> chars)
    {
        lock (_shownGate)
        {
            if (_shownByChars.TryGetValue(chars, out var known)) return known;
            if (_shown.Count >= SHOWN_KEEP) _shown.Clear();
            var text = new string(chars);
            _shown[text] = text;
            return text;
        }
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines of at most <paramref name="maxChars"/>
    /// characters at spaces (a longer word keeps its own line); its own line breaks stay.
    /// </summary>
    public static string wrapText(string text, int maxChars)
    {
        if (string.IsNullOrEmpty(text) || maxChars <= 0) return text ?? "";
        var result = new System.Text.StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            int lineLength = 0;
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > maxChars)
                {
                    result.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    result.Append(' ');
                    lineLength++;
                }
                result.Append(word);
                lineLength += word.Length;
            }
        }
        return result.ToString();
    }
}
