using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>The home village's designer data: building order, headquarters prices and castles, and the layout.</summary>
public sealed class VillageContent
{
    public const string ORDER_FILE = "village/buildings.json";
    public const string HEADQUARTERS_FILE = "village/headquarters.json";
    public const string LAYOUT_FILE = "village/home_layout.json";

    public sealed class OrderFile { public List<OrderEntry> buildingOrders = new(); }

    public sealed class OrderEntry
    {
        /// <summary>The building's key in the save list (its record).</summary>
        public string key = "";
        public string buildingType = "";
        public string buildingName = "";
        public int minLevel = 1;
        /// <summary>How the finished building looks: castle, quarry, tower, hospital, barracks, portal, shop, blacksmith.</summary>
        public string style = "";
        public float[] footprint = { 4f, 4f };
        /// <summary>A tower's wall and cannon; towers without one take <see cref="TowerDesign"/>'s defaults.</summary>
        public TowerDesign? tower;

        public BuildingType type => Enum.Parse<BuildingType>(buildingType);

        /// <summary>Width (x) and depth (z) of the site; 4 m where the file leaves one out.</summary>
        public (float w, float d) size => (footprint.Length > 0 ? footprint[0] : 4f, footprint.Length > 1 ? footprint[1] : 4f);
    }

    /// <summary>
    /// A cannon tower's wall (floors of bricks, one every <see cref="distBricks"/> degrees
    /// round a circle of <see cref="radius"/>) and its cannon's reach and pace.
    /// </summary>
    public sealed class TowerDesign
    {
        public int floors = 2;
        public int distBricks = 20;
        public float radius = 1.3f;
        public float heightOfFloor = 1.1f;
        public float offsetHeight = 0.55f;
        /// <summary>Width, height and depth of a laid brick.</summary>
        public float[] brickSize = { 0.46f, 1.05f, 0.5f };
        public float range = 14f;
        public float cannonCooldown = 2f;
        public float extraHeight = 3f;

        /// <summary>Bricks a floor holds: one for each spacing that starts below 360 degrees.</summary>
        public int bricksPerFloor => distBricks <= 0 ? 0 : (359 / distBricks) + 1;

        public int stonesNeeded => floors * bricksPerFloor;
    }

    public sealed class CastlePlace
    {
        public int level;
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        public float scale = 1f;
    }

    public sealed class HeadquartersFile
    {
        public List<int> upgradeStones = new();
        public List<CastlePlace> castles = new();
    }

    public sealed class PlacedType
    {
        public string buildingType = "";
        public float[] pos = { 0f, 0f, 0f };
    }

    public sealed class Gate
    {
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        /// <summary>
        /// Conquered villages after which the gate stands open. Its message promises the
        /// forest for beating the tenth village's boss, so the gate keeps that promise.
        /// </summary>
        public int opensAtProgress = 10;
    }

    public sealed class Spawner { public float spawnInterval = 60f; }

    public sealed class Path
    {
        public float[] from = { 0f, 0f };
        public float[] to = { 0f, 0f };
        public float width = 2f;
    }

    public sealed class Forest
    {
        public float[] center = { 0f, 0f };
        public float radius = 8f;
        public int count = 20;
    }

    /// <summary>The arm of the fjord that runs across the north, from <see cref="fromX"/> to the east shore.</summary>
    public sealed class Fjord
    {
        public float z = 50f;
        public float fromX = -12f;
        public float width = 14f;
    }

    /// <summary>A model from content/models/ stood in the village as it is: a house, a boat, a well.</summary>
    public sealed class Decoration
    {
        public string model = "";
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        public float scale = 1f;
        /// <summary>Values for the model's parameters (a house's "w", "d", "h").</summary>
        public Dictionary<string, float> with = new();
        /// <summary>A solid box [width, height, depth] standing on the ground under the model, so the hero walks round it, not through it.</summary>
        public float[]? solid;
    }

