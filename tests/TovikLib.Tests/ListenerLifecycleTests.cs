/*
 * Checks that event listeners live and die with their components: enabled ones receive events,
 * disabled or destroyed ones do not. StoneListener subscribes and unsubscribes in its enable and
 * disable hooks and keeps the data it receives, while raise sends the event from some other
 * component, often one that serves only as the sender. The shortcuts used by both sides go through
 * one Dispatcher, which appears on first use, outlives scene loads and is not made again after
 * shutdown. The two counters are static and have to be reset before a test relies on them.
 */
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

/// <summary>A component that follows the house rule: listen while enabled.</summary>
public sealed class StoneListener : Component
{
    public readonly List<int> received = new();
    /// <summary>
    /// Static so that calls can still be counted when the test no longer holds the destroyed
    /// listener.
    /// </summary>
    public static int callsOnDestroyed;

    /// <summary>
    /// Both hooks name the same method, which gives equal delegates, so the removal can match what
    /// was added. A separate lambda in each hook would not be equal.
    /// </summary>
    protected override void OnEnable() => this.addListener<int>(Events.ON_STONE_COLLECTED, onStoneCollected);
    protected override void OnDisable() => this.removeListener<int>(Events.ON_STONE_COLLECTED, onStoneCollected);

    private void onStoneCollected(object sender, Event<int> e)
    {
        if (IsDestroyed) callsOnDestroyed++;
        received.Add(e.data);
    }
}

