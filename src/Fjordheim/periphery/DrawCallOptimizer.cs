using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Periphery;

/// <summary>
/// Merges the static shapes under its object into a few meshes when the scene
/// starts, one per colour (the only material the shapes have), so the renderer
/// sends them once instead of every frame.
/// </summary>
/// <remarks>
/// Shapes that may change after the start stay out: see-through ones and everything
/// under an object that carries a behaviour (it may move or pose what is below it),
/// except the view's fade (<see cref="SeeThrough"/>): a tree is merged while it is
/// solid, and the renderer draws it on its own, left out of the merged mesh, while it
/// fades. A shape with a blob shadow is merged too; its shadow is still drawn from its
/// renderer. A shape whose object is switched off is not drawn now and is left alone.
/// The merged shapes' renderers are switched off rather than their objects, so
/// colliders and behaviours on those objects keep working.
/// </remarks>
public sealed class DrawCallOptimizer : Component
{
    /// <summary>The template of a merged mesh's holder; a plain object when none is given.</summary>
    public SceneObject? EmptyCombinedTemplate;

    private readonly List<CombinedMesh> _combined = new();

    public IReadOnlyList<CombinedMesh> combined => _combined;
    /// <summary>How many shapes went into the merged meshes.</summary>
    public int mergedRenderers { get; private set; }

    /// <summary>
    /// False draws every shape on its own, as before merging (the desktop's
    /// FJORDHEIM_NO_COMBINE=1): to compare pictures and costs with and without it.
    /// </summary>
    public static bool mergeAtStart = true;

    protected override void OnStart()
    {
        if (mergeAtStart) combine();
    }

    public void combine()
    {
        var childrens = new List<MeshRenderer>();
        collect(Object, childrens);
        // One group per colour, in hierarchy order.
        var groups = new Dictionary<Color, List<MeshRenderer>>();
        var order = new List<Color>();
        foreach (var r in childrens)
        {
            if (!groups.TryGetValue(r.Color, out var g)) { groups[r.Color] = g = new List<MeshRenderer>(); order.Add(r.Color); }
            g.Add(r);
        }
        // Nothing to merge still leaves its holder, with an empty mesh.
        if (order.Count == 0) _combined.Add(emptyHolder());
        foreach (var colour in order)
        {
            var g = groups[colour];
            int start = 0;
            while (start < g.Count)
            {
                // Split before a mesh would pass the 16-bit vertex limit.
                int end = start, vertices = 0;
                while (end < g.Count)
                {
                    int v = PrimitiveMeshes.Of(g[end].Shape).Positions.Length;
                    if (end > start && vertices + v > CombinedMesh.MaxVertices) break;
                    vertices += v;
                    end++;
                }
                var holder = newHolder();
                holder.Color = colour;
                var nodes = new List<SceneNode>(end - start);
                var meshes = new List<Geometry>(end - start);
                for (int i = start; i < end; i++) { nodes.Add(g[i].Node); meshes.Add(PrimitiveMeshes.Of(g[i].Shape)); }
                mergeMeshes(holder, meshes, nodes);
                // Where each shape's indices went, in the order they were copied, so a faded one can be drawn around.
                int firstIndex = 0;
                for (int i = start; i < end; i++)
                {
                    int count = meshes[i - start].Indices.Length;
                    holder.Parts.Add(new CombinedMesh.Part(g[i], firstIndex, count));
                    g[i].MergedInto = holder;
                    firstIndex += count;
                }
                _combined.Add(holder);
                start = end;
            }
        }
        foreach (var r in childrens) r.Enabled = false;
        mergedRenderers = childrens.Count;
    }

    private static void collect(SceneObject o, List<MeshRenderer> into)
    {
        if (!o.ActiveSelf) return;
        // Anything but shapes, colliders and the view's fade may move what is under it: leave that part as it is.
        foreach (var c in o.Components)
            if (c is not (MeshRenderer or Engine.Physics.Collider or SeeThrough or DrawCallOptimizer)) return;
        foreach (var c in o.Components)
            if (c is MeshRenderer r && r.Enabled && r.MergedInto is null && r.Color.A >= 0.999f && r.EffectiveAlpha >= 0.999f) into.Add(r);
        var n = o.Node;
        for (int i = 0; i < n.ChildCount; i++) collect(n.GetChild(i).Object, into);
    }

    private CombinedMesh emptyHolder()
    {
        var holder = newHolder();
        mergeMeshes(holder, Array.Empty<Geometry>(), Array.Empty<SceneNode>());
        return holder;
    }

    private CombinedMesh newHolder()
    {
        var o = EmptyCombinedTemplate is not null
            ? SceneObject.Instantiate(EmptyCombinedTemplate, Vector3.Zero, Quaternion.Identity)
            : new SceneObject("Combined");
        o.Name = Object.Name + "_Combined";
        return o.GetComponent<CombinedMesh>() ?? o.AddComponent<CombinedMesh>();
    }

    /// <summary>Puts <paramref name="meshes"/>, each moved from its node's space into the world, into one mesh in <paramref name="mf"/>.</summary>
    public static Geometry mergeMeshes(CombinedMesh mf, IReadOnlyList<Geometry> meshes, IReadOnlyList<SceneNode> childrens)
    {
        int v = 0, ix = 0;
        for (int k = 0; k < meshes.Count; k++) { v += meshes[k].Positions.Length; ix += meshes[k].Indices.Length; }
        var positions = new Vector3[v];
        var normals = new Vector3[v];
        var indices = new ushort[ix];
        int o = 0, at = 0;
        for (int k = 0; k < meshes.Count; k++)
        {
            var m = meshes[k];
            var world = childrens[k].LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            Copy(positions, m.Positions, o, m.Positions.Length, p => Vector3.Transform(p, world));
            Copy(normals, m.Normals, o, m.Normals.Length, n => Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix)));
            int offset = o;
            Copy(indices, m.Indices, at, m.Indices.Length, i => (ushort)(i + offset));
            o += m.Positions.Length;
            at += m.Indices.Length;
        }
        var mesh = new Geometry { Positions = positions, Normals = normals, Indices = indices };
        mf.Mesh = mesh;
        return mesh;
    }

    /// <summary>Copies <paramref name="size"/> items of <paramref name="source"/> into <paramref name="dest"/> from <paramref name="destStart"/>, each through <paramref name="action"/> when given.</summary>
    public static void Copy<T>(T[]? dest, T[]? source, int destStart, int size, Func<T, T>? action = null)
    {
        if (dest is null || source is null)
        {
            Log.Error("Null ref error");
            return;
        }
        for (int i = 0; i < size; i++) dest[destStart + i] = action is null ? source[i] : action(source[i]);
    }
}
