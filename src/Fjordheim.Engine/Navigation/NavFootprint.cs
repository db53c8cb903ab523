using System.Numerics;

namespace Fjordheim.Engine.Navigation;

internal enum FootprintKind : byte { Rect, Circle, Capsule }

/// <summary>
/// What one solid shape covers of the ground, seen from above: a turned
/// rectangle, a circle or a flat capsule. Distances are measured on the ground
/// plane (x, z).
/// </summary>
internal struct NavFootprint : IEquatable<NavFootprint>
{
    public FootprintKind Kind;
    /// <summary>Rectangle or circle centre; one end of a capsule.</summary>
    public Vector2 A;
    /// <summary>The other end of a capsule; a rectangle's unit axis along its first half extent.</summary>
    public Vector2 B;
    /// <summary>Half extents of a rectangle.</summary>
    public Vector2 Half;
    public float Radius;
    public Vector2 Min;
    public Vector2 Max;

    public static NavFootprint Rect(Vector2 centre, Vector2 axis, Vector2 half)
    {
        var f = new NavFootprint { Kind = FootprintKind.Rect, A = centre, B = axis, Half = half };
        var perp = new Vector2(-axis.Y, axis.X);
        var ext = Vector2.Abs(axis) * half.X + Vector2.Abs(perp) * half.Y;
        f.Min = centre - ext;
        f.Max = centre + ext;
        return f;
    }

    public static NavFootprint Circle(Vector2 centre, float radius) => new()
    {
        Kind = FootprintKind.Circle, A = centre, Radius = radius,
        Min = centre - new Vector2(radius), Max = centre + new Vector2(radius),
    };

    public static NavFootprint Capsule(Vector2 a, Vector2 b, float radius) => new()
    {
        Kind = FootprintKind.Capsule, A = a, B = b, Radius = radius,
        Min = Vector2.Min(a, b) - new Vector2(radius), Max = Vector2.Max(a, b) + new Vector2(radius),
    };

    /// <summary>Distance from <paramref name="p"/> to the covered ground; 0 inside.</summary>
    public readonly float DistanceTo(Vector2 p)
    {
        switch (Kind)
        {
            case FootprintKind.Rect:
            {
                var d = p - A;
                float u = MathF.Abs(Vector2.Dot(d, B)) - Half.X;
                float v = MathF.Abs(d.X * -B.Y + d.Y * B.X) - Half.Y;
                u = MathF.Max(u, 0f);
                v = MathF.Max(v, 0f);
                return MathF.Sqrt(u * u + v * v);
            }
            case FootprintKind.Circle:
                return MathF.Max(Vector2.Distance(p, A) - Radius, 0f);
            default:
            {
                var ab = B - A;
                float len2 = ab.LengthSquared();
                float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - A, ab) / len2, 0f, 1f) : 0f;
                return MathF.Max(Vector2.Distance(p, A + ab * t) - Radius, 0f);
            }
        }
    }

    public readonly bool Equals(NavFootprint o) =>
        Kind == o.Kind && A == o.A && B == o.B && Half == o.Half && Radius == o.Radius;

    public override readonly bool Equals(object? obj) => obj is NavFootprint f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Kind, A, B, Half, Radius);
}
