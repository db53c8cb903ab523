using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// One mesh of many static shapes merged at scene start, in world space and in
/// one colour: the renderer uploads it once and draws it in one call.
/// </summary>
public sealed class CombinedMesh : Component
{
    /// <summary>The most vertices one mesh may hold: its indices are 16 bits.</summary>
    public const int MaxVertices = 65535;

    public Geometry? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Each merged shape's run of indices, in index order: a faded one is drawn around.</summary>
    public List<Part> Parts { get; } = new();

    /// <summary>One merged shape: the renderer it came from and where its indices lie in <see cref="Mesh"/>.</summary>
    public readonly record struct Part(MeshRenderer Renderer, int FirstIndex, int IndexCount);

    public int VertexCount => Mesh?.Positions.Length ?? 0;
    public int IndexCount => Mesh?.Indices.Length ?? 0;
}
