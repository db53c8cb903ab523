using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fjordheim.Engine.Physics;

/// <summary>What a ray struck first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Scenes.SceneObject Object => Collider.Object;
}

/// <summary>A question asked of colliders one at a time, as a struct so asking allocates nothing.</summary>
public interface IColliderTest
{
    bool Holds(Collider collider);
}

public sealed partial class PhysicsWorld
{
    private readonly List<ColliderEntry> _candidates = new();
    private readonly List<ColliderEntry> _hits = new();

    /// <summary>
    /// Puts entries in registration order. Short lists are sorted by insertion;
    /// longer ones (a crowd around a wide query, gathered cell by cell) by the
    /// library sort, whose cost grows far slower. Registrations are unique, so
    /// both give the same order.
    /// </summary>
    internal static void SortByRegistration(List<ColliderEntry> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        if (span.Length > 16)
        {
            span.Sort(static (a, b) => a.Registration.CompareTo(b.Registration));
            return;
        }
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Registration > item.Registration)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>
    /// A quick answer from the sphere round the shape: -1 when it is plainly clear
    /// of the query sphere, 1 when it plainly lies inside it, 0 when only the exact
    /// test can tell. "Plainly" keeps a margin far wider than rounding, so the
    /// exact test still decides every near case exactly as before.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NearSphere(in WorldShape shape, Vector3 center, float radius)
    {
        float bound;
        switch (shape.Local.Kind)
        {
            case ShapeKind.Sphere: bound = shape.Local.Radius; break;
            case ShapeKind.Capsule: bound = shape.Local.Radius + shape.Local.HalfSegment; break;
            default: return 0;
        }
        if (!(bound >= 0f)) return 0;
        float d2 = Vector3.DistanceSquared(center, shape.Position);
        float outer = (radius + bound) * 1.001f + 1e-4f;
        if (d2 > outer * outer) return -1;
        float inner = (radius - bound) * 0.999f - 1e-4f;
        if (inner > 0f && d2 < inner * inner) return 1;
        return 0;
    }

    private static bool Passes(ColliderEntry e, int layerMask, bool includeTriggers) =>
        !e.Hidden && (layerMask & (1 << e.Layer)) != 0 && (includeTriggers || !e.IsTrigger);

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders that touch the sphere and
    /// lie on a layer in <paramref name="layerMask"/>, in the order they joined the
    /// world (earliest first), and returns how many it wrote. When more touch than
    /// the buffer holds, the earliest ones are kept. Trigger volumes count unless
    /// <paramref name="includeTriggers"/> is false. The built-in ground is never
    /// reported. Allocates nothing once its scratch lists have grown.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, layerMask, includeTriggers);
        int n = Math.Min(_hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _hits[i].Collider;
        _hits.Clear();
        return n;
    }

