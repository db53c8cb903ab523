using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// On a camera: each frame, after the camera has moved, finds the
/// <see cref="SeeThrough"/> objects whose parts cross the sight lines from the
/// camera to its target's chest and head and fades them; one that the camera
/// sits inside is cut away. Parts are tested as the boxes they fill (a plane is
/// skipped: lying flat it hides nobody).
/// </summary>
public sealed class SeeThroughView : Component
{
    /// <summary>The one who must stay in sight (the hero).</summary>
    public SceneNode? Target { get; set; }

    /// <summary>Heights above the target's feet that the camera must see.</summary>
    public float[] SightHeights { get; set; } = [0.9f, 1.7f];

    /// <summary>Fade change per second: solid to see-through in about a fifth of a second.</summary>
    public float FadeRate { get; set; } = 4f;

    /// <summary>Room kept around the camera: a part nearer than the near plane would be cut open.</summary>
    public float CameraMargin { get; set; } = 0.4f;

    protected internal override void OnLateUpdate() => Refresh(Runtime.Clock.UnscaledDelta);

    /// <summary>Sets every marker's goal from the sight lines now and steps the fades.</summary>
    public void Refresh(float delta)
    {
        var markers = SeeThrough.LiveIn(Runtime);
        var eye = Node.Position;
        bool watching = Target is not null && !Target.Object.IsDestroyed && Target.Object.ActiveInHierarchy;
        var feet = watching ? Target!.Position : Vector3.Zero;
        for (int m = 0; m < markers.Count; m++)
        {
            var marker = markers[m];
            var parts = marker.Renderers(delta);
            float goal = 1f;
            bool near = Near(marker.BoundsCentre, marker.BoundsRadius, eye, feet, watching);
            for (int i = 0; near && i < parts.Count && goal > 0f; i++)
            {
                var part = parts[i];
                // A merged part is switched off but still seen, through its merged mesh.
                if (part.IsDestroyed || (!part.Enabled && part.MergedInto is null) || !part.Object.ActiveInHierarchy || part.Shape == PrimitiveShape.Plane) continue;
                var toWorld = part.Node.LocalToWorld;
                var half = HalfExtents(part.Shape);
                // A sphere round the part turns most of them away before the exact test.
                var centre = toWorld.Translation;
                float reach = Reach(part.Shape, toWorld);
                bool nearEye = Vector3.DistanceSquared(centre, eye) <= (reach + CameraMargin) * (reach + CameraMargin);
                bool nearSight = watching && NearSight(centre, reach, eye, feet);
                if (!nearEye && !nearSight) continue;
                if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
                var localEye = Vector3.Transform(eye, toLocal);
                if (nearEye && Inside(localEye, half, CameraMargin, toWorld)) { goal = 0f; break; }
                if (!nearSight) continue;
                for (int h = 0; h < SightHeights.Length; h++)
                {
                    var localAim = Vector3.Transform(feet + new Vector3(0f, SightHeights[h], 0f), toLocal);
                    if (SegmentHitsBox(localEye, localAim, half)) { goal = MathF.Min(goal, marker.HiddenAlpha); break; }
                }
            }
            marker.Goal = goal;
            marker.StepFade(delta, FadeRate);
        }
    }

    private bool Near(Vector3 centre, float radius, Vector3 eye, Vector3 feet, bool watching) =>
        Vector3.DistanceSquared(centre, eye) <= (radius + CameraMargin) * (radius + CameraMargin) || (watching && NearSight(centre, radius, eye, feet));

    private bool NearSight(Vector3 centre, float radius, Vector3 eye, Vector3 feet)
    {
        for (int h = 0; h < SightHeights.Length; h++)
            if (DistanceToSegmentSquared(centre, eye, feet + new Vector3(0f, SightHeights[h], 0f)) <= radius * radius) return true;
        return false;
    }

    /// <summary>The radius of a sphere round a part with this pose.</summary>
    internal static float Reach(PrimitiveShape shape, in Matrix4x4 toWorld) =>
        HalfExtents(shape).Length() * MathF.Max(AxisLength(toWorld, 0), MathF.Max(AxisLength(toWorld, 1), AxisLength(toWorld, 2)));

    private static Vector3 HalfExtents(PrimitiveShape shape) => shape == PrimitiveShape.Capsule
        ? new Vector3(0.5f, PrimitiveSizes.CapsuleHeight / 2f, 0.5f)
        : new Vector3(0.5f);

    private static float AxisLength(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Whether a point (in the part's space) lies within the part grown by <paramref name="margin"/> world units.</summary>
    private static bool Inside(Vector3 p, Vector3 half, float margin, in Matrix4x4 toWorld)
    {
        // The margin is in world units; the part's own axes may be scaled, so each axis gets its share.
        float sx = margin / MathF.Max(1e-4f, AxisLength(toWorld, 0));
        float sy = margin / MathF.Max(1e-4f, AxisLength(toWorld, 1));
        float sz = margin / MathF.Max(1e-4f, AxisLength(toWorld, 2));
        return MathF.Abs(p.X) <= half.X + sx && MathF.Abs(p.Y) <= half.Y + sy && MathF.Abs(p.Z) <= half.Z + sz;
    }

    /// <summary>Slab test of the segment a→b against the box centred at the origin.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float e = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float ta = (-e - o) / v, tb = (e - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
