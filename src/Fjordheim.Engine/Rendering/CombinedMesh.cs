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

    public int VertexCount => Mesh?.Positions.Length ?? 0;
    public int IndexCount => Mesh?.Indices.Length ?? 0;
}
