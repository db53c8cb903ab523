using System;
using System.Collections.Generic;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>The two maps both pools keep: category → entity type → objects, oldest first.</summary>
internal sealed class PoolLists
{
    private readonly Dictionary<int, Dictionary<int, List<SceneObject>>> _availableDict = new();
    private readonly Dictionary<int, Dictionary<int, List<SceneObject>>> _inUseDict = new();

    public List<SceneObject> available(int category, int entity) => listOf(_availableDict, category, entity);
    public List<SceneObject> inUse(int category, int entity) => listOf(_inUseDict, category, entity);

    public List<SceneObject>? findInUse(int category, int entity) =>
        _inUseDict.TryGetValue(category, out var byEntity) && byEntity.TryGetValue(entity, out var list) ? list : null;

    public void clear()
    {
        _availableDict.Clear();
        _inUseDict.Clear();
    }

    private static List<SceneObject> listOf(Dictionary<int, Dictionary<int, List<SceneObject>>> map, int category, int entity)
    {
        if (!map.TryGetValue(category, out var byEntity)) map[category] = byEntity = new Dictionary<int, List<SceneObject>>();
        if (!byEntity.TryGetValue(entity, out var list)) byEntity[entity] = list = new List<SceneObject>();
        return list;
    }
}

/// <summary>
/// The creation counter of a pool class. It is process-wide like the pool's own
/// statics, but a new world starts counting again from 0 so names stay reproducible.
/// </summary>
internal struct EntityCounter
{
    private uint _count;
    private Runtime? _world;

    public uint next(Runtime runtime)
    {
        if (_world != runtime) { _world = runtime; _count = 0; }
        return _count++;
    }
}

internal static class PoolText
{
    public const string VANISHED = "[ObjectPool::acquire] entity is null, something is really wrong here.";

    public static InvalidOperationException shutDown(string where) =>
        new($"[{where}] The pool has been shut down with its scene and cannot be used any more.");
}
