using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;

namespace Fjordheim.Enemies;

/// <summary>
/// One enemy village's layout (villages/village{n}.json): its land and its
/// fighting places. A village may name an archetype (villages/archetypes/{name}.json)
/// and give only what differs: every field it writes replaces the archetype's
/// (objects field by field, lists whole), and a building or watch tower that
/// names a <c>plot</c> stands on that place of the archetype, keeping whatever
/// it does not say itself.
/// </summary>
public sealed partial class VillageLayoutFile
{
    public const string FOLDER = "villages/village";
    public const string ARCHETYPE_FOLDER = "villages/archetypes/";
    /// <summary>Soldiers, the hero and the border all want at least this much room to get by.</summary>
    public const float WALKER_RADIUS = 0.5f;
    /// <summary>How near a fighter must get to a building's wall to hit it.</summary>
    public const float REACH = 1.5f;

    public sealed class Placed
    {
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
    }

    public sealed class Building
    {
        /// <summary>The archetype's place this building stands on, by index into its plots.</summary>
        public int? plot;
        public string model = "style_house";
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        public float[] size = { 4f, 4f, 4f };
        public List<float[]> spawnPositions = new();
        /// <summary>What stands about the building and goes with it when it falls: barrels, banners, a fence.</summary>
        public List<VillageContent.Decoration> decorations = new();
    }

    public sealed class WatchTower
    {
        /// <summary>The archetype's tower place this one stands on, by index into its tower plots.</summary>
        public int? plot;
        public string model = "watch_tower";
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        public float[] size = { 2.8f, 7f, 2.8f };
        /// <summary>Where the archer stands, above the tower's foot.</summary>
        public float archerHeight = 4.7f;
    }

    /// <summary>A solid the eye does not see: a river bank, a cliff foot; the hero and the soldiers go round it.</summary>
    public sealed class Wall
    {
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        public float[] size = { 1f, 2f, 1f };
    }

    public string? archetype;
    public VillageContent.LayoutFile land = new();
    /// <summary>The walkable ground: [min x, min z, max x, max z].</summary>
    public float[] ground = { -60f, -60f, 60f, 60f };
    public float[]? playerPosition;
    public Placed? border;
    public Placed? focusPoint;
    public float[]? bossSpawnPoint;
    public Placed? exitPortal;
    public List<Building> buildings = new();
    public List<WatchTower> watchTowers = new();
    public List<Wall> walls = new();
    /// <summary>An archetype's building places, for its villages to pick from.</summary>
    public List<Building> plots = new();
    /// <summary>An archetype's watch-tower places.</summary>
    public List<WatchTower> towerPlots = new();

    /// <summary>The village's number, for a layout read by number.</summary>
    [JsonIgnore] public int number;
    /// <summary>The archetype file this layout was laid over, when it names one.</summary>
    [JsonIgnore] public string? archetypeFile;
    /// <summary>The top-level fields the village's own file writes (the rest came from its archetype).</summary>
    [JsonIgnore] public HashSet<string> ownFields = new(StringComparer.Ordinal);

    public static string fileOf(int village) => FOLDER + village + ".json";

    public static string archetypeFileOf(string name) => ARCHETYPE_FOLDER + name + ".json";

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex ArchetypeName();

    /// <summary>The file that holds <paramref name="field"/>: the village's own, or the archetype it left the field to.</summary>
    public string fileHolding(string villageFile, string field)
    {
        int cut = field.IndexOfAny(['.', '[']);
        string top = cut < 0 ? field : field[..cut];
        return archetypeFile is not null && !ownFields.Contains(top) ? archetypeFile : villageFile;
    }

