using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;

namespace Fjordheim.Content;

/// <summary>
/// The hero as a template: his logic on the root (mover, detectors,
/// controller, back stack, stance, builder) and his Norse figure as the
/// visual model below it, posed by its animation controller.
/// </summary>
public static class HeroTemplates
{
    /// <summary>The hero, tuned from the content files.</summary>
    /// <param name="figures">The figures and <paramref name="models"/> the palette to dress him from; the shipped ones when null.</param>
    public static Template hero(Runtime runtime, HeroTuning tuning, AnimationControllerData animation, CombatVisuals? visuals = null, FigureKit? figures = null, ModelKit? models = null)
    {
        visuals ??= new CombatVisuals();
        var floating = CombatTemplates.floatingText(runtime, visuals);
        var bar = CombatTemplates.healthBar(runtime, visuals, showNumber: false);
        figures ??= GameModels.shippedFigures();
        models ??= GameModels.shipped();
        var look = (figures.Rig(GameModels.HERO_FIGURE), figures.Palette(GameModels.HERO_FIGURE), models.Palette["MINE_ROCK"]);
        return new Template(runtime, "Hero", () => buildHero(tuning, animation, floating, bar, visuals.healthBar.heightAboveFeet, look));
    }

    /// <summary>The hero template from loaded content's tuning and clip table.</summary>
    public static Template hero(Runtime runtime, GameContent content) => hero(runtime, content.hero, content.heroAnimation);

    /// <summary>The detector mask of the hero: intact rocks and loose pieces (default layer) and everything else but released pieces, his own body and worn items.</summary>
    public static int heroDetectorMask() =>
        PhysicsWorld.AllLayers & ~(1 << GameLayers.STONE_PIECE) & ~(1 << GameLayers.PLAYER) & ~(1 << GameLayers.PLAYER_EQIP_ITEM);

    private static SceneObject buildHero(HeroTuning tuning, AnimationControllerData animation, Template floating, Template bar, float barHeight,
        (FigureRig rig, FigurePalette palette, Color stone) look)
    {
        GameLayers.define();
        var root = new SceneObject("Hero") { Tag = GameLayers.TAG_PLAYER, Layer = GameLayers.PLAYER };
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.9f;
        mover.Center = new Vector3(0f, 0.95f, 0f);

        var fow = root.AddComponent<FieldOfView>();
        fow.viewRadius = tuning.fow.viewRadius;
        fow.viewAngle = tuning.fow.viewAngle;
        fow.targetMask = heroDetectorMask();

        var area = new SceneObject("ArmyArea");
        area.Node.SetParent(root.Node, keepWorldPose: false);
        var army = area.AddComponent<FieldOfView>();
        army.viewRadius = tuning.armyArea.viewRadius;
        army.viewAngle = tuning.armyArea.viewAngle;

        var vfx = new SceneObject("HitTheStoneVFX");
        vfx.Node.SetParent(root.Node, keepWorldPose: false);
        var burst = vfx.AddComponent<ParticleBurst>();
        burst.Settings = EffectPresets.MiningHit();

        var controller = root.AddComponent<PlayerController>();
        controller.team = Team.Innocent;
        controller.type = AttackableType.Player;
        controller.effectedRange = mover.Radius;
        controller._movementSpeed = tuning.movementSpeed;
        controller._rotationSpeed = tuning.rotationSpeed;
        controller._detectionAreaForTeam = army;
        controller._hitTheStoneVFX = burst;
        controller.floatingTextTemplate = floating;

        var stack = root.AddComponent<BackStackController>();
        stack._stackSize = tuning.stackSizeVector;
        stack._stoneMaterials = tuning.stoneColors();
        root.AddComponent<PlayerEquipment>();

        // The visual model: figure, controller and the anchors the builder hands out.
        var model = new SceneObject("Model");
        model.Node.SetParent(root.Node, keepWorldPose: false);
        var anim = model.AddComponent<AnimationController>();
        anim.Data = animation;
        var figure = model.AddComponent<PosedFigure>();
        figure.Rig = look.rig;
        figure.Palette = look.palette;
        // The figure's colour source: its alpha is what the death fade turns down.
        var skin = model.AddComponent<MeshRenderer>();
        skin.Color = look.palette.Of(FigureColorRole.Body);
        skin.Enabled = false;
        figure.ColorSource = skin;
        var builded = model.AddComponent<BuildedPlayer>();
        builded.animator = anim;
        builded.figure = figure;
        builded.meshRenderer = skin;
        // The worn items hang on the hands and the head as the figure is posed, so they swing with him;
        // the points are where the figure's own sword grip, buckler and helmet sit.
        builded.rightHandHolder = onJoint(anchor("RightHand", model.Node, new Vector3(0.3f, 1.1f, 0.1f)), figure, FigureJoint.LowerArmR, new Vector3(0f, -0.34f, 0.1f));
        builded.leftHandHolder = onJoint(anchor("LeftHand", model.Node, new Vector3(-0.3f, 1.1f, 0.1f)), figure, FigureJoint.LowerArmL, new Vector3(0f, -0.36f, 0.02f));
        builded.headHolder = onJoint(anchor("Head", model.Node, new Vector3(0f, 1.8f, 0f)), figure, FigureJoint.Head, Vector3.Zero);
        var holder = anchor("StackHolder", model.Node, new Vector3(0f, 1.0f, 0.2f));
        builded.stackHolder = holder;
        var sample = new SceneObject("SampleStone");
        sample.Node.SetParent(holder, keepWorldPose: false);
        sample.Node.LocalScale = new Vector3(0.46f, 0.24f, 0.21f);
        var sr = sample.AddComponent<MeshRenderer>();
        sr.Shape = PrimitiveShape.Box;
        sr.Color = look.stone;
        builded.sampleStone = sample;

        CombatTemplates.attachHealthBar(controller, bar, barHeight);

        var builder = root.AddComponent<PlayerBuilder>();
        builder._buildedPlayer = builded;
        return root;
    }

    private static SceneNode onJoint(SceneNode anchor, PosedFigure figure, FigureJoint joint, Vector3 offset)
    {
        var follow = anchor.Object.AddComponent<JointAnchor>();
        follow.Figure = figure;
        follow.Joint = joint;
        follow.Offset = offset;
        return anchor;
    }

    private static SceneNode anchor(string name, SceneNode parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(parent, keepWorldPose: false);
        o.Node.LocalPosition = at;
        return o.Node;
    }

    /// <summary>A straw practice post the sword can be tried on.</summary>
    public static SceneObject trainingDummy(Vector3 at, Template? healthBar = null, ModelKit? models = null)
    {
        GameLayers.define();
        var root = new SceneObject("TrainingDummy") { Tag = GameLayers.TAG_ATTACKABLE };
        root.Node.Position = at;
        var dummy = root.AddComponent<TrainingDummy>();
        dummy.team = Team.Villein;
        dummy.type = AttackableType.Enemy;
        dummy.effectedRange = 0.35f;
        var c = root.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f;
        c.Height = 1.8f;
        c.Center = new Vector3(0f, 0.9f, 0f);
        (models ?? GameModels.shipped()).BuildInto("training_dummy", root.Node);
        if (healthBar is not null) CombatTemplates.attachHealthBar(dummy, healthBar, 2.3f);
        return root;
    }
}
