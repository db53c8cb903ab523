/*
 * Finds out by reflection whether a component type replaces the per-frame hooks of Component, and
 * caches the answer so that the reflection is not repeated on later lookups.
 */
using Fjordheim.Engine.Scenes;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fjordheim.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, looked up once per type.</summary>
internal static class HookFlags
{
    [Flags]
    internal enum Kind { None = 0, Update = 1, LateUpdate = 2 }

    private static readonly ConcurrentDictionary<Type, Kind> _cache = new();

    internal static Kind Of(Type t) => _cache.GetOrAdd(t, static type =>
    {
        var k = Kind.None;
        if (Overrides(type, nameof(Component.OnUpdate))) k |= Kind.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) k |= Kind.LateUpdate;
        return k;
    });

    private static bool Overrides(Type t, string name)
    {
        // An override in a class between t and Component counts too, since DeclaringType is
        // Component only when nothing below it overrides the method.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