    /// <summary>Faults a designer can make in a layout, as field and message.</summary>
    public List<(string field, string message)> check()
    {
        var faults = new List<(string, string)>();
        if (buildings.Count == 0) faults.Add(("buildings", "a village needs at least one building to fight"));
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b.spawnPositions.Count == 0) faults.Add(($"buildings[{i}].spawnPositions", "a building needs at least one spawn position"));
            foreach (var p in b.spawnPositions)
                if (p.Length < 2) faults.Add(($"buildings[{i}].spawnPositions", "a spawn position is [x, z]"));
            if (b.pos.Length < 3) faults.Add(($"buildings[{i}].pos", "a position is [x, y, z]"));
            if (b.size.Length != 3 || b.size[0] <= 0f || b.size[1] <= 0f || b.size[2] <= 0f) faults.Add(($"buildings[{i}].size", "a size is three values above 0: [width, height, depth]"));
        }
        for (int i = 0; i < watchTowers.Count; i++)
        {
            var t = watchTowers[i];
            if (t.pos.Length < 3) faults.Add(($"watchTowers[{i}].pos", "a position is [x, y, z]"));
            if (t.size.Length != 3 || t.size[0] <= 0f || t.size[1] <= 0f || t.size[2] <= 0f) faults.Add(($"watchTowers[{i}].size", "a size is three values above 0: [width, height, depth]"));
            if (t.archerHeight <= 0f || (t.size.Length == 3 && t.archerHeight > t.size[1])) faults.Add(($"watchTowers[{i}].archerHeight", "the archer stands on the tower: above 0 and no higher than its top"));
        }
        for (int i = 0; i < walls.Count; i++)
            if (walls[i].pos.Length < 3 || walls[i].size.Length != 3 || walls[i].size[0] <= 0f || walls[i].size[2] <= 0f)
                faults.Add(($"walls[{i}]", "a wall has a position [x, y, z] and a size above 0 [width, height, depth]"));
        if (playerPosition is not { Length: 3 }) faults.Add(("playerPosition", "the hero needs a start: [x, y, z]"));
        if (border is null) faults.Add(("border", "a village needs a war border, or its fight never begins"));
        if (focusPoint is null) faults.Add(("focusPoint", "the defenders need a formation anchor"));
        if (exitPortal is null) faults.Add(("exitPortal", "the hero needs an exit portal to get home"));
        if (bossSpawnPoint is { Length: not 3 }) faults.Add(("bossSpawnPoint", "a boss spawn point is [x, y, z]"));
        if (ground.Length != 4 || !(ground[2] - ground[0] > 1f) || !(ground[3] - ground[1] > 1f))
            faults.Add(("ground", "the walkable ground is [min x, min z, max x, max z] with max above min"));
        return faults;
    }

    /// <summary>Reads village <paramref name="village"/>, laid over its archetype when it names one, and checks it.</summary>
    public static VillageLayoutFile load(ContentStore store, int village)
    {
        string file = fileOf(village);
        var layout = read(store, village);
        var faults = layout.check();
        if (faults.Count > 0)
        {
            var (field, message) = faults[0];
            string at = layout.fileHolding(file, field);
            throw new ContentException(at, store.LineOf(at, field), field, message);
        }
        return layout;
    }

    /// <summary>Reads village <paramref name="village"/> laid over its archetype, without the layout rules.</summary>
    public static VillageLayoutFile read(ContentStore store, int village)
    {
        var layout = read(store, fileOf(village));
        layout.number = village;
        return layout;
    }

    /// <summary>Reads a layout file and lays it over its archetype, without the layout rules.</summary>
    public static VillageLayoutFile read(ContentStore store, string file)
    {
        // Each file alone first: a wrong field or type is reported in the file that has it, at its line.
        var own = store.LoadJson<VillageLayoutFile>(file);
        var ownNode = parse(store.ReadAllText(file), file);
        if (own.archetype is null)
        {
            foreach (var (key, _) in ownNode) own.ownFields.Add(key);
            return own;
        }
        string name = own.archetype;
        // The name becomes part of a path: only a plain name may, so a layout cannot reach outside its folder.
        if (!ArchetypeName().IsMatch(name))
            throw new ContentException(file, store.LineOf(file, "archetype"), "archetype", $"'{name}' is not an archetype name (lower-case letters, digits and '_')");
        string archetypeFile = archetypeFileOf(name);
        if (!store.Exists(archetypeFile))
            throw new ContentException(file, store.LineOf(file, "archetype"), "archetype", $"there is no archetype '{name}' (content/{archetypeFile})");
        var baseLayout = store.LoadJson<VillageLayoutFile>(archetypeFile);
        if (baseLayout.archetype is not null)
            throw new ContentException(archetypeFile, store.LineOf(archetypeFile, "archetype"), "archetype", "an archetype stands on its own; it names no archetype");
        var merged = parse(store.ReadAllText(archetypeFile), archetypeFile);
        overlay(merged, ownNode);
        standOnPlots(merged, "buildings", "plots", store, file);
        standOnPlots(merged, "watchTowers", "towerPlots", store, file);
        var layout = ContentStore.ParseJson<VillageLayoutFile>(merged.ToJsonString(), file);
        layout.archetypeFile = archetypeFile;
        foreach (var (key, _) in ownNode) layout.ownFields.Add(key);
        return layout;
    }

    private static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static JsonObject parse(string text, string file) =>
        JsonNode.Parse(text, documentOptions: readOptions) as JsonObject ?? throw new ContentException(file, 1, null, "a layout is one JSON object");

    // Objects take the village's fields one by one; anything else the village writes replaces the archetype's whole.
    private static void overlay(JsonObject under, JsonObject over)
    {
        foreach (var (key, value) in over)
        {
            if (value is JsonObject o && under[key] is JsonObject u) overlay(u, o);
            else under[key] = value?.DeepClone();
        }
    }

    private static void standOnPlots(JsonObject layout, string listName, string plotsName, ContentStore store, string file)
    {
        if (layout[listName] is not JsonArray list) return;
        var plots = layout[plotsName] as JsonArray;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject entry || entry["plot"] is not JsonValue v || !v.TryGetValue<int>(out int plot)) continue;
            string field = $"{listName}[{i}].plot";
            if (plots is null || plot < 0 || plot >= plots.Count || plots[plot] is not JsonObject place)
                throw new ContentException(file, store.LineOf(file, field), field, $"there is no plot {plot}: the archetype has {plots?.Count ?? 0} {plotsName}");
            var stood = (JsonObject)place.DeepClone();
            entry.Remove("plot");
            overlay(stood, entry);
            list[i] = stood;
        }
    }

    // ---------------------------------------------------------------- the ground plan

    /// <summary>Something solid on the ground, by what the designer calls it.</summary>
    public readonly record struct Solid(string field, NavBox box);

    public static NavBox boxOf(float[] pos, float rotY, float width, float depth)
    {
        var axis = Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(new Vector3(0f, rotY, 0f)));
        return new NavBox(new Vector2(pos[0], pos.Length > 2 ? pos[2] : pos[1]), new Vector2(axis.X, axis.Z), new Vector2(width / 2f, depth / 2f));
    }

    /// <summary>The buildings' walls, as the battle scene raises them.</summary>
    public IEnumerable<Solid> buildingSolids()
    {
        for (int i = 0; i < buildings.Count; i++)
            yield return new Solid($"buildings[{i}]", boxOf(buildings[i].pos, buildings[i].rotY, buildings[i].size[0], buildings[i].size[2]));
    }

    /// <summary>Everything else that stands in the way: towers, walls and solid decoration.</summary>
    public IEnumerable<Solid> otherSolids()
    {
        for (int i = 0; i < watchTowers.Count; i++)
            yield return new Solid($"watchTowers[{i}]", boxOf(watchTowers[i].pos, watchTowers[i].rotY, watchTowers[i].size[0], watchTowers[i].size[2]));
        for (int i = 0; i < walls.Count; i++)
            yield return new Solid($"walls[{i}]", boxOf(walls[i].pos, walls[i].rotY, walls[i].size[0], walls[i].size[2]));
        for (int i = 0; i < land.decorations.Count; i++)
            if (decorationBox(land.decorations[i]) is { } box) yield return new Solid($"land.decorations[{i}]", box);
        for (int i = 0; i < land.edges.Count; i++)
        {
            // As the edge kit stands them: thin, along the edge, a little past both ends.
            var e = land.edges[i];
            if (e is not { Length: 4 } || (e[0] == e[2] && e[1] == e[3])) continue;
            float yaw = MathF.Atan2(e[2] - e[0], e[3] - e[1]) * 180f / MathF.PI;
            float length = MathF.Sqrt((e[2] - e[0]) * (e[2] - e[0]) + (e[3] - e[1]) * (e[3] - e[1]));
            yield return new Solid($"land.edges[{i}]", boxOf(new[] { (e[0] + e[2]) / 2f, 0f, (e[1] + e[3]) / 2f }, yaw, Content.EdgeKit.THICKNESS, length + Content.EdgeKit.THICKNESS));
        }
        for (int b = 0; b < buildings.Count; b++)
            for (int i = 0; i < buildings[b].decorations.Count; i++)
                if (decorationBox(buildings[b].decorations[i]) is { } box) yield return new Solid($"buildings[{b}].decorations[{i}]", box);
    }

    private static NavBox? decorationBox(VillageContent.Decoration d) =>
        d.solid is { Length: 3 } s && d.pos.Length >= 3 ? boxOf(d.pos, d.rotY, s[0] * d.scale, s[2] * d.scale) : null;

    public Vector2 groundMin => new(ground[0], ground[1]);
    public Vector2 groundMax => new(ground[2], ground[3]);

    /// <summary>The walkable area the battle scene would build, from the plan alone.</summary>
    public NavGrid bakeNavigation()
    {
        var boxes = new List<NavBox>();
        foreach (var s in buildingSolids()) boxes.Add(s.box);
        foreach (var s in otherSolids()) boxes.Add(s.box);
        return NavPlan.Bake(groundMin, groundMax, boxes);
    }

    /// <summary>How far <paramref name="p"/> lies from the box on the ground; 0 inside.</summary>
    public static float distance(in NavBox box, Vector2 p)
    {
        var d = p - box.Centre;
        var perp = new Vector2(-box.Axis.Y, box.Axis.X);
        float u = MathF.Abs(Vector2.Dot(d, box.Axis)) - box.Half.X, v = MathF.Abs(Vector2.Dot(d, perp)) - box.Half.Y;
        float ou = MathF.Max(u, 0f), ov = MathF.Max(v, 0f);
        return MathF.Sqrt(ou * ou + ov * ov);
    }
}
