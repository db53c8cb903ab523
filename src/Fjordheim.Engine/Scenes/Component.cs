using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Routines;
using System.Collections;

namespace Fjordheim.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual hooks at
/// fixed points of the frame (see <see cref="Runtime.Step"/>). Every hook is
/// optional; the frame only visits components whose type overrides a hook.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Created;
    internal bool InCreate;
    internal bool EnableDelivered;
    internal bool Started;
    internal bool StartQueued;
    internal int RoutineCount;
    internal int DelayedCount;

    public SceneObject Object { get; internal set; } = null!;
    public SceneNode Node => Object.Node;
    public Runtime Runtime => Object.Runtime;
    public string Name => Object.Name;

    /// <summary>Whether the component wants its hooks; disabling runs its disable hook.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || IsDestroyed || Object.Dormant) return;
            if (value && Object.ActiveInHierarchy) Runtime.DeliverEnable(this);
            else if (!value) Runtime.DeliverDisable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Created && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Runs at once when the component is added to a live object (or when a template instance is completed).</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Runs at the first frame step after creation, while enabled.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnUpdate() { }
    /// <summary>Runs after movement and physics, every frame.</summary>
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnMoverHit(MoverHit hit) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>The window lost (true) or got back (false) the player's attention; no frames run in between.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- conveniences that every behaviour uses ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>Starts a routine owned by this component; it runs its first step now.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    /// <summary>Starts a routine by the name of a parameterless (or one-argument) method returning IEnumerator.</summary>
    public Routine StartRoutine(string methodName, object? argument = null)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        return StartRoutine((IEnumerator)m.Invoke(this, args)!);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay in game seconds (or real seconds).</summary>
    public DelayedCall Invoke(float seconds, Action action, bool realTime = false) =>
        Runtime.Delayed.Schedule(this, seconds, action, realTime);

    internal Component ShallowCopyForClone()
    {
        var c = (Component)MemberwiseClone();
        c.Created = c.InCreate = c.EnableDelivered = c.Started = c.StartQueued = false;
        c.RoutineCount = c.DelayedCount = 0;
        c.IsDestroyed = c.Destroying = false;
        return c;
    }

    public override string ToString() => $"{Object?.Name} ({GetType().Name})";
}
