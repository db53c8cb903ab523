/*
 * Exercises two object pools, the producer that looks up factories by type, the effect factory, a
 * keyed base factory and a manager for short-lived objects. Both pools file entities under a
 * category and an entity type: acquire hands back a parked entity if there is one and otherwise
 * calls the given function, and release parks it again. The factory tests follow an effect from
 * its template through the pool, back on release and out again. The pools, producer and manager
 * are reached through a static instance, so their fields are filled in after that first access.
 */
using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

/// <summary>A pooled entity that counts its reuses.</summary>
public sealed class Pooled : Component, IPooledObject
{
    /// <summary>
    /// This pair has to match the one passed to acquire; maker sets both right after adding the
    /// component.
    /// </summary>
    public int category;
    public int entity;
    public int reuses;

    public int categoryType => category;
    public int entityType => entity;
    public void release() => ObjectPool.instance.release(Object);
    /// <summary>
    /// Runs only when a parked entity is handed out again, so a newly built one still reads 0.
    /// </summary>
    public void prepareForReuse() => reuses++;
}

public sealed class ObjectPoolTests : WorldTest
{
    private int _made;

    /// <summary>
    /// Returns a function and not an object, so _made rises only when an entity is really built.
    /// </summary>
    private Func<SceneObject> maker(int category, int entity) => () =>
    {
        _made++;
        var o = new SceneObject("Fx");
        var p = o.AddComponent<Pooled>();
        p.category = category;
        p.entity = entity;
        return o;
    };

