using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Loads scenes in the background behind the transition agent's cover, one at a
/// time, and keeps additive scenes. Lives for the whole process. At its start it
/// stamps the first-launch and play-start times.
/// </summary>
public sealed class SceneManager : SingletonDontDestroy<SceneManager>
{
    public bool playedAtLeastOneLevel;

    private ILaunchTimesRecord? _dataSO;
    private TransitionAgent? _transitionAgent;
    private SceneLoadOperation? _sceneOperation;
    private ActiveScene _currentScene = new ActiveScene(SceneNames.Menu, DefaultTransition.defaultTransition);
    private ActiveScene? _prevScene;
    private float _sceneTotalLoadTime;
    private readonly List<string> _loadedAdditiveScenes = new List<string>();
    private int _sceneCount;
    private int _sceneCountInBuildSettings;
    private Scene? _lastActive;

    public ActiveScene currentScene => _currentScene;
    public ActiveScene? prevScene => _prevScene;
    public SceneLoadOperation? sceneOperation => _sceneOperation;
    public float sceneTotalLoadTime => _sceneTotalLoadTime;
    public IReadOnlyList<string> loadedAdditiveScenes => _loadedAdditiveScenes;

    /// <summary>The record the launch times go into; the game hands it over before the manager starts.</summary>
    public ILaunchTimesRecord? dataSO
    {
        get => _dataSO;
        set => _dataSO = value;
    }

    private TransitionAgent transitionAgent => _transitionAgent ??= TransitionAgent.instance;

    protected override void OnStart()
    {
        stampLaunchTimes();
        initialSceneOperations();
    }

    private void stampLaunchTimes()
    {
        if (_dataSO is null)
        {
            Log.Warning("[SceneManager::Start] No record for the launch times was given; they are not stamped.");
            return;
        }
        long now = Utils.timestamp();
        if (_dataSO.firstLaunchTime == 0) _dataSO.firstLaunchTime = now;
        _dataSO.initialPlayTime = now;
        // Kept at once: a first launch that is never written would be a first launch again next time.
        _dataSO.save();
    }

