using System;
using System.Buffers;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Hands named events to their listeners. Registrations are keyed by the scene
/// object that owns the listening component, which gives three kinds of delivery:
/// to everyone (global), to the raising object only (local), and up the hierarchy
/// to the nearest listening ancestor (propagation).
/// </summary>
public sealed class Dispatcher : SingletonDontDestroy<Dispatcher>
{
    /// <summary>The key of registrations made without an owner.</summary>
    private static readonly object _GlobalListener = new object();

    // Event name → (listener key → that key's handler). Keys compare by reference:
    // destroyed scene objects all compare equal to null, and must still stay apart here.
    // The inner map keeps insertion order, and a slot freed by a removal goes to the
    // next new key; global delivery walks the keys in exactly that order.
    private readonly Dictionary<string, Dictionary<object, Delegate?>> _listeners = new(StringComparer.Ordinal);

    /// <summary>The key used for registrations without an owner.</summary>
    public static object globalListener => _GlobalListener;

    /// <summary>Hears the name of every event raised, whatever its payload: for observers such as the sound table.</summary>
    public event Action<string>? dispatched;

    public void add<T>(string eventName, EventHandler<T>? handler) => add(eventName, _GlobalListener, handler);

    public void add<T>(string eventName, object listener, EventHandler<T>? handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(eventName, out var inner))
        {
            inner = new Dictionary<object, Delegate?>(ReferenceEqualityComparer.Instance) { [listener] = handler };
            _listeners[eventName] = inner;
            return;
        }
        if (!inner.TryGetValue(listener, out var stored))
        {
            inner[listener] = handler;
            return;
        }
        if (stored is not null && stored is not EventHandler<T>)
            throw mismatch("[Dispatcher::add<TEventData>]", eventName, listener, stored, typeof(T));
        inner[listener] = Delegate.Combine(stored, handler);
    }

    public void remove<T>(string eventName, EventHandler<T>? handler) => remove(eventName, _GlobalListener, handler);

    public void remove<T>(string eventName, object listener, EventHandler<T>? handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(eventName, out var inner)) return;
        if (inner.TryGetValue(listener, out var stored))
        {
            if (stored is null)
                throw new InvalidOperationException("[Dispatcher::remove<TEventData>] multicastHandler is null, cannot operate subtutive operation.");
            if (stored is not EventHandler<T>)
                throw mismatch("[Dispatcher::remove<TEventData>]", eventName, listener, stored, typeof(T));
            var rest = Delegate.Remove(stored, handler);
            if (rest is not null) inner[listener] = rest;
            else inner.Remove(listener);
        }
        if (inner.Count == 0) _listeners.Remove(eventName);
    }

    /// <summary>
    /// Delivers to every listener of the name, or with <paramref name="localPropagation"/>
    /// only to the listener on the sender's own scene object (the sender is then a component).
    /// </summary>
    public void dispatch<T>(object sender, Event<T> eventData, bool localPropagation)
    {
        dispatched?.Invoke(eventData.eventName);
        ArgumentNullException.ThrowIfNull(eventData);
        SceneObject? localKey = null;
        if (localPropagation) localKey = requireComponent(sender, "dispatch").Object;

        if (!_listeners.TryGetValue(eventData.eventName, out var inner)) return;

        if (localKey is not null)
        {
            if (!inner.TryGetValue(localKey, out var own)) return;
            try
            {
                if (own is not EventHandler<T> typed)
                    throw new InvalidCastException(own is null
                        ? "the handler registered for it is empty."
                        : $"its handler takes {payloadName(own)}, not {typeof(T).Name}.");
                typed(sender, eventData);
            }
            catch (Exception e)
            {
                Log.Error($"[Dispatcher::dispatch] Local delivery of '{eventData.eventName}' to '{describe(localKey)}' failed: {e}");
            }
            return;
        }

        // One snapshot per raise: handlers may add or remove listeners while we walk it.
        // The snapshot is rented, not made, so a raise every few frames to a whole
        // army leaves nothing behind; a raise from inside a handler rents its own.
        int count = inner.Count;
        var keys = ArrayPool<object>.Shared.Rent(count);
        inner.Keys.CopyTo(keys, 0);
        try
        {
            for (int i = 0; i < count; i++) deliver(inner, keys[i], sender, eventData);
        }
        finally
        {
            ArrayPool<object>.Shared.Return(keys, clearArray: true);
        }
    }

    private void deliver<T>(Dictionary<object, Delegate?> inner, object key, object sender, Event<T> eventData)
    {
        try
        {
            if (!inner.TryGetValue(key, out var stored))
            {
                Log.Error($"[Dispatcher::dispatch] Listener '{describe(key)}' of '{eventData.eventName}' was removed before its turn.");
                return;
            }
            if (stored is not null && stored is not EventHandler<T>)
            {
                Log.Error($"[Dispatcher::dispatch] Listener '{describe(key)}' of '{eventData.eventName}' takes {payloadName(stored)}, not {typeof(T).Name}.");
                return;
            }
            if (stored is null)
            {
                Log.Error("[Dispatcher::dispatch] Why try to call multicastDeelgate with zero invocation list?");
                return;
            }
            ((EventHandler<T>)stored)(sender, eventData);
        }
        catch (Exception e)
        {
            Log.Error($"[Dispatcher::dispatch] Listener '{describe(key)}' of '{eventData.eventName}' failed: {e}");
        }
    }

    /// <summary>
    /// Delivers to the nearest listening scene object at or above the sender's own,
    /// with that object's node as the sender.
    /// </summary>
    public void propagate<T>(object sender, Event<T> eventData)
    {
        dispatched?.Invoke(eventData.eventName);
        ArgumentNullException.ThrowIfNull(eventData);
        var start = requireComponent(sender, "propagate").Node;
        if (!_listeners.TryGetValue(eventData.eventName, out var inner)) return;

        for (var node = start; node is not null; node = node.Parent)
        {
            if (!inner.TryGetValue(node.Object, out var stored)) continue;
            try
            {
                if (stored is not EventHandler<T> handler)
                    throw new InvalidCastException(stored is null
                        ? "the handler registered for it is empty."
                        : $"its handler takes {payloadName(stored)}, not {typeof(T).Name}.");
                handler(node, eventData);
                if (node.Parent is not null) propagateRecursively(inner, handler, node.Parent, eventData);
            }
            catch (Exception e)
            {
                Log.Error($"[Dispatcher::propagate] Delivery of '{eventData.eventName}' to '{describe(node.Object)}' failed: {e}");
            }
            return;
        }
    }

    /// <summary>
    /// The continuation of <see cref="propagate{T}"/>: looks the node itself up as a key.
    /// Listeners are keyed by scene object, never by node, so in practice it delivers nothing.
    /// </summary>
    public void propagateRecursively<T>(IReadOnlyDictionary<object, Delegate?> innerDict, EventHandler<T> multicastDelegate, SceneNode listener, Event<T> eventData)
    {
        for (var node = listener; node is not null && innerDict.ContainsKey(node); node = node.Parent)
            multicastDelegate(node, eventData);
    }

    /// <summary>Whether anything listens to the name (for tools and tests).</summary>
    public bool hasListeners(string eventName) => _listeners.ContainsKey(eventName);

    /// <summary>How many listener keys the name has (for tools and tests).</summary>
    public int listenerCount(string eventName) => _listeners.TryGetValue(eventName, out var inner) ? inner.Count : 0;

    private static Component requireComponent(object sender, string operation) =>
        sender as Component ?? throw new ArgumentException(
            $"[Dispatcher::{operation}] The sender must be a component, not {sender?.GetType().Name ?? "null"}.", nameof(sender));

    private static InvalidCastException mismatch(string where, string eventName, object listener, Delegate stored, Type wanted) =>
        new($"{where} Listener '{describe(listener)}' of '{eventName}' takes {payloadName(stored)}, not {wanted.Name}.");

    private static string payloadName(Delegate stored)
    {
        var type = stored.GetType();
        return type.IsGenericType ? type.GetGenericArguments()[0].Name : type.Name;
    }

    private static string describe(object key) => key switch
    {
        SceneObject o => o.Name,
        _ when ReferenceEquals(key, _GlobalListener) => "(global)",
        _ => key.ToString() ?? key.GetType().Name,
    };
}