    /// <summary>The sun's angle and light and the sky's colours (palette names) and fog.</summary>
    public sealed class Sky
    {
        public float sunPitch = 52f;
        public float sunYaw = -30f;
        public float ambient = 0.5f;
        public string top = "SKY_TOP";
        public string horizon = "SKY_HORIZON";
        public float fogStart = 30f;
        public float fogEnd = 120f;
        public float fogDensity = 0.75f;
    }

    /// <summary>A patch of other ground laid on the grass: a model taking the patch's width and depth.</summary>
    public sealed class Patch
    {
        public string model = "meadow_patch";
        public float[] pos = { 0f, 0f };
        public float[] size = { 10f, 10f };
        public float rotY;
    }

    public sealed class LayoutFile
    {
        public Sky sky = new();
        /// <summary>The palette colour of the open ground: grass at home, snow in a winter camp.</summary>
        public string groundColor = "GRASS";
        public List<Patch> patches = new();
        public List<PlacedType> buildingPositions = new();
        public List<float[]> towerPositions = new();
        public float[] heroStart = { 0f, 0f, 0f };
        public float[] trainingDummy = { 0f, 0f, 0f };
        public Gate darkForestLock = new();
        public Spawner stoneSpawner = new();
        public List<float[]> mineBlocks = new();
        public List<Path> paths = new();
        public float shoreX = 24f;
        public Fjord fjord = new();
        public List<float[]> pines = new();
        public Forest darkForest = new();
        public List<float[]> rocks = new();
        public List<float[]> mountains = new();
        public List<Decoration> decorations = new();
        /// <summary>
        /// Unseen walls along the village's edges, each [x1, z1, x2, z2]: the shore,
        /// the fjord's bank and the foot of the hills, so the hero never walks into the
        /// sea or up inside a mountain where the camera would follow him.
        /// </summary>
        public List<float[]> edges = new();
    }

    public OrderFile order { get; }
    public HeadquartersFile headquarters { get; }
    public LayoutFile layout { get; }

    private VillageContent(OrderFile order, HeadquartersFile headquarters, LayoutFile layout)
    {
        this.order = order;
        this.headquarters = headquarters;
        this.layout = layout;
    }

    /// <summary>Loads and checks the three files; a fault names the file and the field.</summary>
    public static VillageContent load(ContentStore content, string layoutFile = LAYOUT_FILE)
    {
        var result = read(content, layoutFile);
        var faults = result.check();
        if (faults.Count > 0) throw new ContentException(faults[0].file, content.LineOf(faults[0].file, faults[0].field), faults[0].field, faults[0].message);
        return result;
    }

    /// <summary>Parses the three files without the rules, for a check that reports every fault at once.</summary>
    public static VillageContent read(ContentStore content, string layoutFile = LAYOUT_FILE) =>
        new(content.LoadJson<OrderFile>(ORDER_FILE), content.LoadJson<HeadquartersFile>(HEADQUARTERS_FILE), content.LoadJson<LayoutFile>(layoutFile));

    public HeadquartersSO headquartersSO()
    {
        var so = new HeadquartersSO();
        so.upgradeStones.AddRange(headquarters.upgradeStones);
        return so;
    }

