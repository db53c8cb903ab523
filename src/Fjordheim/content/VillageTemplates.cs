using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;
using static Fjordheim.Content.VillageLook;

namespace Fjordheim.Content;

/// <summary>
/// Makes the home buildings from primitives and registers them under
/// "Buildings/" + name, with one castle per headquarters level under
/// "Buildings/Castles/castle_lvl" + level.
/// </summary>
public static class VillageTemplates
{
    public const string BUILDINGS_PREFIX = "Buildings/";
    /// <summary>How much smaller than its footprint a finished building's solid body is, so the hero at its wall stands in the door zone.</summary>
    public const float BODY_INSET = 0.4f;

    /// <summary>Registers every template and returns the building order that points at them.</summary>
    public static BuildingOrderSO register(Runtime runtime, VillageContent content, Func<string, BuildingDataSO?> recordOf)
    {
        var order = new BuildingOrderSO();
        var castles = content.headquarters.castles;
        for (int level = 1; level <= castles.Count; level++)
        {
            int l = level;
            runtime.Resources.Register(Castle.resourcePath(l), new Template(runtime, "castle_lvl" + l, () => buildCastle(l)));
        }
        foreach (var entry in content.order.buildingOrders)
        {
            var e = entry;
            var record = recordOf(e.key);
            if (record is null) throw new InvalidOperationException($"[VillageTemplates::register] The save list has no building '{e.key}'.");
            var template = new Template(runtime, e.buildingName, () => buildBuilding(e, record, content));
            runtime.Resources.Register(BUILDINGS_PREFIX + e.buildingName, template);
            order.buildingOrders.Add(new Building { buildingType = e.type, buildingName = e.buildingName, building = template, minLevel = e.minLevel });
        }
        return order;
    }

