/*
 * Fills a scene with a small meadow and a walkable figure, using only coloured primitives and no
 * loaded models. build lays out light, ground, huts, pines and props, then has buildFigure
 * assemble the figure and hands its node to the follow camera, so the figure must exist first.
 * Nearly every mesh goes through part. The limbs hang from empty pivot nodes, which buildFigure
 * stores on DemoFigureMover, so turning a pivot swings all that hangs from it.
 */
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System;
using System.Numerics;

using Fjordheim.Content;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A small walking scene: meadow, a hut, trees and stones, and a Norse figure
/// that the joystick steers with the camera following. It stands in until the
/// village scene exists.
/// </summary>
public static class DemoSceneBuilder
{
    public const string SCENE_NAME = "_DemoScene";

    // The same grass as the home village, from the shared palette.
    private static Color GRASS => GameModels.shipped().Palette["GRASS"];
    /// <summary>
    /// HeroYardScene has its own PATH with the same bytes, so a change here does not reach it.
    /// </summary>
    private static readonly Color PATH = Color.FromBytes(176, 150, 104);
    /// <summary>
    /// Shared by hut walls, trunks, barrel, belt, boots and axe handle: a new value recolours them
    /// all.
    /// </summary>
    private static readonly Color WOOD = Color.FromBytes(122, 82, 50);
    private static readonly Color THATCH = Color.FromBytes(196, 160, 82);
    private static readonly Color STONE = Color.FromBytes(140, 142, 148);
    private static readonly Color PINE = Color.FromBytes(46, 106, 62);
    private static readonly Color SKIN = Color.FromBytes(236, 188, 150);
    /// <summary>
    /// Colours the sleeves and skirt as well as the tunic, so the figure reads as wearing one
    /// garment.
    /// </summary>
    private static readonly Color TUNIC = Color.FromBytes(196, 40, 36);
    private static readonly Color BEARD = Color.FromBytes(214, 120, 40);
    private static readonly Color IRON = Color.FromBytes(150, 158, 170);
    private static readonly Color HORN = Color.FromBytes(240, 232, 210);
    private static readonly Color TROUSERS = Color.FromBytes(70, 60, 52);
    private static readonly Color SHIELD = Color.FromBytes(40, 80, 160);
    private static readonly Color SHIELD_RIM = Color.FromBytes(226, 188, 60);

    /// <summary>
    /// Works in world coordinates with the figure starting at the origin; y = 0 is the ground
    /// everything stands on.
    /// </summary>
    public static void build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -35f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = 0.5f;
        var sky = sun.AddComponent<SkySettings>();
        // Fog is complete at 110, well before the edge of the 400-wide ground, which lies about
        // 200 from the start, so the meadow seems to have no end.
        sky.FogStart = 20f;
        sky.FogEnd = 110f;
        sky.FogDensity = 0.85f;

        var ground = part("Ground", null, PrimitiveShape.Plane, GRASS, Vector3.Zero, new Vector3(400f, 1f, 400f));
        // The ground has nothing beneath it to shade. The lookup relies on part having put a
        // MeshRenderer on the object; without one this would throw.
        ground.Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = false;
        // Raised by 0.01 because two planes at the same height would flicker through each other.
        part("Path", null, PrimitiveShape.Plane, PATH, new Vector3(0f, 0.01f, 6f), new Vector3(2.2f, 1f, 22f));

