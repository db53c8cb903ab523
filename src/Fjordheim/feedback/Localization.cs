using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Localization;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.UI;
using Fjordheim.UI;

namespace Fjordheim.Feedback;

/// <summary>One language the game ships (content/ui/languages.json).</summary>
public sealed class LanguageEntrySO
{
    public string code = "";
    /// <summary>The language's name in itself: a player looking for his own language must be able to read it.</summary>
    public string name = "";
    /// <summary>Other language codes this table is the best offer for (Norwegian in general for bokmål).</summary>
    public List<string> alsoFor = new();
}

/// <summary>The shipped languages: the key table, one text table each, and the one to show when the system's fits none.</summary>
public sealed class LanguagesSO
{
    public const string CONTENT_PATH = "ui/languages.json";

    public string keys = TextTable.KEYS_FILE;
    public string fallback = "en";
    public List<LanguageEntrySO> languages = new();

    [System.Text.Json.Serialization.JsonIgnore] public List<TextTable> tables = new();
    /// <summary>Rows of the key table that could not be read, and keys named twice (1-based lines).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public List<(int line, string text)> badKeyRows = new();
    [System.Text.Json.Serialization.JsonIgnore] public List<string> duplicateKeys = new();
    /// <summary>The keys of the key table, in its order.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public List<string> keyNames = new();

    public TextTable fallbackTable => tables.First(t => t.code == fallback);

    public int indexOf(string code) => tables.FindIndex(t => string.Equals(t.code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The table that best fits <paramref name="code"/> ("nb-NO", "de-AT"): the one of
    /// that exact name, else the last one of its language or naming it in "alsoFor";
    /// null when none fits.
    /// </summary>
    public TextTable? best(string? code)
    {
        var names = new List<string>();
        var owners = new List<int>();
        for (int i = 0; i < languages.Count; i++)
        {
            names.Add(languages[i].code); owners.Add(i);
            foreach (var other in languages[i].alsoFor) { names.Add(other); owners.Add(i); }
        }
        int found = Locale.BestMatch(Locale.Normalize(code), names);
        return found < 0 ? null : tables[owners[found]];
    }

    public static LanguagesSO load(ContentStore store)
    {
        var set = store.LoadJson<LanguagesSO>(CONTENT_PATH);
        if (set.keys != TextTable.KEYS_FILE)
            throw new ContentException(CONTENT_PATH, store.LineOf(CONTENT_PATH, "keys"), "keys", $"the key table is {TextTable.KEYS_FILE}");
        if (set.languages.Count == 0) throw new ContentException(CONTENT_PATH, null, "languages", "at least one language is needed");
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < set.languages.Count; i++)
        {
            var l = set.languages[i];
            // The code names the file: only a plain language code may, so no entry reaches outside the text folder.
            if (Locale.Normalize(l.code) != l.code)
                throw new ContentException(CONTENT_PATH, store.LineOf(CONTENT_PATH, $"languages[{i}].code"), $"languages[{i}].code", $"'{l.code}' is not a language code such as \"de\" or \"pt-BR\"");
            if (!seen.Add(l.code))
                throw new ContentException(CONTENT_PATH, store.LineOf(CONTENT_PATH, $"languages[{i}].code"), $"languages[{i}].code", $"'{l.code}' is listed twice");
            if (string.IsNullOrWhiteSpace(l.name))
                throw new ContentException(CONTENT_PATH, store.LineOf(CONTENT_PATH, $"languages[{i}].name"), $"languages[{i}].name", "the settings screen needs the language's name");
        }
        if (!seen.Contains(set.fallback))
            throw new ContentException(CONTENT_PATH, store.LineOf(CONTENT_PATH, "fallback"), "fallback", $"'{set.fallback}' is none of the languages");

        var keyRows = TextCsv.Parse(store.ReadAllText(TextTable.KEYS_FILE), (line, text) => set.badKeyRows.Add((line, text)));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, key) in keyRows)
        {
            if (!names.Add(key)) set.duplicateKeys.Add(key);
            else set.keyNames.Add(key);
        }
        foreach (var l in set.languages) set.tables.Add(TextTable.read(store, keyRows, l.code, l.name));
        return set;
    }
}

/// <summary>
/// The language the player reads, per running game. The start-up picks it (the
/// player's choice, else the command line, else the system's locale, else English);
/// the settings screen changes it at once: every label holding a text key shows the
/// new words on the next frame.
/// </summary>
public static class Localization
{
    /// <summary>The player reads another language now (payload: its code); screens that compose their words redo them.</summary>
    public const string ON_LANGUAGE_CHANGED = "ON_LANGUAGE_CHANGED";

    private sealed class State { public TextTable table = null!; }

    private static readonly ConditionalWeakTable<Runtime, State> CHOSEN = new();

    // Labels must find their words from the first one built, in every host and test world,
    // and the engine cannot know the game: the hook goes in as the game's assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void hookLabels() => UISystem.TextLookup = static (runtime, text) => of(runtime).get(text);

    /// <summary>The table of <paramref name="runtime"/>: the one chosen, else the fallback language of its content.</summary>
    public static TextTable of(Runtime runtime) =>
        CHOSEN.TryGetValue(runtime, out var s) ? s.table : GameContent.of(runtime).texts;

    /// <summary>The running game's table, or the shipped fallback outside one.</summary>
    public static TextTable current() => Runtime.HasCurrent ? of(Runtime.Current) : GameContent.shipped.texts;

    public static string localized(string key) => current().get(key);

    /// <summary>
    /// The start-up step: the table best fitting <paramref name="code"/>, or the fallback
    /// language when none does (or none is given).
    /// </summary>
    public static TextTable init(Runtime runtime, string? code)
    {
        var languages = GameContent.of(runtime).languages;
        var table = languages.best(code);
        if (table is null)
        {
            if (code is not null) Log.Info($"[Localization::init] No texts for '{code}'; showing {languages.fallback}.");
            table = languages.fallbackTable;
        }
        Log.Info($"[Localization::init] Code: {code ?? "(none)"} → {table.code}");
        use(runtime, table);
        return table;
    }

    /// <summary>
    /// The game's start: the language asked for on the command line, else the one the
    /// player chose in the settings, else the one best fitting the system's locale
    /// (English when none fits).
    /// </summary>
    public static TextTable start(Runtime runtime, string? asked, string? system)
    {
        if (asked is not null) return init(runtime, asked);
        var languages = GameContent.of(runtime).languages;
        if (new GameSettings(runtime.Services.KeyValues).language is { } chosen && chosen < languages.tables.Count)
        {
            use(runtime, languages.tables[chosen]);
            return languages.tables[chosen];
        }
        return init(runtime, system);
    }

    /// <summary>Shows <paramref name="table"/> from now on and tells the screens that build their words.</summary>
    public static void use(Runtime runtime, TextTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        CHOSEN.GetOrCreateValue(runtime).table = table;
        // Only the running game hears of it: another world's screens keep their own language.
        if (!Runtime.HasCurrent || !ReferenceEquals(Runtime.Current, runtime)) return;
        if (PopupManager.hasInstance && PopupManager.instance is { } popups)
            foreach (var open in popups.activePopups.ToArray()) open.OnLanguageChanged();
        TovikLib.Dispatcher.instance?.dispatch(TovikLib.Dispatcher.globalListener, new TovikLib.Event<string>(ON_LANGUAGE_CHANGED, table.code), false);
    }
}