    private static SceneObject buildBuilding(VillageContent.OrderEntry entry, BuildingDataSO record, VillageContent content)
    {
        var kind = BuildingKinds.of(entry.type);
        // A kind with a yard of its own (the quarry's face, carriage and pile) builds itself.
        if (kind.builder is { } own) return own(record);
        var root = new SceneObject("Building_" + entry.buildingName);
        var n = root.Node;
        float w = entry.footprint.Length > 0 ? entry.footprint[0] : 4f;
        float d = entry.footprint.Length > 1 ? entry.footprint[1] : 4f;

        BaseBuilding building = kind.addComponent(root);
        building._buildingData = record;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(w + 1.5f, 3f, d + 1.5f);
        volume.Center = new Vector3(0f, 1.5f, 0f);

        // Portals are walked through; everything else stands solid once finished.
        if (!kind.walkedThrough)
        {
            var body = node("Body", n, Vector3.Zero).AddComponent<BoxCollider>();
            body.Size = new Vector3(MathF.Max(0.5f, w - BODY_INSET), 3f, MathF.Max(0.5f, d - BODY_INSET));
            body.Center = new Vector3(0f, 1.5f, 0f);
            body.Enabled = false;
            building._solidBody = body;
        }

        var site = node("Construction", n, Vector3.Zero);
        var construction = site.AddComponent<Construction>();
        construction._processes = buildStages(site.Node, w, d);
        construction._vfxDust = dust(site.Node, Vector3.Zero, DUST, Math.Max(w, d) * 0.45f);
        construction._vfxVerticalLight = beam(site.Node, Math.Max(w, d));
        building._construction = construction;

        var counter = node("Counter", n, new Vector3(0f, 4.2f, 0f));
        var text = counter.AddComponent<Text3D>();
        text.Size = 0.9f;
        text.MinScreenHeight = Text3D.ReadableScreenHeight;
        text.Color = Color.FromBytes(255, 246, 214);
        building._textMesh = text;

        if (building is HeadquartersBuilding hq)
        {
            foreach (var place in content.headquarters.castles)
            {
                var holder = node("CastlePlace" + place.level, n, new Vector3(place.pos[0], place.pos[1], place.pos[2]));
                holder.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, place.rotY, 0f));
                holder.Node.LocalScale = new Vector3(place.scale);
                hq.buildingPosHolder.Add(holder.Node);
            }
            hq._dustVFX = dust(n, Vector3.Zero, DUST, 5f);
        }
        else
        {
            var finished = node("Finished", n, Vector3.Zero);
            buildFinished(finished.Node, entry.model, w, d);
            finished.SetActive(false);
            construction.attachedBuilding = finished;
        }
        return root;
    }

    /// <summary>Marked ground, scaffold, walls, roof: each shown on top of the ones before.</summary>
    private static SceneObject[] buildStages(SceneNode site, float w, float d)
    {
        var stages = new SceneObject[4];
        var ground = node("Stage0_Marked", site, Vector3.Zero);
        part("Dirt", ground.Node, PrimitiveShape.Plane, MARKED, new Vector3(0f, 0.02f, 0f), new Vector3(w + 0.6f, 1f, d + 0.6f));
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * w / 2f, z = (i < 2 ? -1 : 1) * d / 2f;
            part("Stake", ground.Node, PrimitiveShape.Box, TIMBER, new Vector3(x, 0.4f, z), new Vector3(0.14f, 0.8f, 0.14f));
        }
        part("RopeF", ground.Node, PrimitiveShape.Box, ROPE, new Vector3(0f, 0.6f, -d / 2f), new Vector3(w, 0.04f, 0.04f));
        part("RopeB", ground.Node, PrimitiveShape.Box, ROPE, new Vector3(0f, 0.6f, d / 2f), new Vector3(w, 0.04f, 0.04f));
        part("RopeL", ground.Node, PrimitiveShape.Box, ROPE, new Vector3(-w / 2f, 0.6f, 0f), new Vector3(0.04f, 0.04f, d));
        part("RopeR", ground.Node, PrimitiveShape.Box, ROPE, new Vector3(w / 2f, 0.6f, 0f), new Vector3(0.04f, 0.04f, d));
        part("StonePile", ground.Node, PrimitiveShape.Sphere, STONE, new Vector3(w / 2f + 0.6f, 0.25f, -d / 2f - 0.4f), new Vector3(0.9f, 0.5f, 0.8f), shadow: true);
        stages[0] = ground;

        var scaffold = node("Stage1_Scaffold", site, Vector3.Zero);
        float h = 2.6f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * (w / 2f - 0.1f), z = (i < 2 ? -1 : 1) * (d / 2f - 0.1f);
            part("Pole", scaffold.Node, PrimitiveShape.Cylinder, PLANK, new Vector3(x, h / 2f, z), new Vector3(0.16f, h, 0.16f), shadow: true);
        }
        part("BarF", scaffold.Node, PrimitiveShape.Box, PLANK, new Vector3(0f, 1.3f, -d / 2f + 0.1f), new Vector3(w, 0.12f, 0.12f));
        part("BarB", scaffold.Node, PrimitiveShape.Box, PLANK, new Vector3(0f, 2.3f, d / 2f - 0.1f), new Vector3(w, 0.12f, 0.12f));
        part("Brace", scaffold.Node, PrimitiveShape.Box, PLANK, new Vector3(-w / 2f + 0.1f, 1.3f, 0f), new Vector3(0.1f, 0.1f, d * 1.15f), new Vector3(35f, 0f, 0f));
        part("Floor", scaffold.Node, PrimitiveShape.Box, PLANK, new Vector3(0f, 0.12f, 0f), new Vector3(w - 0.2f, 0.12f, d - 0.2f));
        stages[1] = scaffold;

        var walls = node("Stage2_Walls", site, Vector3.Zero);
        float wh = 1.6f;
        part("WallF", walls.Node, PrimitiveShape.Box, STONE, new Vector3(-w * 0.2f, wh / 2f, -d / 2f + 0.25f), new Vector3(w * 0.55f, wh, 0.35f), shadow: true);
        part("WallB", walls.Node, PrimitiveShape.Box, STONE, new Vector3(0f, wh / 2f, d / 2f - 0.25f), new Vector3(w - 0.3f, wh, 0.35f));
        part("WallL", walls.Node, PrimitiveShape.Box, STONE_DARK, new Vector3(-w / 2f + 0.25f, wh / 2f, 0f), new Vector3(0.35f, wh, d - 0.3f));
        part("WallR", walls.Node, PrimitiveShape.Box, STONE_DARK, new Vector3(w / 2f - 0.25f, wh * 0.35f, 0f), new Vector3(0.35f, wh * 0.7f, d - 0.3f));
        stages[2] = walls;

        var roof = node("Stage3_Roof", site, Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            float z = -d / 2f + 0.4f + i * (d - 0.8f) / 2f;
            part("RafterL", roof.Node, PrimitiveShape.Box, TIMBER, new Vector3(-w / 4f, 2.4f, z), new Vector3(w * 0.62f, 0.14f, 0.14f), new Vector3(0f, 0f, 40f));
            part("RafterR", roof.Node, PrimitiveShape.Box, TIMBER, new Vector3(w / 4f, 2.4f, z), new Vector3(w * 0.62f, 0.14f, 0.14f), new Vector3(0f, 0f, -40f));
        }
        part("RidgeBeam", roof.Node, PrimitiveShape.Box, TIMBER_DARK, new Vector3(0f, 3.0f, 0f), new Vector3(0.18f, 0.18f, d));
        part("Thatch", roof.Node, PrimitiveShape.Box, THATCH, new Vector3(-w / 4f, 2.45f, -d / 4f), new Vector3(w * 0.6f, 0.12f, d * 0.5f), new Vector3(0f, 0f, 40f));
        stages[3] = roof;

        foreach (var s in stages) s.SetActive(false);
        return stages;
    }

    public static VillageEffect dust(SceneNode parent, Vector3 at, Color color, float spread)
    {
        var settings = EffectPresets.DustPuff();
        settings.Radius = spread * 0.5f;
        settings.Burst = 10 + (int)(spread * 4f);
        settings.SpeedMax = 1f + spread * 0.4f;
        return effect("Dust", parent, at, settings);
    }

    /// <summary>Golden sparks that burst from a castle when it reaches its new level.</summary>
    public static VillageEffect sparkle(SceneNode parent, Vector3 at)
    {
        var settings = EffectPresets.Sparks();
        settings.Burst = 60;
        settings.Radius = 1.5f;
        settings.SpeedMax = 10f;
        return effect("UpgradeSparks", parent, at, settings);
    }

    internal static VillageEffect beam(SceneNode parent, float size)
    {
        var settings = EffectPresets.LightBeam();
        settings.Stretch = new Vector3(size * 0.6f, 18f, size * 0.6f);
        var fx = effect("VerticalLight", parent, Vector3.Zero, settings);
        fx.Object.SetActive(false);
        return fx;
    }

    private static VillageEffect effect(string name, SceneNode parent, Vector3 at, BurstSettings settings)
    {
        var o = node(name, parent, at);
        var burst = o.AddComponent<ParticleBurst>();
        burst.Settings = settings;
        var fx = o.AddComponent<VillageEffect>();
        fx.burst = burst;
        return fx;
    }

    // ---------------------------------------------------------------- finished buildings

    /// <summary>The finished models by key; the headquarters' "castle" is its castles, one per level.</summary>
    public static readonly IReadOnlyDictionary<string, Action<SceneNode, float, float>> FINISHED_MODELS = new Dictionary<string, Action<SceneNode, float, float>>(StringComparer.Ordinal)
    {
        ["castle"] = (_, _, _) => { },
        ["house"] = (at, w, d) => house(at, Vector3.Zero, w - 0.6f, d - 0.6f, 2f),
        ["quarry"] = quarry,
        ["tower"] = (at, _, _) => tower(at),
        ["hospital"] = (at, w, d) =>
        {
            house(at, Vector3.Zero, w - 0.6f, d - 0.4f, 2f);
            part("Sign", at, PrimitiveShape.Box, WHITE, new Vector3(0f, 2.4f, -d / 2f), new Vector3(0.9f, 0.9f, 0.08f));
            part("CrossV", at, PrimitiveShape.Box, BANNER_RED, new Vector3(0f, 2.4f, -d / 2f - 0.06f), new Vector3(0.22f, 0.7f, 0.04f));
            part("CrossH", at, PrimitiveShape.Box, BANNER_RED, new Vector3(0f, 2.4f, -d / 2f - 0.06f), new Vector3(0.7f, 0.22f, 0.04f));
        },
        ["barracks"] = (at, w, d) =>
        {
            house(at, Vector3.Zero, w - 1f, d - 0.4f, 2.2f);
            for (int i = 0; i < 3; i++)
                part("Shield", at, PrimitiveShape.Cylinder, i == 1 ? BANNER_RED : BANNER_BLUE, new Vector3(-1.6f + i * 1.6f, 1.4f, -d / 2f + 0.1f), new Vector3(0.7f, 0.05f, 0.7f), new Vector3(90f, 0f, 0f));
            part("Rack", at, PrimitiveShape.Box, TIMBER, new Vector3(w / 2f + 0.3f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 2f));
        },
        ["portal"] = (at, _, _) => portal(at),
        ["shop"] = (at, w, d) =>
        {
            house(at, new Vector3(0f, 0f, 0.6f), w - 1f, d - 1.6f, 1.8f);
            part("Counter", at, PrimitiveShape.Box, PLANK, new Vector3(0f, 0.5f, -d / 2f + 0.3f), new Vector3(w - 0.6f, 1f, 0.8f), shadow: true);
            for (int i = 0; i < 4; i++)
                part("Awning", at, PrimitiveShape.Box, i % 2 == 0 ? BANNER_RED : WHITE, new Vector3(-w / 2f + 0.7f + i * (w - 1.4f) / 3f, 1.9f, -d / 2f + 0.2f), new Vector3((w - 0.6f) / 4f, 0.1f, 1.2f), new Vector3(-18f, 0f, 0f));
            part("Coins", at, PrimitiveShape.Cylinder, GOLD, new Vector3(0.6f, 1.05f, -d / 2f + 0.3f), new Vector3(0.4f, 0.1f, 0.4f));
        },
        ["blacksmith"] = (at, w, d) =>
        {
            house(at, Vector3.Zero, w - 0.6f, d - 0.6f, 1.9f, THATCH_DARK);
            part("Chimney", at, PrimitiveShape.Box, STONE_DARK, new Vector3(w / 2f - 0.8f, 3.4f, d / 4f), new Vector3(0.6f, 2f, 0.6f));
            part("Anvil", at, PrimitiveShape.Box, IRON, new Vector3(-w / 2f - 0.4f, 0.45f, -d / 2f), new Vector3(0.7f, 0.35f, 0.35f), shadow: true);
            part("Forge", at, PrimitiveShape.Sphere, Color.FromBytes(255, 120, 40), new Vector3(w / 2f - 0.8f, 4.5f, d / 4f), new Vector3(0.3f, 0.2f, 0.3f));
        },
    };

    // The content check refuses an unknown key; a house keeps a game with stale data going.
    private static void buildFinished(SceneNode at, string model, float w, float d) =>
        (FINISHED_MODELS.TryGetValue(model, out var build) ? build : FINISHED_MODELS["house"])(at, w, d);

    private static void quarry(SceneNode at, float w, float d)
    {
        house(at, new Vector3(1f, 0f, 0f), w - 1.4f, d - 1f, 1.6f);
        // The rail runs out to the rock face at the west, where the carts are filled.
        part("RailA", at, PrimitiveShape.Box, TIMBER_DARK, new Vector3(-7f, 0.08f, -0.5f), new Vector3(13f, 0.1f, 0.12f));
        part("RailB", at, PrimitiveShape.Box, TIMBER_DARK, new Vector3(-7f, 0.08f, 0.5f), new Vector3(13f, 0.1f, 0.12f));
        for (int i = 0; i < 9; i++)
            part("Sleeper", at, PrimitiveShape.Box, TIMBER, new Vector3(-1.5f - i * 1.4f, 0.05f, 0f), new Vector3(0.3f, 0.08f, 1.5f));
        part("Cart", at, PrimitiveShape.Box, TIMBER, new Vector3(-5f, 0.55f, 0f), new Vector3(1.3f, 0.7f, 1.1f), shadow: true);
        part("CartLoad", at, PrimitiveShape.Sphere, STONE, new Vector3(-5f, 0.95f, 0f), new Vector3(1.0f, 0.5f, 0.8f));
        part("Face", at, PrimitiveShape.Sphere, ROCK, new Vector3(-14.5f, 1.2f, 0f), new Vector3(5f, 4f, 6f), shadow: true);
        part("Pile", at, PrimitiveShape.Sphere, STONE, new Vector3(-12f, 0.4f, 2f), new Vector3(2f, 0.9f, 1.6f));
    }

    private static void tower(SceneNode at)
    {
        part("Base", at, PrimitiveShape.Cylinder, STONE, new Vector3(0f, 2f, 0f), new Vector3(2.4f, 4f, 2.4f), shadow: true);
        part("Top", at, PrimitiveShape.Cylinder, STONE_DARK, new Vector3(0f, 4.2f, 0f), new Vector3(2.9f, 0.5f, 2.9f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            part("Merlon", at, PrimitiveShape.Box, STONE, new Vector3(MathF.Cos(a) * 1.25f, 4.7f, MathF.Sin(a) * 1.25f), new Vector3(0.45f, 0.5f, 0.45f));
        }
        part("Cannon", at, PrimitiveShape.Cylinder, IRON, new Vector3(0f, 4.8f, -0.6f), new Vector3(0.4f, 1.4f, 0.4f), new Vector3(80f, 0f, 0f));
    }

    private static void portal(SceneNode at)
    {
        // The hero walks into the gate itself: it is solid, tagged, and announces the raiders' way in once it stands.
        GameLayers.define();
        var gate = node("Gate", at, Vector3.Zero);
        gate.Tag = GameLayers.TAG_PORTAL;
        gate.AddComponent<Portal>()._type = PortalType.Red;
        gate.AddComponent<RedPortal>();
        var wall = gate.AddComponent<BoxCollider>();
        wall.Size = new Vector3(2.4f, 3.1f, 0.4f);
        wall.Center = new Vector3(0f, 1.6f, 0f);
        part("StoneL", at, PrimitiveShape.Box, STONE_DARK, new Vector3(-1.6f, 1.6f, 0f), new Vector3(0.8f, 3.2f, 0.8f), shadow: true);
        part("StoneR", at, PrimitiveShape.Box, STONE_DARK, new Vector3(1.6f, 1.6f, 0f), new Vector3(0.8f, 3.2f, 0.8f), shadow: true);
        part("Lintel", at, PrimitiveShape.Box, STONE, new Vector3(0f, 3.4f, 0f), new Vector3(4.2f, 0.6f, 0.9f));
        part("Glow", at, PrimitiveShape.Box, PORTAL_RED, new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 3.1f, 0.15f));
        for (int i = 0; i < 5; i++)
            part("Rune", at, PrimitiveShape.Box, GOLD, new Vector3(-1.6f, 0.6f + i * 0.55f, -0.42f), new Vector3(0.3f, 0.12f, 0.04f));
    }

    // ---------------------------------------------------------------- castles

    /// <summary>Each level adds to the castle: a bigger keep, then walls, towers, a great hall and banners.</summary>
    public static SceneObject buildCastle(int level)
    {
        var root = new SceneObject("castle_lvl" + level);
        var castle = root.AddComponent<Castle>();
        castle.level = level;
        var n = root.Node;
        float keepW = 2.6f + 0.35f * level;
        float keepH = 2.6f + 0.55f * level;
        part("Keep", n, PrimitiveShape.Box, STONE, new Vector3(0f, keepH / 2f, 0.5f), new Vector3(keepW, keepH, keepW * 0.85f), shadow: true).ShadowScale = 1.3f;
        house(n, new Vector3(0f, keepH, 0.5f), keepW * 0.9f, keepW * 0.75f, 0.3f, ROOF_SLATE);
        part("Gate", n, PrimitiveShape.Box, TIMBER_DARK, new Vector3(0f, 0.8f, 0.5f - keepW * 0.43f), new Vector3(1.1f, 1.6f, 0.1f));
        if (level >= 2)
        {
            float r = 3.2f + 0.25f * level;
            part("WallF1", n, PrimitiveShape.Box, STONE_DARK, new Vector3(-r * 0.62f, 0.6f, -r * 0.7f), new Vector3(r * 0.7f, 1.2f, 0.4f));
            part("WallF2", n, PrimitiveShape.Box, STONE_DARK, new Vector3(r * 0.62f, 0.6f, -r * 0.7f), new Vector3(r * 0.7f, 1.2f, 0.4f));
            part("WallL", n, PrimitiveShape.Box, STONE_DARK, new Vector3(-r, 0.6f, 0.3f), new Vector3(0.4f, 1.2f, r * 1.9f));
            part("WallR", n, PrimitiveShape.Box, STONE_DARK, new Vector3(r, 0.6f, 0.3f), new Vector3(0.4f, 1.2f, r * 1.9f));
            part("WallB", n, PrimitiveShape.Box, STONE_DARK, new Vector3(0f, 0.6f, r * 1.25f), new Vector3(r * 2f, 1.2f, 0.4f));
        }
        int towers = level >= 3 ? Math.Min(4, level - 1) : 0;
        for (int i = 0; i < towers; i++)
        {
            float r = 3.2f + 0.25f * level;
            float x = (i % 2 == 0 ? -1 : 1) * r;
            float z = i < 2 ? -r * 0.7f : r * 1.25f;
            float th = 2.6f + 0.3f * level;
            part("Tower", n, PrimitiveShape.Cylinder, STONE, new Vector3(x, th / 2f, z), new Vector3(1.3f, th, 1.3f), shadow: true);
            part("Spire", n, PrimitiveShape.Cone, ROOF_SLATE, new Vector3(x, th + 0.7f, z), new Vector3(1.6f, 1.5f, 1.6f));
        }
        if (level >= 5)
            house(n, new Vector3(0f, 0f, 3.6f + 0.2f * level), 3.2f, 2.6f, 2.2f, ROOF_SLATE);
        int banners = Math.Max(1, level - 3);
        for (int i = 0; i < banners; i++)
        {
            float x = (i - (banners - 1) / 2f) * 1.1f;
            part("Pole", n, PrimitiveShape.Cylinder, TIMBER_DARK, new Vector3(x, keepH + 2.6f + 0.3f * level, 0.5f), new Vector3(0.08f, 1.6f, 0.08f));
            part("Flag", n, PrimitiveShape.Box, level >= 6 ? GOLD : BANNER_RED, new Vector3(x + 0.35f, keepH + 3.1f + 0.3f * level, 0.5f), new Vector3(0.7f, 0.45f, 0.04f));
        }
        castle._upgradeVFX = sparkle(n, new Vector3(0f, keepH, 0f));
        return root;
    }
}
