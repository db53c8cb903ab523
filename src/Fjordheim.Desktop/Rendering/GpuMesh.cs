using Raylib_cs;
using System.Numerics;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// A primitive uploaded once, with its own instance buffer attached to its
/// vertex array: a frame's copies of the shape go up in one buffer update and
/// one instanced draw call.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private uint _instanceVbo;
    private int _capacity;

    public GpuMesh(Geometry g, bool instanced)
    {
        var mesh = new Mesh(g.Positions.Length, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        g.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        g.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        Mesh = mesh;
        IndexCount = g.Indices.Length;
        if (instanced) CreateInstanceBuffer(256);
    }

    public Mesh Mesh { get; }
    public int IndexCount { get; }

    private void CreateInstanceBuffer(int capacity)
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _capacity = capacity;
        Rlgl.EnableVertexArray(Mesh.VaoId);
        _instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
        for (int i = 0; i < 4; i++)
        {
            uint loc = (uint)(LitShader.InstanceModelLocation + i);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceData.Size, i * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, GlFloat, false, InstanceData.Size, 64);
        Rlgl.EnableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceColorLocation, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draws <paramref name="count"/> copies from <paramref name="items"/>, starting at <paramref name="start"/>; the lit shader must be bound.</summary>
    public void DrawInstanced(InstanceData[] items, int start, int count)
    {
        if (count <= 0) return;
        if (count > _capacity)
        {
            int c = _capacity;
            while (c < count) c *= 2;
            CreateInstanceBuffer(c);
        }
        fixed (InstanceData* p = &items[start])
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, count * InstanceData.Size, 0);
        Rlgl.EnableVertexArray(Mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of only the triangles from index
    /// <paramref name="firstIndex"/> on; the copies go up only when <paramref name="upload"/>
    /// (several runs of one mesh share them).
    /// </summary>
    public void DrawInstancedRange(InstanceData[] items, int count, int firstIndex, int indexCount, bool upload)
    {
        if (count <= 0 || indexCount <= 0) return;
        if (count > _capacity)
        {
            int c = Math.Max(1, _capacity);
            while (c < count) c *= 2;
            CreateInstanceBuffer(c);
            upload = true;
        }
        if (upload)
            fixed (InstanceData* p = &items[0])
                Rlgl.UpdateVertexBuffer(_instanceVbo, p, count * InstanceData.Size, 0);
        Rlgl.EnableVertexArray(Mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(firstIndex, indexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        Raylib.UnloadMesh(Mesh);
    }
}
