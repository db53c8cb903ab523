/*
 * Builds, copies, destroys and searches scene objects. Instantiate and Clone do their work inside
 * Construct; Clone first copies the whole tree while filling a map from originals to copies, then
 * uses that map to redirect references. Destroy requests wait in two lists until
 * RunPendingDestroys moves the due ones to the end-of-frame list and carries that list out. The
 * searches walk the roots of the loaded scenes in order.
 */
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Fjordheim.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<EngineObject> _endOfFrameDestroys = new();
    /// <summary>
    /// Due is in game seconds, so the time scale stretches or shortens the wait.
    /// </summary>
    private readonly List<(EngineObject Target, double Due)> _timedDestroys = new();

    // ---------------------------------------------------------------- instantiate

    public SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation, SceneNode? parent) =>
        Construct(() =>
        {
            var o = template.Build();
            // The parent comes first and the pose after it, because attaching with keepWorldPose
            // off would otherwise move an object already placed.
            if (parent is not null) o.Node.SetParent(parent, keepWorldPose: false);
            if (rotation is { } r) o.Node.Rotation = r;
            if (position is { } p) o.Node.Position = p;
            return o;
        });

    public SceneObject Clone(SceneObject original, Vector3? position, Quaternion? rotation, SceneNode? parent) =>
        Construct(() =>
        {
            // Keys are compared by identity, so objects that define their own equality, as
            // EngineObject does, are not mixed up.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CloneTree(original, map);
            // Remapping waits until the whole tree is copied, since a component may refer to an
            // object that comes later in the tree.
            foreach (var pair in map)
                if (pair.Value is Component c) RemapReferences(c, map);
            if (parent is not null) copy.Node.SetParent(parent, keepWorldPose: false);
            else
            {
                // CloneTree copied a pose relative to the original's parent. Without a parent the
                // copy takes the original's overall scale, rotation and position instead, so it
                // appears in the same place.
                copy.Node.LocalScale = original.Node.LossyScale;
                copy.Node.Rotation = original.Node.Rotation;
                copy.Node.Position = original.Node.Position;
            }
            if (rotation is { } r) copy.Node.Rotation = r;
            if (position is { } p) copy.Node.Position = p;
            return copy;
        });

    private SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        var o = new SceneObject(this, src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = o;
        // The node is mapped as well as the object, so a field holding either one is redirected.
        map[src.Node] = o.Node;
        o.Node.LocalPosition = src.Node.LocalPosition;
        o.Node.LocalRotation = src.Node.LocalRotation;
        o.Node.LocalScale = src.Node.LocalScale;
        if (!src.ActiveSelf) o.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // The copy still shares its references with the original until RemapReferences has
            // run.
            var copy = c.ShallowCopyForClone();
            map[c] = copy;
            o.AttachComponent(copy);
        }
        foreach (var child in src.Node.Children)
        {
            var cc = CloneTree(child.Object, map);
            cc.Node.SetParent(o.Node, keepWorldPose: false);
        }
        return o;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cloneFields = new();

    /// <summary>Points references inside the copied tree at the copies; lists and arrays are copied, not shared.</summary>
    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        // The field list is built once per type. It climbs the base classes one by one because
        // reflection does not return a base class's private fields from the derived type, and it
        // stops before Component, whose own fields are left alone.
        var fields = _cloneFields.GetOrAdd(c.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // A value-type field holds nothing to point elsewhere, and reading it would box it.
                    if (!f.FieldType.IsValueType && (!f.IsInitOnly || f.FieldType.IsClass)) list.Add(f);
            return list.ToArray();
        });
        foreach (var f in fields)
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            // A direct reference into the tree becomes its copy; one to something outside the tree
            // is not in the map and stays as it is.
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (v is Array arr && !f.IsInitOnly)
            {
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                    if (na.GetValue(i) is { } e && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                f.SetValue(c, na);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>) && !f.IsInitOnly)
            {
                // Order, nulls and outside references are kept: a list of a child in the tree and
                // an outside object becomes the child's copy and the same outside object.
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e is not null && map.TryGetValue(e, out var me) ? me : e);
                f.SetValue(c, nl);
            }
        }
    }

    // ---------------------------------------------------------------- destroy

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        // A delay of zero or less goes straight to the end-of-frame list.
        if (delay <= 0f) _endOfFrameDestroys.Add(target);
        else _timedDestroys.Add((target, Clock.NowPrecise + delay));
    }

    private void RunPendingDestroys()
    {
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            // The small margin lets a destroy run now when rounding in the summed clock leaves it
            // a hair short of its due time.
            if (_timedDestroys[i].Due > Clock.NowPrecise + 1e-9) continue;
            _endOfFrameDestroys.Add(_timedDestroys[i].Target);
            // Removal shifts the next entry into this index, so i steps back to avoid skipping it.
            _timedDestroys.RemoveAt(i--);
        }
        // Destroy hooks may schedule more; those go at the end of this same pass.
        for (int i = 0; i < _endOfFrameDestroys.Count; i++)
        {
            switch (_endOfFrameDestroys[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _endOfFrameDestroys.Clear();
    }

    internal void DestroyObjectNow(SceneObject o)
    {
        // A target queued twice, or already gone along with its parent, stops here.
        if (o.IsDestroyed || o.Destroying) return;
        // The whole tree is marked before any hook runs, so a hook that asks to destroy an object
        // within it has no effect. Every component is then disabled before the first OnDestroy is
        // called.
        MarkDestroying(o);
        DisableTree(o);
        DestroyTree(o);
        o.Node.DetachFromParentForDestroy();
        o.Scene?.RemoveRoot(o);
        _updatesDirty = true;
    }

    private static void MarkDestroying(SceneObject o)
    {
        o.Destroying = true;
        for (int i = 0; i < o.Node.ChildCount; i++) MarkDestroying(o.Node.GetChild(i).Object);
    }

    private void DisableTree(SceneObject o)
    {
        for (int i = 0; i < o.Components.Count; i++) DeliverDisable(o.Components[i]);
        for (int i = 0; i < o.Node.ChildCount; i++) DisableTree(o.Node.GetChild(i).Object);
    }

    private void DestroyTree(SceneObject o)
    {
        // Children go before their parent, the reverse of the order in DisableTree.
        for (int i = 0; i < o.Node.ChildCount; i++) DestroyTree(o.Node.GetChild(i).Object);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // OnDestroy is called only on a component whose creation has finished.
            if (c.Created && !c.InCreate)
            {
                // An exception from a hook is logged and goes no further, so the rest of the tree
                // is still destroyed.
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, c); }
            }
            // Set after the hook, so inside OnDestroy the component does not yet compare equal to
            // null.
            c.IsDestroyed = true;
            ReleaseHostedWork(c);
        }
        o.IsDestroyed = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.Destroying) return;
        c.Destroying = true;
        DeliverDisable(c);
        if (c.Created && !c.InCreate)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        c.IsDestroyed = true;
        ReleaseHostedWork(c);
        // A single component is taken off its object, which lives on; DestroyTree leaves the
        // entries in place because the object goes too.
        c.Object.RemoveComponentEntry(c);
        _updatesDirty = true;
    }

    // ---------------------------------------------------------------- find

    /// <summary>The first component of type T in the loaded scenes, in scene then tree order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots)
            {
                if (root.Dormant) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, in scene then tree order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots)
                if (!root.Dormant) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Allocates a list on each call; the overload that takes a list lets a caller reuse one.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots)
                if (FindInTree(root, o => o.CompareTag(tag)) is { } found) return found;
        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots)
                if (FindInTree(root, o => o.Name == name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Looks at an object before its children, depth first. An inactive or dormant object hides its
    /// whole subtree, so the searches by tag and name do not find anything beneath it.
    /// </summary>
    private static SceneObject? FindInTree(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy || o.Dormant) return null;
        if (match(o)) return o;
        foreach (var c in o.Node.Children)
            if (FindInTree(c.Object, match) is { } f) return f;
        return null;
    }
}
