/*
 * Generates vertex and index arrays for the primitive shapes. Build picks a shape method, which
 * feeds corners to a fresh Builder and returns the arrays that Done copies out. Flat faces get
 * their own vertices with one shared normal, so neighbouring faces never blend their shading.
 * Shape methods need not care about winding, because Builder.Triangle settles it from the vertex
 * normals; a wrong normal therefore also turns the triangle round.
 */
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>Triangles of one shape, ready to upload; counter-clockwise seen from outside in a right-handed frame.</summary>
public sealed class Geometry
{
    /// <summary>
    /// Positions and Normals run in parallel, one normal per position, and Indices points into
    /// both, three entries per triangle.
    /// </summary>
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required ushort[] Indices { get; init; }
}

/// <summary>
/// Builds the low-poly primitive shapes at the sizes <see cref="PrimitiveSizes"/>
/// promises. Few segments on purpose: the faceted look is the game's style.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// Twelve segments of 30° each. The corners lie on the 0.5 radius, so the middle of a flat side
    /// is only about 0.483 from the axis.
    /// </summary>
    public const int RoundSegments = 12;

    /// <summary>
    /// A sphere is a capsule whose halves are not pulled apart. The real capsule passes 2 / 2 - 0.5
    /// = 0.5, giving a total height of 2. An undefined enum value falls back to a box.
    /// </summary>
    public static Geometry Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Capsule(0.5f, 0f, RoundSegments, 8),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Capsule => Capsule(0.5f, PrimitiveSizes.CapsuleHeight / 2f - 0.5f, RoundSegments, 8),
        PrimitiveShape.Plane => Plane(),
        _ => Box(),
    };

    private static Geometry Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, chosen so (u × v) points along n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int s = b.Count;
            // The corners go round the face, as Quad requires. For n = +X, u is +Y and v is +Z, so
            // they start at (0.5, -0.5, -0.5) and pass (0.5, 0.5, -0.5).
            b.Vertex((n - u - v) * 0.5f, n);
            b.Vertex((n + u - v) * 0.5f, n);
            b.Vertex((n + u + v) * 0.5f, n);
            b.Vertex((n - u + v) * 0.5f, n);
            b.Quad(s, s + 1, s + 2, s + 3);
        }
        return b.Done();
    }

    private static Geometry Plane()
    {
        var b = new Builder();
        b.Vertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b.Done();
    }

    private static Geometry Cylinder()
    {
        var b = new Builder();
        int n = RoundSegments;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * 0.5f;
            var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * 0.5f;
            // The sum of the two corner directions points through the middle of the side, at 15°
            // for the first one, which is the flat side's true normal.
            var side = Vector3.Normalize(p0 + p1);
            int s = b.Count;
            b.Vertex(p0 + new Vector3(0, -0.5f, 0), side);
            b.Vertex(p0 + new Vector3(0, 0.5f, 0), side);
            b.Vertex(p1 + new Vector3(0, 0.5f, 0), side);
            b.Vertex(p1 + new Vector3(0, -0.5f, 0), side);
            b.Quad(s, s + 1, s + 2, s + 3);
        }
        Cap(b, 0.5f, n);
        Cap(b, -0.5f, n);
        return b.Done();
    }

    private static Geometry Cone()
    {
        var b = new Builder();
        int n = RoundSegments;
        var tip = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            // With the angles rising, the cross product comes out pointing into the cone, so it is
            // flipped here to face away from the axis.
            if (Vector3.Dot(normal, p0 + p1) < 0) normal = -normal;
            int s = b.Count;
            b.Vertex(p0, normal);
            // The tip is added again for every side because each side needs its own normal there.
            b.Vertex(tip, normal);
            b.Vertex(p1, normal);
            b.Triangle(s, s + 1, s + 2);
        }
        Cap(b, -0.5f, n);
        return b.Done();
    }

    /// <summary>
    /// Builds a flat disc as a fan round a centre vertex. The normal is taken from the sign of y,
    /// so y must not be zero. The rim gets its own vertices, since the sides use different normals
    /// at the same points.
    /// </summary>
    private static void Cap(Builder b, float y, int n)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        int centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        int first = b.Count;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), normal);
        }
        for (int i = 0; i < n; i++)
        {
            // The modulo closes the fan: with n = 12 the last triangle joins rim vertex 11 to rim
            // vertex 0.
            int a = first + i, c = first + (i + 1) % n;
            b.Triangle(centre, a, c);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator and pulled apart by ±halfLength (0 gives a sphere).</summary>
    private static Geometry Capsule(float radius, float halfLength, int slices, int rings)
    {
        var b = new Builder();
        // rings + 1 latitude rows; a row on the equator is doubled when the halves are pulled apart.
        var rows = new List<(float Y, float R, float Ny, float Nr)>();
        for (int r = 0; r <= rings; r++)
        {
            // Latitude falls from +90° at the top row to -90° at the bottom, in steps of 22.5° for
            // 8 rings.
            float lat = MathF.PI / 2f - r * MathF.PI / rings;
            float y = MathF.Sin(lat) * radius, rr = MathF.Cos(lat) * radius;
            // The float cosine at a pole is not exactly zero, so the radius is forced to 0 to make
            // the pole's corners coincide.
            if (r == 0) rr = 0f;
            if (r == rings) rr = 0f;
            // The two equator rows form the capsule's straight wall. Only an even ring count puts
            // a row on the equator (row 4 of 8); the tolerance absorbs rounding in the angle.
            if (MathF.Abs(lat) < 1e-5f && halfLength > 0)
            {
                rows.Add((halfLength, rr, 0f, 1f));
                rows.Add((-halfLength, rr, 0f, 1f));
                continue;
            }
            rows.Add((y + (lat > 0 ? halfLength : -halfLength), rr, MathF.Sin(lat), MathF.Cos(lat)));
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            var top = rows[r];
            var bottom = rows[r + 1];
            for (int s = 0; s < slices; s++)
            {
                float a0 = s * MathF.Tau / slices, a1 = (s + 1) * MathF.Tau / slices;
                var c0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var c1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                var t0 = c0 * top.R + new Vector3(0, top.Y, 0);
                var t1 = c1 * top.R + new Vector3(0, top.Y, 0);
                var b0 = c0 * bottom.R + new Vector3(0, bottom.Y, 0);
                var b1 = c1 * bottom.R + new Vector3(0, bottom.Y, 0);
                var mid = (c0 + c1) * 0.5f;
                // Averages the two rows' directions at the middle of the slice. It does not depend
                // on the quad's edges, so it still works at a pole, where one edge has no length.
                var normal = Vector3.Normalize(mid * (top.Nr + bottom.Nr) + new Vector3(0, top.Ny + bottom.Ny, 0));
                int i0 = b.Count;
                b.Vertex(b0, normal);
                b.Vertex(t0, normal);
                b.Vertex(t1, normal);
                b.Vertex(b1, normal);
                // Rows that meet at a pole have a zero-length edge; the quad then draws as one triangle.
                b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
            }
        }
        return b.Done();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        /// <summary>
        /// Sixteen-bit indices limit a shape to 65,536 vertices. The capsule is the largest here: 9
        /// bands × 12 slices × 4 = 432.
        /// </summary>
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            _positions.Add(p);
            _normals.Add(n);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle, turned so it winds counter-clockwise seen from where its normal points.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            var n = _normals[a] + _normals[b] + _normals[c];
            // Swapping two corners reverses the winding. The top cap's triangles arrive facing
            // down and are swapped, while the bottom cap's are kept, which lets one Cap loop serve
            // both.
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>
        /// The corners must follow the outline in either direction, because the quad is split along
        /// the diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Geometry Done() => new() { Positions = _positions.ToArray(), Normals = _normals.ToArray(), Indices = _indices.ToArray() };
    }
}
