using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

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

    /// <summary>The model of a finished building of <paramref name="style"/>, under content/models/.</summary>
    public static string styleModel(string style) => "style_" + style;

    /// <summary>The models of a building site's stages, shown one on top of the other as stones arrive.</summary>
    public static readonly string[] SITE_STAGES = { "site_marked", "site_scaffold", "site_walls", "site_roof" };

    private static readonly string[] STAGE_NAMES = { "Stage0_Marked", "Stage1_Scaffold", "Stage2_Walls", "Stage3_Roof" };

    /// <summary>Registers every template and returns the building order that points at them.</summary>
    public static BuildingOrderSO register(Runtime runtime, VillageContent content, Func<string, BuildingDataSO?> recordOf, ModelKit? models = null)
    {
        models ??= GameModels.shipped();
        var order = new BuildingOrderSO();
        var castles = content.headquarters.castles;
        for (int level = 1; level <= castles.Count; level++)
        {
            int l = level;
            runtime.Resources.Register(Castle.resourcePath(l), new Template(runtime, "castle_lvl" + l, () => buildCastle(l, models)));
        }
        foreach (var entry in content.order.buildingOrders)
        {
            var e = entry;
            var record = recordOf(e.key);
            if (record is null) throw new InvalidOperationException($"[VillageTemplates::register] The save list has no building '{e.key}'.");
            var template = new Template(runtime, e.buildingName, () => buildBuilding(e, record, content, models));
            runtime.Resources.Register(BUILDINGS_PREFIX + e.buildingName, template);
            order.buildingOrders.Add(new Building { buildingType = e.type, buildingName = e.buildingName, building = template, minLevel = e.minLevel });
        }
        return order;
    }

    private static SceneObject buildBuilding(VillageContent.OrderEntry entry, BuildingDataSO record, VillageContent content, ModelKit models)
    {
        var kind = BuildingKinds.of(entry.type);
        var type = entry.type;
        // A kind with a yard of its own (the quarry's face, carriage and pile) builds itself.
        if (kind.builder is { } own)
        {
            var yard = own(record, models);
            // Walls and roofs between the camera and the hero fade while they hide him.
            yard.AddComponent<SeeThrough>();
            return yard;
        }
        var root = new SceneObject("Building_" + entry.buildingName);
        // Walls and roofs between the camera and the hero fade while they hide him.
        root.AddComponent<SeeThrough>();
        var n = root.Node;
        var (w, d) = entry.size;

        BaseBuilding building = kind.addComponent(root);
        building._buildingData = record;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The trigger reaches a little past the footprint, so walking up to a site counts as arriving.
        volume.Size = new Vector3(w + SITE_REACH, SITE_TRIGGER_HEIGHT, d + SITE_REACH);
        volume.Center = new Vector3(0f, SITE_TRIGGER_HEIGHT / 2f, 0f);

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
        construction._processes = kind.ownSite ? Array.Empty<SceneObject>() : buildStages(site.Node, models, w, d);
        construction._vfxDust = dust(site.Node, Vector3.Zero, models.Palette["DUST"], Math.Max(w, d) * 0.45f);
        construction._vfxVerticalLight = beam(site.Node, Math.Max(w, d));
        building._construction = construction;

        var counter = node("Counter", n, Vector3.UnitY * COUNTER_HEIGHT);
        var text = counter.AddComponent<Text3D>();
        text.Size = 0.9f;
        text.MinScreenHeight = Text3D.ReadableScreenHeight;
        text.Color = models.Palette["LABEL"];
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
            hq._dustVFX = dust(n, Vector3.Zero, models.Palette["DUST"], 5f);
        }
        else if (!kind.ownSite)
        {
            var finished = node("Finished", n, Vector3.Zero);
            models.BuildInto(styleModel(entry.style), finished.Node, footprint(w, d));
            if (type == BuildingType.Portal) PortalKit.redGate(finished.Node);
            finished.SetActive(false);
            construction.attachedBuilding = finished;
        }
        kind.dress?.Invoke(new BuildingParts(root, building, construction, entry, models));
        return root;
    }

    private const float SITE_REACH = 1.5f;
    private const float SITE_TRIGGER_HEIGHT = 3f;
    private const float COUNTER_HEIGHT = 4.2f;

    private static Dictionary<string, float> footprint(float w, float d) => new() { ["w"] = w, ["d"] = d };

    /// <summary>Each stage is shown on top of the ones before.</summary>
    private static SceneObject[] buildStages(SceneNode site, ModelKit models, float w, float d)
    {
        var stages = new SceneObject[SITE_STAGES.Length];
        var size = footprint(w, d);
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i] = node(STAGE_NAMES[i], site, Vector3.Zero);
            models.BuildInto(SITE_STAGES[i], stages[i].Node, size);
            stages[i].SetActive(false);
        }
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

    // ---------------------------------------------------------------- castles

    /// <summary>Each level adds to the castle (content/models/castles.json): a bigger keep, then walls, towers, a great hall and banners.</summary>
    public static SceneObject buildCastle(int level, ModelKit? models = null)
    {
        models ??= GameModels.shipped();
        var root = new SceneObject("castle_lvl" + level);
        var castle = root.AddComponent<Castle>();
        castle.level = level;
        models.BuildInto("castle_lvl" + level, root.Node);
        var sparksAt = root.Node.Find("SparksAt")?.LocalPosition ?? Vector3.Zero;
        castle._upgradeVFX = sparkle(root.Node, sparksAt);
        return root;
    }
}
