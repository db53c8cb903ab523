using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Reuses scene objects by (category, entity type). Released objects are parked
/// inactive and handed out again oldest first; the pool never destroys anything,
/// so each kind grows to its peak use and stays there.
/// </summary>
public class ObjectPool : BaseSingleton<ObjectPool>
{
    private static EntityCounter s_entityCount;
    private PoolLists? _lists = new PoolLists();

    public SceneObject acquire(int categoryType, int entityType, Func<SceneObject> generatorFunction)
    {
        var lists = _lists ?? throw PoolText.shutDown("ObjectPool::acquire");
        var available = lists.available(categoryType, entityType);
        var inUse = lists.inUse(categoryType, entityType);

        if (available.Count == 0)
        {
            var created = generatorFunction();
            created.Name = created.Name + "_" + s_entityCount.next(Runtime).ToString(System.Globalization.CultureInfo.InvariantCulture);
            inUse.Add(created);
            created.SetActive(true);
            return created;
        }

        var entity = available[0];
        available.RemoveAt(0);
        if (entity == null)
        {
            // Someone destroyed a parked object behind the pool's back; it is dropped from the pool.
            Log.Warning(PoolText.VANISHED);
            throw new InvalidOperationException(PoolText.VANISHED);
        }
        inUse.Add(entity);
        entity.SetActive(true);
        pooledPartOf(entity, "ObjectPool::acquire").prepareForReuse();
        return entity;
    }

    public void release(SceneObject entity)
    {
        if (_lists is null || entity == null) return;
        var pooled = pooledPartOf(entity, "ObjectPool::release");
        var inUse = _lists.findInUse(pooled.categoryType, pooled.entityType);
        if (inUse is null || !inUse.Remove(entity)) return;
        entity.SetActive(false);
        _lists.available(pooled.categoryType, pooled.entityType).Add(entity);
    }

    protected override void OnDisable()
    {
        _lists?.clear();
        _lists = null;
    }

    private static IPooledObject pooledPartOf(SceneObject entity, string where) =>
        entity.GetComponentInChildren<IPooledObject>(includeInactive: true)
        ?? throw new ArgumentException($"[{where}] '{entity.Name}' has no IPooledObject component.", nameof(entity));
}
