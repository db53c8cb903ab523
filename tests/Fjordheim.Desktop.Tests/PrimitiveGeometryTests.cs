/*
 * Checks the meshes built for the basic shapes: their size, their centring and the direction their
 * triangles face. Each test builds the mesh and works on its raw positions, normals and indices,
 * three indices to a triangle. The plane has a test of its own because it is flat and passes
 * through the origin, so the outward rule used for the solid shapes would give zero for it.
 */
using Fjordheim.Desktop.Rendering;
using Fjordheim.Engine.Rendering;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

public class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f)]
    public void Each_shape_has_the_promised_size_centred_on_its_node(PrimitiveShape shape, float width, float height)
    {
        var g = PrimitiveGeometry.Build(shape);
        // The limits start reversed, so the first point replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(width, max.X - min.X, 3);
        Assert.Equal(width, max.Z - min.Z, 3);
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.Equal(0f, (max.Y + min.Y) / 2f, 3);
        // Keeps each vertex within reach of a 16-bit index.
        Assert.True(g.Positions.Length <= ushort.MaxValue);
        Assert.Equal(0, g.Indices.Length % 3);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Capsule)]
    public void Every_triangle_faces_outward_so_culling_keeps_the_outside(PrimitiveShape shape)
    {
        var g = PrimitiveGeometry.Build(shape);
        int checkedTriangles = 0;
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            // The cross product follows the order of the corners, so swapping two of them turns it
            // round. On top of a box it points up, as does the centroid, and their dot product is
            // positive.
            var face = Vector3.Cross(b - a, c - a);
            // The length of the cross product is twice the triangle's area, so this skips areas
            // below about 0.000005, where the direction means nothing.
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers
            var centroid = (a + b + c) / 3f;
            // The shapes are convex and centred on the origin: outward means away from it.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(g.Normals[g.Indices[i]], face) > 0f, $"{shape} triangle {i / 3} normal disagrees with its winding");
            checkedTriangles++;
        }
        // Guards against a loop that checked nothing. Twelve is what a box needs, two triangles
        // for each of six sides.
        Assert.True(checkedTriangles >= 12);
    }

    [Fact]
    public void The_plane_faces_up()
    {
        var g = PrimitiveGeometry.Build(PrimitiveShape.Plane);
        var face = Vector3.Cross(g.Positions[g.Indices[1]] - g.Positions[g.Indices[0]], g.Positions[g.Indices[2]] - g.Positions[g.Indices[0]]);
        Assert.True(face.Y > 0f);
    }
}
