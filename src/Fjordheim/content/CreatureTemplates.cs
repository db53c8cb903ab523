using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>
/// The creatures as templates: one root that any kind is built on
/// ("Creatures/CreatureBuilder") and a model per kind ("Creatures/Creature_" + id),
/// from creatures/creatures.json and the figures. Also sets the packs out on the home map.
/// </summary>
public static class CreatureTemplates
{
    public const string ROOT = "Creatures/CreatureBuilder";

    /// <summary>The ground the packs' navigation covers: the home map and its edges, up to the shore.</summary>
    public static readonly Vector2 HOME_GROUND_MIN = new(-40f, -34f), HOME_GROUND_MAX = new(40f, 56f);

    /// <summary>Registers the root and every kind's model; returns the root.</summary>
    public static Template register(Runtime runtime, CreatureContent content, FigureKit figures, CombatVisuals visuals)
    {
        GameLayers.define();
        var floating = CombatTemplates.floatingText(runtime, visuals);
        var bar = CombatTemplates.healthBar(runtime, visuals, showNumber: true);
        foreach (var kind in content.creatures)
        {
            var k = kind;
            if (!content.clips.TryGetValue(k.animation, out var clips)) continue; // the content check names it
            var look = (figures.Rig(k.figure), figures.Palette(k.figure));
            runtime.Resources.Register(CreatureBuilder.MODEL_PREFIX + k.creatureId, new Template(runtime, "Creature_" + k.creatureId, () => buildModel(k, clips, look)));
        }
        var root = new Template(runtime, "Creature", () => buildRoot(floating, bar));
        runtime.Resources.Register(ROOT, root);
        return root;
    }

    private static SceneObject buildModel(CreatureSO kind, AnimationControllerData clips, (FigureRig rig, FigurePalette palette) look)
    {
        var model = new SceneObject("Creature_" + kind.creatureId);
        model.Node.LocalScale = new Vector3(kind.modelScale);
        var anim = model.AddComponent<AnimationController>();
        anim.Data = clips;
        var tint = model.AddComponent<MeshRenderer>();
        tint.Color = look.palette.Of(FigureColorRole.Body);
        tint.Enabled = false;
        var figure = model.AddComponent<PosedFigure>();
        figure.Rig = look.rig;
        figure.Palette = look.palette;
        figure.ColorSource = tint;
        figure.Controller = anim;
        var builded = model.AddComponent<BuildedCreature>();
        builded.animator = anim;
        builded.tint = tint;
        var shadow = part("Shadow", model.Node, PrimitiveShape.Plane, Color.Clear, Vector3.Zero, new Vector3(1.2f, 1f, 1.6f));
        shadow.CastsBlobShadow = true;
        return model;
    }

    private static SceneObject buildRoot(Template floating, Template bar)
    {
        var root = new SceneObject("Creature") { Tag = GameLayers.TAG_ATTACKABLE, Layer = GameLayers.SOLDIER_VILLEIN };
        var body = root.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        var agent = root.AddComponent<NavAgent>();
        var fow = root.AddComponent<FieldOfView>();
        // The hero and his soldiers; rocks and everything else in its way are no prey.
        fow.targetMask = 1 << GameLayers.PLAYER | 1 << GameLayers.SOLDIER;
        var creature = root.AddComponent<CreatureController>();
        creature.team = Team.Villein;
        creature.type = AttackableType.Creature;
        creature.floatingTextTemplate = floating;
        creature._agent = agent;
        root.AddComponent<CreatureFSM>();
        creature.FSM = root.GetComponent<CreatureFSM>();
        var builder = root.AddComponent<CreatureBuilder>();
        builder.creatureParent = node("Model", root.Node, Vector3.Zero).Node;
        builder.creatureController = creature;
        builder.skullImage = skull(root.Node);
        builder.skullImage.SetActive(false);
        CombatTemplates.attachHealthBar(creature, bar, 2f);
        return root;
    }

    /// <summary>The big boss's marker: a small white skull that floats above its bar.</summary>
    private static SceneObject skull(SceneNode parent)
    {
        var o = node("Skull", parent, new Vector3(0f, 2.6f, 0f));
        var bone = Color.FromBytes(240, 236, 224);
        var dark = Color.FromBytes(30, 26, 30);
        part("Cranium", o.Node, PrimitiveShape.Sphere, bone, Vector3.Zero, new Vector3(0.42f, 0.38f, 0.36f));
        part("Jaw", o.Node, PrimitiveShape.Box, bone, new Vector3(0f, -0.2f, 0.02f), new Vector3(0.26f, 0.14f, 0.24f));
        part("EyeL", o.Node, PrimitiveShape.Sphere, dark, new Vector3(-0.09f, 0.0f, -0.17f), new Vector3(0.1f, 0.11f, 0.06f));
        part("EyeR", o.Node, PrimitiveShape.Sphere, dark, new Vector3(0.09f, 0.0f, -0.17f), new Vector3(0.1f, 0.11f, 0.06f));
        o.AddComponent<Engine.UI.FaceCamera>();
        return o;
    }

    /// <summary>
    /// Sets out the packs the campaign has got far enough for, each round its spot,
    /// and lays the ground they walk on. Returns the packs placed.
    /// </summary>
    public static List<CreaturePackCreator> placePacks(Runtime runtime, CreatureContent content, FigureKit figures, CombatVisuals visuals, CreatureSaveSO record, int progress, float shoreX)
    {
        var packs = new List<CreaturePackCreator>();
        var open = content.packs.FindAll(p => p.minProgress <= progress);
        if (open.Count == 0) return packs;
        var root = register(runtime, content, figures, visuals);
        foreach (var p in open)
        {
            var o = node("CreaturePack_" + p.packId, null, new Vector3(p.pos[0], p.pos[1], p.pos[2]));
            var pack = o.AddComponent<CreaturePackCreator>();
            pack.packId = p.packId;
            pack.respawnTime = p.respawnTime;
            pack.creatureSaveSO = record;
            pack.creatureBuilderTemplate = root;
            pack.creatureItems = content.itemsOf(p);
            packs.Add(pack);
        }
        var nav = NavWorld.Of(runtime) ?? NavWorld.Attach(runtime);
        // Up to the water's edge; the map's unseen edge walls keep them in from there. Laid afresh:
        // the navigation outlives scenes and may still hold the last village's ground.
        nav.Build(HOME_GROUND_MIN, new Vector2(MathF.Min(HOME_GROUND_MAX.X, shoreX), HOME_GROUND_MAX.Y));
        return packs;
    }
}
