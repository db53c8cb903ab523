/*
 * Tests the lifetimes of two kinds of singleton: SingletonDontDestroy, whose instance outlives
 * scene loads, and BaseSingleton, whose instance goes with its scene. LongLivedService notes its
 * hook calls in a static list, while LateAsker requests the scene service during teardown. The
 * tests create, place, duplicate, forget or destroy services, then compare instances, hooks and
 * log lines. Static state outlives a test, so the hook list is cleared in the constructor and
 * LateAsker.asked just before its use.
 */
using System.Threading;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

/// <summary>A process-lifetime service that records which of its hooks ran.</summary>
public sealed class LongLivedService : SingletonDontDestroy<LongLivedService>
{
    /// <summary>
    /// Static, so one list holds the calls of every instance in order, including those of an
    /// instance that has since been destroyed.
    /// </summary>
    public static readonly List<string> hooks = new();
    public int awakeCount;

    /// <summary>
    /// Runs only for the accepted instance: the base's Awake checks for a duplicate first, and a
    /// refused one never gets here.
    /// </summary>
    protected override void onAwake()
    {
        awakeCount++;
        hooks.Add("awake:" + Object.Name);
    }

    protected override void OnEnable() => hooks.Add("enable:" + Object.Name);
    protected override void OnStart() => hooks.Add("start:" + Object.Name);
    protected override void OnDestroy() => hooks.Add("destroy:" + Object.Name);
}

/// <summary>A scene service.</summary>
public sealed class SceneService : BaseSingleton<SceneService> { }

/// <summary>Asks for the scene service while its own scene is being torn down.</summary>
public sealed class LateAsker : Component
{
    /// <summary>
    /// Kept in static fields because the component is destroyed with its scene before the test can
    /// read the result.
    /// </summary>
    public static SceneService? answer;
    /// <summary>
    /// Tells a null answer apart from an OnDisable that never ran, since answer could be null in
    /// both cases.
    /// </summary>
    public static bool asked;

    protected override void OnDisable()
    {
        asked = true;
        answer = SceneService.instance;
    }
}

public sealed class SingletonTests : WorldTest
{
    private const string CREATED_LINE = "[Singleton] An instance of 'LongLivedService' is initialized via code. Thread: ";

    public SingletonTests()
    {
        LongLivedService.hooks.Clear();
        runtime.Scenes.Register("Menu", _ => { });
        runtime.Scenes.Register("Village", _ => { });
    }

    [Fact]
    public void asking_for_a_missing_process_service_creates_it_once_and_logs_that_once()
    {
        var first = LongLivedService.instance;
        var second = LongLivedService.instance;

        Assert.Same(first, second);
        Assert.Equal("(singleton) LongLivedService", first.Object.Name);
        Assert.Equal(1, first.awakeCount);
        // Compares the whole list, so a second line from the second access would fail. The id is
        // that of the calling thread, on which the service is created.
        Assert.Equal(new[] { CREATED_LINE + Environment.CurrentManagedThreadId }, infos);
        Assert.Empty(warnings);
        Assert.Empty(errors);
    }

    [Fact]
    public void a_second_placed_process_service_removes_itself_before_its_other_hooks_run()
    {
        var first = new SceneObject("ServiceA").AddComponent<LongLivedService>();
        var second = new SceneObject("ServiceB").AddComponent<LongLivedService>();
        runtime.Step(1f / 60f);

        // The comparison has to use the engine's own == operator, which treats a destroyed object
        // as null. The reference itself is still set, so Assert.Null would fail here.
        Assert.True(second == null);
        Assert.True(second!.Object == null);
        Assert.Same(first, LongLivedService.instance);
        // ServiceB leaves no entry, not even for OnDestroy, so the duplicate was removed without
        // any of its own hooks running.
        Assert.Equal(new[] { "awake:ServiceA", "enable:ServiceA", "start:ServiceA" }, LongLivedService.hooks);
        Assert.Equal(new[] { "[SingletonDontDestroy::Awake] 'ServiceB (LongLivedService)' already created! Destroying newly created one" }, infos);
    }

    [Fact]
    public void a_process_service_survives_scene_loads()
    {
        runtime.Scenes.LoadNow("Menu");
        var service = LongLivedService.instance;

        runtime.Scenes.LoadNow("Village");

        Assert.False(service.IsDestroyed);
        Assert.Same(service, LongLivedService.instance);
        // The service was created while Menu was active but lives in the persistent scene, which
        // is why replacing Menu does not take it along.
        Assert.Same(runtime.Scenes.PersistentScene, service.Object.Scene);
    }

