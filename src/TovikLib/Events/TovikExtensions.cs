using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>Shortcuts every component uses.</summary>
public static partial class TovikExtensions
{
    // Each shortcut fetches the dispatcher (making it on first use) and does nothing
    // once it has been destroyed while the game closes: late disable hooks must not
    // bring it back.

    public static void addListener<T>(this Component child, string eventName, EventHandler<T> handler)
    {
        var dispatcher = Dispatcher.instance;
        if (dispatcher == null) return;
        dispatcher.add(eventName, child.Object, handler);
    }

    public static void removeListener<T>(this Component child, string eventName, EventHandler<T> handler)
    {
        var dispatcher = Dispatcher.instance;
        if (dispatcher == null) return;
        dispatcher.remove(eventName, child.Object, handler);
    }

    /// <summary>Raises <paramref name="e"/> from <paramref name="child"/>, to everyone or only to its own object.</summary>
    public static void dispatchEvent<T>(this Component child, Event<T> e, bool localPropagation = false)
    {
        var dispatcher = Dispatcher.instance;
        if (dispatcher == null) return;
        dispatcher.dispatch(child, e, localPropagation);
    }

    /// <summary>Raises <paramref name="e"/> to the nearest listening object at or above <paramref name="child"/>.</summary>
    public static void propagateEvent<T>(this Component child, Event<T> e)
    {
        var dispatcher = Dispatcher.instance;
        if (dispatcher == null) return;
        dispatcher.propagate(child, e);
    }
}
