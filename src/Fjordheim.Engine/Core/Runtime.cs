using Fjordheim.Engine.Input;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.Core;

/// <summary>
/// One running game world: its scenes, clock, schedulers and services. The frame,
/// in order: input (set by the host before the step) → start of new components →
/// every-frame hooks → routines and delayed calls → tweens → navigation step →
/// physics step →
/// trigger and collision callbacks → after-every-frame hooks → end-of-frame
/// routines → pending destroys → pending scene load. Rendering happens after.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? _current;

    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startCarry = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<SceneObject> _dormant = new();
    private readonly List<Component> _dormantComponents = new();
    private int _constructDepth;
    private int _nextObjectId;
    private bool _updatesDirty;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Random = new RandomSource(Options.Seed);
        Services = Options.Services ?? PlatformServices.CreateFakes();
        Ids = new RandomSource(IdSeed(Options.Seed, Services.WallClock.UnixSeconds));
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCallScheduler(this);
        Tweens = new TweenScheduler(this);
        Scenes = new SceneDirector(this);
        _current = this;
    }

    /// <summary>The runtime that behaviour code talks to through the static shortcuts.</summary>
    public static Runtime Current
    {
        get => _current ?? throw new InvalidOperationException("No runtime is running.");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }

    /// <summary>
    /// Draws for identifiers that are saved (item ids). Apart from <see cref="Random"/>, so making an
    /// id never changes what play draws next; seeded from the seed and the wall clock at start, so a
    /// later session on the same save and seed makes other ids, and a replay, whose clock starts where
    /// the recording's did, makes the same ones.
    /// </summary>
    public RandomSource Ids { get; }

    private static int IdSeed(int seed, long unixSeconds)
    {
        ulong x = ((ulong)(uint)seed << 32) ^ (ulong)unixSeconds;
        x = (x ^ (x >> 33)) * 0xFF51AFD7ED558CCDUL;
        x = (x ^ (x >> 33)) * 0xC4CEB9FE1A85EC53UL;
        return (int)(x ^ (x >> 33));
    }
    /// <summary>The frames a second the game asks for; the host caps its loop at this (or lower, when told so).</summary>
    public int TargetFrameRate { get; set; } = 60;
    public PlatformServices Services { get; }
    public ResourceRegistry Resources { get; } = new();
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler Delayed { get; }
    public TweenScheduler Tweens { get; }
    public SceneDirector Scenes { get; }

    /// <summary>The physics world, when one is attached; stepped in the frame after tweens.</summary>
    public IPhysicsStage? Physics { get; set; }

    /// <summary>Navigation, when attached; its agents move after tweens and before physics, so the physics sees where they went.</summary>
    public INavigationStage? Navigation { get; set; }

    public bool IsQuitting { get; private set; }

    /// <summary>True while the host has paused the world (the window lost focus); steps do nothing then.</summary>
    public bool IsPaused { get; private set; }
    public bool IsConstructing => _constructDepth > 0;

    /// <summary>Raised after every frame step, for hosts and tests that watch the world.</summary>
    public event Action? FrameEnded;

    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Advances the world by one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta)
    {
        // While paused the world stands still: no clock, no routines, no timers.
        if (IsPaused) return;
        _current = this;
        Clock.Advance(delta);
        RunStarts();
        RunUpdates(_updates, lateUpdate: false);
        Routines.StepFrame();
        Delayed.Step();
        Tweens.Step(Clock.Delta);
        Navigation?.Step(Clock.Delta);
        if (Physics is not null)
        {
            Physics.Step(Clock.Delta);
            Physics.DispatchContacts();
        }
        RunUpdates(_lateUpdates, lateUpdate: true);
        Routines.StepEndOfFrame();
        Resources.AdvanceBackgroundLoads();
        RunPendingDestroys();
        Scenes.ApplyPending();
        CompactUpdateLists();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    // ---------------------------------------------------------------- construction

    /// <summary>
    /// Builds objects with their hooks held back; when the outermost scope closes,
    /// every new object gets its creation and enable hooks, parents before children.
    /// </summary>
    public T Construct<T>(Func<T> build)
    {
        _constructDepth++;
        T result;
        try { result = build(); }
        finally { _constructDepth--; }
        if (_constructDepth == 0) WakeDormant();
        return result;
    }

    internal void RegisterDormant(SceneObject o) => _dormant.Add(o);

    internal void RegisterDormantComponent(Component c) => _dormantComponents.Add(c);

    private void WakeDormant()
    {
        while (_dormant.Count > 0 || _dormantComponents.Count > 0)
        {
            var batch = _dormant.ToArray();
            _dormant.Clear();
            foreach (var o in batch)
                if (o.Dormant && !(o.Parent?.Dormant ?? false)) WakeTree(o);
            var comps = _dormantComponents.ToArray();
            _dormantComponents.Clear();
            foreach (var c in comps)
                if (!c.Created && !c.IsDestroyed && !c.Object.IsDestroyed && !c.Object.Dormant) ActivateComponent(c);
        }
    }

    private void WakeTree(SceneObject o)
    {
        if (!o.Dormant || o.IsDestroyed) return;
        o.Dormant = false;
        o.OnHierarchyActivityMaybeChanged(!o.ActiveInHierarchy);
        var comps = o.Components;
        for (int i = 0; i < comps.Count && !o.IsDestroyed; i++)
            if (!comps[i].Created && !comps[i].IsDestroyed) ActivateComponent(comps[i]);
        for (int i = 0; i < o.Node.ChildCount && !o.IsDestroyed; i++) WakeTree(o.Node.GetChild(i).Object);
    }

    internal void PlaceNewObject(SceneObject o)
    {
        var scene = Scenes.BuildTarget ?? Scenes.ActiveScene;
        scene.AddRoot(o);
        o.SetSceneInternal(scene);
    }

    internal void MarkPersistent(SceneObject o)
    {
        if (o.Parent is not null) { Log.Warning($"Only root objects can survive scene loads: '{o.Name}'."); return; }
        o.Scene?.RemoveRoot(o);
        Scenes.PersistentScene.AddRoot(o);
        o.SetSceneInternal(Scenes.PersistentScene);
    }

    // ---------------------------------------------------------------- hooks

    internal void ActivateComponent(Component c)
    {
        c.InCreate = true;
        try { c.OnCreate(); }
        catch (Exception e) { Log.Exception(e, c); }
        finally { c.InCreate = false; }
        if (c.IsDestroyed) return;
        c.Created = true;
        if (c.Enabled && c.Object.ActiveInHierarchy) DeliverEnable(c);
        if (c.IsDestroyed) return;
        if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
    }

    internal void DeliverEnable(Component c)
    {
        if (c.EnableDelivered || c.IsDestroyed) return;
        c.EnableDelivered = true;
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    internal void DeliverDisable(Component c)
    {
        if (!c.EnableDelivered) return;
        c.EnableDelivered = false;
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, c); }
        ReleaseHostedWork(c);
    }

    private void ReleaseHostedWork(Component c)
    {
        if (c.RoutineCount > 0) Routines.StopAll(c);
        if (c.DelayedCount > 0) Delayed.CancelAll(c);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Only what was queued before this frame starts now; objects made by a
        // start hook start at the next step.
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { _startCarry.Add(c); continue; }
            c.Started = true;
            var kind = HookFlags.Of(c.GetType());
            if ((kind & HookFlags.Kind.Update) != 0) _updates.Add(c);
            if ((kind & HookFlags.Kind.LateUpdate) != 0) _lateUpdates.Add(c);
            try { c.OnStart(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        _startQueue.RemoveRange(0, n);
        if (_startCarry.Count > 0)
        {
            _startQueue.InsertRange(0, _startCarry);
            _startCarry.Clear();
        }
    }

    private void RunUpdates(List<Component> list, bool lateUpdate)
    {
        // New components join the lists only in the start phase, so the count is stable here.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { _updatesDirty = true; continue; }
            if (!c.EnableDelivered || !c.Object.ActiveInHierarchy) continue;
            try
            {
                if (lateUpdate) c.OnLateUpdate();
                else c.OnUpdate();
            }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    private void CompactUpdateLists()
    {
        if (!_updatesDirty) return;
        _updates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _updatesDirty = false;
    }

    /// <summary>Tells every live component that the application is closing, then tears everything down.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots.ToArray())
                ForEachComponent(root, static c => c.OnApplicationQuit());
        Scenes.UnloadEverything();
    }

    /// <summary>
    /// Pauses or resumes the world. Every live component hears it (before the
    /// pause takes hold, after the resume), and the sound holds with the frames.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || IsQuitting) return;
        _current = this;
        if (!paused) IsPaused = false;
        Audio.AudioSystem.For(this).SetPaused(paused);
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots.ToArray())
                ForEachComponent(root, c => c.OnApplicationPause(paused));
        if (paused) IsPaused = true;
    }

    private static void ForEachComponent(SceneObject o, Action<Component> hook)
    {
        for (int i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            if (!c.Created || c.IsDestroyed) continue;
            try { hook(c); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        for (int i = 0; i < o.Node.ChildCount; i++) ForEachComponent(o.Node.GetChild(i).Object, hook);
    }
}

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public PlatformServices? Services { get; init; }
}
