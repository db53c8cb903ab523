using System.Numerics;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Desktop.Rendering;

// Meshes merged at scene start: each goes up to the graphics card once, on the
// first frame it shows, and is drawn as one instance after that.
internal sealed partial class SceneRenderer
{
    private readonly List<CombinedMesh> _combinedMeshes = new();
    private readonly Dictionary<CombinedMesh, (Geometry Mesh, GpuMesh Gpu)> _combinedGpu = new();
    private readonly InstanceData[] _oneInstance = new InstanceData[1];
    private readonly List<CombinedMesh> _combinedGone = new();
    /// <summary>Merged shapes drawn on their own this frame (they are fading), and the merged meshes they leave gaps in.</summary>
    private readonly HashSet<MeshRenderer> _drawnAlone = new();
    private readonly HashSet<CombinedMesh> _combinedWithGaps = new();

    /// <summary>How many merged shapes the last frame drew on their own (they were fading).</summary>
    public int LastDrawnAloneMerged { get; private set; }

    /// <summary>Instances sent in the last frame: the primitives' copies plus one per merged mesh.</summary>
    public int LastInstancesSent { get; private set; }

    private GpuMesh? GpuOf(CombinedMesh c, bool instanced)
    {
        var mesh = c.Mesh;
        if (mesh is null || mesh.Indices.Length == 0) return null;
        if (!_combinedGpu.TryGetValue(c, out var entry) || !ReferenceEquals(entry.Mesh, mesh))
        {
            entry.Gpu?.Dispose();
            entry = (mesh, new GpuMesh(mesh, instanced));
            _combinedGpu[c] = entry;
        }
        return entry.Gpu;
    }

    private void DrawCombinedFallback()
    {
        foreach (var c in _combinedMeshes)
        {
            if (_combinedWithGaps.Contains(c))
            {
                // The plain path draws whole meshes only: a mesh with a faded shape goes shape by shape this frame.
                foreach (var part in c.Parts)
                    if (!_drawnAlone.Contains(part.Renderer)) DrawOne((int)part.Renderer.Shape, new InstanceData { Model = part.Renderer.Node.LocalToWorld, Color = SolidColour(c) });
                continue;
            }
            if (GpuOf(c, instanced: false) is { } gpu) DrawMeshPlain(gpu, c.Color);
        }
        LastDrawnAloneMerged = _drawnAlone.Count;
        ReleaseGoneCombined();
    }

    private static Vector4 SolidColour(CombinedMesh c) => new(c.Color.R, c.Color.G, c.Color.B, 1f);

    private void DrawCombined()
    {
        int sent = 0;
        for (int i = 0; i < _opaque.Length; i++) sent += _opaque[i].Count;
        // Last merged first: a scene merges its ground before what stands on it, and with the
        // ground drawn after the trees its pixels behind them fail the depth test before shading.
        for (int m = _combinedMeshes.Count - 1; m >= 0; m--)
        {
            var c = _combinedMeshes[m];
            if (GpuOf(c, instanced: true) is not { } gpu) continue;
            _oneInstance[0] = new InstanceData { Model = Matrix4x4.Identity, Color = SolidColour(c) };
            if (!_combinedWithGaps.Contains(c))
            {
                gpu.DrawInstanced(_oneInstance, 0, 1);
                sent++;
                continue;
            }
            // Around the shapes drawn on their own: one draw per run of solid ones, the same one instance.
            int from = 0;
            bool uploaded = false;
            foreach (var part in c.Parts)
            {
                if (!_drawnAlone.Contains(part.Renderer)) continue;
                if (part.FirstIndex > from) { gpu.DrawInstancedRange(_oneInstance, 1, from, part.FirstIndex - from, upload: !uploaded); uploaded = true; }
                from = part.FirstIndex + part.IndexCount;
            }
            if (gpu.IndexCount > from) gpu.DrawInstancedRange(_oneInstance, 1, from, gpu.IndexCount - from, upload: !uploaded);
            sent++;
        }
        LastDrawnAloneMerged = _drawnAlone.Count;
        LastInstancesSent = sent + _shadows.Count + _transparent.Count;
        ReleaseGoneCombined();
    }

    // A merged mesh of a scene that has gone gives its buffers back.
    private void ReleaseGoneCombined()
    {
        if (_combinedGpu.Count == 0) return;
        _combinedGone.Clear();
        foreach (var c in _combinedGpu.Keys) if (c.IsDestroyed) _combinedGone.Add(c);
        foreach (var c in _combinedGone)
        {
            _combinedGpu[c].Gpu.Dispose();
            _combinedGpu.Remove(c);
        }
    }

    private void DisposeCombined()
    {
        foreach (var e in _combinedGpu.Values) e.Gpu.Dispose();
        _combinedGpu.Clear();
    }
}
