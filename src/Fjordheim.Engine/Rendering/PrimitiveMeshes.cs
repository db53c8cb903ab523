namespace Fjordheim.Engine.Rendering;

/// <summary>The triangles of each primitive shape, built once and shared.</summary>
public static class PrimitiveMeshes
{
    private static readonly Geometry[] _all = System.Array.ConvertAll(System.Enum.GetValues<PrimitiveShape>(), PrimitiveGeometry.Build);

    public static Geometry Of(PrimitiveShape shape) => _all[(int)shape];
}
