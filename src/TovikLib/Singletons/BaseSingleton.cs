using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A service that belongs to the loaded scene and dies with it. The next access
/// after its scene went away finds or creates a fresh one in the new scene.
/// </summary>
public abstract class BaseSingleton<T> : Component where T : BaseSingleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new object();

    /// <summary>
    /// The one instance, found in the loaded scenes or created under "(singleton) " + the
    /// type name. Null only while a scene is being torn down or the game is closing and no
    /// live one is around: a dying scene must not grow new services.
    /// </summary>
    public static T instance
    {
        get
        {
            lock (_lock)
            {
                var runtime = Runtime.Current;
                if (isLive(_instance, runtime)) return _instance!;

                _instance = runtime.FindFirst<T>(includeInactive: true);
                if (_instance is not null) return _instance;

                if (runtime.Scenes.IsUnloading || runtime.IsQuitting) return null!;

                var holder = new SceneObject(runtime, "(singleton) " + typeof(T).Name);
                _instance = holder.AddComponent<T>();
                return _instance;
            }
        }
    }

    /// <summary>True when a live instance is recorded; never creates one.</summary>
    public static bool hasInstance
    {
        get
        {
            lock (_lock) return Runtime.HasCurrent && isLive(_instance, Runtime.Current);
        }
    }

    // A record from an earlier world (tests build a new runtime each time) counts as absent.
    private static bool isLive(T? candidate, Runtime runtime) =>
        candidate is not null && !candidate.IsDestroyed && candidate.Runtime == runtime;

    internal static void resetForTests()
    {
        lock (_lock) _instance = null;
    }
}
