using System.Threading;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A service that lives from first use to the end of the process and survives
/// every scene change. Put start-up work into <see cref="onAwake"/>; a second copy
/// placed in a scene removes itself before any of its other hooks run.
/// </summary>
public abstract class SingletonDontDestroy<T> : Component where T : SingletonDontDestroy<T>, new()
{
    private static T? _instance;
    private static bool _isDestroyed;
    // The world the record and the quitting flag belong to; a new world starts clean.
    private static Runtime? _owner;

    /// <summary>
    /// The one instance, found or created on first use. Once the game has started
    /// quitting no new one is made, so this can then be null or a destroyed object
    /// (which compares equal to null).
    /// </summary>
    public static T instance
    {
        get
        {
            var runtime = Runtime.Current;
            forgetOtherWorld(runtime);
            if (_isDestroyed || runtime.IsQuitting || isLive(_instance)) return _instance!;

            var found = runtime.FindAll<T>(includeInactive: true);
            _instance = found.Count > 0 ? found[0] : null;
            if (_instance is not null) _owner = runtime;

            if (found.Count > 1)
            {
                Log.Error("[Singleton] Something went really wrong  - there should never be more then 1 singletion! Reopening the scene might fix it. Thread: "
                    + Thread.CurrentThread.Name);
            }
            else if (found.Count == 0)
            {
                var holder = new SceneObject(runtime, "(singleton) " + typeof(T).Name);
                holder.AddComponent<T>();
                Log.Info(string.Format("[Singleton] An instance of '{0}' is initialized via code. Thread: {1}",
                    typeof(T).Name, Thread.CurrentThread.ManagedThreadId));
            }
            else
            {
                Log.Info("[Singleton] Using instance already created: " + _instance!.Object.Name);
            }
            return _instance!;
        }
    }

    /// <summary>True when a live instance is recorded; never creates one.</summary>
    public static bool hasInstance => Runtime.HasCurrent && _owner == Runtime.Current && isLive(_instance);

    /// <summary>Set once the game starts quitting; from then on no instance is created.</summary>
    public static bool isQuitting => _isDestroyed && _owner == (Runtime.HasCurrent ? Runtime.Current : null);

    /// <summary>Start-up work of the service; runs once, for the instance that is kept.</summary>
    protected virtual void onAwake() { }

    protected sealed override void OnCreate()
    {
        forgetOtherWorld(Runtime);
        if (!isLive(_instance))
        {
            _instance = (T)this;
            _owner = Runtime;
            Object.DontDestroyOnLoad();
            onAwake();
            return;
        }
        Log.Info(string.Format("[SingletonDontDestroy::Awake] '{0}' already created! Destroying newly created one", this));
        SceneObject.DestroyNow(Object);
    }

    /// <summary>Subclasses that override this must call the base so no instance is made while closing.</summary>
    protected override void OnApplicationQuit()
    {
        _isDestroyed = true;
        _owner = Runtime;
    }

    private static bool isLive(T? candidate) => candidate is not null && !candidate.IsDestroyed;

    private static void forgetOtherWorld(Runtime runtime)
    {
        if (_owner is null || _owner == runtime) return;
        _instance = null;
        _isDestroyed = false;
        _owner = null;
    }

    internal static void resetForTests()
    {
        _instance = null;
        _isDestroyed = false;
        _owner = null;
    }
}
