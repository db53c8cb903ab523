/*
 * Builds a small playable world out of primitive shapes. The arena method sets up light, fog,
 * ground and a hero, gives the hero's node to the follow camera, adds one portal through the same
 * public method other callers can use, and finishes with the shared game screen. Nodes are made
 * before whatever takes them as an argument, so the hero has to exist before its camera.
 */
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.UI;

/// <summary>
/// A bare arena (flat ground, a hero, a green portal home) and the portal gate
/// piece; small worlds in tests and probes stand on them. The game's battle scene
/// is the enemy village that <c>BattleSceneBuilder</c> lays out.
/// </summary>
public static class GameSceneBuilders
{
    public static readonly Vector3 RED_PORTAL_POSITION = new(0f, 0f, 20f);
    /// <summary>
    /// Twelve units along z from the hero, whose position the arena leaves unset.
    /// </summary>
    public static readonly Vector3 GREEN_PORTAL_POSITION = new(0f, 0f, 12f);

    public static void buildBattleArena(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.5f;
        var sky = sun.AddComponent<SkySettings>();
        sky.FogStart = 25f;
        sky.FogEnd = 120f;

        var ground = new SceneObject("Ground");
        ground.Node.LocalScale = new Vector3(120f, 1f, 120f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Color = Color.FromBytes(150, 128, 92);
        g.CastsBlobShadow = false;

        var hero = new SceneObject("Hero") { Tag = Tags.Player };
        hero.AddComponent<DemoFigureMover>();
        part(hero.Node, PrimitiveShape.Capsule, Color.FromBytes(196, 40, 36), new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.5f)).CastsBlobShadow = true;
        part(hero.Node, PrimitiveShape.Sphere, Color.FromBytes(236, 188, 150), new Vector3(0f, 1.75f, 0f), new Vector3(0.42f));
        // Wider than the head sphere (0.47 against 0.42) but flatter and 0.11 higher, so it sits
        // over the top like a cap.
        part(hero.Node, PrimitiveShape.Sphere, Color.FromBytes(150, 158, 170), new Vector3(0f, 1.86f, 0f), new Vector3(0.47f, 0.34f, 0.47f));

        DemoFollowCamera.create(hero.Node);

        portal("GreenPortal", PortalGateType.Green, GREEN_PORTAL_POSITION, Color.FromBytes(60, 200, 90));
        GameScreen.build(Fjordheim.Engine.Core.Runtime.Current);
    }

    /// <summary>A portal gate the hero can walk into: a frame and its glow.</summary>
    public static PortalGate portal(string name, PortalGateType type, Vector3 at, Color color)
    {
        var o = new SceneObject(name);
        o.Node.Position = at;
        part(o.Node, PrimitiveShape.Cylinder, Color.FromBytes(90, 90, 96), new Vector3(0f, 0.1f, 0f), new Vector3(3.2f, 0.2f, 3.2f));
        // Narrower than the grey base (2.6 against 3.2) and set slightly higher, so a grey rim
        // stays visible around the coloured disc.
        part(o.Node, PrimitiveShape.Cylinder, color, new Vector3(0f, 0.22f, 0f), new Vector3(2.6f, 0.06f, 2.6f));
        var arch = part(o.Node, PrimitiveShape.Cylinder, color.WithAlpha(0.75f), new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 0.12f, 2.4f));
        // A cylinder only 0.12 high is a flat disc; the quarter turn about x stands it upright.
        arch.Node.LocalRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        var gate = o.AddComponent<PortalGate>();
        // Set after AddComponent, so anything the gate runs while being added does not see this
        // type yet.
        gate.portalType = type;
        return gate;
    }

    private static MeshRenderer part(SceneNode parent, PrimitiveShape shape, Color color, Vector3 at, Vector3 size) =>
        Fjordheim.Content.Primitives.part("Part", parent, shape, color, at, size);
}
