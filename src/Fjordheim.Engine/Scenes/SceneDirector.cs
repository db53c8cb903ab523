using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Scenes by name, each made by a registered builder. Loads asked for during a
/// frame are applied at its end; only one load can be pending at a time.
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private SceneLoadOperation? _pending;
    private int _nextHandle = 1;

    internal SceneDirector(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = new Scene("Untitled", _nextHandle++);
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;
    /// <summary>The scene new objects go into while a builder runs.</summary>
    internal Scene? BuildTarget { get; private set; }
    /// <summary>True while any scene's objects are being torn down.</summary>
    public bool IsUnloading { get; private set; }
    public bool HasPendingLoad => _pending is not null;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public int RegisteredCount => _builders.Count;
    /// <summary>Every registered scene name, sorted (for messages that list the choices).</summary>
    public IReadOnlyList<string> RegisteredNames => _builders.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every loaded scene, then the one whose objects survive loads.</summary>
    public LoadedScenes AllScenes() => new(_loaded, PersistentScene);

    public Scene? GetByName(string name) => _loaded.Find(s => s.Name == name);

    /// <summary>Asks for a load at the end of this frame. A request while another is pending is ignored.</summary>
    public SceneLoadOperation? Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode, background: false);

    /// <summary>Loads over several frames with progress; applied when <see cref="SceneLoadOperation.AllowActivation"/> is on.</summary>
    public SceneLoadOperation? LoadInBackground(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode, background: true);

    /// <summary>Loads at once, outside the frame (start-up, tests).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        return Apply(name, mode);
    }

    public void Unload(Scene scene)
    {
        if (!_loaded.Contains(scene)) return;
        Teardown(scene);
        if (ActiveScene == scene && _loaded.Count > 0) ActiveScene = _loaded[^1];
    }

    public void SetActive(Scene scene)
    {
        if (_loaded.Contains(scene)) ActiveScene = scene;
    }

    private SceneLoadOperation? Request(string name, LoadSceneMode mode, bool background)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        if (_pending is not null)
        {
            Log.Warning($"Scene load of '{name}' ignored: '{_pending.SceneName}' is already being loaded.");
            return null;
        }
        _pending = new SceneLoadOperation(name, mode, background);
        return _pending;
    }

    internal void ApplyPending()
    {
        var op = _pending;
        if (op is null) return;
        if (op.Background && !op.AdvanceAndCheckReady()) return;
        _pending = null;
        Apply(op.SceneName, op.Mode);
        op.Finish();
    }

    private Scene Apply(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) Teardown(s);

        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _loaded.Count == 1) ActiveScene = scene;

        var previousTarget = BuildTarget;
        BuildTarget = scene;
        try { _runtime.Construct(() => { _builders[name](scene); return 0; }); }
        catch (Exception e) { Log.Exception(e); }
        finally { BuildTarget = previousTarget; }

        Log.Info($"Scene '{name}' loaded.");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Teardown(Scene scene)
    {
        scene.IsUnloading = true;
        IsUnloading = true;
        try
        {
            foreach (var root in scene.Roots.ToArray()) _runtime.DestroyObjectNow(root);
        }
        finally
        {
            IsUnloading = false;
            scene.IsUnloading = false;
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
    }

    internal void UnloadEverything()
    {
        foreach (var s in _loaded.ToArray()) Teardown(s);
        foreach (var root in PersistentScene.Roots.ToArray()) _runtime.DestroyObjectNow(root);
    }
}

/// <summary>A scene load in flight.</summary>
public sealed class SceneLoadOperation
{
    private int _frames;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool background)
    {
        SceneName = sceneName;
        Mode = mode;
        Background = background;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal bool Background { get; }
    /// <summary>0 to 0.9 while loading, 1 when the scene is in; held at 0.9 until activation is allowed.</summary>
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public bool AllowActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal bool AdvanceAndCheckReady()
    {
        _frames++;
        Progress = MathF.Min(0.9f, _frames * 0.3f);
        return Progress >= 0.9f && AllowActivation;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
