using Fjordheim.Engine.Logging;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>The axis a capsule's length runs along, in the object's frame.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A box, <see cref="Size"/> across, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override LocalShape BuildShape(Vector3 scale) => new()
    {
        Kind = ShapeKind.Box,
        HalfExtents = Vector3.Max(Vector3.Abs(_size * scale) * 0.5f, new Vector3(1e-4f)),
        Offset = Center * scale,
        Turn = Quaternion.Identity,
    };
}

/// <summary>A ball of <see cref="Radius"/>; under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    internal override LocalShape BuildShape(Vector3 scale) => new()
    {
        Kind = ShapeKind.Sphere,
        Radius = MathF.Max(_radius * MaxAbs(scale), 1e-4f),
        Offset = Center * scale,
        Turn = Quaternion.Identity,
    };
}

/// <summary>A capsule: <see cref="Height"/> from end to end (caps included), <see cref="Radius"/> thick.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); ShapeChanged(); }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override LocalShape BuildShape(Vector3 scale) => BuildCapsule(_radius, _height, _direction, Center, scale);

    internal static LocalShape BuildCapsule(float radius, float height, CapsuleAxis direction, Vector3 center, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction switch { CapsuleAxis.X => a.X, CapsuleAxis.Z => a.Z, _ => a.Y };
        float across = direction switch { CapsuleAxis.X => MathF.Max(a.Y, a.Z), CapsuleAxis.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(radius * across, 1e-4f);
        float half = MathF.Max(height * along * 0.5f - r, 0f);
        var turn = direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new LocalShape { Kind = ShapeKind.Capsule, Radius = r, HalfSegment = half, Offset = center * scale, Turn = turn };
    }
}

/// <summary>
/// Stands in for a mesh: by default the box <see cref="Size"/> across around
/// <see cref="Collider.Center"/> (the mesh's bounds), or, when
/// <see cref="HullPoints"/> are given, the convex hull of those points.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3[]? _hullPoints;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    /// <summary>Corner points of the mesh in the object's frame; at least four make a hull.</summary>
    public Vector3[]? HullPoints
    {
        get => _hullPoints;
        set { _hullPoints = value is { Length: >= 4 } ? (Vector3[])value.Clone() : null; ShapeChanged(); }
    }

    internal override LocalShape BuildShape(Vector3 scale)
    {
        if (_hullPoints is null)
            return new LocalShape
            {
                Kind = ShapeKind.Box,
                HalfExtents = Vector3.Max(Vector3.Abs(_size * scale) * 0.5f, new Vector3(1e-4f)),
                Offset = Center * scale,
                Turn = Quaternion.Identity,
            };
        var pts = new Vector3[_hullPoints.Length];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = _hullPoints[i] * scale;
            lo = Vector3.Min(lo, pts[i]);
            hi = Vector3.Max(hi, pts[i]);
        }
        if (!EnclosesVolume(pts))
        {
            // Flat or single-line point sets hold nothing; a thin box over them still blocks and is found.
            Log.Warning($"Mesh collider on '{Name}': its hull points lie in a plane or on a line; using their bounding box.", this);
            return new LocalShape
            {
                Kind = ShapeKind.Box,
                HalfExtents = Vector3.Max((hi - lo) * 0.5f, new Vector3(0.005f)),
                Offset = Center * scale + (lo + hi) * 0.5f,
                Turn = Quaternion.Identity,
            };
        }
        return new LocalShape { Kind = ShapeKind.Hull, Points = pts, Offset = Center * scale, Turn = Quaternion.Identity };
    }

    /// <summary>Whether some four of the points span a solid (checked the cheap way: extreme points first).</summary>
    private static bool EnclosesVolume(Vector3[] pts)
    {
        var a = pts[0];
        int bi = 0;
        float best = 0f;
        for (int i = 1; i < pts.Length; i++) { float d = Vector3.DistanceSquared(a, pts[i]); if (d > best) { best = d; bi = i; } }
        if (best < 1e-10f) return false;
        var ab = pts[bi] - a;
        int ci = 0;
        best = 0f;
        for (int i = 0; i < pts.Length; i++) { float d = Vector3.Cross(ab, pts[i] - a).LengthSquared(); if (d > best) { best = d; ci = i; } }
        if (best < 1e-12f) return false;
        var n = Vector3.Cross(ab, pts[ci] - a);
        float scaleRef = n.Length() * MathF.Sqrt(ab.LengthSquared());
        for (int i = 0; i < pts.Length; i++)
            if (MathF.Abs(Vector3.Dot(n, pts[i] - a)) > 1e-6f * MathF.Max(scaleRef, 1e-6f)) return true;
        return false;
    }
}
