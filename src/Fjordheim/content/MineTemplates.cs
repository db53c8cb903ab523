using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;

namespace Fjordheim.Content;

/// <summary>
/// The rocks of the home village: the intact block, its loose version (a heap
/// of kinematic pieces) and the placeholder a broken rock grows back from.
/// The intact rock is authored 53 times larger than the loose heap's layout,
/// which is why breaking scales the heap by 1/53.
/// </summary>
public static class MineTemplates
{
    public const float AUTHORED_SCALE = 53f;
    public static readonly Color ROCK = Color.FromBytes(128, 130, 136);
    public static readonly Color ROCK_DARK = Color.FromBytes(102, 104, 110);

    public sealed class Set
    {
        public Set(Template intact, Template loose, Template regrowth)
        {
            this.intact = intact;
            this.loose = loose;
            this.regrowth = regrowth;
        }

        public Template intact { get; }
        public Template loose { get; }
        public Template regrowth { get; }
    }

    /// <summary>All three templates, wired to each other.</summary>
    public static Set create(Runtime runtime, int pieces = 12, float rockRadius = 1f)
    {
        pieces = Math.Max(6, pieces);
        var loose = new Template(runtime, "LooseMineBlock", () => buildLoose(pieces, rockRadius));
        var intact = new Template(runtime, "MineBlock", () => buildIntact(loose, rockRadius));
        var regrowth = new Template(runtime, "StoneWillBeCreate", () => buildPlaceholder(intact, rockRadius));
        return new Set(intact, loose, regrowth);
    }

    /// <summary>Places an intact rock (at its authored scale).</summary>
    public static SceneObject place(Set set, Vector3 at, float yaw = 0f)
    {
        var rock = SceneObject.Instantiate(set.intact, at, EulerMath.FromEuler(new Vector3(0f, yaw, 0f)));
        rock.Node.LocalScale = new Vector3(AUTHORED_SCALE);
        return rock;
    }

    private static SceneObject buildIntact(Template loose, float radius)
    {
        var root = new SceneObject("MineBlock") { Tag = GameLayers.TAG_MINE };
        root.Node.LocalScale = new Vector3(AUTHORED_SCALE);
        var block = root.AddComponent<MineBlock>();
        block._breakableStone = loose;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = radius / AUTHORED_SCALE;
        collider.Center = new Vector3(0f, radius * 0.45f / AUTHORED_SCALE, 0f);
        float s = 1f / AUTHORED_SCALE;
        visual("Rock", root.Node, PrimitiveShape.Sphere, ROCK, new Vector3(0f, 0.5f, 0f) * radius * s, new Vector3(2.1f, 1.35f, 1.8f) * radius * s, castsShadow: true);
        visual("RockTop", root.Node, PrimitiveShape.Sphere, ROCK_DARK, new Vector3(0.25f, 1.0f, -0.1f) * radius * s, new Vector3(1.1f, 0.8f, 1.0f) * radius * s);
        visual("RockSide", root.Node, PrimitiveShape.Sphere, ROCK_DARK, new Vector3(-0.7f, 0.35f, 0.3f) * radius * s, new Vector3(0.9f, 0.7f, 0.9f) * radius * s);
        return root;
    }

    private static SceneObject buildLoose(int pieces, float radius)
    {
        var root = new SceneObject("LooseMineBlock");
        root.AddComponent<MineBlock>().isLooseBlock = true;
        // A heap in rings: most pieces at the bottom, a few on top.
        int bottom = (pieces + 1) / 2, middle = (pieces - bottom + 1) * 2 / 3, top = pieces - bottom - middle;
        int made = 0;
        ring(root.Node, bottom, 0.62f * radius, 0.25f * radius, 0.46f * radius, ref made, 0f);
        ring(root.Node, middle, 0.36f * radius, 0.68f * radius, 0.42f * radius, ref made, 20f);
        ring(root.Node, top, 0.12f * radius, 1.05f * radius, 0.38f * radius, ref made, 45f);
        return root;
    }

    private static void ring(SceneNode parent, int count, float r, float y, float size, ref int made, float phase)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (phase + 360f * i / Math.Max(1, count)) * MathF.PI / 180f;
            var piece = new SceneObject("Piece" + made) { Tag = GameLayers.TAG_MINE };
            piece.Node.SetParent(parent, keepWorldPose: false);
            piece.Node.LocalPosition = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            piece.Node.LocalRotation = EulerMath.FromEuler(new Vector3(11f * made % 30f, 37f * made % 360f, 7f * made % 20f));
            var extent = new Vector3(size, size * 0.8f, size * 0.9f);
            piece.Node.LocalScale = extent;
            var r3 = piece.AddComponent<MeshRenderer>();
            r3.Shape = PrimitiveShape.Box;
            r3.Color = made % 3 == 0 ? ROCK_DARK : ROCK;
            r3.CastsBlobShadow = true;
            r3.ShadowScale = 0.8f;
            piece.AddComponent<BoxCollider>().Size = Vector3.One;
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.AngularDrag = 0.5f;
            made++;
        }
    }

    private static SceneObject buildPlaceholder(Template intact, float radius)
    {
        var root = new SceneObject("StoneWillBeCreate");
        root.AddComponent<StoneWillBeCreate>()._mineBlock = intact;
        float s = 1f / AUTHORED_SCALE;
        visual("Rubble", root.Node, PrimitiveShape.Cylinder, ROCK_DARK, new Vector3(0f, 0.05f, 0f) * s, new Vector3(0.9f * radius, 0.1f, 0.8f * radius) * s);
        return root;
    }

    private static void visual(string name, SceneNode parent, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, bool castsShadow = false)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(parent, keepWorldPose: false);
        o.Node.LocalPosition = position;
        o.Node.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.CastsBlobShadow = castsShadow;
    }
}
