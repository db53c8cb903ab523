using System;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>What a pooled entity tells its pool: where it belongs and how to come back.</summary>
public interface IPooledObject
{
    int categoryType { get; }
    int entityType { get; }
    void release();
    void prepareForReuse();
}

public enum PoolState
{
    WILL_RELEASE = 0,
    AVAILABLE = 1,
    IN_USE = 2,
}

/// <summary>The pool keys of an entity of <see cref="ObjectPoolBrask"/>, written by the pool itself.</summary>
public class PooledObject : Component
{
    public int categoryType;
    public int entityType;
    public Action? onBeforeReuse;
    public PoolState state = PoolState.AVAILABLE;

    public void init(int category, int entity)
    {
        categoryType = category;
        entityType = entity;
    }

    public void prepareForReuse() => onBeforeReuse?.Invoke();
}
