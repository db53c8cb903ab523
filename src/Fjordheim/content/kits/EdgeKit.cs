using System;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The village's unseen edge walls: thin solid boxes standing on each edge line of the layout.</summary>
public static class EdgeKit
{
    private const float HEIGHT = 4f;
    public const float THICKNESS = 0.6f;

    public static void build(SceneNode land, VillageContent.LayoutFile layout)
    {
        for (int i = 0; i < layout.edges.Count; i++)
        {
            var e = layout.edges[i];
            if (fault(e) is not null) continue;
            var a = new Vector3(e[0], 0f, e[1]);
            var b = new Vector3(e[2], 0f, e[3]);
            var wall = node("Edge" + (i + 1), land, (a + b) / 2f);
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            wall.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, yaw, 0f));
            var box = wall.AddComponent<BoxCollider>();
            // Along its own z the wall runs the edge's length, a little past both ends so corners close.
            box.Size = new Vector3(THICKNESS, HEIGHT, Vector3.Distance(a, b) + THICKNESS);
            box.Center = Vector3.UnitY * (HEIGHT / 2f);
        }
    }

    /// <summary>What is wrong with an edge, or null: four numbers, two distinct ends.</summary>
    public static string? fault(float[] edge)
    {
        if (edge is null || edge.Length != 4) return "an edge is four numbers: [x1, z1, x2, z2]";
        if (edge[0] == edge[2] && edge[1] == edge[3]) return "an edge's two ends are the same point";
        return null;
    }
}
