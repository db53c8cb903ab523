/*
 * Builds the templates for a minable rock and places intact rocks in the scene. create chains
 * three factories: the intact block holds the loose heap as its breakable stone, and the regrowth
 * marker holds the intact block; place then instantiates from the resulting Set. The intact rock
 * is built in sizes divided by AUTHORED_SCALE, while the heap and the marker use the rock radius
 * directly, so a size moved from one builder to another has to be converted.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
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
    public static Set create(Runtime runtime, int pieces = 12, float rockRadius = 1f, ModelKit? models = null)
    {
        // Six is the fewest pieces that fill all three rings of the heap: 6 splits into 3, 2 and
        // 1, while 5 would leave the top ring empty.
        pieces = Math.Max(6, pieces);
        models ??= GameModels.shipped();
        // The order matters, as each factory captures the template made before it: loose goes into
        // intact, and intact into regrowth.
        var loose = new Template(runtime, "LooseMineBlock", () => buildLoose(pieces, rockRadius, models.Palette));
        var intact = new Template(runtime, "MineBlock", () => buildIntact(loose, rockRadius, models));
        var regrowth = new Template(runtime, "StoneWillBeCreate", () => buildPlaceholder(intact, rockRadius, models));
        return new Set(intact, loose, regrowth);
    }

    /// <summary>Places an intact rock (at its authored scale).</summary>
    public static SceneObject place(Set set, Vector3 at, float yaw = 0f)
    {
        var rock = SceneObject.Instantiate(set.intact, at, EulerMath.FromEuler(new Vector3(0f, yaw, 0f)));
        rock.Node.LocalScale = new Vector3(AUTHORED_SCALE);
        return rock;
    }

    private static SceneObject buildIntact(Template loose, float radius, ModelKit models)
    {
        var root = new SceneObject("MineBlock") { Tag = GameLayers.TAG_MINE };
        root.Node.LocalScale = new Vector3(AUTHORED_SCALE);
        var block = root.AddComponent<MineBlock>();
        block._breakableStone = loose;
        var collider = root.AddComponent<SphereCollider>();
        // Divided because the root's scale multiplies it back: radius 1 is stored as 1/53 and
        // comes out as 1 in the world. The centre and the model's "r" follow the same rule, so
        // they must change together.
        collider.Radius = radius / AUTHORED_SCALE;
        collider.Center = new Vector3(0f, radius * 0.45f / AUTHORED_SCALE, 0f);
        models.BuildInto("mine_rock", root.Node, new Dictionary<string, float> { ["r"] = radius / AUTHORED_SCALE });
        return root;
    }

    private static SceneObject buildLoose(int pieces, float radius, Palette palette)
    {
        var root = new SceneObject("LooseMineBlock");
        root.AddComponent<MineBlock>().isLooseBlock = true;
        // A heap in rings: most pieces at the bottom, a few on top.
        int bottom = (pieces + 1) / 2, middle = (pieces - bottom + 1) * 2 / 3, top = pieces - bottom - middle;
        int made = 0;
        var colours = (palette["MINE_ROCK"], palette["MINE_ROCK_DARK"]);
        // Each higher ring is narrower, with smaller pieces, and starts at a different phase. The
        // counter runs on through the three calls, so names, tilts and colours continue instead of
        // restarting. Twelve pieces split into 6, 4 and 2.
        ring(root.Node, bottom, 0.62f * radius, 0.25f * radius, 0.46f * radius, ref made, 0f, colours);
        ring(root.Node, middle, 0.36f * radius, 0.68f * radius, 0.42f * radius, ref made, 20f, colours);
        ring(root.Node, top, 0.12f * radius, 1.05f * radius, 0.38f * radius, ref made, 45f, colours);
        return root;
    }

    private static void ring(SceneNode parent, int count, float r, float y, float size, ref int made, float phase, (Color light, Color dark) colours)
    {
        for (int i = 0; i < count; i++)
        {
            // Angle zero points along +z, since the sine drives x. In a ring of 6 with phase 0,
            // the second piece sits at 60 degrees, about 0.87 r along x and 0.5 r along z.
            float a = (phase + 360f * i / Math.Max(1, count)) * MathF.PI / 180f;
            var piece = new SceneObject("Piece" + made) { Tag = GameLayers.TAG_MINE };
            piece.Node.SetParent(parent, keepWorldPose: false);
            piece.Node.LocalPosition = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            // The tilt is derived from the running number, not drawn at random, so the layout is
            // repeatable: piece 3 gets 3, 111 and 1 degrees.
            piece.Node.LocalRotation = EulerMath.FromEuler(new Vector3(11f * made % 30f, 37f * made % 360f, 7f * made % 20f));
            var extent = new Vector3(size, size * 0.8f, size * 0.9f);
            piece.Node.LocalScale = extent;
            var r3 = piece.AddComponent<MeshRenderer>();
            r3.Shape = PrimitiveShape.Box;
            r3.Color = made % 3 == 0 ? colours.dark : colours.light;
            r3.CastsBlobShadow = true;
            r3.ShadowScale = 0.8f;
            piece.AddComponent<BoxCollider>().Size = Vector3.One;
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.AngularDrag = 0.5f;
            made++;
        }
    }

    private static SceneObject buildPlaceholder(Template intact, float radius, ModelKit models)
    {
        var root = new SceneObject("StoneWillBeCreate");
        var marker = root.AddComponent<StoneWillBeCreate>();
        marker._mineBlock = intact;
        // A little beyond the rock's own ball, so nothing is left half inside it.
        marker.clearRadius = radius * 1.25f;
        // The radius goes in undivided here, because this root is not given AUTHORED_SCALE as the
        // intact rock's is.
        models.BuildInto("mine_rubble", root.Node, new Dictionary<string, float> { ["r"] = radius, ["s"] = 1f / AUTHORED_SCALE });
        return root;
    }
}
