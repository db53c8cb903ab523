using System;
using System.Collections.Generic;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;

namespace Fjordheim.Enemies;

/// <summary>
/// The creatures of the home woods and where their packs live (creatures/creatures.json).
/// A pack is one giant and the minions around it, and shows up only once the
/// campaign has got as far as its <see cref="Pack.minProgress"/>.
/// </summary>
public sealed class CreatureContent
{
    public const string FILE = "creatures/creatures.json";

    public sealed class Member
    {
        public string creature = "";
        public string size = nameof(CreatureSizeType.Minion);
    }

    public sealed class Pack
    {
        public string packId = "";
        public float[] pos = { 0f, 0f, 0f };
        /// <summary>Minutes from the giant's fall until the pack is back.</summary>
        public float respawnTime = 5f;
        /// <summary>Villages conquered before the pack roams the map.</summary>
        public int minProgress;
        public List<Member> creatures = new();
    }

    public List<CreatureSO> creatures = new();
    public List<Pack> packs = new();

    /// <summary>Each kind's clips, read with the rest.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public Dictionary<string, AnimationControllerData> clips { get; } = new(StringComparer.Ordinal);

    public CreatureSO? creature(string id) => creatures.Find(c => c.creatureId == id);

    public static CreatureContent load(ContentStore store)
    {
        var content = store.LoadJson<CreatureContent>(FILE);
        foreach (var c in content.creatures)
        {
            if (content.clips.ContainsKey(c.animation)) continue;
            if (!store.Exists(c.animation)) continue; // the check names it
            content.clips[c.animation] = AnimationControllerData.Load(store, c.animation);
        }
        return content;
    }

    public static bool tryParseSize(string text, out CreatureSizeType size) =>
        Enum.TryParse(text, ignoreCase: false, out size) && Enum.IsDefined(size) && !int.TryParse(text, out _);

    /// <summary>The pack's creatures as the spawner takes them; unknown names are left out (the check names them).</summary>
    public List<CreatureItem> itemsOf(Pack pack)
    {
        var items = new List<CreatureItem>(pack.creatures.Count);
        foreach (var m in pack.creatures)
            if (creature(m.creature) is { } so && tryParseSize(m.size, out var size)) items.Add(new CreatureItem(so, size));
        return items;
    }

    /// <summary>Faults a designer can make here alone, as field and message; what needs other files is checked with them.</summary>
    public List<(string field, string message)> check(ContentStore? store = null)
    {
        var faults = new List<(string, string)>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            string at = $"creatures[{i}]";
            if (c.creatureId.Length == 0) faults.Add((at + ".creatureId", "a creature needs an id"));
            else if (!ids.Add(c.creatureId)) faults.Add((at + ".creatureId", $"'{c.creatureId}' is listed twice"));
            if (c.damageLevel < 1 || c.armorLevel < 0 || c.hpLevel < 1) faults.Add((at, "damage and health levels start at 1, armour at 0"));
            if (c.gold < 0) faults.Add((at + ".gold", "a creature cannot take gold"));
            if (c.dropRate is < 0 or > 100) faults.Add((at + ".dropRate", $"{c.dropRate} is no percentage (0 to 100)"));
            if (!(c.patrolRange >= 1f)) faults.Add((at + ".patrolRange", "patrol points must be able to lie 2 m apart: at least 1"));
            if (!(c.patrolSpeed > 0f) || !(c.rushSpeed > 0f)) faults.Add((at, "patrol and rush speeds must be above 0"));
            if (!(c.radius > 0f) || !(c.viewRadius > 0f) || !(c.viewAngle > 0f) || !(c.modelScale > 0f))
                faults.Add((at, "radius, view radius, view angle and model scale must be above 0"));
            if (!(c.stoppingDistance >= 0f)) faults.Add((at + ".stoppingDistance", "cannot be negative"));
            // It must be able to reach whoever it rushes at, or it stands and stares.
            if (c.stoppingDistance >= c.viewRadius) faults.Add((at + ".stoppingDistance", "must be below the view radius"));
            if (store is not null && !store.Exists(c.animation)) faults.Add((at + ".animation", $"there is no file content/{c.animation}"));
        }
        var packIds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < packs.Count; i++)
        {
            var p = packs[i];
            string at = $"packs[{i}]";
            // The id keys the pack's death in the saves: renaming one brings a dead pack back.
            if (p.packId.Length == 0) faults.Add((at + ".packId", "a pack needs an id"));
            else if (!packIds.Add(p.packId)) faults.Add((at + ".packId", $"'{p.packId}' is listed twice"));
            if (p.pos.Length != 3 || !Array.TrueForAll(p.pos, float.IsFinite)) faults.Add((at + ".pos", "a position is [x, y, z]"));
            if (!(p.respawnTime > 0f)) faults.Add((at + ".respawnTime", "must be above 0 minutes"));
            if (p.minProgress < 0) faults.Add((at + ".minProgress", "cannot be negative"));
            int giants = 0;
            for (int k = 0; k < p.creatures.Count; k++)
            {
                var m = p.creatures[k];
                if (creature(m.creature) is null) faults.Add(($"{at}.creatures[{k}].creature", $"there is no creature '{m.creature}'"));
                if (!tryParseSize(m.size, out var size)) faults.Add(($"{at}.creatures[{k}].size", $"'{m.size}' is none of {string.Join(", ", Enum.GetNames<CreatureSizeType>())}"));
                else if (size == CreatureSizeType.Giant) giants++;
            }
            // Only a giant's fall starts the respawn: without one the pack never comes back, with two it comes back twice.
            if (giants != 1) faults.Add((at + ".creatures", $"a pack has exactly one Giant, not {giants}"));
        }
        return faults;
    }
}
