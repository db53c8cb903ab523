using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Reflection;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Localization;
using Fjordheim.Engine.Logging;
using Fjordheim.Feedback;

namespace Fjordheim.UI;

/// <summary>
/// Every text the player reads in one language, by key. The words live in
/// content/ui/texts/: a key table (identifier, key) and one table per language
/// (identifier, text), so a translation is one more file and no code changes.
/// </summary>
public sealed class TextTable
{
    public const string FOLDER = "ui/texts/";
    public const string KEYS_FILE = FOLDER + "keys.csv";

    /// <summary>The language's own file: the folder, its code, ".csv".</summary>
    public static string fileOf(string code) => FOLDER + code + ".csv";

    /// <summary>The language code the table is named by ("en", "nb", "de-AT").</summary>
    public string code = "";
    /// <summary>The language's name in itself, as the settings screen offers it.</summary>
    public string name = "";
    public Dictionary<string, string> texts = new(StringComparer.Ordinal);
    /// <summary>Identifiers of the language file the key table does not have: words no screen can show.</summary>
    public List<string> strayIdentifiers = new();
    /// <summary>Rows of the language file that could not be read (1-based line and text).</summary>
    public List<(int line, string text)> badRows = new();

    public bool has(string key) => texts.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/>; a missing one shows its key, which the content check refuses before it ships.</summary>
    public string get(string key) => texts.TryGetValue(key, out var t) ? t : key;

    /// <summary>The text with {0}, {1}… filled in, numbers written the same on every machine.</summary>
    public string format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, get(key), args);

    /// <summary>Reads one language's table against the key table's rows.</summary>
    public static TextTable read(ContentStore store, IReadOnlyList<KeyValuePair<string, string>> keys, string code, string name)
    {
        var file = fileOf(code);
        var table = new TextTable { code = code, name = name };
        var rows = TextCsv.Parse(store.ReadAllText(file), (line, text) =>
        {
            table.badRows.Add((line, text));
            Log.Info($"[Localization::loadCSV] Possible Load CSV ERROR, each row must contain 2 values ({file}:{line})");
        });
        table.texts = TextCsv.Join(keys, rows);
        var known = new HashSet<string>(keys.Select(k => k.Key), StringComparer.Ordinal);
        foreach (var (id, _) in rows)
            if (!known.Contains(id)) table.strayIdentifiers.Add(id);
        return table;
    }

    /// <summary>Every key the game asks for: the constants of <see cref="TextKeys"/>.</summary>
    public static readonly string[] REQUIRED = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();
}

/// <summary>The one lookup of player-facing texts, in the running game's language.</summary>
public static class Texts
{
    public static string get(string key) => Localization.current().get(key);

    public static string format(string key, params object?[] args) => Localization.current().format(key, args);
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
    public const string HQ_WATCH_AD = "hq.watch_ad";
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
    public const string VILLAGE_DIED_TITLE = "village.died_title";
    /// <summary>The sign on the gate to the dark forest.</summary>
    public const string FOREST_LOCKED = "forest.locked";
    public const string VIBRATION_ON = "vibration.on";
    public const string VIBRATION_OFF = "vibration.off";
    public const string GAME_OVER_TITLE = "gameover.title";
    public const string SAVING_TITLE = "saving.title";
    /// <summary>{0}: what went wrong with the last save.</summary>
    public const string SAVING_DETAIL = "saving.detail";
    public const string GAME_OVER_BUTTON = "gameover.button";
    /// <summary>The desktop's note after F12: the picture is saved (the path below it), or not.</summary>
    public const string SCREENSHOT_SAVED = "screenshot.saved";
    public const string SCREENSHOT_FAILED = "screenshot.failed";
    public const string SCREENSHOT_FAILED_DETAIL = "screenshot.failed_detail";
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

