using Fjordheim.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings one collider's shape, grid place and static body up to its node.</summary>
    internal void RefreshForMove(ColliderEntry e)
    {
        if (!e.ShapeDirty && e.Collider.Node.Version == e.NodeVersion) return;
        RebuildShape(e);
        if (e.StaticBody is { } sb)
        {
            sb.Position = GeometryJ(e.Shape.Position);
            sb.Orientation = WorldShape.ToJ(e.Shape.Rotation);
        }
        if (!e.Hidden) _grid.Update(e);
        // Something asleep in the way must wake to be pushed aside.
        if (e.StaticBody is not null) WakeBodiesNear(e);
    }

    /// <summary>The solid colliders a mover may run into inside a box: not its own, not on dynamic bodies, not the ground.</summary>
    internal void GatherBlockers(ColliderEntry self, Vector3 min, Vector3 max, List<ColliderEntry> output)
    {
        output.Clear();
        var pool = Candidates(min, max);
        var own = self.Collider.Object;
        for (int i = 0; i < pool.Count; i++)
        {
            var e = pool[i];
            if (e == self || e.Hidden || e.IsTrigger) continue;
            if (e.Body is { } b && (b.IsDynamic || b == self.Body)) continue;
            if (IsInSubtree(e.Collider.Object, own)) continue;
            if (!Layers.Collide(self.Layer, e.Layer)) continue;
            if (!e.Shape.BoundsOverlap(min, max)) continue;
            output.Add(e);
        }
        _candidates.Clear();
        SortByRegistration(output);
    }

    /// <summary>
    /// Sweeps a capsule by <paramref name="delta"/> against <paramref name="blockers"/>
    /// and finds the first one it meets: the fraction of the move done at contact,
    /// the surface normal facing the capsule, and the contact point.
    /// </summary>
    internal static bool SweepCapsule(in LocalShape capsule, Quaternion rotation, Vector3 position, Vector3 delta,
        List<ColliderEntry> blockers, out ColliderEntry? hit, out float fraction, out Vector3 normal, out Vector3 point)
    {
        hit = null;
        fraction = float.MaxValue;
        normal = default;
        point = default;
        var sa = capsule.Support();
        JQuaternion qa = WorldShape.ToJ(rotation);
        JVector pa = WorldShape.ToJ(position), va = WorldShape.ToJ(delta), zero = JVector.Zero;
        for (int i = 0; i < blockers.Count; i++)
        {
            var e = blockers[i];
            var sb = e.Local.Support();
            JQuaternion qb = WorldShape.ToJ(e.Shape.Rotation);
            JVector pb = WorldShape.ToJ(e.Shape.Position);
            if (!NarrowPhase.Sweep(in sa, in sb, in qa, in qb, in pa, in pb, in va, in zero, out _, out var hitB, out var n, out float lambda))
                continue;
            if (!(lambda <= 1f)) continue;
            Vector3 facing;
            Vector3 contact;
            if (lambda <= 1e-6f || WorldShape.FromJ(n).LengthSquared() < 0.5f)
            {
                // Already touching: ask which way is out, and block only a move into it.
                if (!NarrowPhase.MprEpa(in sa, in sb, in qa, in qb, in pa, in pb, out _, out var deepB, out var outN, out _, 0.05f))
                    continue;
                facing = -WorldShape.FromJ(outN);
                contact = WorldShape.FromJ(deepB);
                if (Vector3.Dot(delta, facing) >= 0f) continue;
                lambda = 0f;
            }
            else
            {
                facing = -WorldShape.FromJ(n);
                contact = WorldShape.FromJ(hitB);
                if (Vector3.Dot(delta, facing) >= 0f) continue;
            }
            if (lambda < fraction)
            {
                fraction = lambda;
                hit = e;
                normal = Vector3.Normalize(facing);
                point = contact;
            }
        }
        return hit is not null;
    }
}
