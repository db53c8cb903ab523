using System.Globalization;

namespace Fjordheim.Engine.Localization;

/// <summary>
/// The system's language as a code "language-COUNTRY" (or just "language"), and the
/// choice of the table that fits it best.
/// </summary>
public static class Locale
{
    /// <summary>The variables a desktop reads its message language from, strongest first.</summary>
    public static readonly string[] VARIABLES = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The code of the first of <see cref="VARIABLES"/> that is set, else of the OS
    /// culture; null when that names no language (the "C" locale, an invariant culture).
    /// </summary>
    public static string? FromSystem(Func<string, string?> variable, CultureInfo? osCulture)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in VARIABLES)
        {
            var value = variable(name);
            // The first one set decides, even when it says "C": that is how the system reads them too.
            if (!string.IsNullOrWhiteSpace(value)) return Normalize(value);
        }
        return osCulture is null ? null : Normalize(osCulture.Name);
    }

    /// <summary>The process's own environment and culture.</summary>
    public static string? FromSystem() => FromSystem(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>
    /// "nb_NO.UTF-8", "de_AT@euro", "pt-BR" → "nb-NO", "de-AT", "pt-BR"; null for the
    /// locales that name no language ("C", "POSIX", empty) and for anything not made of
    /// letters, digits and separators.
    /// </summary>
    public static string? Normalize(string? raw)
    {
        if (raw is null) return null;
        var s = raw.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        if (s.Length == 0 || s.Equals("C", StringComparison.OrdinalIgnoreCase) || s.Equals("POSIX", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (char ch in s)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '-')) return null;
        var parts = s.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        parts[0] = parts[0].ToLowerInvariant();
        if (parts.Length > 1 && parts[1].Length == 2) parts[1] = parts[1].ToUpperInvariant();
        return string.Join('-', parts);
    }

    /// <summary>The part of a code before its first "-" (all of it when there is none).</summary>
    public static string LanguageOf(string code)
    {
        int dash = code.IndexOf('-');
        return dash < 0 ? code : code[..dash];
    }

    /// <summary>
    /// The index of the table for <paramref name="code"/>: one named exactly so is taken
    /// at once; otherwise the last one of the same language; -1 when none fits.
    /// </summary>
    public static int BestMatch(string? code, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (string.IsNullOrEmpty(code)) return -1;
        var language = LanguageOf(code);
        int best = -1;
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], code, StringComparison.OrdinalIgnoreCase)) return i;
            if (string.Equals(LanguageOf(names[i]), language, StringComparison.OrdinalIgnoreCase)) best = i;
        }
        return best;
    }
}
