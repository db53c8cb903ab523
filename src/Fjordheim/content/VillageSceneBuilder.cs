/*
 * Turns a layout file into a standing village. build loads the content, has checkModels gather its
 * mistakes into one ContentFaults and throws on them before the land is laid; only then does it
 * register the building templates and place land, building places, mine, hero, camera and screen.
 * The steps lean on earlier ones: the building order points at registered templates, and the
 * tutorial and camera need the placed hero. The class keeps no state of its own, so what it makes
 * lives on in the scene, the current Runtime and the components it fills. The small helpers vec
 * and flat turn the layout's number arrays into positions.
 */
using System;
using System.Linq;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Hero;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>
/// Lays out a village from its layout file: sky, land and water, the building
/// places, rocks, props and decoration, the hero, the camera rig and the screen.
/// The home village is one; an enemy village is another layout.
/// </summary>
public static class VillageSceneBuilder
{
    /// <summary>Lays out the village of <paramref name="layoutFile"/> from the content in <paramref name="store"/>.</summary>
    public static void build(ContentStore store, string layoutFile = VillageContent.LAYOUT_FILE)
    {
        var runtime = Runtime.Current;
        GameLayers.define();
        var content = VillageContent.load(store, layoutFile);
        HeroServices.prepareHome(store);
        var tuning = HeroTuning.load(store);
        var animation = AnimationControllerData.Load(store, tuning.animation);
        var visuals = CombatVisuals.load(store);
        var db = Database.instance;
        var models = GameModels.of(store);
        var faults = new ContentFaults();
        // The store goes along so that faults can be traced to a line of their file. Mistakes are
        // collected rather than thrown one by one, so a single run reports them together.
        checkModels(content, models, faults, layoutFile, store);
        faults.ThrowIfAny();
        DefenceTemplates.prepareHome(runtime, store, visuals);
        // Registers the castles and buildings as templates and returns the order that points at
        // them. It throws when an entry's key has no record in the database, so the code below can
        // count on a record for each entry.
        var order = VillageTemplates.register(runtime, content, key => db.buildingRecord(key), models);
        var layout = content.layout;

        SkyKit.build(layout.sky, models.Palette);
        buildLand(layout, models);

        var homeBase = new SceneObject("HomeBase");
        var officer = homeBase.AddComponent<PositioningOfficer>();
        foreach (var p in layout.buildingPositions)
        {
            var holder = node("Place_" + p.buildingType, homeBase.Node, vec(p.pos));
            // The layout's name must be spelled and cased like a BuildingType member, because
            // Enum.Parse throws on an unknown name.
            officer._buildingPositions.Add(new BuildingPosition { buildingType = Enum.Parse<BuildingType>(p.buildingType), positionHolder = holder.Node });
        }
        // Array slots count from 0 and node names from 1: towerPositions[0] becomes TowerPlace1.
        officer._towerPositions = new SceneNode[layout.towerPositions.Count];
        for (int i = 0; i < layout.towerPositions.Count; i++)
            officer._towerPositions[i] = node("TowerPlace" + (i + 1), homeBase.Node, vec(layout.towerPositions[i])).Node;
        var generator = homeBase.AddComponent<VillageGenerator>();
        // The first entry of the building order is taken as the headquarters, so the order file
        // needs at least one entry and must keep the headquarters at its head.
        generator._headquartersBuildingSO = db.buildingRecord(content.order.buildingOrders[0].key);
        var manager = homeBase.AddComponent<HomeBaseManager>();
        manager._buildingOrder = order;
        manager._inventory = db.inventorySO;
        manager._darkForestLock = buildForestLock(layout.darkForestLock, models);
        manager._forestOpensAtProgress = layout.darkForestLock.opensAtProgress;

        // The spawner's regrowing stone and the blocks placed below both come from this one
        // result, so it has to be made first.
        var mines = MineTemplates.create(runtime, tuning.mine.pieces, tuning.mine.rockRadius, models);
        var spawner = new SceneObject("StoneSpawner").AddComponent<StoneSpawner>();
        spawner._spawnInterval = layout.stoneSpawner.spawnInterval;
        spawner._stoneWillBeCreate = mines.regrowth;
        // Each block is turned 53 degrees further than the one before, so neighbours in the list
        // don't look alike: block 1 gets 53, and block 7 gets 371 % 360 = 11.
        for (int i = 0; i < layout.mineBlocks.Count; i++)
            MineTemplates.place(mines, flat(layout.mineBlocks[i]), i * 53f % 360f);
        HeroTemplates.trainingDummy(vec(layout.trainingDummy), CombatTemplates.healthBar(runtime, visuals, showNumber: false), models);

        var hero = SceneObject.Instantiate(HeroTemplates.hero(runtime, tuning, animation, visuals, GameModels.figuresOf(store), models), vec(layout.heroStart), Quaternion.Identity);
        // The tutorial looks at the record before the generator's first frame marks the first building found.
        if (layoutFile == VillageContent.LAYOUT_FILE && store.Exists(Periphery.TutorialContent.FILE))
            Periphery.TutorialManager.create(Periphery.TutorialContent.load(store)).begin(db.inventorySO, hero);
        // The rig snaps to the hero's node as it is built, so the hero must already stand at his
        // start.
        CameraRigKit.build(hero);
        HudKit.build(runtime, content);
        JoystickTutorial.create(runtime);
        HintLine.create(runtime);
        SitePointer.create(runtime);
        // At home the danger is raiders; abroad, the way out once the village falls.
        Periphery.ControlPanelController.create(runtime);
        UITargetPointer.create(runtime, layoutFile == VillageContent.LAYOUT_FILE ? TargetType.Enemy : TargetType.Portal);
    }

