using System.Numerics;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>
/// The sea along the east shore and the fjord's arm across the north: sand and wet
/// sand at the edge, foam that washes up and back, a rounded head to the fjord, and
/// light glints drifting on the water, so the water reads as water and not as a flat sheet.
/// </summary>
public static class WaterKit
{
    private const float LENGTH = 160f;
    private const float CENTRE_Z = 20f;
    private const float SEA_WIDTH = 86f;
    private const float DEEP_WIDTH = 60f;
    private const float SAND_WIDTH = 5f;
    /// <summary>The fjord runs this far past the shore, out under the sea.</summary>
    private const float FJORD_PAST_SHORE = 80f;
    private const float FJORD_BANK = 3f;
    private const float FOAM_WIDTH = 0.7f;

    public static void build(SceneNode land, VillageContent.LayoutFile layout, Palette palette)
    {
        float shore = layout.shoreX;
        Color sand = palette["SAND"], wet = palette["SAND_WET"], water = palette["WATER"], deep = palette["WATER_DEEP"], foam = palette["FOAM"], glint = palette["WATER_GLINT"];
        float edge = shore + SAND_WIDTH / 2f - 0.5f;

        part("Sand", land, PrimitiveShape.Plane, sand, new Vector3(shore + 2f, 0.01f, CENTRE_Z), new Vector3(SAND_WIDTH, 1f, LENGTH));
        part("WetSand", land, PrimitiveShape.Plane, wet, new Vector3(edge - 0.6f, 0.011f, CENTRE_Z), new Vector3(1.4f, 1f, LENGTH));
        var sea = part("Water", land, PrimitiveShape.Plane, water, new Vector3(shore + 2f + SEA_WIDTH / 2f, -0.05f, CENTRE_Z), new Vector3(SEA_WIDTH, 1f, LENGTH));
        sway(sea.Object, new Vector3(0f, 0.03f, 0f), 6f, 0f);
        part("Deep", land, PrimitiveShape.Plane, deep, new Vector3(shore + 60f, -0.3f, CENTRE_Z), new Vector3(DEEP_WIDTH, 1f, LENGTH));
        var wash = part("Foam", land, PrimitiveShape.Plane, foam, new Vector3(edge + 0.2f, 0.02f, CENTRE_Z), new Vector3(FOAM_WIDTH, 1f, LENGTH));
        sway(wash.Object, new Vector3(-0.45f, 0f, 0f), 5f, 0f);
        for (int i = 0; i < 5; i++)
        {
            var g = part("Glint", land, PrimitiveShape.Plane, glint, new Vector3(edge + 4f + i * 3.5f, 0.0f, CENTRE_Z - 30f + i * 17f), new Vector3(0.35f, 1f, 6f + i % 3 * 2f));
            sway(g.Object, new Vector3(0.8f, 0f, 1.5f), 7f + i, i * 0.23f);
        }

        var fj = layout.fjord;
        float len = shore + FJORD_PAST_SHORE - fj.fromX;
        float mid = fj.fromX + len / 2f;
        part("FjordShore", land, PrimitiveShape.Plane, sand, new Vector3(mid - 1.5f, 0.012f, fj.z), new Vector3(len + FJORD_BANK, 1f, fj.width + FJORD_BANK));
        // The head of the fjord is round, as a glacier left it.
        part("FjordHeadShore", land, PrimitiveShape.Cylinder, sand, new Vector3(fj.fromX - 1.5f, 0.0115f, fj.z), new Vector3(fj.width + FJORD_BANK, 0.002f, fj.width + FJORD_BANK));
        part("FjordWetSand", land, PrimitiveShape.Plane, wet, new Vector3(mid, 0.015f, fj.z), new Vector3(len, 1f, fj.width + 1f));
        part("FjordHeadWet", land, PrimitiveShape.Cylinder, wet, new Vector3(fj.fromX, 0.014f, fj.z), new Vector3(fj.width + 1f, 0.002f, fj.width + 1f));
        part("Fjord", land, PrimitiveShape.Plane, water, new Vector3(mid, 0.02f, fj.z), new Vector3(len, 1f, fj.width));
        part("FjordHead", land, PrimitiveShape.Cylinder, water, new Vector3(fj.fromX, 0.019f, fj.z), new Vector3(fj.width, 0.002f, fj.width));
        part("FjordDeep", land, PrimitiveShape.Plane, deep, new Vector3(mid + 2f, 0.025f, fj.z), new Vector3(len - 4f, 1f, fj.width * 0.55f));
        part("FjordHeadDeep", land, PrimitiveShape.Cylinder, deep, new Vector3(fj.fromX + 2f, 0.0245f, fj.z), new Vector3(fj.width * 0.55f, 0.002f, fj.width * 0.55f));
        for (int side = -1; side <= 1; side += 2)
        {
            var f = part("FjordFoam", land, PrimitiveShape.Plane, foam, new Vector3(mid, 0.022f, fj.z + side * (fj.width / 2f - FOAM_WIDTH / 2f)), new Vector3(len, 1f, FOAM_WIDTH));
            sway(f.Object, new Vector3(0f, 0f, -side * 0.3f), 5f, side * 0.25f);
        }
        for (int i = 0; i < 4; i++)
        {
            var g = part("FjordGlint", land, PrimitiveShape.Plane, glint, new Vector3(fj.fromX + 6f + i * 9f, 0.027f, fj.z - 2f + i % 2 * 3f), new Vector3(4f + i % 2 * 2f, 1f, 0.3f));
            sway(g.Object, new Vector3(1.2f, 0f, 0.4f), 8f + i, i * 0.31f);
        }
    }

    private static void sway(SceneObject o, Vector3 offset, float period, float phase)
    {
        var s = o.AddComponent<Sway>();
        s.Offset = offset;
        s.Period = period;
        s.Phase = phase;
    }
}