    // The current scene is set at creation, not at start: a load asked for in the
    // same frame as the manager's creation must not be forgotten by its start.
    private void initialSceneOperations()
    {
        _sceneCount = Runtime.Scenes.Loaded.Count;
        _sceneCountInBuildSettings = Runtime.Scenes.RegisteredCount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::initialSceneOperations] Scene count: {0}, Scene count in BuildSettings: {1}", _sceneCount, _sceneCountInBuildSettings));
    }

    protected override void OnEnable()
    {
        _lastActive = Runtime.Scenes.ActiveScene;
        Runtime.Scenes.SceneLoaded += onSceneLoaded;
        Runtime.Scenes.SceneUnloaded += onSceneUnloaded;
    }

    protected override void OnDisable()
    {
        Runtime.Scenes.SceneLoaded -= onSceneLoaded;
        Runtime.Scenes.SceneUnloaded -= onSceneUnloaded;
    }

    private void onSceneLoaded(Scene scene)
    {
        var mode = ReferenceEquals(scene, Runtime.Scenes.ActiveScene) && Runtime.Scenes.Loaded.Count == 1 ? LoadSceneMode.Single : LoadSceneMode.Additive;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::OnSceneLoaded] {0}, Mode: {1}", scene.Name, mode));
        noteActiveScene();
    }

    private void onSceneUnloaded(Scene scene)
    {
        Log.Info("[SceneManager::OnSceneLoaded] " + scene.Name);
        noteActiveScene();
    }

    private void noteActiveScene()
    {
        var active = Runtime.Scenes.ActiveScene;
        if (ReferenceEquals(active, _lastActive)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::onActiveSceneChanged] Current: {0}, Next: {1}", _lastActive?.Name ?? "", active.Name));
        _lastActive = active;
    }

    /// <summary>Loads <paramref name="sceneName"/> behind the default cover, stopping every running tween first. Loads are always in the background.</summary>
    public void pushScene(string sceneName, bool loadAsync = true)
    {
        Runtime.Tweens.KillAll();
        loadSceneAsync(sceneName, DefaultTransition.defaultTransition);
    }

    public void pushScene(string sceneName, ISceneTransition transition, bool loadAsync = true) => loadSceneAsync(sceneName, transition);

    public void loadSceneAsync(string sceneName, ISceneTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (sceneName == SceneNames.Game) playedAtLeastOneLevel = true;
        destroyAdditiveScenes();
        if (_sceneOperation is not null)
        {
            Log.Info("[SceneManager::loadSceneAsync] There is an active scene operation. Cannot execute operations concurrently.");
            return;
        }

        var operation = Runtime.Scenes.LoadInBackground(sceneName);
        if (operation is null)
        {
            // Not registered, or the engine is busy with another load: already reported, and nothing to cover.
            Log.Warning($"[SceneManager::loadSceneAsync] '{sceneName}' could not be started.");
            return;
        }
        _sceneTotalLoadTime = Runtime.Clock.RealNow;
        _prevScene = _currentScene;
        _currentScene = new ActiveScene(sceneName, transition);
        operation.AllowActivation = false;
        _sceneOperation = operation;

        transitionAgent.transitionIn(transition, () =>
        {
            operation.AllowActivation = true;
            this.addListener<SceneLoadOperation>(LibraryEvents.SCENE_LOADING_COMPLETE, onSceneLoadingComplete);
            StartRoutine(checkSceneLoading());
        });
    }

    public IEnumerator checkSceneLoading()
    {
        var operation = _sceneOperation;
        if (operation is null) yield break;
        float current = 0f;
        bool finished = false;
        while (!finished)
        {
            this.dispatchEvent(new Event<float>(LibraryEvents.SCENE_LOADING_PROGRESS, current));
            yield return Wait.Seconds(0.1f);
            if (operation.Progress >= 1f && operation.IsDone) finished = true;
            if (MathF.Abs(current - operation.Progress) > float.Epsilon)
            {
                Log.Info("[SceneManager::sceneLoading] Loading progess: " + (operation.Progress * 100f).ToString(CultureInfo.InvariantCulture) + "%");
                current = operation.Progress;
            }
            yield return null;
        }
        this.dispatchEvent(new Event<SceneLoadOperation>(LibraryEvents.SCENE_LOADING_COMPLETE, operation), true);
    }

    public void onSceneLoadingComplete(object sender, Event<SceneLoadOperation> e)
    {
        _sceneTotalLoadTime = Runtime.Clock.RealNow - _sceneTotalLoadTime;
        this.dispatchEvent(new Event<float>(LibraryEvents.SCENE_LOADING_PROGRESS, 1f));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::onSceneLoadingComplete] Scenename: {0} Load Cost: {1}sec. ", _currentScene.sceneName, _sceneTotalLoadTime));
        transitionAgent.transitionOut(_currentScene.transition, () => _sceneOperation = null);
        this.removeListener<SceneLoadOperation>(LibraryEvents.SCENE_LOADING_COMPLETE, onSceneLoadingComplete);
    }

    public void addScene(string sceneName) => loadAdditiveScene(sceneName, false);

    /// <summary>Adds a scene next to the current one; it becomes the active scene once in. The flag is not used: it always activates.</summary>
    public void loadAdditiveScene(string sceneName, bool allowSceneActivation = false)
    {
        if (_loadedAdditiveScenes.Contains(sceneName))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::loadAdditiveScene] Scene: {0} already loaded.", sceneName));
            return;
        }
        var operation = Runtime.Scenes.LoadInBackground(sceneName, LoadSceneMode.Additive);
        if (operation is null)
        {
            Log.Warning($"[SceneManager::loadAdditiveScene] '{sceneName}' could not be started.");
            return;
        }
        operation.Completed += op =>
        {
            var scene = Runtime.Scenes.GetByName(op.SceneName);
            if (scene is null) return;
            // Taken off the list while it was still loading: it goes again at once.
            if (!_loadedAdditiveScenes.Contains(op.SceneName)) { Runtime.Scenes.Unload(scene); return; }
            Runtime.Scenes.SetActive(scene);
        };
        _loadedAdditiveScenes.Add(sceneName);
    }

    /// <summary>Unloads the named additive scene, or the most recent one when no name is given.</summary>
    public void unloadAdditiveScene(string sceneName = "")
    {
        if (_loadedAdditiveScenes.Count == 0) return;
        if (sceneName.Length == 0) sceneName = _loadedAdditiveScenes[^1];
        int i = _loadedAdditiveScenes.LastIndexOf(sceneName);
        if (i < 0)
        {
            Log.Warning($"[SceneManager::unloadAdditiveScene] Scene: {sceneName} is not loaded.");
            return;
        }
        _loadedAdditiveScenes.RemoveAt(i);
        unload(sceneName);
    }

    public void destroyAdditiveScenes()
    {
        var names = _loadedAdditiveScenes.ToArray();
        _loadedAdditiveScenes.Clear();
        foreach (var name in names) unload(name);
    }

    public void loadFirstTime() { }

    private void unload(string sceneName)
    {
        var scene = Runtime.Scenes.GetByName(sceneName);
        if (scene is not null) Runtime.Scenes.Unload(scene);
    }
}