    /// <summary>Every model a village names must exist: each building style's finished look, each patch and decoration.</summary>
    /// <param name="store">Where the files came from, to give each fault its line; without it faults carry none.</param>
    public static void checkModels(VillageContent content, ModelKit models, ContentFaults faults, string layoutFile = VillageContent.LAYOUT_FILE, ContentStore? store = null)
    {
        // Gives null without a store or when the file is absent, so a fault can still be recorded
        // when there is no text to search.
        string? text(string file) => store is not null && store.Exists(file) ? store.ReadAllText(file) : null;
        string? order = text(VillageContent.ORDER_FILE), layoutText = text(layoutFile);
        var entries = content.order.buildingOrders;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // The headquarters shows castles and the quarry its own yard; every other style is a model.
            if (e.type is BuildingType.Main or BuildingType.Quarry) continue;
            // A style maps to a model by prefix: style 'hut' needs a model named 'style_hut'.
            if (!models.Contains(VillageTemplates.styleModel(e.style)))
                faults.Add(VillageContent.ORDER_FILE, $"buildingOrders[{i}].style", $"unknown style '{e.style}': there is no model '{VillageTemplates.styleModel(e.style)}' under content/{ModelKit.FOLDER}/",
                    ContentLines.Find(order, e.key, e.style));
        }
        // Levels count from 1 but the reported index from 0, so a missing castle_lvl3 is named as
        // castles[2].
        for (int level = 1; level <= content.headquarters.castles.Count; level++)
            if (!models.Contains("castle_lvl" + level))
                faults.Add(VillageContent.HEADQUARTERS_FILE, $"castles[{level - 1}]", $"there is no model 'castle_lvl{level}' for castle level {level}");
        var layout = content.layout;
        for (int i = 0; i < layout.decorations.Count; i++)
        {
            var dec = layout.decorations[i];
            if (!models.Contains(dec.model))
                faults.Add(layoutFile, $"decorations[{i}].model", $"unknown model '{dec.model}'", ContentLines.Find(layoutText, "decorations", dec.model));
            // Leaving out the solid box is fine and makes no fault. The length is tested first,
            // then each size: [2, 0, 3] is refused for its zero.
            if (dec.solid is { } box && (box.Length != 3 || box.Any(v => v <= 0f)))
                faults.Add(layoutFile, $"decorations[{i}].solid", "a solid box is three sizes above 0: [width, height, depth]", ContentLines.Find(layoutText, "decorations", dec.model));
        }
        for (int i = 0; i < layout.patches.Count; i++)
            if (!models.Contains(layout.patches[i].model))
                faults.Add(layoutFile, $"patches[{i}].model", $"unknown model '{layout.patches[i].model}'", ContentLines.Find(layoutText, "patches", layout.patches[i].model));
        // EdgeKit.build skips an edge by this same test, so a bad edge is reported here instead of
        // leaving a silent gap in the village's border.
        for (int i = 0; i < layout.edges.Count; i++)
            if (EdgeKit.fault(layout.edges[i]) is { } edgeFault)
                faults.Add(layoutFile, $"edges[{i}]", edgeFault, ContentLines.Find(layoutText, "edges"));
        // Only the sky's colours are checked here; for an unknown ground colour GroundKit falls
        // back to GRASS.
        if (!models.Palette.Contains(layout.sky.top)) faults.Add(layoutFile, "sky.top", $"unknown palette colour '{layout.sky.top}'", ContentLines.Find(layoutText, "sky", "top"));
        if (!models.Palette.Contains(layout.sky.horizon)) faults.Add(layoutFile, "sky.horizon", $"unknown palette colour '{layout.sky.horizon}'", ContentLines.Find(layoutText, "sky", "horizon"));
    }

    /// <summary>
    /// Missing numbers count as 0 and extra ones are ignored: [3] gives (3, 0, 0).
    /// </summary>
    private static Vector3 vec(float[] a) => new(a.Length > 0 ? a[0] : 0f, a.Length > 1 ? a[1] : 0f, a.Length > 2 ? a[2] : 0f);

    /// <summary>
    /// Reads two numbers as x and z on the ground, so [4, 7] gives (4, 0, 7). Unlike vec it needs
    /// both and throws on a shorter array.
    /// </summary>
    private static Vector3 flat(float[] a) => new(a[0], 0f, a[1]);

    internal static void buildLand(VillageContent.LayoutFile layout, ModelKit models)
    {
        var land = new SceneObject("Land").Node;
        // The ground, the shore, the rocks and the hills never move: one mesh per colour.
        land.Object.AddComponent<Periphery.DrawCallOptimizer>();
        GroundKit.build(land, layout, models);
        WaterKit.build(land, layout, models);
        EdgeKit.build(land, layout);
        // A pine is [x, z] or [x, z, scale], with a scale of 1 when the third number is left out;
        // rocks below follow the same form.
        foreach (var t in layout.pines)
        {
            var tree = models.Build("pine", land, new Vector3(t[0], 0f, t[1]), name: "Pine");
            tree.Node.LocalScale = new Vector3(t.Length > 2 ? t[2] : 1f);
            // Trees, houses and the forest's fence fade while they stand between the camera and the hero.
            tree.AddComponent<SeeThrough>();
        }
        foreach (var r in layout.rocks) models.Build("rock", land, new Vector3(r[0], 0f, r[1]), name: "Rock").Node.LocalScale = new Vector3(r.Length > 2 ? r[2] : 1f);
        // A mountain needs all four numbers: x, z, and then the values handed to the model as h
        // and r.
        foreach (var m in layout.mountains)
            models.BuildInto("mountain", land, new Dictionary<string, float> { ["h"] = m[2], ["r"] = m[3] }, at: new Vector3(m[0], 0f, m[1]));
        var forest = layout.darkForest;
        // The fixed seed gives the same forest on each build. Every tree draws its angle, distance
        // and scale in that order, so an added or reordered draw moves the trees after it.
        var rng = new Random(7);
        var darkPine = new Dictionary<string, string> { ["PINE"] = "PINE_DARK" };
        for (int i = 0; i < forest.count; i++)
        {
            // The square root spreads the trees evenly over the disc instead of crowding the
            // middle. With radius 10 a draw of 0.25 lands at 5, so a quarter of the trees fall
            // within half the radius, which is a quarter of the area.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = forest.radius * MathF.Sqrt((float)rng.NextDouble());
            var pine = new SceneObject("Pine").Node;
            pine.SetParent(land, keepWorldPose: false);
            pine.LocalPosition = new Vector3(forest.center[0] + MathF.Cos(a) * d, 0f, forest.center[1] + MathF.Sin(a) * d);
            // Scales run from 1.2 up to about 1.8, above the default size of the layout's own
            // pines.
            pine.LocalScale = new Vector3(1.2f + (float)rng.NextDouble() * 0.6f);
            models.BuildInto("pine", pine, recolor: darkPine);
            pine.Object.AddComponent<SeeThrough>();
        }
        // Houses, the jetty, the boat: whatever the layout stands about the village.
        foreach (var dec in layout.decorations) decoration(land, dec, models);
    }

    /// <summary>One decoration of a layout, solid when it says so.</summary>
    internal static SceneObject decoration(SceneNode parent, VillageContent.Decoration dec, ModelKit models)
    {
        var o = models.Build(dec.model, parent, vec(dec.pos), new Vector3(0f, dec.rotY, 0f), dec.with);
        o.Node.LocalScale = new Vector3(dec.scale);
        o.AddComponent<SeeThrough>();
        // A decoration without a three-number box gets no collider, so the hero isn't stopped by
        // it.
        if (dec.solid is { Length: 3 } box)
        {
            var wall = o.AddComponent<BoxCollider>();
            wall.Size = new Vector3(box[0], box[1], box[2]);
            // Lifts the box by half its height so that it stands on the model's origin: a height
            // of 3 puts the centre at 1.5.
            wall.Center = Vector3.UnitY * (box[1] / 2f);
        }
        return o;
    }

    private static SceneObject buildForestLock(VillageContent.Gate gate, ModelKit models)
    {
        var o = node("DarkForestLock", null, vec(gate.pos));
        o.Tag = GameLayers.TAG_FOREST_LOCK;
        o.AddComponent<SeeThrough>();
        o.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, gate.rotY, 0f));
        var n = o.Node;
        models.BuildInto("forest_lock", n);
        var wall = o.AddComponent<BoxCollider>();
        // Centred at half its 3 units of height, the wall reaches from the gate's foot to 3,
        // leaving the label at 3.6 just above it.
        wall.Size = new Vector3(5f, 3f, 0.6f);
        wall.Center = new Vector3(0f, 1.5f, 0f);
        // The label hangs under the lock's node, so it takes on the gate's position and turn.
        var label = node("LockText", n, new Vector3(0f, 3.6f, 0f)).AddComponent<Text3D>();
        label.Text = TextKeys.FOREST_LOCKED;
        label.Size = 0.55f;
        label.MinScreenHeight = Text3D.ReadableScreenHeight;
        label.Color = models.Palette["LOCK_TEXT"];
        return o;
    }
}
