/*
 * Builds a small yard in code and keeps hitting what stands in it, so that combat visuals can be
 * watched without playing. The build step sets up layers and balance data, then light, ground and
 * camera, then two dummies, one for each team, assembled from primitive shapes. Both are handed to
 * a trainer component, whose per-frame update strikes them alternately through the same damage
 * call that other fighters receive. The trainer holds the only timing state; the builder keeps
 * nothing once the scene stands.
 */
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;

using Fjordheim.Content;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A practice yard: two straw dummies with health bars, struck every half second so the
/// bars drop, the numbers rise and the dummies wobble. For looking at the combat
/// presentation in a window.
/// </summary>
public static class CombatDummyScene
{
    public const string SCENE_NAME = "_CombatDummyScene";

    // The same grass as the home village, from the shared palette.
    private static Color GRASS => GameModels.shipped().Palette["GRASS"];
    private static readonly Color STRAW = Color.FromBytes(214, 178, 92);
    private static readonly Color POST = Color.FromBytes(112, 76, 46);
    private static readonly Color SACK = Color.FromBytes(176, 140, 96);
    private static readonly Color ROPE = Color.FromBytes(120, 90, 60);

    public static void build(Scene scene)
    {
        GameLayers.define();
        var runtime = Fjordheim.Engine.Core.Runtime.Current;
        var visuals = GameContent.of(runtime).combat;
        BalanceService.give(runtime, requireBackPack: false);

        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.55f;

        var ground = new SceneObject("Ground");
        ground.Node.LocalScale = new Vector3(60f, 1f, 60f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Color = GRASS;

        var camObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camObject.Node.Position = new Vector3(0f, 3.4f, -8.5f);
        // Aim comes after placement because the direction is worked out from the camera's
        // position: 1.5 down over 8.5 forward, a tilt of about 10 degrees.
        camObject.Node.LookAt(new Vector3(0f, 1.9f, 0f));
        camObject.AddComponent<Camera>().FieldOfView = 60f;
        camObject.AddComponent<FOVController>();

        var floatingText = CombatTemplates.floatingText(runtime, visuals);
        // Both dummies share one floating text template, but each gets its own bar template
        // because only this one shows the number.
        var ours = dummy("Our dummy", new Vector3(-1.3f, 0f, 0f), Team.Innocent, floatingText,
            CombatTemplates.healthBar(runtime, visuals, showNumber: true), visuals.healthBar.heightAboveFeet);
        var theirs = dummy("Their dummy", new Vector3(1.3f, 0f, 0f), Team.Villein, floatingText,
            CombatTemplates.healthBar(runtime, visuals, showNumber: false), visuals.healthBar.heightAboveFeet);

        var trainer = new SceneObject("Trainer").AddComponent<DummyTrainer>();
        trainer.targets = new AttackableObject[] { ours, theirs };
    }

    private static TrainingDummy dummy(string name, Vector3 at, Team team, Template floatingText, Template bar, float barHeight)
    {
        var root = new SceneObject(name);
        root.Node.Position = at;
        // The centre sits at half the height, 0.7 for 1.4, so the post's foot rests at the root's
        // origin. Change both together.
        part(root, "Post", PrimitiveShape.Cylinder, POST, new Vector3(0f, 0.7f, 0f), new Vector3(0.16f, 1.4f, 0.16f));
        part(root, "Body", PrimitiveShape.Capsule, SACK, new Vector3(0f, 1.45f, 0f), new Vector3(0.62f, 0.55f, 0.5f));
        // A cylinder stands along Y, so the quarter turn about Z lays it sideways; its 0.8 length
        // then runs along X as the arms.
        part(root, "Arms", PrimitiveShape.Cylinder, STRAW, new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 0.8f, 0.12f))
            .LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, 90f));
        part(root, "Head", PrimitiveShape.Sphere, STRAW, new Vector3(0f, 2.1f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        part(root, "Rope", PrimitiveShape.Cylinder, ROPE, new Vector3(0f, 1.88f, 0f), new Vector3(0.24f, 0.05f, 0.24f));
        // This renderer is here for the blob shadow under the root; the clear colour keeps its
        // plane from showing.
        var shadow = root.AddComponent<MeshRenderer>();
        shadow.Shape = PrimitiveShape.Plane;
        shadow.Color = Color.Clear;
        shadow.CastsBlobShadow = true;

        var d = root.AddComponent<TrainingDummy>();
        d.team = team;
        d.type = AttackableType.Soldier;
        d.effectedRange = 0.4f;
        d.floatingTextTemplate = floatingText;
        CombatTemplates.attachHealthBar(d, bar, barHeight);
        return d;
    }

    private static SceneNode part(SceneObject root, string name, PrimitiveShape shape, Color color, Vector3 at, Vector3 scale) =>
        Primitives.part(name, root.Node, shape, color, at, scale).Node;
}

/// <summary>Strikes each dummy in turn for a tenth of its health, never the last blow.</summary>
public sealed class DummyTrainer : Component
{
    /// <summary>
    /// Starts empty rather than null, so an update before the targets are assigned simply returns.
    /// </summary>
    public AttackableObject[] targets = System.Array.Empty<AttackableObject>();
    public float interval = 0.5f;
    private float _next = 0.4f;
    private int _turn;

    protected override void OnUpdate()
    {
        if (targets.Length == 0 || Runtime.Clock.Now < _next) return;
        // Counted from the current frame, so a long frame delays later blows instead of causing a
        // burst. It is set before the checks below, so a skipped target still uses up its turn.
        _next = Runtime.Clock.Now + interval;
        var target = targets[_turn++ % targets.Length];
        if (target == null || target.isDeath) return;
        // The floor of 1 matters below 10 maximum health, where the integer division gives 0.
        long blow = System.Math.Max(1L, target.maxHealth / 10);
        // With 100 maximum health the blow is 10, and blows landing in full stop at 20, since 20
        // is not above 20.
        if (target.currentHealth > blow * 2) target.onGetDamage(blow, true);
    }
}