    [Fact]
    public void an_unrecorded_service_is_found_and_more_than_one_is_reported()
    {
        var a = new SceneObject("ServiceA").AddComponent<LongLivedService>();
        // Forgets the recorded instance but leaves the object alive, so the next access has to
        // search the world for it.
        LongLivedService.resetForTests();
        log.Clear();
        Assert.Same(a, LongLivedService.instance);
        Assert.Equal(new[] { "[Singleton] Using instance already created: ServiceA" }, infos);

        // The first reset keeps ServiceB from being refused as a duplicate of A when it is added.
        // The second forgets the instance recorded since, so the access below has to search and
        // finds two.
        LongLivedService.resetForTests();
        var b = new SceneObject("ServiceB").AddComponent<LongLivedService>();
        LongLivedService.resetForTests();
        log.Clear();

        Assert.Same(a, LongLivedService.instance);
        Assert.Equal(new[] { "[Singleton] Something went really wrong  - there should never be more then 1 singletion! Reopening the scene might fix it. Thread: " + Thread.CurrentThread.Name }, errors);
        // The surplus service is reported but left alive; the lookup returns A and destroys
        // nothing.
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void once_the_game_quits_a_destroyed_process_service_is_not_made_again()
    {
        var service = LongLivedService.instance;
        runtime.Quit();
        // Drops what quitting logged, so the empty log at the end shows that the refused access
        // itself is silent.
        log.Clear();

        Assert.True(service.IsDestroyed);
        Assert.True(LongLivedService.instance == null);
        Assert.True(LongLivedService.isQuitting);
        Assert.Empty(runtime.FindAll<LongLivedService>(includeInactive: true));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void a_new_world_starts_without_the_services_and_flags_of_the_last_one()
    {
        var old = LongLivedService.instance;
        var oldScene = SceneService.instance;
        // Quitting first sets the flag and destroys the services, which gives the new runtime
        // something to reset.
        runtime.Quit();

        var next = new Fjordheim.Engine.Core.Runtime();
        var fresh = LongLivedService.instance;

        Assert.NotSame(old, fresh);
        // Nothing hands the new runtime to the service, so constructing it must have made it the
        // current one.
        Assert.Same(next, fresh.Runtime);
        Assert.False(LongLivedService.isQuitting);
        Assert.NotSame(oldScene, SceneService.instance);
    }

    [Fact]
    public void a_missing_scene_service_is_created_quietly_and_a_placed_one_is_found()
    {
        var created = SceneService.instance;
        Assert.Equal("(singleton) SceneService", created.Object.Name);
        Assert.Same(created, SceneService.instance);
        Assert.Empty(log.Entries);

        // Replacing the scene removes the service created above; otherwise the lookup would return
        // that one instead of the placed component.
        runtime.Scenes.LoadNow("Menu");
        var placed = new SceneObject("Placed");
        // Deactivated before the component is added, so the lookup must also cover inactive
        // objects.
        placed.SetActive(false);
        var component = placed.AddComponent<SceneService>();
        Assert.Same(component, SceneService.instance);
    }

    [Fact]
    public void a_scene_service_dies_with_its_scene_and_the_next_access_makes_a_fresh_one()
    {
        runtime.Scenes.LoadNow("Menu");
        var menuService = SceneService.instance;

        runtime.Scenes.LoadNow("Village");
        var villageService = SceneService.instance;

        Assert.True(menuService.IsDestroyed);
        Assert.NotSame(menuService, villageService);
        Assert.Equal("Village", villageService.Object.Scene!.Name);
    }

    [Fact]
    public void a_dying_scene_gets_no_new_scene_service()
    {
        LateAsker.asked = false;
        runtime.Scenes.Register("Asking", _ => new SceneObject("Asker").AddComponent<LateAsker>());
        runtime.Scenes.LoadNow("Asking");

        // Loading Village tears down Asking, which disables the asker and triggers its request in
        // the middle of the teardown.
        runtime.Scenes.LoadNow("Village");

        Assert.True(LateAsker.asked);
        Assert.Null(LateAsker.answer);
        // A service created during the teardown would turn up here even if it were inactive.
        Assert.Empty(runtime.FindAll<SceneService>(includeInactive: true));
    }
}
