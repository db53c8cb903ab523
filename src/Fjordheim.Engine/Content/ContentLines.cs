namespace Fjordheim.Engine.Content;

/// <summary>
/// The line of a value in a content file, found by the quoted words that lead to it
/// ("models", "house", "PURPLE"): enough for a designer to find a fault without a
/// full position map of the file.
/// </summary>
public static class ContentLines
{
    /// <summary>The line of the last of <paramref name="quoted"/> found one after the other, or of the last one found; null when none is.</summary>
    public static long? Find(string? text, params string?[] quoted)
    {
        if (text is null) return null;
        int at = -1, from = 0;
        foreach (var word in quoted)
        {
            if (string.IsNullOrEmpty(word)) continue;
            int i = text.IndexOf('"' + word + '"', from, StringComparison.Ordinal);
            if (i < 0) break;
            at = i;
            from = i + word.Length + 2;
        }
        if (at < 0) return null;
        long line = 1;
        for (int i = 0; i < at; i++) if (text[i] == '\n') line++;
        return line;
    }
}
