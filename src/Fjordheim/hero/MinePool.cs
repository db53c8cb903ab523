using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>
/// A rock, its loose heap, the heap's pieces or its regrowth rubble: something
/// the mine pool hands out again instead of building anew.
/// </summary>
public interface IMinePart
{
    /// <summary>The template it was taken for; null for one built outside the pool, which is destroyed when done.</summary>
    Template? pooledFrom { get; set; }

    /// <summary>Back to how the template builds it, just before it is handed out again.</summary>
    void resetForReuse();
}

/// <summary>
/// Keeps broken rocks, spent heaps, collected pieces and grown-over rubble for
/// the next break, so a whole day of mining makes no garbage: every strike
/// used to build a heap of twelve bodies and throw it away a few seconds later.
/// One store per runtime, living in the loaded scene; what a scene change
/// destroys is simply not handed out again. Parked objects are switched off
/// under the store, so searches and the physics do not see them.
/// </summary>
public sealed class MinePool : Component
{
    private static readonly ConditionalWeakTable<Runtime, MinePool> s_stores = new();

    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    /// <summary>Collected pieces by the heap template they came from: any heap of that template can take them.</summary>
    private readonly Dictionary<Template, List<SceneObject>> _pieces = new();

    private static MinePool store(Runtime runtime)
    {
        if (s_stores.TryGetValue(runtime, out var pool) && !pool.IsDestroyed) return pool;
        pool = new SceneObject(runtime, "MinePool").AddComponent<MinePool>();
        s_stores.AddOrUpdate(runtime, pool);
        return pool;
    }

    /// <summary>How many objects of <paramref name="template"/> wait to be handed out.</summary>
    public static int freeCount(Template template) =>
        s_stores.TryGetValue(template.Runtime, out var p) && !p.IsDestroyed && p._free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>How many collected pieces wait for a heap of <paramref name="heapTemplate"/>.</summary>
    public static int freePieces(Template heapTemplate) =>
        s_stores.TryGetValue(heapTemplate.Runtime, out var p) && !p.IsDestroyed && p._pieces.TryGetValue(heapTemplate, out var s) ? s.Count : 0;

    /// <summary>
    /// An object of <paramref name="template"/> at the given pose and local scale, switched on:
    /// a parked one when there is one. The scale is set before it wakes, so its colliders
    /// join the physics at their final size and can take back the shapes they kept.
    /// </summary>
    public static SceneObject take(Template template, Vector3 position, Quaternion rotation, Vector3 localScale)
    {
        var pool = store(template.Runtime);
        var o = pool.reuse(template);
        if (o is null)
        {
            o = SceneObject.Instantiate(template, position, rotation);
            o.Node.LocalScale = localScale;
        }
        else
        {
            o.Node.SetParent(null, keepWorldPose: false);
            o.Node.LocalScale = localScale;
            o.Node.Rotation = rotation;
            o.Node.Position = position;
            o.SetActive(true);
        }
        if (o.GetComponent<IMinePart>() is { } part) part.pooledFrom = template;
        return o;
    }

    /// <summary>Parks a finished part for the next break; one built outside the pool is destroyed.</summary>
    public static void release(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var template = o.GetComponent<IMinePart>()?.pooledFrom;
        if (template is null) { SceneObject.Destroy(o); return; }
        var pool = store(template.Runtime);
        pool.park(o);
        if (!pool._free.TryGetValue(template, out var stack)) pool._free[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }

    /// <summary>Parks a collected piece for a later heap of <paramref name="heapTemplate"/>; without one it is destroyed.</summary>
    public static void releasePiece(SceneObject piece, Template? heapTemplate)
    {
        if (piece.IsDestroyed) return;
        if (heapTemplate is null) { SceneObject.Destroy(piece); return; }
        var pool = store(heapTemplate.Runtime);
        pool.park(piece);
        if (!pool._pieces.TryGetValue(heapTemplate, out var list)) pool._pieces[heapTemplate] = list = new List<SceneObject>();
        list.Add(piece);
    }

    /// <summary>How many live pieces wait for a heap of <paramref name="heapTemplate"/> (dropping any a scene change destroyed).</summary>
    internal int piecesWaiting(Template heapTemplate)
    {
        if (!_pieces.TryGetValue(heapTemplate, out var list)) return 0;
        list.RemoveAll(static p => p.IsDestroyed);
        return list.Count;
    }

    /// <summary>
    /// A waiting piece for a heap of <paramref name="heapTemplate"/>, one of
    /// <paramref name="scale"/> when there is one: its collider then takes back the
    /// shape it kept instead of having a new one made.
    /// </summary>
    internal SceneObject? takePiece(Template heapTemplate, Vector3 scale)
    {
        if (!_pieces.TryGetValue(heapTemplate, out var list) || list.Count == 0) return null;
        int at = list.Count - 1;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Node.LocalScale == scale) { at = i; break; }
        var piece = list[at];
        list[at] = list[^1];
        list.RemoveAt(list.Count - 1);
        return piece;
    }

    private SceneObject? reuse(Template template)
    {
        if (!_free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed) continue;
            if (o.GetComponent<IMinePart>() is MineBlock { isLooseBlock: true } heap && !heap.refill(this))
            {
                // Not enough collected pieces to make it whole: a new heap is built, and this one waits.
                stack.Push(o);
                return null;
            }
            o.GetComponent<IMinePart>()?.resetForReuse();
            return o;
        }
        return null;
    }

    private void park(SceneObject o)
    {
        o.SetActive(false);
        o.Node.SetParent(Node, keepWorldPose: false);
    }
}