public sealed class ListenerLifecycleTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the static count starts at
    /// zero every time.
    /// </summary>
    public ListenerLifecycleTests() => StoneListener.callsOnDestroyed = 0;

    /// <summary>
    /// Delivery happens inside this call; the tests read the received values straight after it
    /// without stepping a frame.
    /// </summary>
    private static void raise(Component from, int value) =>
        from.dispatchEvent(new Event<int>(Events.ON_STONE_COLLECTED, value), false);

    [Fact]
    public void the_first_shortcut_creates_the_dispatcher_which_then_serves_every_listener()
    {
        var a = new SceneObject("A").AddComponent<StoneListener>();
        var b = new SceneObject("B").AddComponent<StoneListener>();

        raise(new SceneObject("Piece").AddComponent<Probe>(), 3);

        Assert.Equal(new[] { 3 }, a.received);
        Assert.Equal(new[] { 3 }, b.received);
        // Two listeners and one sender have used the shortcuts by now, and they share a single
        // dispatcher.
        Assert.Single(runtime.FindAll<Dispatcher>());
        Assert.Equal("(singleton) Dispatcher", Dispatcher.instance.Object.Name);
    }

    [Fact]
    public void disabling_the_component_or_its_object_stops_delivery_and_enabling_resumes_it()
    {
        var listener = new SceneObject("A").AddComponent<StoneListener>();
        var raiser = new SceneObject("Piece").AddComponent<Probe>();

        listener.Enabled = false;
        raise(raiser, 1);
        listener.Enabled = true;
        listener.Object.SetActive(false);
        raise(raiser, 2);
        listener.Object.SetActive(true);
        raise(raiser, 3);

        // Value 1 is raised with the component off and 2 with its object inactive, so neither
        // arrives. A single 3 also shows that switching on twice did not subscribe the listener
        // twice.
        Assert.Equal(new[] { 3 }, listener.received);
    }

    /// <summary>
    /// Each text selects a case in the switch below. A new text needs its own case, otherwise
    /// nothing is destroyed and two listeners remain.
    /// </summary>
    public static TheoryData<string> Destructions => new() { "destroy now", "destroy at frame end", "parent destroyed", "scene unloaded" };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void a_listener_whose_object_was_destroyed_without_removing_itself_is_never_called(string how)
    {
        runtime.Scenes.Register("Village", _ => { });
        var parent = new SceneObject("Camp");
        var holder = new SceneObject("Listener");
        holder.Node.SetParent(parent.Node);
        holder.AddComponent<StoneListener>();
        var survivor = new SceneObject("Survivor").AddComponent<StoneListener>();
        survivor.Object.DontDestroyOnLoad();
        // The sender sits on the surviving object so that it can still raise the event after the
        // scene has been unloaded.
        var raiser = survivor.Object.AddComponent<Probe>();

        switch (how)
        {
            case "destroy now": SceneObject.DestroyNow(holder); break;
            // This kind of destruction waits for the end of the frame, so a step is needed before
            // the event is raised.
            case "destroy at frame end": SceneObject.Destroy(holder); runtime.Step(1f / 60f); break;
            case "parent destroyed": SceneObject.DestroyNow(parent); break;
            case "scene unloaded": runtime.Scenes.LoadNow("Village"); break;
        }
        raise(raiser, 7);

        Assert.Equal(0, StoneListener.callsOnDestroyed);
        Assert.Equal(new[] { 7 }, survivor.received);
        // Only the survivor is left in the table, so the destroyed listener was taken out and not
        // merely skipped.
        Assert.Equal(1, Dispatcher.instance.listenerCount(Events.ON_STONE_COLLECTED));
        Assert.Empty(errors);
    }

    [Fact]
    public void the_dispatcher_and_its_tables_survive_scene_loads()
    {
        runtime.Scenes.Register("Village", _ => { });
        var survivor = new SceneObject("Hero").AddComponent<StoneListener>();
        survivor.Object.DontDestroyOnLoad();
        var dispatcher = Dispatcher.instance;

        runtime.Scenes.LoadNow("Village");
        // The survivor is not enabled again after the load, so delivery depends on the
        // subscription made before it.
        raise(survivor, 4);

        Assert.Same(dispatcher, Dispatcher.instance);
        Assert.Equal(new[] { 4 }, survivor.received);
    }

    [Fact]
    public void after_the_dispatcher_is_destroyed_at_shutdown_the_shortcuts_do_nothing_and_make_no_new_one()
    {
        var listener = new SceneObject("A").AddComponent<StoneListener>();
        var raiser = new SceneObject("Piece").AddComponent<Probe>();
        raise(raiser, 1);

        runtime.Quit();
        // Clears whatever start and shutdown logged, so the empty log at the end speaks only for
        // the four calls below.
        log.Clear();

        raise(raiser, 2);
        listener.addListener<int>(Events.ON_STONE_COLLECTED, (s, e) => listener.received.Add(-1));
        raiser.propagateEvent(new Event<int>(Events.ON_STONE_COLLECTED, 3));
        listener.removeListener<int>(Events.ON_STONE_COLLECTED, (s, e) => { });

        Assert.Equal(new[] { 1 }, listener.received);
        // Inactive objects are searched too, so a dispatcher created but switched off would also
        // be found.
        Assert.Empty(runtime.FindAll<Dispatcher>(includeInactive: true));
        Assert.True(Dispatcher.instance == null);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void shutting_down_without_any_dispatcher_does_not_create_one_from_late_disable_hooks()
    {
        new SceneObject("A").AddComponent<FarewellRaiser>();
        // This component only sends and does so when disabled, so nothing has needed a dispatcher
        // yet.
        Assert.False(Dispatcher.hasInstance);

        runtime.Quit();

        // Shows that the hook really ran during shutdown; without this, the missing dispatcher
        // below would prove nothing.
        Assert.Equal(1, FarewellRaiser.farewells);
        Assert.Empty(runtime.FindAll<Dispatcher>(includeInactive: true));
        Assert.DoesNotContain(infos, m => m.Contains("initialized via code"));
    }
}

/// <summary>Raises an event from its disable hook, as managers do when they close.</summary>
public sealed class FarewellRaiser : Component
{
    public static int farewells;

    protected override void OnCreate() => farewells = 0;

    protected override void OnDisable()
    {
        farewells++;
        this.dispatchEvent(new Event<int>(Events.ON_STONE_COLLECTED, 1), false);
    }
}