    [Fact]
    public void new_entities_are_numbered_across_categories_and_a_released_one_comes_back_after_preparing()
    {
        var pool = ObjectPool.instance;
        // ToArray runs the query once; without it, each later pass over the sequence would acquire
        // three more entities.
        var made = Enumerable.Range(0, 3).Select(_ => pool.acquire(1, 2, maker(1, 2))).ToArray();
        var otherCategory = pool.acquire(5, 0, maker(5, 0));

        Assert.Equal(new[] { "Fx_0", "Fx_1", "Fx_2" }, made.Select(o => o.Name));
        // One counter serves all categories: three entities of (1, 2) took 0 to 2, so the first of
        // (5, 0) gets 3.
        Assert.Equal("Fx_3", otherCategory.Name);

        pool.release(made[1]);
        Assert.False(made[1].ActiveSelf);

        var again = pool.acquire(1, 2, maker(1, 2));
        Assert.Same(made[1], again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(1, again.GetComponent<Pooled>()!.reuses);
        // Five acquires needed only four builds, since the last one reused a parked entity.
        Assert.Equal(4, _made);
    }

    [Fact]
    public void released_entities_come_back_oldest_first()
    {
        var pool = ObjectPool.instance;
        var made = Enumerable.Range(0, 3).Select(_ => pool.acquire(0, 0, maker(0, 0))).ToArray();
        pool.release(made[2]);
        pool.release(made[0]);

        // Entity 2 was released before entity 0, so it comes back first. The third acquire finds
        // nothing parked and builds number 3.
        Assert.Same(made[2], pool.acquire(0, 0, maker(0, 0)));
        Assert.Same(made[0], pool.acquire(0, 0, maker(0, 0)));
        Assert.Equal("Fx_3", pool.acquire(0, 0, maker(0, 0)).Name);
    }

    [Fact]
    public void releasing_an_object_the_pool_never_handed_out_changes_nothing()
    {
        var pool = ObjectPool.instance;
        // Calling maker directly gives an object with valid keys that the pool has not handed out,
        // so the keys alone do not make it a member.
        var stranger = maker(0, 0)();
        pool.release(stranger);
        pool.release(stranger);

        Assert.True(stranger.ActiveSelf);
        Assert.NotSame(stranger, pool.acquire(0, 0, maker(0, 0)));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void a_parked_entity_destroyed_behind_the_pools_back_fails_that_acquire_only()
    {
        var pool = ObjectPool.instance;
        var fx = pool.acquire(0, 0, maker(0, 0));
        pool.release(fx);
        SceneObject.DestroyNow(fx);

        var ex = Assert.Throws<InvalidOperationException>(() => pool.acquire(0, 0, maker(0, 0)));
        Assert.Equal("[ObjectPool::acquire] entity is null, something is really wrong here.", ex.Message);
        // The same text is thrown and logged as a warning.
        Assert.Equal(new[] { ex.Message }, warnings);

        // The failed acquire also took the dead entry out of the pool, so this one finds nothing
        // parked and builds a new entity.
        Assert.Equal("Fx_1", pool.acquire(0, 0, maker(0, 0)).Name);
    }

    [Fact]
    public void the_brask_pool_stamps_its_keys_notifies_reuse_and_parks_released_entities()
    {
        var pool = ObjectPoolBrask.instance;
        // Set before the first release, because released entities are moved under this object.
        pool.unusedObjectParent = new SceneObject("Parking");
        int reused = 0;
        var fx = pool.acquire(3, 4, () => new SceneObject("Splash"));
        // The build function makes a bare object; the pool itself adds this component and writes
        // the keys into it.
        var keys = fx.GetComponent<PooledObject>()!;
        keys.onBeforeReuse = () => reused++;

        Assert.Equal("Splash_0", fx.Name);
        Assert.Equal((3, 4), (keys.categoryType, keys.entityType));
        // The entity is handed out at this point, and its state reads AVAILABLE.
        Assert.Equal(PoolState.AVAILABLE, keys.state);

        pool.release(fx);
        Assert.Same(pool.unusedObjectParent.Node, fx.Node.Parent);
        Assert.False(fx.ActiveInHierarchy);

        // The different name marks the build function as one that must not run: a parked entity
        // with the same keys is waiting.
        Assert.Same(fx, pool.acquire(3, 4, () => new SceneObject("Never")));
        // The hook was attached after the first acquire and ran once, on the second.
        Assert.Equal(1, reused);
    }

    [Fact]
    public void the_brask_pool_warns_about_strangers_and_reports_vanished_entities_as_errors()
    {
        var pool = ObjectPoolBrask.instance;
        var stranger = new SceneObject("Stranger");
        pool.release(stranger);
        Assert.Equal(new[] { "[ObjectPoolBrask::release] 'Stranger' is not a member of the pool, it was destroyed." }, warnings);
        Assert.False(stranger.IsDestroyed);
        Assert.True(stranger.ActiveSelf);

        var fx = pool.acquire(0, 0, () => new SceneObject("Splash"));
        pool.release(fx);
        SceneObject.DestroyNow(fx);
        Assert.Throws<InvalidOperationException>(() => pool.acquire(0, 0, () => new SceneObject("Splash")));
        // This pool logs the vanished entity as an error, while ObjectPool logs the same text as a
        // warning.
        Assert.Equal(new[] { "[ObjectPool::acquire] entity is null, something is really wrong here." }, errors);
    }

    [Fact]
    public void a_pool_torn_down_with_its_scene_refuses_further_use_clearly()
    {
        var pool = ObjectPool.instance;
        var fx = pool.acquire(0, 0, maker(0, 0));
        // Disabling the component is enough to close the pool. A release after that passes without
        // an exception, but an acquire throws.
        pool.Enabled = false;

        pool.release(fx);
        var ex = Assert.Throws<InvalidOperationException>(() => pool.acquire(0, 0, maker(0, 0)));
        Assert.StartsWith("[ObjectPool::acquire]", ex.Message);
    }
}

/// <summary>An effect that records the hooks the pool and the game drive.</summary>
public sealed class TestEffect : VFXComponent
{
    public readonly List<string> hooks = new();
    protected override void onSuspend() => hooks.Add("suspend");
    protected override void onResume() => hooks.Add("resume");
}

public sealed class FactoryTests : WorldTest
{
    private sealed class CountingFactory : Component, IFactory
    {
        public SceneObject getEntity(int type) => new SceneObject("E" + type);
        public void releaseEntity(SceneObject entity) { }
        public SceneObject[] getEntities(int type, int count) => Array.Empty<SceneObject>();
    }

    /// <summary>
    /// Registers an effect factory that has a template for GrassCut only, so asking for another
    /// effect type reaches the error path. The producer is given the holder's node and finds the
    /// factory component on it.
    /// </summary>
    private (FactoryProducer producer, VFXFactory vfx) buildEffects()
    {
        var template = new Template(runtime, "GrassCut", () =>
        {
            var o = new SceneObject("GrassCut");
            o.AddComponent<TestEffect>()._entityType = VFXType.GrassCut;
            return o;
        });
        var vfxHolder = new SceneObject("VFXFactory");
        var vfx = vfxHolder.AddComponent<VFXFactory>();
        vfx._vfxData = new[] { new VFXFactoryEntity { type = VFXType.GrassCut, template = template } };
        var producer = FactoryProducer.instance;
        producer._factories = new[] { new FactoryItem { type = FactoryType.VFX, factory = vfxHolder.Node } };
        return (producer, vfx);
    }

    [Fact]
    public void the_producer_scans_its_list_once_per_type()
    {
        var holder = new SceneObject("Entities");
        var first = holder.AddComponent<CountingFactory>();
        var producer = FactoryProducer.instance;
        producer._factories = new[] { new FactoryItem { type = FactoryType.Entity, factory = holder.Node } };

        Assert.Same(first, FactoryProducer.factory(FactoryType.Entity));
        // Emptying the list proves that the second lookup answers from what the first one stored.
        // A change to the list after a successful lookup therefore has no effect on that type.
        producer._factories = Array.Empty<FactoryItem>();
        Assert.Same(first, FactoryProducer.factory(FactoryType.Entity));
    }

    [Fact]
    public void the_producer_names_what_is_missing()
    {
        FactoryProducer.instance._factories = new[] { new FactoryItem { type = FactoryType.Entity, factory = new SceneObject("Plain").Node } };

        // An entry whose object carries no factory gives InvalidOperationException; a type with no
        // entry at all gives KeyNotFoundException.
        var notFactory = Assert.Throws<InvalidOperationException>(() => FactoryProducer.factory(FactoryType.Entity));
        Assert.Equal("[FactoryProducer::getFactory] 'Plain' does not implement IFactroy interface.", notFactory.Message);
        var unknown = Assert.Throws<KeyNotFoundException>(() => FactoryProducer.factory(FactoryType.VFX));
        Assert.Equal("[FactoryProducer::getFactory] Type: VFX cannot be found!", unknown.Message);
    }

    [Fact]
    public void effects_come_from_the_pool_under_their_container_and_go_back_announcing_it()
    {
        var (_, vfx) = buildEffects();
        var released = new List<object>();
        Dispatcher.instance.add<SceneObject>(LibraryEvents.POOLED_VFX_RELEASED, (s, e) => released.Add(e.data));

        var entity = vfx.getEntity(VFXType.GrassCut);
        runtime.Step(1f / 60f);
        var effect = entity.GetComponent<TestEffect>()!;
        // Position and scale are changed on purpose, so that the checks at the end can show both
        // being reset on reuse.
        entity.Node.Position = new Vector3(5, 0, 0);
        effect.setScale(2f);

        Assert.Equal("__VFXContainer", entity.Node.Parent!.Object.Name);
        Assert.Equal("GrassCut_0", entity.Name);
        Assert.False(effect.isReleased);

        effect.release();
        Assert.Equal(new object[] { entity }, released);
        Assert.False(entity.ActiveSelf);
        // The effect is already released, so this second call only logs a warning that names the
        // entity.
        effect.release();
        Assert.Single(warnings, w => w.StartsWith("[VFXComponent::release] ") && w.Contains("GrassCut_0"));

        Assert.Same(entity, vfx.getEntity(VFXType.GrassCut));
        // Reuse clears the released flag, which lets the effect be released again later.
        Assert.False(effect.isReleased);
        Assert.Equal(Vector3.Zero, entity.Node.Position);
        Assert.Equal(Vector3.One, entity.Node.LocalScale);
    }

    [Fact]
    public void an_effect_type_without_a_template_is_named_in_the_error()
    {
        var (_, vfx) = buildEffects();
        var ex = Assert.Throws<InvalidOperationException>(() => vfx.getEntity(VFXType.GuidelineMarker));
        Assert.Contains("GuidelineMarker", ex.Message);
    }

    [Fact]
    public void effects_pause_resume_and_leave_a_parent_that_is_about_to_be_pooled()
    {
        var (_, vfx) = buildEffects();
        var entity = vfx.getEntity(VFXType.GrassCut);
        var effect = entity.GetComponent<TestEffect>()!;
        var carrier = new SceneObject("Carrier");
        entity.Node.SetParent(carrier.Node);
        var ui = new SceneObject("UI").AddComponent<Probe>();

        ui.dispatchEvent(new Event<Component>(LibraryEvents.UI_PAUSE_GAME, ui));
        Assert.False(effect.isActive);
        ui.dispatchEvent(new Event<Component>(LibraryEvents.UI_RESUME_GAME, ui));
        Assert.True(effect.isActive);
        // The event names an object that is not the effect's parent, so the effect must stay where
        // it is.
        ui.dispatchEvent(new Event<SceneObject>(LibraryEvents.GAME_OBJECT_WILL_BE_RELEASED, new SceneObject("Elsewhere")));
        Assert.Same(carrier.Node, entity.Node.Parent);
        ui.dispatchEvent(new Event<SceneObject>(LibraryEvents.GAME_OBJECT_WILL_BE_RELEASED, carrier));

        // Once its own parent is announced, the effect detaches itself and does not go into the
        // pool with the carrier. Detaching calls neither hook, so the list holds one suspend and
        // one resume.
        Assert.Null(entity.Node.Parent);
        Assert.Equal(new[] { "suspend", "resume" }, effect.hooks);
    }

    public sealed class BuildingFactory : BaseFactory<SceneObject, string, BuildingFactory>
    {
        /// <summary>
        /// OnCreate runs while the instance is being created, before a test can reach its fields,
        /// so the templates have to wait in a static.
        /// </summary>
        public static List<FactoryOutcome<string>> seed = new();

        protected override void OnCreate()
        {
            // Assigned before the base method runs, so that the base finds the list already
            // filled.
            templates = seed;
            base.OnCreate();
        }
    }

    [Fact]
    public void a_base_factory_keeps_the_last_template_of_a_key_and_names_a_missing_key()
    {
        var first = new Template(runtime, "Old", () => new SceneObject("Old"));
        var second = new Template(runtime, "New", () => new SceneObject("New"));
        BuildingFactory.seed = new()
        {
            new FactoryOutcome<string> { type = "Tower", template = first },
            new FactoryOutcome<string> { type = "Tower", template = second },
        };

        // The first access creates the factory, so the seed must be complete by now.
        var factory = BuildingFactory.instance;

        // Both entries use the key "Tower"; the later one replaces the earlier without an error.
        Assert.Same(second, factory.getFromDictionary("Tower"));
        Assert.Contains("Castle", Assert.Throws<KeyNotFoundException>(() => factory.getFromDictionary("Castle")).Message);
    }

    [Fact]
    public void the_pool_manager_places_coins_and_clears_blood_after_a_second()
    {
        var manager = PoolManager.instance;
        manager._coinSpawner = new Template(runtime, "Coins", () => new SceneObject("CoinSpawner"));
        manager._bloodTemplate = new Template(runtime, "Blood", () => new SceneObject("Blood"));

        var coins = manager.createCoinSpawner(new Vector3(1, 2, 3));
        var blood = manager.createBlood(Vector3.One);

        Assert.Equal(new Vector3(1, 2, 3), coins.Node.Position);
        // The two runs end at 0.9 s and 1.1 s, on either side of the one-second life of the blood.
        // The coin spawner goes through the same time and stays.
        run(0.9f);
        Assert.False(blood.IsDestroyed);
        run(0.2f);
        Assert.True(blood.IsDestroyed);
        Assert.False(coins.IsDestroyed);
    }
}