        buildHut(new Vector3(-5f, 0f, 9f));
        buildHut(new Vector3(6f, 0f, 14f));
        // A flat list of x, z pairs: 22 numbers make 11 pines. Keep the count even, or the last i
        // + 1 runs past the end.
        float[] treeSpots = { -6.5f, 3f, -9f, 14f, 5.5f, 5f, 10f, 20f, -6f, 20f, 2.5f, 24f, -9f, -2f, 11f, -1f, -13f, 26f, 13f, 30f, 0f, 34f };
        // As i steps by 2, i % 5 runs 0, 2, 4, 1, 3 and repeats, giving sizes 0.8, 1.0, 1.2, 0.9
        // and 1.1, so neighbours in the list differ without any randomness.
        for (int i = 0; i < treeSpots.Length; i += 2) buildPine(new Vector3(treeSpots[i], 0f, treeSpots[i + 1]), 0.8f + 0.1f * (i % 5));
        part("Stone", null, PrimitiveShape.Sphere, STONE, new Vector3(3f, 0.3f, 3f), new Vector3(1.2f, 0.7f, 1f)).Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        part("Stone", null, PrimitiveShape.Sphere, STONE, new Vector3(-3f, 0.25f, 5f), new Vector3(0.8f, 0.5f, 0.9f));
        var rune = part("RuneStone", null, PrimitiveShape.Box, STONE, new Vector3(2.5f, 0.9f, 8f), new Vector3(0.7f, 1.8f, 0.35f));
        rune.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 20f, 4f));
        rune.Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        // The text is a component of the stone itself, so it goes wherever the stone is moved.
        var rune3d = rune.Object.AddComponent<Text3D>();
        rune3d.Text = "Fjordheim";
        rune3d.Size = 0.45f;
        rune3d.Offset = new Vector3(0f, 1.4f, 0f);
        rune3d.Color = Color.FromBytes(250, 236, 190);
        // The fourth byte is alpha: 170 of 255 leaves the water about two thirds opaque.
        var pond = part("Pond", null, PrimitiveShape.Cylinder, Color.FromBytes(60, 120, 190, 170), new Vector3(-4f, 0.02f, 1.5f), new Vector3(3.2f, 0.03f, 2.4f));
        pond.Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = false;
        part("Barrel", null, PrimitiveShape.Cylinder, WOOD, new Vector3(-3.2f, 0.45f, 8.2f), new Vector3(0.7f, 0.9f, 0.7f));

        var figure = buildFigure(new Vector3(0f, 0f, 0f));

        DemoFollowCamera.create(figure.Node);

        var hint = new SceneObject("Hint").AddComponent<ScreenText>();
        hint.Text = "WASD, arrows, drag or stick to walk";
        hint.Anchor = new Vector2(0.5f, 0.94f);
        hint.Size = 44f;
    }

    /// <summary>
    /// Builds the figure facing +Z with its root at the feet, so heights below are measured from
    /// the soles. Boots, nose and beard are offset towards +Z and the shield towards -Z; keep to
    /// that when adding parts.
    /// </summary>
    private static SceneObject buildFigure(Vector3 at)
    {
        var root = new SceneObject("Figure") { Tag = Tags.Player };
        root.Node.Position = at;
        var n = root.Node;
        var mover = root.AddComponent<DemoFigureMover>();

        // Legs and arms hang from pivots at the hip and shoulder so they swing.
        mover.leftLeg = pivot("LeftHip", n, new Vector3(-0.17f, 0.8f, 0f));
        mover.rightLeg = pivot("RightHip", n, new Vector3(0.17f, 0.8f, 0f));
        // The leg is centred 0.4 below the hip, so a turn of the pivot swings the foot instead of
        // spinning the leg about its own middle.
        part("LeftLeg", mover.leftLeg, PrimitiveShape.Capsule, TROUSERS, new Vector3(0f, -0.4f, 0f), new Vector3(0.24f, 0.42f, 0.24f));
        part("RightLeg", mover.rightLeg, PrimitiveShape.Capsule, TROUSERS, new Vector3(0f, -0.4f, 0f), new Vector3(0.24f, 0.42f, 0.24f));
        // Hip height 0.8 less 0.74 puts the boot's centre at 0.06; with half its 0.14 height below
        // that, the sole rests at about ground level.
        part("LeftBoot", mover.leftLeg, PrimitiveShape.Box, WOOD, new Vector3(0f, -0.74f, 0.06f), new Vector3(0.22f, 0.14f, 0.34f));
        part("RightBoot", mover.rightLeg, PrimitiveShape.Box, WOOD, new Vector3(0f, -0.74f, 0.06f), new Vector3(0.22f, 0.14f, 0.34f));

        var body = part("Tunic", n, PrimitiveShape.Cylinder, TUNIC, new Vector3(0f, 1.15f, 0f), new Vector3(0.62f, 0.75f, 0.46f));
        // One shadow from the body stands for the whole figure, widened to take in the limbs.
        body.Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        body.Object.GetComponent<MeshRenderer>()!.ShadowScale = 1.4f;
        part("Skirt", n, PrimitiveShape.Cone, TUNIC, new Vector3(0f, 0.9f, 0f), new Vector3(0.78f, 0.5f, 0.6f));
        part("Belt", n, PrimitiveShape.Cylinder, WOOD, new Vector3(0f, 0.95f, 0f), new Vector3(0.64f, 0.09f, 0.48f));

        mover.leftArm = pivot("LeftShoulder", n, new Vector3(-0.38f, 1.45f, 0f));
        mover.rightArm = pivot("RightShoulder", n, new Vector3(0.38f, 1.45f, 0f));
        part("LeftArm", mover.leftArm, PrimitiveShape.Capsule, TUNIC, new Vector3(0f, -0.3f, 0f), new Vector3(0.18f, 0.32f, 0.18f));
        part("RightArm", mover.rightArm, PrimitiveShape.Capsule, TUNIC, new Vector3(0f, -0.3f, 0f), new Vector3(0.18f, 0.32f, 0.18f));
        part("LeftHand", mover.leftArm, PrimitiveShape.Sphere, SKIN, new Vector3(0f, -0.62f, 0f), new Vector3(0.16f, 0.16f, 0.16f));
        part("RightHand", mover.rightArm, PrimitiveShape.Sphere, SKIN, new Vector3(0f, -0.62f, 0f), new Vector3(0.16f, 0.16f, 0.16f));
        // Hangs from the arm at the height of the hand, so it swings with it. The quarter turn
        // about X lays the cylinder's 0.6 length along Z, from -0.1 to 0.5, which puts the head at
        // 0.46 near the front end.
        part("Axe", mover.rightArm, PrimitiveShape.Cylinder, WOOD, new Vector3(0f, -0.62f, 0.2f), new Vector3(0.06f, 0.06f, 0.6f)).LocalRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        part("AxeHead", mover.rightArm, PrimitiveShape.Box, IRON, new Vector3(0f, -0.56f, 0.46f), new Vector3(0.05f, 0.26f, 0.16f));

        part("Head", n, PrimitiveShape.Sphere, SKIN, new Vector3(0f, 1.75f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        var beard = part("Beard", n, PrimitiveShape.Cone, BEARD, new Vector3(0f, 1.55f, 0.14f), new Vector3(0.34f, 0.42f, 0.2f));
        // Cones point up, so half a turn makes the beard taper downwards.
        beard.LocalRotation = EulerMath.FromEuler(new Vector3(180f, 0f, 0f));
        part("Nose", n, PrimitiveShape.Sphere, SKIN, new Vector3(0f, 1.75f, 0.21f), new Vector3(0.09f, 0.09f, 0.09f));
        part("Helmet", n, PrimitiveShape.Sphere, IRON, new Vector3(0f, 1.86f, 0f), new Vector3(0.47f, 0.34f, 0.47f));
        part("HelmetRim", n, PrimitiveShape.Cylinder, IRON, new Vector3(0f, 1.82f, 0f), new Vector3(0.5f, 0.06f, 0.5f));
        var leftHorn = part("LeftHorn", n, PrimitiveShape.Cone, HORN, new Vector3(-0.29f, 2.0f, 0f), new Vector3(0.1f, 0.3f, 0.1f));
        // A positive turn about Z leans the tip towards -X, outwards on this side; the right horn
        // needs the opposite sign.
        leftHorn.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, 40f));
        var rightHorn = part("RightHorn", n, PrimitiveShape.Cone, HORN, new Vector3(0.29f, 2.0f, 0f), new Vector3(0.1f, 0.3f, 0.1f));
        rightHorn.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, -40f));

        var shield = part("Shield", n, PrimitiveShape.Cylinder, SHIELD, new Vector3(0f, 1.2f, -0.3f), new Vector3(0.6f, 0.05f, 0.6f));
        // Turns the thin disc upright so its flat face looks backwards.
        shield.LocalRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        // Wider than the shield (0.68 against 0.6) and set closer to the back, so the shield
        // covers its middle and only a ring 0.04 wide shows.
        var rim = part("ShieldRim", n, PrimitiveShape.Cylinder, SHIELD_RIM, new Vector3(0f, 1.2f, -0.27f), new Vector3(0.68f, 0.03f, 0.68f));
        rim.LocalRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        return root;
    }

    /// <summary>
    /// The base is centred on the given point; the door side faces -Z, towards the figure's start.
    /// </summary>
    private static void buildHut(Vector3 at)
    {
        var hut = new SceneObject("Hut");
        hut.Node.Position = at;
        var walls = part("Walls", hut.Node, PrimitiveShape.Box, WOOD, new Vector3(0f, 0.9f, 0f), new Vector3(3f, 1.8f, 2.4f));
        walls.Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        var roofL = part("RoofLeft", hut.Node, PrimitiveShape.Box, THATCH, new Vector3(-0.78f, 2.35f, 0f), new Vector3(1.9f, 0.18f, 2.9f));
        // The two slabs tilt by opposite angles to meet in a ridge. Half of 1.9 at 38 degrees
        // spans about 0.75 across, so from x = -0.78 the inner edge ends near the middle and the
        // outer one just past the wall at -1.5.
        roofL.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, 38f));
        var roofR = part("RoofRight", hut.Node, PrimitiveShape.Box, THATCH, new Vector3(0.78f, 2.35f, 0f), new Vector3(1.9f, 0.18f, 2.9f));
        roofR.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, -38f));
        // The wall's face is at -1.2; centring the door at -1.21 lets it stand out by 0.03 instead
        // of sharing that surface.
        part("Door", hut.Node, PrimitiveShape.Box, Color.FromBytes(70, 46, 30), new Vector3(0f, 0.6f, -1.21f), new Vector3(0.7f, 1.2f, 0.04f));
    }

    private static void buildPine(Vector3 at, float size)
    {
        var tree = new SceneObject("Pine");
        tree.Node.Position = at;
        // Scaling the root scales offsets and sizes together, so the parts stay joined at any
        // size.
        tree.Node.LocalScale = new Vector3(size);
        var trunk = part("Trunk", tree.Node, PrimitiveShape.Cylinder, WOOD, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f));
        trunk.Object.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        // The trunk casts the shadow for the whole tree, so it is enlarged from 0.35 towards the
        // crown's width of 2.
        trunk.Object.GetComponent<MeshRenderer>()!.ShadowScale = 5f;
        part("Crown", tree.Node, PrimitiveShape.Cone, PINE, new Vector3(0f, 1.9f, 0f), new Vector3(2f, 1.9f, 2f));
        part("Top", tree.Node, PrimitiveShape.Cone, PINE, new Vector3(0f, 3.0f, 0f), new Vector3(1.4f, 1.5f, 1.4f));
    }

    /// <summary>
    /// An empty node with no scale of its own, so parts hung from it keep their proportions when it
    /// turns.
    /// </summary>
    private static SceneNode pivot(string name, SceneNode parent, Vector3 localPosition) => Primitives.node(name, parent, localPosition).Node;

    /// <summary>
    /// Position is relative to the parent, or to the world when the parent is null.
    /// </summary>
    private static SceneNode part(string name, SceneNode? parent, PrimitiveShape shape, Color color, Vector3 localPosition, Vector3 localScale) =>
        Primitives.part(name, parent, shape, color, localPosition, localScale).Node;
}
