/*
 * Turns the loaded soldier data into templates, each wrapping a function that assembles a scene
 * object. The register methods are the way in: the last overload defines the layers, makes the
 * shared templates, then checks each kind and registers its template. It also fills the shared
 * SoldierCreator with a rig and a palette for every type and side in the data. The build functions
 * put the objects together from components and primitive shapes. SoldierContent.load has to run
 * first, since a kind's clips are read there.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.Content;

/// <summary>
/// The soldier kinds, arrows, stones and cannon balls as templates, built from
/// "combat/soldiers.json" and registered under their resource paths. Each
/// kind's figure is the shared villager with the kind's gear and, for the two
/// sides, the side's tunic and helmet.
/// </summary>
public static class SoldierTemplates
{
    /// <summary>
    /// The figure's height at model scale 1; buildSoldier multiplies it by the kind's modelScale
    /// for the collider.
    /// </summary>
    public const float BODY_HEIGHT = 2.2f;

    /// <summary>The controller each kind names in the data; a new kind of soldier adds one line here.</summary>
    private static readonly Dictionary<string, Func<SceneObject, SoldierController>> CONTROLLERS = new(StringComparer.Ordinal)
    {
        ["Swordman"] = o => o.AddComponent<SwordmanController>(),
        ["Archer"] = o => o.AddComponent<ArcherController>(),
        ["StoneThrower"] = o => o.AddComponent<StoneThrowerController>(),
        ["Boss"] = o => o.AddComponent<BossController>(),
    };

    /// <summary>What <see cref="register"/> made.</summary>
    public sealed record Set(Template arrow, Template stone, Template cannonBall, Template explosion, SoldierContent content);

    /// <summary>Registers every soldier template from the runtime's content; sets up the scene's soldier creator with the sides' looks.</summary>
    public static Set register(Runtime runtime) => register(runtime, GameContent.of(runtime));

    /// <summary>
    /// The overload this calls needs just the soldiers' data and the combat visuals, so it can also
    /// be used without a whole GameContent.
    /// </summary>
    public static Set register(Runtime runtime, GameContent game) => register(runtime, game.soldiers, game.combat);

    /// <summary>
    /// The order of steps matters: the explosion exists before the cannon ball that refers to it,
    /// and the set exists before the soldier templates, whose builders take the arrow and stone
    /// from it. A kind's names are checked in the loop, outside the build functions, so a bad one
    /// throws from here and does not wait for a soldier to be built.
    /// </summary>
    public static Set register(Runtime runtime, SoldierContent content, CombatVisuals visuals)
    {
        // Layers come first because the builders read SOLDIER and SOLDIERS_MASK from GameLayers.
        GameLayers.define();
        var floating = CombatTemplates.floatingText(runtime, visuals);
        // Bars over everyone, their numbers off: sixty numbers over a crowd would hide it.
        var bar = CombatTemplates.healthBar(runtime, visuals, showNumber: true);
        var explosion = new Template(runtime, "Explosion", buildExplosion);
        var set = new Set(
            new Template(runtime, "Arrow", () => buildArrow(content.arrow)),
            new Template(runtime, "ThrownStone", () => buildStone(content.stone)),
            new Template(runtime, "CannonBall", () => buildCannonBall(content.cannonBall, explosion)),
            explosion,
            content);

        // The creator is shared state: registering again overwrites its colours, and the entries
        // of the same types, with those of the newer content.
        var creator = SoldierCreator.instance;
        creator.soldierInnocentMat = SoldierContent.color(content.teams.innocent.tunic);
        creator.soldierVilleinMat = SoldierContent.color(content.teams.villein.tunic);
        var innocent = SoldierContent.palette(content.teams.innocent);
        var villein = SoldierContent.palette(content.teams.villein);
        foreach (var kind in content.kinds)
        {
            var k = kind;
            var type = soldierType(k.type);
            if (!CONTROLLERS.ContainsKey(k.controller))
                throw new ContentException(SoldierContent.FILE, null, "controller", $"'{k.controller}' is none of {string.Join(", ", CONTROLLERS.Keys)}.");
            // Clips are filled by SoldierContent.load, so content put together by hand without
            // them stops here.
            var animation = k.clips ?? throw new ContentException(SoldierContent.FILE, null, "animation", $"the clips of '{k.type}' were not read.");
            var own = SoldierContent.figureParts(k.parts);
            // A look of the kind's own replaces the palettes of both sides, and its parts join the
            // kind's gear before the rigs are made, so both rigs get them.
            var ownLook = k.look is null ? null : SoldierContent.palette(k.look);
            if (k.look is not null) own.AddRange(SoldierContent.figureParts(k.look.parts));
            // Each rig is made once per kind and side and captured by the template, so soldiers
            // built from it share the rig and the parts are not converted again for each one.
            var ours = rig(own, k.teamLook ? content.teams.innocent.parts : null);
            var theirs = rig(own, k.teamLook ? content.teams.villein.parts : null);
            creator.templates[type] = k.resource;
            creator.looks[(type, Team.Innocent)] = (ours, ownLook ?? innocent);
            creator.looks[(type, Team.Villein)] = (theirs, ownLook ?? villein);
            // The template is dressed as Innocent unless the kind has its own look. The Villein
            // rig and palette are kept in creator.looks and do not reach the template.
            var first = ownLook ?? innocent;
            runtime.Resources.Register(k.resource, new Template(runtime, k.type, () => buildSoldier(k, type, animation, ours, first, floating, bar, set)));
        }
        return set;
    }

    /// <summary>
    /// Refuses "None" although it is a member of the enum, because None is no kind to build.
    /// IsDefined also turns away digits such as "99", which TryParse would let through as an
    /// unnamed value.
    /// </summary>
    private static SoldierType soldierType(string name) =>
        Enum.TryParse<SoldierType>(name, out var t) && t != SoldierType.None && Enum.IsDefined(t)
            ? t
            : throw new ContentException(SoldierContent.FILE, null, "type", $"'{name}' is no soldier kind.");

    /// <summary>The villager's body without its switchable gear, plus the kind's gear and the side's cues.</summary>
    private static FigureRig rig(List<FigurePart> kindParts, List<SoldierContent.Part>? sideParts)
    {
        // A fresh list on each call, so the rigs of the two sides do not grow into each other
        // although both start from the same kind parts.
        var parts = new List<FigurePart>();
        foreach (var p in FigureRig.HumanoidParts())
        {
            if (p.Slot.Length > 0) continue;
            parts.Add(p);
        }
        parts.AddRange(kindParts);
        if (sideParts is not null) parts.AddRange(SoldierContent.figureParts(sideParts));
        return new FigureRig(parts);
    }

    /// <summary>
    /// Assembles one soldier. Collider, agent, tunic and animation are made before the controller
    /// and the figure that refer to them. The visible model is a child node, so its scale leaves
    /// the components on the root alone.
    /// </summary>
    private static SceneObject buildSoldier(SoldierContent.Kind kind, SoldierType type, AnimationControllerData animation, FigureRig figureRig,
        FigurePalette palette, Template floating, Template bar, Set set)
    {
        var root = new SceneObject(kind.type) { Tag = SoldierCreator.TAG_INNOCENT, Layer = GameLayers.SOLDIER };
        // The root is not scaled, so the collider has to be: a modelScale of 2 gives a height of
        // 4.4 and a centre at 2.2, which keeps its lower end at the feet.
        float height = BODY_HEIGHT * kind.modelScale;
        var body = root.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = kind.radius;
        // A capsule cannot be shorter than its two round ends: a radius of 1.5 at scale 1 gives a
        // height of 3, not 2.2.
        body.Height = Math.Max(height, kind.radius * 2f);
        body.Center = new Vector3(0f, height / 2f, 0f);

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = kind.speed;
        agent.Radius = kind.radius;
        agent.StoppingDistance = kind.stoppingDistance;
        // Where the standing and walking states keep the feet, so the two never undo each other.
        agent.BaseOffset = CharState.GROUND_HEIGHT;

        var fow = root.AddComponent<FieldOfView>();
        fow.viewRadius = kind.viewRadius;
        fow.viewAngle = kind.viewAngle;

        // The side's "material": its colour tints the tunic and its alpha fades the dead.
        var tunic = root.AddComponent<MeshRenderer>();
        tunic.Color = palette.Body;
        // Switched off so that it draws nothing itself. It stays as the holder of the side's
        // colour, which the figure takes through ColorSource.
        tunic.Enabled = false;

        var anim = root.AddComponent<AnimationController>();
        anim.Data = animation;

        // The lookup cannot miss, because register has already refused a kind whose controller is
        // not in the table.
        var soldier = CONTROLLERS[kind.controller](root);
        soldier.type = type == SoldierType.Boss ? AttackableType.Boss : EnumsHelperExtension.convertToAttackable(type);
        soldier.effectedRange = kind.radius;
        soldier.floatingTextTemplate = floating;
        soldier.meshRenderer = tunic;
        soldier.agent = agent;
        root.AddComponent<CharFSM>();
        soldier.FSM = root.GetComponent<CharFSM>();

        var model = Primitives.node("Model", root.Node, Vector3.Zero);
        model.Node.LocalScale = new Vector3(kind.modelScale);
        var figure = model.AddComponent<PosedFigure>();
        figure.Rig = figureRig;
        figure.Palette = palette;
        figure.ColorSource = tunic;
        figure.Controller = anim;
        // A fully clear plane that is there for its blob shadow, scaled with the model so a bigger
        // soldier gets a bigger shadow.
        var shadow = Primitives.part("Shadow", root.Node, PrimitiveShape.Plane, Color.Clear, Vector3.Zero, new Vector3(kind.modelScale));
        shadow.CastsBlobShadow = true;

        var spawn = kind.spawnPoint is { } at ? Primitives.node("SpawnPoint", root.Node, SoldierContent.vector(at, "spawnPoint")).Node : null;
        // Chosen by the controller's class and not by the kind's type, so a new kind that names
        // the Archer controller gets its arrows with no change here. A controller without a case
        // needs nothing more.
        switch (soldier)
        {
            case ArcherController archer:
                archer.arrowSpawnPoint = spawn;
                archer.arrowSample = set.arrow;
                break;
            case StoneThrowerController thrower:
                thrower.stoneSpawnPoint = spawn;
                thrower.stoneSample = set.stone;
                break;
            case BossController boss:
                var builder = root.AddComponent<BossBuilder>();
                builder.bossParent = model.Node;
                builder.bossController = boss;
                builder.smallBossScale = kind.modelScale;
                // The final scale is 0 when the data leaves it out, and a model scaled to 0 would
                // vanish, so zero or less falls back to modelScale.
                builder.finalBossScale = kind.finalModelScale > 0f ? kind.finalModelScale : kind.modelScale;
                builder.smallBossBarHeight = kind.barHeight;
                break;
        }
        // The bar's height is passed as the data gives it, not multiplied by modelScale, so a kind
        // made larger needs its barHeight raised as well.
        CombatTemplates.attachHealthBar(soldier, bar, kind.barHeight);
        soldier.hideHealthTextOnInit();
        return root;
    }

    private static SceneObject buildArrow(SoldierContent.ArrowLook look)
    {
        var root = new SceneObject("Arrow");
        var arrow = root.AddComponent<Arrow>();
        arrow.radius = look.radius;
        // Adds the lowest bit, layer 0, to the soldiers' layers, so the arrow's mask covers more
        // than soldiers.
        arrow.hitMask = GameLayers.SOLDIERS_MASK | 1;
        // The cylinder stands along y, so a quarter turn about x lays it along z. It then reaches
        // from -0.4 to 0.4, and the tip, 0.14 long and centred at 0.44, starts at 0.37 and
        // overlaps it by 0.03, leaving no gap.
        Primitives.part("Shaft", root.Node, PrimitiveShape.Cylinder, SoldierContent.color(look.color), Vector3.Zero, new Vector3(0.035f, 0.8f, 0.035f), new Vector3(90f, 0f, 0f));
        Primitives.part("Tip", root.Node, PrimitiveShape.Cone, SoldierContent.color(look.tip), new Vector3(0f, 0f, 0.44f), new Vector3(0.08f, 0.14f, 0.08f), new Vector3(90f, 0f, 0f));
        Primitives.part("Feathers", root.Node, PrimitiveShape.Box, SoldierContent.color(look.feather), new Vector3(0f, 0f, -0.36f), new Vector3(0.14f, 0.02f, 0.16f));
        return root;
    }

    private static SceneObject buildStone(SoldierContent.StoneLook look)
    {
        var root = new SceneObject("ThrownStone");
        var stone = root.AddComponent<ThrownStone>();
        stone.radius = look.radius;
        stone.hitMask = GameLayers.SOLDIERS_MASK | 1;
        // The sides follow the radius so that the look keeps pace with the hit size: a radius of
        // 0.15 gives about 0.33 by 0.26 by 0.29, close to the diameter of 0.3.
        Primitives.part("Rock", root.Node, PrimitiveShape.Box, SoldierContent.color(look.color), Vector3.Zero, new Vector3(look.radius * 2.2f, look.radius * 1.7f, look.radius * 1.9f), new Vector3(20f, 35f, 10f));
        return root;
    }

    private static SceneObject buildCannonBall(SoldierContent.CannonBallLook look, Template explosion)
    {
        var root = new SceneObject("CannonBall");
        var ball = root.AddComponent<CannonBall>();
        ball.radius = look.radius;
        // Kept apart from the ball's own radius: with the default data the ball is 0.25 in radius
        // and its effect reaches 3.
        ball.effectedRangeRadius = look.effectedRangeRadius;
        ball.effectedLayers = GameLayers.SOLDIERS_MASK | 1;
        ball.explosionVFX = explosion;
        // The scale is a diameter, hence twice the radius; 0.25 draws a ball 0.5 across.
        Primitives.part("Ball", root.Node, PrimitiveShape.Sphere, SoldierContent.color(look.color), Vector3.Zero, new Vector3(look.radius * 2f));
        return root;
    }

    private static SceneObject buildExplosion()
    {
        var root = new SceneObject("Explosion");
        root.AddComponent<ParticleBurst>().Settings = EffectPresets.Explosion();
        return root;
    }
}