    /// <summary>Every rule the data must keep, as (file, field, message); empty when all hold.</summary>
    public List<(string file, string field, string message)> check()
    {
        var faults = new List<(string, string, string)>();
        var entries = order.buildingOrders;
        if (entries.Count == 0) faults.Add((ORDER_FILE, "buildingOrders", "the order is empty"));
        int max = headquarters.upgradeStones.Count;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var types = new HashSet<BuildingType>();
        int towers = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string f = $"buildingOrders[{i}]";
            if (!BuildingKinds.tryParse(e.buildingType, out BuildingType type))
            {
                faults.Add((ORDER_FILE, f + ".buildingType", $"'{e.buildingType}' is not a building type"));
                continue;
            }
            if (i == 0 && type != BuildingType.Main) faults.Add((ORDER_FILE, f + ".buildingType", "the first building must be the headquarters (Main)"));
            if (!names.Add(e.buildingName)) faults.Add((ORDER_FILE, f + ".buildingName", $"'{e.buildingName}' is used twice"));
            if (e.minLevel < 1 || e.minLevel > max) faults.Add((ORDER_FILE, f + ".minLevel", $"{e.minLevel} is outside the headquarters levels 1..{max}"));
            if (BuildingKinds.of(type).sharesPlaces) towers++;
            if (e.tower is { } t)
            {
                if (t.floors < 1 || t.floors > 20) faults.Add((ORDER_FILE, f + ".tower.floors", $"{t.floors} floors: a tower has 1 to 20"));
                if (t.distBricks < 1 || t.distBricks > 180) faults.Add((ORDER_FILE, f + ".tower.distBricks", $"{t.distBricks} degrees between bricks: 1 to 180"));
                if (!(t.radius > 0f) || !(t.heightOfFloor > 0f)) faults.Add((ORDER_FILE, f + ".tower", "radius and heightOfFloor must be above 0"));
                if (!(t.range > 0f)) faults.Add((ORDER_FILE, f + ".tower.range", "a tower's range must be above 0"));
                if (!(t.cannonCooldown > 0f)) faults.Add((ORDER_FILE, f + ".tower.cannonCooldown", "the cooldown must be above 0 seconds"));
                if (t.brickSize is not { Length: 3 } || Array.Exists(t.brickSize, v => !(v > 0f))) faults.Add((ORDER_FILE, f + ".tower.brickSize", "a brick is three sizes above 0"));
            }
            else types.Add(type);
            if (!keys.Add(e.key)) faults.Add((ORDER_FILE, f + ".key", $"the key '{e.key}' is used twice"));
        }
        if (max < 5) faults.Add((HEADQUARTERS_FILE, "upgradeStones", "there must be at least five levels, or the quarry stays capped"));
        for (int i = 0; i < headquarters.upgradeStones.Count; i++)
            if (headquarters.upgradeStones[i] < 0) faults.Add((HEADQUARTERS_FILE, $"upgradeStones[{i}]", "a price cannot be negative"));
        if (headquarters.castles.Count != max) faults.Add((HEADQUARTERS_FILE, "castles", $"{headquarters.castles.Count} castles for {max} levels"));
        for (int i = 0; i < headquarters.castles.Count; i++)
            if (headquarters.castles[i].level != i + 1) faults.Add((HEADQUARTERS_FILE, $"castles[{i}].level", $"expected level {i + 1}"));
        for (int i = 0; i < layout.buildingPositions.Count; i++)
        {
            var p = layout.buildingPositions[i];
            if (!BuildingKinds.tryParse(p.buildingType, out _))
                faults.Add((LAYOUT_FILE, $"buildingPositions[{i}].buildingType", $"'{p.buildingType}' is not a building type"));
            if (p.pos.Length != 3) faults.Add((LAYOUT_FILE, $"buildingPositions[{i}].pos", "a place needs x, y and z"));
        }
        for (int i = 0; i < layout.towerPositions.Count; i++)
            if (layout.towerPositions[i].Length != 3) faults.Add((LAYOUT_FILE, $"towerPositions[{i}]", "a place needs x, y and z"));
        foreach (var t in types)
        {
            bool found = false;
            foreach (var p in layout.buildingPositions)
                if (p.buildingType == t.ToString()) { found = true; break; }
            if (!found) faults.Add((LAYOUT_FILE, "buildingPositions", $"no place for {t}"));
        }
        if (layout.towerPositions.Count < towers) faults.Add((LAYOUT_FILE, "towerPositions", $"{layout.towerPositions.Count} places for {towers} towers"));
        return faults;
    }
}
