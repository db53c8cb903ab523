/*
 * Describes collider shapes and answers overlap and ray questions about them. WorldShape.Place
 * takes a LocalShape with a pose and derives the world bounds Min and Max, which QueryGrid uses to
 * pick columns and discard entries. The exact tests read the stored Local, Position and Rotation,
 * so Place has to run after a move before they give current answers. Simple cases are solved
 * directly; the rest wrap the shape in a ShapeSupport and go to Jitter2's NarrowPhase, with ToJ
 * and FromJ converting between the two math libraries.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>
/// Hull is handled by the default branches of the switches, so a kind added here is treated as a
/// point hull until it gets its own cases.
/// </summary>
internal enum ShapeKind { Box, Sphere, Capsule, Hull }

/// <summary>
/// A collider's shape in its own frame, already scaled: a box by its half
/// extents, a sphere or capsule by its radius (a capsule's core segment runs
/// along the local Y axis), a hull by its corner points.
/// </summary>
internal struct LocalShape
{
    /// <summary>
    /// Decides which size fields count: HalfExtents for a box, Radius for a sphere, Radius and
    /// HalfSegment for a capsule, Points for a hull.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>
    /// Half the core segment without the round ends: HalfSegment 1 with Radius 0.5 makes a capsule
    /// 3 long.
    /// </summary>
    public float HalfSegment;
    /// <summary>
    /// Copies of the struct share this array, so changing a point reaches them all, while bounds
    /// already computed stay as they were until the next Place.
    /// </summary>
    public Vector3[]? Points;
    /// <summary>Offset of the shape's frame from the collider's node, in node space (scaled).</summary>
    public Vector3 Offset;
    /// <summary>Turn of the shape's frame relative to the node (a capsule lying along X or Z).</summary>
    public Quaternion Turn;

    /// <summary>
    /// Carries sizes only; Offset and Turn are left out, so the pose used beside it has to be that
    /// of the shape's frame. For a hull each call averages the points again.
    /// </summary>
    public readonly ShapeSupport Support() => new(Kind, HalfExtents, Radius, HalfSegment, Points);

    /// <summary>Radius of a sphere about the shape's centre that holds the whole shape.</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Box => HalfExtents.Length(),
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => Radius + HalfSegment,
        _ => HullRadius(Points),
    };

    /// <summary>
    /// Measured from the frame's origin, not from the middle of the points: corners (3,4,0) and
    /// (1,0,0) give 5. Null or empty points give 0.
    /// </summary>
    private static float HullRadius(Vector3[]? points)
    {
        float r = 0f;
        if (points is null) return r;
        foreach (var p in points) r = MathF.Max(r, p.Length());
        return r;
    }
}

/// <summary>A shape placed in the world: where the collider is right now.</summary>
internal struct WorldShape
{
    public LocalShape Local;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>
    /// Sets pose and bounds together so they agree. Offset and Turn are stored with the shape but
    /// not applied to the position and rotation given here.
    /// </summary>
    public void Place(in LocalShape local, Vector3 position, Quaternion rotation)
    {
        Local = local;
        Position = position;
        Rotation = rotation;
        Vector3 ext;
        switch (local.Kind)
        {
            case ShapeKind.Sphere:
                ext = new Vector3(local.Radius);
                break;
            case ShapeKind.Capsule:
                // The segment ends lie at plus and minus this vector, so its absolute value is the
                // segment's reach and the radius is added on each side. With HalfSegment 1 and
                // Radius 0.5, a quarter turn about Z gives extents (1.5, 0.5, 0.5).
                var axis = Vector3.Transform(Vector3.UnitY, rotation) * local.HalfSegment;
                ext = Vector3.Abs(axis) + new Vector3(local.Radius);
                break;
            case ShapeKind.Box:
                ext = RotatedExtent(local.HalfExtents, rotation);
                break;
            default:
                // A hull need not be symmetric about its origin, so both ends are tracked and the
                // branch returns before the shared centre-and-extent code. Points must not be null
                // here.
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                foreach (var p in local.Points!)
                {
                    var w = Vector3.Transform(p, rotation);
                    lo = Vector3.Min(lo, w);
                    hi = Vector3.Max(hi, w);
                }
                Min = position + lo;
                Max = position + hi;
                return;
        }
        Min = position - ext;
        Max = position + ext;
    }

    /// <summary>
    /// Each world extent sums what the three turned half axes add to it; absolute values pick the
    /// farthest corner without visiting all eight. A cube with half extents 1 turned 45 degrees
    /// about Y gives about (1.41, 1, 1.41).
    /// </summary>
    private static Vector3 RotatedExtent(Vector3 half, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>
    /// Touching bounds count as overlapping, the same rule QueryGrid.Mark applies.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    // ------------------------------------------------------------ sphere overlap

    public readonly bool OverlapsSphere(Vector3 c, float r)
    {
        switch (Local.Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.DistanceSquared(c, Position) <= Sq(r + Local.Radius);
            case ShapeKind.Box:
            {
                // In the box's own frame the faces line up with the axes. The conjugate undoes the
                // rotation only while the quaternion has unit length.
                var local = Vector3.Transform(c - Position, Quaternion.Conjugate(Rotation));
                // Clamping gives the box point nearest the sphere's centre; a centre inside clamps
                // to itself, so the distance is 0. With half extents 1, a centre at (3,0,0) clamps
                // to (1,0,0), and radius 2 just touches.
                var clamped = Vector3.Clamp(local, -Local.HalfExtents, Local.HalfExtents);
                return Vector3.DistanceSquared(local, clamped) <= r * r;
            }
            case ShapeKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, Rotation) * Local.HalfSegment;
                // A capsule is every point within Radius of its segment, so the test becomes
                // sphere against sphere at the nearest segment point.
                var p = ClosestOnSegment(Position - axis, Position + axis, c);
                return Vector3.DistanceSquared(p, c) <= Sq(r + Local.Radius);
            }
            default:
                // A hull has no short formula here, so the sphere becomes a support shape; its
                // rotation makes no difference, hence the identity.
                return Overlaps(new ShapeSupport(ShapeKind.Sphere, default, r, 0f, null), Quaternion.Identity, c);
        }
    }

    /// <summary>Exact test against another convex shape by its support function.</summary>
    public readonly bool Overlaps(in WorldShape other) => Overlaps(other.Local.Support(), other.Rotation, other.Position);

    private readonly bool Overlaps(ShapeSupport other, Quaternion otherRotation, Vector3 otherPosition)
    {
        var a = Local.Support();
        JQuaternion qa = ToJ(Rotation), qb = ToJ(otherRotation);
        JVector pa = ToJ(Position), pb = ToJ(otherPosition);
        return NarrowPhase.Overlap(in a, in other, in qa, in qb, in pa, in pb);
    }

    // ------------------------------------------------------------ ray

    /// <summary>Where a ray from <paramref name="origin"/> along the unit <paramref name="dir"/> first enters the shape; a ray that starts inside misses.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Set first so that each miss returns zero distance and a zero normal.
        distance = 0f;
        normal = default;
        switch (Local.Kind)
        {
            case ShapeKind.Sphere:
            {
                var m = origin - Position;
                // Putting the ray into the sphere's equation gives t² + 2bt + c = 0, with no
                // factor on t² because dir is a unit vector. From 5 away, aimed at the centre of a
                // sphere of radius 1, b is -5, c is 24 and disc is 1, so t is 4.
                float b = Vector3.Dot(m, dir);
                float c = m.LengthSquared() - Local.Radius * Local.Radius;
                // The origin is inside or on the surface. Past this check, a positive b means the
                // ray is heading away.
                if (c <= 0f) return false;
                if (b > 0f) return false;
                float disc = b * b - c;
                if (disc < 0f) return false;
                float t = -b - MathF.Sqrt(disc);
                if (t > maxDistance) return false;
                distance = MathF.Max(t, 0f);
                normal = Vector3.Normalize(origin + dir * distance - Position);
                return true;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(Rotation);
                var o = Vector3.Transform(origin - Position, inv);
                var d = Vector3.Transform(dir, inv);
                var h = Local.HalfExtents;
                if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
                // Each axis bounds the ray between two parallel faces: tMin keeps the latest
                // entry, tMax the earliest exit, and the ray misses once they cross. From (-5,0,0)
                // along +X with half extents 1, entry is 4 and exit 6, through the face with
                // normal (-1,0,0).
                float tMin = 0f, tMax = maxDistance;
                int axis = -1;
                float sign = 0f;
                for (int i = 0; i < 3; i++)
                {
                    float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
                    float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
                    float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
                    // A ray parallel to this pair of faces never crosses them, so it only has to
                    // start between them; this also avoids dividing by nearly zero.
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        if (oi < -hi || oi > hi) return false;
                        continue;
                    }
                    float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
                    float s = -1f;
                    // Moving toward the negative side, the ray enters by the positive face, so the
                    // times swap and the normal's sign flips.
                    if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
                    if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
                    tMax = MathF.Min(tMax, t2);
                    if (tMin > tMax) return false;
                }
                // Without an entry face there is no normal to report.
                if (axis < 0) return false;
                distance = tMin;
                var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                normal = Vector3.Transform(n, Rotation);
                return true;
            }
            default:
            {
                var s = Local.Support();
                JQuaternion q = ToJ(Rotation);
                JVector p = ToJ(Position), jo = ToJ(origin), jd = ToJ(dir);
                // PointTest gets no pose, so the origin is moved into the shape's frame; RayCast
                // takes the pose and the world ray instead.
                var localOrigin = Vector3.Transform(origin - Position, Quaternion.Conjugate(Rotation));
                JVector lo = ToJ(localOrigin);
                if (NarrowPhase.PointTest(in s, in lo)) return false;
                if (!NarrowPhase.RayCast(in s, in q, in p, in jo, in jd, out float lambda, out JVector jn)) return false;
                if (lambda > maxDistance) return false;
                distance = lambda;
                normal = FromJ(jn);
                return true;
            }
        }
    }

    // ------------------------------------------------------------ helpers

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length would divide by nearly zero; returning an end lets a
        // capsule with HalfSegment 0 act as a sphere.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static float Sq(float x) => x * x;

    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Vector3 FromJ(in JVector v) => new(v.X, v.Y, v.Z);
    public static Quaternion FromJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>The support function of a collider shape, for the convex queries of the physics library.</summary>
internal readonly struct ShapeSupport : ISupportMappable
{
    private readonly ShapeKind _kind;
    private readonly Vector3 _half;
    private readonly float _radius;
    private readonly float _halfSegment;
    private readonly Vector3[]? _points;
    /// <summary>
    /// Stays at the frame's origin for box, sphere and capsule, which are symmetric about it; a
    /// hull uses the average of its points, which lies within the hull.
    /// </summary>
    private readonly Vector3 _center;

    public ShapeSupport(ShapeKind kind, Vector3 half, float radius, float halfSegment, Vector3[]? points)
    {
        _kind = kind;
        _half = half;
        _radius = radius;
        _halfSegment = halfSegment;
        _points = points;
        _center = default;
        if (kind == ShapeKind.Hull && points is { Length: > 0 })
        {
            foreach (var p in points) _center += p;
            _center /= points.Length;
        }
    }

    /// <summary>
    /// Returns the shape's farthest point along the direction, in the shape's own frame. The
    /// direction may have any length.
    /// </summary>
    public void SupportMap(in JVector direction, out JVector result)
    {
        switch (_kind)
        {
            case ShapeKind.Box:
                result = new JVector(
                    direction.X >= 0f ? _half.X : -_half.X,
                    direction.Y >= 0f ? _half.Y : -_half.Y,
                    direction.Z >= 0f ? _half.Z : -_half.Z);
                return;
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
                // Scales the direction to the radius: (0,3,4) with radius 1 gives (0, 0.6, 0.8). A
                // near-zero direction yields the centre instead of a division by zero, and a
                // capsule then shifts to one segment end.
                float s = len < 1e-12f ? 0f : _radius / len;
                result = new JVector(direction.X * s, direction.Y * s, direction.Z * s);
                if (_kind == ShapeKind.Capsule) result.Y += direction.Y >= 0f ? _halfSegment : -_halfSegment;
                return;
            }
            default:
            {
                var pts = _points!;
                // Checks each point, so the cost grows with the hull; on a tie the earliest point
                // wins. At least one point is required.
                int best = 0;
                float bestDot = float.MinValue;
                for (int i = 0; i < pts.Length; i++)
                {
                    float d = pts[i].X * direction.X + pts[i].Y * direction.Y + pts[i].Z * direction.Z;
                    if (d > bestDot) { bestDot = d; best = i; }
                }
                result = new JVector(pts[best].X, pts[best].Y, pts[best].Z);
                return;
            }
        }
    }

    public void GetCenter(out JVector point) => point = new JVector(_center.X, _center.Y, _center.Z);
}
