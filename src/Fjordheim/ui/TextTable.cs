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
    /// <summary>The first-play hint under the joystick.</summary>
    public const string START_MOVE = "guidance.start_move";
    public const string START_MINE = "guidance.start_mine";
    public const string ENEMY_AT_ROCK = "guidance.enemy_at_rock";
    /// <summary>{0}: a level, in every popup and bar that names one.</summary>
    public const string LEVEL = "level";
    public const string YARD_HINT = "yard.hint";
    public const string HQ_FREE = "hq.free";
    public const string HQ_MAX_LEVEL = "hq.max_level";
    public const string HQ_UPGRADE = "hq.upgrade";
    public const string QUARRY_TITLE = "quarry.title";
    public const string QUARRY_CAPACITY = "quarry.capacity";
    public const string QUARRY_PER_MINUTE = "quarry.per_minute";
    /// <summary>{0}: the headquarters level the next quarry level needs.</summary>
    public const string QUARRY_REQUIRED_LEVEL = "quarry.required_level";
    public const string QUARRY_FREE = "quarry.free";
    /// <summary>The store's label when it holds all it can.</summary>
    public const string QUARRY_FULL = "quarry.full";
    public const string MILITARY_LOSSES = "info.military_losses";
    public const string VILLAGE_COMPLETED = "village.completed";
    public const string VILLAGE_DIED = "village.died";
    /// <summary>The sign on the gate to the dark forest.</summary>
    public const string FOREST_LOCKED = "forest.locked";
    public const string VIBRATION_ON = "vibration.on";
    public const string VIBRATION_OFF = "vibration.off";
    public const string GAME_OVER_TITLE = "gameover.title";
    public const string SAVING_TITLE = "saving.title";
    /// <summary>{0}: what went wrong with the last save.</summary>
    public const string SAVING_DETAIL = "saving.detail";
    public const string GAME_OVER_BUTTON = "gameover.button";
    /// <summary>{0}: the stones one gold coin costs at the offer on show.</summary>
    public const string SHOP_RATE = "shop.rate";
    /// <summary>{0}: the least stone a trade at the offer on show needs.</summary>
    public const string SHOP_NOT_ENOUGH = "shop.not_enough";
    public const string SHOP_NEXT = "shop.next";
    /// <summary>The caption over the advert trade of all the stone at the best rate.</summary>
    public const string SHOP_ADVERT = "shop.advert";
    public const string SHOP_GRADE_UNIQUE = "shop.grade.unique";
    public const string SHOP_GRADE_BEST = "shop.grade.best";
    public const string SHOP_GRADE_GOOD = "shop.grade.good";
    public const string SHOP_GRADE_BAD = "shop.grade.bad";

    /// <summary>The shown name of an offer's grade.</summary>
    public static string shopGrade(Persistence.OfferType type) => "shop.grade." + type.ToString().ToLowerInvariant();

    /// <summary>A popup's title, button or second button: "popup." + id + ".title" / ".button" / ".second".</summary>
    public static string popup(string id, string part) => "popup." + id + "." + part;

    /// <summary>Keys that must name a value with {0}.</summary>
    public static readonly string[] TEMPLATES = { LEVEL, QUARRY_REQUIRED_LEVEL, SAVING_DETAIL, SHOP_RATE, SHOP_NOT_ENOUGH };
}
