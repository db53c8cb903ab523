/*
 * Supplies the home village's colours and builds its simple models from primitive shapes. Each
 * builder makes a node at the given place and hangs its parts under it, so part positions are
 * relative to that node and y = 0 is the ground the model stands on. Parts are placed by their
 * centres, which is why a height often appears halved in a position. The builders return nothing
 * and keep no state; what they make lives in the scene tree.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The home village's colours and its stock models.</summary>
public static class VillageLook
{
    public static readonly Color GRASS = Color.FromBytes(112, 164, 78);
    public static readonly Color GRASS_DARK = Color.FromBytes(84, 134, 62);
    public static readonly Color DIRT = Color.FromBytes(168, 136, 92);
    public static readonly Color MARKED = Color.FromBytes(150, 118, 80);
    public static readonly Color SAND = Color.FromBytes(214, 196, 150);
    /// <summary>
    /// The fourth number is alpha, 215 of 255, so what lies under the water shows faintly. Colours
    /// given with three numbers leave it out.
    /// </summary>
    public static readonly Color WATER = Color.FromBytes(52, 112, 168, 215);
    public static readonly Color WATER_DEEP = Color.FromBytes(36, 82, 138);
    public static readonly Color TIMBER = Color.FromBytes(128, 86, 52);
    public static readonly Color TIMBER_DARK = Color.FromBytes(84, 56, 36);
    public static readonly Color PLANK = Color.FromBytes(176, 132, 84);
    public static readonly Color THATCH = Color.FromBytes(204, 168, 86);
    public static readonly Color THATCH_DARK = Color.FromBytes(170, 136, 64);
    public static readonly Color STONE = Color.FromBytes(146, 148, 152);
    public static readonly Color STONE_DARK = Color.FromBytes(104, 106, 112);
    public static readonly Color ROOF_SLATE = Color.FromBytes(70, 84, 110);
    public static readonly Color PINE = Color.FromBytes(44, 104, 62);
    public static readonly Color PINE_DARK = Color.FromBytes(22, 56, 40);
    public static readonly Color ROCK = Color.FromBytes(128, 128, 134);
    public static readonly Color MOUNTAIN = Color.FromBytes(112, 118, 132);
    public static readonly Color SNOW = Color.FromBytes(240, 244, 250);
    public static readonly Color BANNER_RED = Color.FromBytes(182, 40, 36);
    public static readonly Color BANNER_BLUE = Color.FromBytes(44, 82, 160);
    public static readonly Color GOLD = Color.FromBytes(236, 192, 60);
    public static readonly Color ROPE = Color.FromBytes(214, 190, 140);
    public static readonly Color BEAM = Color.FromBytes(255, 244, 190, 120);
    public static readonly Color DUST = Color.FromBytes(196, 178, 146, 220);
    public static readonly Color IRON = Color.FromBytes(80, 84, 92);
    public static readonly Color PORTAL_RED = Color.FromBytes(226, 40, 50, 200);
    public static readonly Color WHITE = Color.FromBytes(236, 232, 222);

    /// <summary>
    /// A timber house with a steep thatched roof. The ridge runs along x, so the
    /// camera behind the hero sees the broad thatch and the door in the long wall.
    /// </summary>
    public static void house(SceneNode parent, Vector3 at, float width, float depth, float wallHeight, Color? roof = null)
    {
        var h = node("House", parent, at).Node;
        // The wall box is centred at half its height so that it stands on the ground. Its width
        // and depth also place the posts, roof and openings below.
        part("Walls", h, PrimitiveShape.Box, PLANK, new Vector3(0f, wallHeight / 2f, 0f), new Vector3(width, wallHeight, depth), shadow: true).ShadowScale = 1.2f;
        // Dark corner posts and a sill beam read as timber framing.
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks left or right and i < 2 picks front or back, so 0 to 3 visit
            // the corners (-,-), (+,-), (-,+) and (+,+) once each.
            float x = (i % 2 == 0 ? -1 : 1) * (width / 2f);
            float z = (i < 2 ? -1 : 1) * (depth / 2f);
            // Posts are centred on the corners and 0.05 taller than the wall, so they stand out
            // from its faces and do not share a surface with them.
            part("Post", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(x, wallHeight / 2f, z), new Vector3(0.22f, wallHeight + 0.05f, 0.22f));
        }
        part("Beam", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(0f, wallHeight - 0.1f, 0f), new Vector3(width + 0.1f, 0.16f, depth + 0.1f));
        float pitch = 52f;
        // Half the depth plus an overhang of 0.35, the level distance from the ridge to an eave.
        // From it and the pitch come the length of a roof slab and the height of the ridge: a
        // depth of 4 gives half 2.35, slope about 3.82 and rise about 3.01.
        float half = depth / 2f + 0.35f;
        float slope = half / MathF.Cos(pitch * MathF.PI / 180f);
        float rise = half * MathF.Tan(pitch * MathF.PI / 180f);
        var roofColor = roof ?? THATCH;
        // A slab's centre lies midway between eave and ridge, hence half of rise and half of half.
        // Front and back mirror each other, so the signs of z and pitch must change together or
        // the slabs would not meet at the top.
        part("RoofFront", h, PrimitiveShape.Box, roofColor, new Vector3(0f, wallHeight + rise / 2f, -half / 2f), new Vector3(width + 0.7f, 0.24f, slope), new Vector3(-pitch, 0f, 0f));
        part("RoofBack", h, PrimitiveShape.Box, roofColor, new Vector3(0f, wallHeight + rise / 2f, half / 2f), new Vector3(width + 0.7f, 0.24f, slope), new Vector3(pitch, 0f, 0f));
        // The bar covers the seam where the slabs meet and is 0.1 longer than they are, so it
        // shows at both ends.
        part("Ridge", h, PrimitiveShape.Box, THATCH_DARK, new Vector3(0f, wallHeight + rise - 0.02f, 0f), new Vector3(width + 0.8f, 0.3f, 0.3f));
        // Gable ends under the roof.
        part("GableL", h, PrimitiveShape.Box, PLANK, new Vector3(-width / 2f + 0.02f, wallHeight + rise * 0.3f, 0f), new Vector3(0.08f, rise * 0.6f, depth * 0.55f));
        part("GableR", h, PrimitiveShape.Box, PLANK, new Vector3(width / 2f - 0.02f, wallHeight + rise * 0.3f, 0f), new Vector3(0.08f, rise * 0.6f, depth * 0.55f));
        // Negative z is the front. The door keeps its size of 0.8 by 1.3 whatever the house
        // measures, with its centre at 0.65 so it touches the ground; the windows move with the
        // width and wall height.
        part("Door", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(0f, 0.65f, -depth / 2f - 0.03f), new Vector3(0.8f, 1.3f, 0.06f));
        part("WindowL", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(-width * 0.3f, wallHeight * 0.6f, -depth / 2f - 0.03f), new Vector3(0.45f, 0.35f, 0.05f));
        part("WindowR", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(width * 0.3f, wallHeight * 0.6f, -depth / 2f - 0.03f), new Vector3(0.45f, 0.35f, 0.05f));
        // Crossed dragon heads on both gables, as on old longhouses.
        for (int side = -1; side <= 1; side += 2)
        {
            // The walls end at half the width and the roof runs 0.35 past them, so 0.3 puts the
            // heads just inside the roof's ends.
            float x = side * (width / 2f + 0.3f);
            part("HornA", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(x, wallHeight + rise + 0.25f, -0.18f), new Vector3(0.12f, 0.7f, 0.12f), new Vector3(25f, 0f, 0f));
            part("HornB", h, PrimitiveShape.Box, TIMBER_DARK, new Vector3(x, wallHeight + rise + 0.25f, 0.18f), new Vector3(0.12f, 0.7f, 0.12f), new Vector3(-25f, 0f, 0f));
        }
    }

    /// <summary>
    /// Size scales the node, so the numbers below are for a tree of size 1. The cones overlap, from
    /// 0.9 to 2.9, 2.05 to 3.75 and 3.15 to 4.45, which leaves no gaps; a size of 2 makes a tree
    /// 8.9 high.
    /// </summary>
    public static void pine(SceneNode? parent, Vector3 at, float size, bool dark = false)
    {
        var pineObject = node("Pine", parent, at);
        pineObject.AddComponent<SeeThrough>();
        var t = pineObject.Node;
        t.LocalScale = new Vector3(size);
        var trunk = part("Trunk", t, PrimitiveShape.Cylinder, TIMBER, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f), shadow: true);
        // The trunk is the one part asked to cast a shadow, so its shadow is enlarged to serve for
        // the wider crown too.
        trunk.ShadowScale = 5f;
        var c = dark ? PINE_DARK : PINE;
        part("Crown", t, PrimitiveShape.Cone, c, new Vector3(0f, 1.9f, 0f), new Vector3(2.1f, 2f, 2.1f));
        part("Mid", t, PrimitiveShape.Cone, c, new Vector3(0f, 2.9f, 0f), new Vector3(1.6f, 1.7f, 1.6f));
        part("Top", t, PrimitiveShape.Cone, c, new Vector3(0f, 3.8f, 0f), new Vector3(1.0f, 1.3f, 1.0f));
    }

    /// <summary>
    /// Here size is multiplied into the parts and the node keeps its scale, so offsets and sizes
    /// both need the factor; a missed one would pull the small stone away from the big one.
    /// </summary>
    public static void rock(SceneNode? parent, Vector3 at, float size)
    {
        var r = node("Rock", parent, at).Node;
        // The sphere's centre is lower than half its height, so the stone sinks into the ground:
        // at size 1 a height of 0.9 centred at 0.3 reaches about 0.15 below it.
        part("Big", r, PrimitiveShape.Sphere, ROCK, new Vector3(0f, 0.3f * size, 0f), new Vector3(1.4f, 0.9f, 1.1f) * size, new Vector3(0f, 30f, 8f), shadow: true);
        part("Small", r, PrimitiveShape.Sphere, STONE_DARK, new Vector3(0.6f * size, 0.2f * size, 0.3f * size), new Vector3(0.7f, 0.5f, 0.6f) * size);
    }
}
