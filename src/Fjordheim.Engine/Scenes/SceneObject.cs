using Fjordheim.Engine.Core;
using System.Numerics;

namespace Fjordheim.Engine.Scenes;

/// <summary>A named thing in a scene: a node in the tree plus its components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(2);
    private string _tag = Tags.Untagged;
    private int _layer;
    private bool _activeInHierarchy = true;

    /// <summary>Creates a live object at the root of the active scene of the current runtime.</summary>
    public SceneObject(string name = "New Object") : this(Runtime.Current, name) { }

    public SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Node = new SceneNode(this);
        Id = runtime.NextObjectId();
        Dormant = runtime.IsConstructing;
        if (Dormant) runtime.RegisterDormant(this);
        runtime.PlaceNewObject(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public int Id { get; }
    public SceneNode Node { get; }
    public Scene? Scene { get; private set; }
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public ListView<Component> Components => new(_components);

    /// <summary>True for an object being built inside a construction scope: no hooks yet.</summary>
    internal bool Dormant { get; set; }

    /// <summary>Objects that are held by the resource registry as patterns, never live.</summary>
    public bool IsTemplate { get; internal set; }

    public string Tag
    {
        get => _tag;
        set => _tag = Tags.Validate(value);
    }

    /// <summary>Goes up whenever any object's layer changes, so a cache of layers can tell in one compare that none did.</summary>
    internal static int LayerChanges;

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer != value) LayerChanges++;
            _layer = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public SceneObject? Parent => Node.Parent?.Object;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.Object = this;
        _components.Add(c);
        if (Dormant || IsTemplate) return c;
        // Inside a construction scope the hooks wait until the scope closes, so the
        // caller can finish configuring the component first.
        if (Runtime.IsConstructing) Runtime.RegisterDormantComponent(c);
        else Runtime.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Node.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Node.Children) child.Object.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        ActiveSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ActiveSelf && (Node.Parent is null || Node.Parent.Object.ActiveInHierarchy);
        if (now != _activeInHierarchy || now != wasActive) PropagateActivity(now);
    }

    private void PropagateActivity(bool active)
    {
        bool changed = _activeInHierarchy != active;
        _activeInHierarchy = active;
        if (changed && !Dormant && !IsTemplate)
        {
            // Hooks may add or remove components; walk a stable copy by index.
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c.Enabled || !c.Created || c.IsDestroyed) continue;
                if (active) Runtime.DeliverEnable(c);
                else Runtime.DeliverDisable(c);
                if (IsDestroyed) return;
            }
        }
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i).Object;
            if (child.ActiveSelf) child.PropagateActivity(active);
            else child._activeInHierarchy = false;
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Node.Children) child.Object.MoveToScene(scene);
    }

    internal void SetSceneInternal(Scene? scene) => MoveToScene(scene);

    /// <summary>Keeps this root object (and its children) alive across whole-scene loads.</summary>
    public void DontDestroyOnLoad() => Runtime.MarkPersistent(this);

    // ---- creation and destruction, the static forms game code is written against ----

    public static SceneObject Instantiate(Template template) => template.Runtime.Instantiate(template, null, null, null);
    public static SceneObject Instantiate(Template template, SceneNode? parent) => template.Runtime.Instantiate(template, null, null, parent);
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        template.Runtime.Instantiate(template, position, rotation, parent);

    /// <summary>Copies a live object (and its children) with fresh components.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneNode? parent = null) => original.Runtime.Clone(original, null, null, parent);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        original.Runtime.Clone(original, position, rotation, parent);

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o when !o.IsDestroyed: o.Runtime.ScheduleDestroy(o, delay); break;
            case Component c when !c.IsDestroyed: c.Runtime.ScheduleDestroy(c, delay); break;
        }
    }

    /// <summary>Destroys at once: disable and destroy hooks run before this returns.</summary>
    public static void DestroyNow(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o when !o.IsDestroyed: o.Runtime.DestroyObjectNow(o); break;
            case Component c when !c.IsDestroyed: c.Runtime.DestroyComponentNow(c); break;
        }
    }

    public override string ToString() => Name;
}
