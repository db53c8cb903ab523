using System.Numerics;
using System.Runtime.InteropServices;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// One drawn copy of a mesh as the GPU reads it. The model matrix goes up as
/// System.Numerics stores it (row-vector), which GLSL reads column by column as
/// the column-vector matrix it expects.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    public static readonly int Size = Marshal.SizeOf<InstanceData>();
}

/// <summary>A growable array reused every frame, so steady frames allocate nothing.</summary>
internal sealed class InstanceList
{
    public InstanceData[] Items = new InstanceData[64];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Vector4 color)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count].Model = model;
        Items[Count].Color = color;
        Count++;
    }
}