    /// <summary>As the array form, into a list that is cleared first.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectSphere(center, radius, layerMask, includeTriggers);
        for (int i = 0; i < _hits.Count; i++) results.Add(_hits[i].Collider);
        _hits.Clear();
        return results.Count;
    }

    /// <summary>A new array of the touching colliders; for code that runs rarely.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list);
        return list.ToArray();
    }

    private void CollectSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        _hits.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return;
        var r = new Vector3(radius);
        var min = center - r;
        var max = center + r;
        if (AutoSyncTransforms) SyncQueryShapes();
        _candidates.Clear();
        // The grid hands back what its bounds touch, already in registration order.
        bool ordered = _grid.QueryOrdered(min, max, _candidates);
        var pool = ordered ? _candidates : _colliders;
        foreach (var e in CollectionsMarshal.AsSpan(pool))
        {
            if (!ordered && !e.Shape.BoundsOverlap(min, max)) continue;
            int near = NearSphere(in e.Shape, center, radius);
            if (near < 0 || !Passes(e, layerMask, includeTriggers)) continue;
            if (near > 0 || e.Shape.OverlapsSphere(center, radius)) _hits.Add(e);
        }
        _candidates.Clear();
        if (!ordered) SortByRegistration(_hits);
    }

    /// <summary>
    /// Whether <paramref name="test"/> holds for any collider touching the sphere on a
    /// layer in <paramref name="layerMask"/>. The colliders are offered in no set order
    /// and the search stops at the first that passes, so a yes in a crowd costs only
    /// the look until it; each offered collider is one the array form would report.
    /// Allocates nothing.
    /// </summary>
    public bool AnyOverlapSphere<T>(Vector3 center, float radius, int layerMask, ref T test, bool includeTriggers = true) where T : struct, IColliderTest
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return false;
        var r = new Vector3(radius);
        var visitor = new SphereVisitor<T> { Center = center, Radius = radius, Min = center - r, Max = center + r, Mask = layerMask, Triggers = includeTriggers, Test = test };
        if (AutoSyncTransforms) SyncQueryShapes();
        bool found;
        if (!_grid.Visit(visitor.Min, visitor.Max, ++_stamp, ref visitor, out found))
        {
            found = false;
            foreach (var e in CollectionsMarshal.AsSpan(_colliders))
                if (visitor.Visit(e)) { found = true; break; }
        }
        test = visitor.Test;
        return found;
    }

    private struct SphereVisitor<T> : IEntryVisitor where T : struct, IColliderTest
    {
        public Vector3 Center, Min, Max;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public T Test;

        public bool Visit(ColliderEntry e)
        {
            if (!e.Shape.BoundsOverlap(Min, Max) || !Passes(e, Mask, Triggers)) return false;
            int near = NearSphere(in e.Shape, Center, Radius);
            if (near < 0 || (near == 0 && !e.Shape.OverlapsSphere(Center, Radius))) return false;
            return Test.Holds(e.Collider);
        }
    }

    private bool[] _sweepTaken = new bool[16];

    /// <summary>
    /// What a sphere of <paramref name="radius"/> touches on its way from
    /// <paramref name="from"/> to <paramref name="to"/>, looked at in
    /// <paramref name="stops"/> even stops after the start (the last at
    /// <paramref name="to"/>): each collider is reported once, at the first stop
    /// that touches it, stop after stop and in registration order within a stop,
    /// so the list reads as the path meets them. Each stop gives exactly what
    /// <see cref="OverlapSphere(Vector3, float, int, List{Collider}, bool)"/> would
    /// there; the whole path costs one look-up in the grid instead of one a stop.
    /// </summary>
    public int OverlapSphereAlong(Vector3 from, Vector3 to, float radius, int stops, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (stops < 1 || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(from) || !IsFinite(to)) return 0;
        var r = new Vector3(radius);
        var min = Vector3.Min(from, to) - r;
        var max = Vector3.Max(from, to) + r;
        if (AutoSyncTransforms) SyncQueryShapes();
        _candidates.Clear();
        bool ordered = _grid.QueryOrdered(min, max, _candidates);
        var pool = ordered ? _candidates : _colliders;
        if (pool.Count == 0) return 0;
        if (_sweepTaken.Length < pool.Count) _sweepTaken = new bool[Math.Max(pool.Count, _sweepTaken.Length * 2)];
        var taken = _sweepTaken;
        Array.Clear(taken, 0, pool.Count);
        var span = CollectionsMarshal.AsSpan(pool);
        for (int s = 1; s <= stops; s++)
        {
            var center = Vector3.Lerp(from, to, s / (float)stops);
            var lo = center - r;
            var hi = center + r;
            int first = results.Count;
            for (int i = 0; i < span.Length; i++)
            {
                if (taken[i]) continue;
                var e = span[i];
                if (!e.Shape.BoundsOverlap(lo, hi)) continue;
                int near = NearSphere(in e.Shape, center, radius);
                if (near < 0 || !Passes(e, layerMask, includeTriggers)) continue;
                if (near > 0 || e.Shape.OverlapsSphere(center, radius))
                {
                    taken[i] = true;
                    results.Add(e.Collider);
                }
            }
            // Off the grid the pool is every collider, which is not kept in registration order.
            if (!ordered && results.Count - first > 1) SortStop(results, first);
        }
        _candidates.Clear();
        return results.Count;
    }

    private static void SortStop(List<Collider> results, int first)
    {
        for (int i = first + 1; i < results.Count; i++)
        {
            var item = results[i];
            int reg = item.Entry!.Registration;
            int j = i - 1;
            while (j >= first && results[j].Entry!.Registration > reg)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    /// <summary>
    /// Whether queries first catch up with nodes moved since the last step, so
    /// a collider placed or moved this frame is found where it now is. On by
    /// default; turning it off makes queries see the poses of the last step.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>The entries near a box: from the grid, or all of them when the box is too wide.</summary>
    private List<ColliderEntry> Candidates(Vector3 min, Vector3 max)
    {
        if (AutoSyncTransforms) SyncQueryShapes();
        _candidates.Clear();
        return _grid.Query(min, max, ++_stamp, _candidates) ? _candidates : _colliders;
    }

    /// <summary>
    /// The first collider a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="maxDistance"/>, on a
    /// layer in <paramref name="layerMask"/>. A collider the ray starts inside is
    /// not hit. On equal distances the earlier-registered collider wins.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        var end = origin + dir * reach;
        var pool = Candidates(Vector3.Min(origin, end), Vector3.Max(origin, end));
        ColliderEntry? best = null;
        float bestDistance = float.MaxValue;
        Vector3 bestNormal = default;
        for (int i = 0; i < pool.Count; i++)
        {
            var e = pool[i];
            if (!Passes(e, layerMask, includeTriggers)) continue;
            if (!e.Shape.Raycast(origin, dir, reach, out float d, out var n)) continue;
            if (d < bestDistance || (d == bestDistance && best is not null && e.Registration < best.Registration))
            {
                best = e;
                bestDistance = d;
                bestNormal = n;
            }
        }
        _candidates.Clear();
        if (best is null) return false;
        hit = new RaycastHit(best.Collider, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    /// <summary>A ray cast against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);
}