    /// <summary>The fight screen's words.</summary>
    public const string BATTLE_VILLAGE_CONQUERED = "battle.village_conquered";
    public const string BATTLE_CONTINUE_FOR_REWARD = "battle.continue_for_reward";
    public const string BATTLE_LEAVE = "battle.leave";
    /// <summary>The hint over the war border until the hero crosses it.</summary>
    public const string BATTLE_CROSS_BORDER = "battle.cross_border";
    /// <summary>The line at the bottom of the home screen when a raid begins.</summary>
    public const string RAID_COMING = "raid.coming";
    /// <summary>The question of the leave button's warning.</summary>
    public const string BATTLE_PORTAL_WARNING = "battle.portal_warning";
    public const string BACKPACK_TITLE = "backpack.title";
    /// <summary>How the backpack's items are handled, under its grid.</summary>
    public const string BACKPACK_HINT = "backpack.hint";

    /// <summary>The defence buildings' popups and the battle gate.</summary>
    public const string TOWER_DAMAGE = "tower.damage";
    public const string BARRACKS_SWORDSMEN = "barracks.swordsmen";
    public const string BARRACKS_ARCHERS = "barracks.archers";
    /// <summary>Asked before a purchase or a war gives up the soldiers the hospital could revive; \n marks its line breaks.</summary>
    public const string REVIVE_WARNING = "barracks.revive_warning";
    public const string HOSPITAL_HEAL = "hospital.heal";
    public const string HOSPITAL_HEALTH = "hospital.health";
    public const string HOSPITAL_REVIVE_COUNT = "hospital.revive_count";
    public const string HOSPITAL_REVIVE = "hospital.revive";
    public const string HOSPITAL_NO_REVIVE = "hospital.no_revive";
    public const string HOSPITAL_REVIVED = "hospital.revived";
    public const string GATE_NEXT_STAGE = "gate.next_stage";
    /// <summary>{0}: the gold a merge gave back for the two items' upgrades.</summary>
    public const string MERGE_REFUNDED = "items.merge_refunded";
    /// <summary>Over the game screen when a drop found no room in the backpack.</summary>
    public const string BACKPACK_FULL = "items.backpack_full";

    /// <summary>{0}: the rarity, {1}: the kind ("Rare Sword"); a language may turn them round.</summary>
    public const string ITEM_TITLE = "items.title";
    /// <summary>The blacksmith row of a slot with nothing worn.</summary>
    public const string SLOT_EMPTY = "items.slot_empty";
    /// <summary>An item at its highest level, on the upgrade button and in place of the increase.</summary>
    public const string ITEM_MAX = "items.max";
    public const string BLACKSMITH_HINT = "building.blacksmith.hint";
    public const string RARITY_COMMON = "items.rarity.common";
    public const string RARITY_RARE = "items.rarity.rare";
    public const string RARITY_MAGIC = "items.rarity.magic";
    public const string RARITY_UNIQUE = "items.rarity.unique";
    public const string RARITY_EPIC = "items.rarity.epic";
    public const string RARITY_LEGENDARY = "items.rarity.legendary";
    public const string TYPE_SWORD = "items.type.sword";
    public const string TYPE_SHIELD = "items.type.shield";
    public const string TYPE_HELMET = "items.type.helmet";
    public const string PROPERTY_DAMAGE = "items.property.damage";
    public const string PROPERTY_ARMOR = "items.property.armor";
    public const string PROPERTY_HEALTH = "items.property.health";

    /// <summary>The shown name of an enum member under <paramref name="group"/>: "items.rarity." + "rare".</summary>
    public static string itemWord(string group, System.Enum member) => "items." + group + "." + member.ToString().ToLowerInvariant();

    /// <summary>The shown name of an offer's grade.</summary>
    public static string shopGrade(Persistence.OfferType type) => "shop.grade." + type.ToString().ToLowerInvariant();

    /// <summary>A popup's title, button or second button: "popup." + id + ".title" / ".button" / ".second".</summary>
    public static string popup(string id, string part) => "popup." + id + "." + part;

    /// <summary>Keys that must name a value with {0}.</summary>
    public static readonly string[] TEMPLATES = { LEVEL, QUARRY_REQUIRED_LEVEL, SAVING_DETAIL, SHOP_RATE, SHOP_NOT_ENOUGH, MERGE_REFUNDED, ITEM_TITLE, HOSPITAL_REVIVE_COUNT, HOSPITAL_REVIVED };
}
