namespace Fjordheim.Engine.Localization;

/// <summary>
/// The text tables' plain form: one row per line, the identifier before the first
/// comma and the text after it (later commas belong to the text). There is no
/// header, no quoting and no escaping, so a translator can edit a table in any editor.
/// </summary>
public static class TextCsv
{
    /// <summary>
    /// The rows of <paramref name="text"/> in file order. A row with no identifier or
    /// no comma is handed to <paramref name="badRow"/> (its 1-based line) and skipped;
    /// a later row with the same identifier replaces the earlier one in its place.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(string text, Action<int, string>? badRow = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<KeyValuePair<string, string>>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Replace("\r", "");
            // The line feed that ends the last row leaves nothing behind it: not a fault.
            if (line.Length == 0 && i == lines.Length - 1) break;
            int comma = line.IndexOf(',');
            if (comma <= 0)
            {
                badRow?.Invoke(i + 1, line);
                continue;
            }
            var id = line[..comma];
            var row = new KeyValuePair<string, string>(id, line[(comma + 1)..]);
            if (at.TryGetValue(id, out int index)) rows[index] = row;
            else { at[id] = rows.Count; rows.Add(row); }
        }
        return rows;
    }

    /// <summary>
    /// Joins a key table (identifier → key) with a language table (identifier → text):
    /// each key whose identifier the language has, in the key table's order.
    /// </summary>
    public static Dictionary<string, string> Join(IEnumerable<KeyValuePair<string, string>> keys, IEnumerable<KeyValuePair<string, string>> language)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, text) in language) texts[id] = text;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, key) in keys)
            if (texts.TryGetValue(id, out var t)) result[key] = t;
        return result;
    }
}
