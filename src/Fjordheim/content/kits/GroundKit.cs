using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The land under a village: the grass, its darker patches (soft-edged, never hard rectangles) and the dirt paths.</summary>
public static class GroundKit
{
    /// <summary>How far the grass reaches west of the shore and north and south of the village centre line.</summary>
    private const float WEST_REACH = 120f;
    private const float LENGTH = 160f;
    private const float CENTRE_Z = 20f;
    private const float PATH_LIFT = 0.015f;

    public static void build(SceneNode land, VillageContent.LayoutFile layout, ModelKit models)
    {
        var palette = models.Palette;
        float shore = layout.shoreX;
        part("Ground", land, PrimitiveShape.Plane, palette.Contains(layout.groundColor) ? palette[layout.groundColor] : palette["GRASS"], new Vector3((shore - WEST_REACH) / 2f, 0f, CENTRE_Z), new Vector3(WEST_REACH + shore, 1f, LENGTH));
        foreach (var p in layout.patches)
            models.Build(p.model, land, new Vector3(p.pos[0], 0f, p.pos[1]), new Vector3(0f, p.rotY, 0f),
                new Dictionary<string, float> { ["w"] = p.size[0], ["d"] = p.size.Length > 1 ? p.size[1] : p.size[0] }, name: "Patch");
        var dirt = palette["DIRT"];
        foreach (var p in layout.paths)
        {
            var a = new Vector3(p.from[0], 0f, p.from[1]);
            var b = new Vector3(p.to[0], 0f, p.to[1]);
            float len = Vector3.Distance(a, b);
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            part("Path", land, PrimitiveShape.Plane, dirt, (a + b) / 2f + Vector3.UnitY * PATH_LIFT, new Vector3(p.width, 1f, len + p.width * 0.5f), new Vector3(0f, yaw, 0f));
        }
    }
}
