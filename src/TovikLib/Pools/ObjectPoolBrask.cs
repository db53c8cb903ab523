/*
 * Keeps scene objects for reuse under a category and an entity type. An object moves between two
 * lists: acquire takes the oldest parked one, or has the caller's function make one, and puts it
 * in use; release finds it again through the keys stamped at creation and parks it. Once OnDisable
 * has dropped the lists, acquire throws and release does nothing.
 */
using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// The pool variant that stamps its keys into a <see cref="PooledObject"/> on each
/// new entity and parks released ones under <see cref="unusedObjectParent"/>.
/// </summary>
public class ObjectPoolBrask : BaseSingleton<ObjectPoolBrask>
{
    private static EntityCounter s_entityCount;
    private PoolLists? _lists = new PoolLists();

    /// <summary>Where released entities wait; left where they are when not set.</summary>
    public SceneObject? unusedObjectParent;

    public SceneObject acquire(int categoryType, int entityType, Func<SceneObject> generatorFunction)
    {
        var lists = _lists ?? throw PoolText.shutDown("ObjectPoolBrask::acquire");
        var available = lists.available(categoryType, entityType);
        var inUse = lists.inUse(categoryType, entityType);

        if (available.Count == 0)
        {
            var created = generatorFunction();
            var keys = created.GetComponentInChildren<PooledObject>(includeInactive: true) ?? created.AddComponent<PooledObject>();
            keys.init(categoryType, entityType);
            // One counter serves all keys: in a new world, objects made as Spark and then Smoke
            // become Spark_0 and Smoke_1.
            created.Name = created.Name + "_" + s_entityCount.next(Runtime).ToString(System.Globalization.CultureInfo.InvariantCulture);
            inUse.Add(created);
            created.SetActive(true);
            return created;
        }

        var entity = available[0];
        // Removed before the check, so a vanished entry fails one call only and the next acquire
        // moves on.
        available.RemoveAt(0);
        if (entity == null)
        {
            Log.Error(PoolText.VANISHED);
            throw new InvalidOperationException(PoolText.VANISHED);
        }
        inUse.Add(entity);
        // Activated before prepareForReuse, so the onBeforeReuse callback runs after the switch to
        // active.
        entity.SetActive(true);
        entity.GetComponentInChildren<PooledObject>(includeInactive: true)?.prepareForReuse();
        return entity;
    }

    public void release(SceneObject entity)
    {
        if (_lists is null || entity == null) return;
        var keys = entity.GetComponentInChildren<PooledObject>(includeInactive: true);
        var inUse = keys is null ? null : _lists.findInUse(keys.categoryType, keys.entityType);
        // Remove succeeds once per acquire, so a second release ends here and cannot park the same
        // entity twice.
        if (keys is null || inUse is null || !inUse.Remove(entity))
        {
            // The message is the one tools search for; the object itself is left alone.
            Log.Warning($"[ObjectPoolBrask::release] '{entity.Name}' is not a member of the pool, it was destroyed.");
            return;
        }
        entity.SetActive(false);
        _lists.available(keys.categoryType, keys.entityType).Add(entity);
        // acquire does not change the parent back, so a reused entity starts out under this one.
        if (unusedObjectParent != null) entity.Node.SetParent(unusedObjectParent.Node);
    }

    protected override void OnDisable()
    {
        _lists?.clear();
        _lists = null;
    }
}
