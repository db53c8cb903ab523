using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Reflection;
using Fjordheim.Engine.Content;

namespace Fjordheim.UI;

/// <summary>
/// Every text the player reads, by key, from one file (content/ui/texts.json), so
/// a translation is one more file of the same keys and no code changes.
/// </summary>
public sealed class TextTable
{
    public const string FILE = "ui/texts.json";

    public Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public bool has(string key) => texts.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/>; a missing one shows its key, which the content check refuses before it ships.</summary>
    public string get(string key) => texts.TryGetValue(key, out var t) ? t : key;

    /// <summary>The text with {0}, {1}… filled in, numbers written the same on every machine.</summary>
    public string format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, get(key), args);

    public static TextTable load(ContentStore store)
    {
        var table = store.LoadJson<TextTable>(FILE);
        foreach (var (key, text) in table.texts)
            if (text is null) throw new ContentException(FILE, store.LineOf(FILE, "texts." + key), "texts." + key, "a text cannot be null");
        return table;
    }

    /// <summary>Every key the game asks for: the constants of <see cref="TextKeys"/>.</summary>
    public static readonly string[] REQUIRED = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();
}

/// <summary>The one lookup of player-facing texts, in the running game's content.</summary>
public static class Texts
{
    public static string get(string key) => Content.GameContent.current.texts.get(key);

    public static string format(string key, params object?[] args) => Content.GameContent.current.texts.format(key, args);
}

/// <summary>The keys of the texts the game shows; each must be in the text table.</summary>
public static class TextKeys
{
    public const string JOYSTICK_HINT = "joystick.hint";
    public const string YARD_HINT = "yard.hint";
}
