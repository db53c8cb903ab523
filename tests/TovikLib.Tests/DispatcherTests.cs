/*
 * Pins down how Dispatcher registers handlers by event name and owner object, and how it delivers
 * events. Three routes are covered: global delivery to every key under a name, local delivery to
 * the raising object alone, and propagation up the node tree to the nearest listener. Handlers
 * append to a shared call list, so the tests compare exact order, and the log shows which failures
 * were caught. A closing group checks the event name constants.
 */
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

public sealed class DispatcherTests : WorldTest
{
    private const string NAME = "TEST_EVENT";
    private readonly Dispatcher _dispatcher;
    private readonly List<string> _calls = new();

    public DispatcherTests()
    {
        _dispatcher = Dispatcher.instance;
        // Anything logged up to this point is dropped, so the tests can assert on an empty log.
        log.Clear();
    }

    /// <summary>
    /// Each call makes a new delegate that is not equal to earlier ones, even for the same name. A
    /// test that wants to remove a handler must keep the one it added.
    /// </summary>
    private EventHandler<int> record(string who) => (sender, e) => _calls.Add(who + ":" + e.data);

    /// <summary>
    /// The false flag selects global delivery, which accepts this test object as sender although it
    /// is not a component.
    /// </summary>
    private void raise(int value = 1) => _dispatcher.dispatch(this, new Event<int>(NAME, value), false);

    [Fact]
    public void raising_a_name_nobody_listens_to_does_nothing_and_logs_nothing()
    {
        // Global, propagated and local delivery are tried in turn, each with no listener under the
        // name.
        raise();
        _dispatcher.propagate(new SceneObject("Lonely").AddComponent<Probe>(), new Event<int>(NAME, 1));
        _dispatcher.dispatch(new SceneObject("Lonely2").AddComponent<Probe>(), new Event<int>(NAME, 1), true);

        Assert.Empty(log.Entries);
        Assert.False(_dispatcher.hasListeners(NAME));
    }

    [Fact]
    public void a_handler_added_twice_runs_twice_and_each_remove_takes_one_away_until_the_name_is_gone()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var ha = record("A");
        var hb = record("B");
        _dispatcher.add(NAME, a, ha);
        _dispatcher.add(NAME, a, ha);
        _dispatcher.add(NAME, b, hb);

        raise();
        Assert.Equal(new[] { "A:1", "A:1", "B:1" }, _calls);

        _calls.Clear();
        // The same delegate was added twice, and a remove takes away one occurrence, so A still
        // runs once.
        _dispatcher.remove(NAME, a, ha);
        raise();
        Assert.Equal(new[] { "A:1", "B:1" }, _calls);

        _dispatcher.remove(NAME, a, ha);
        Assert.Equal(1, _dispatcher.listenerCount(NAME));
        _dispatcher.remove(NAME, b, hb);
        // The name itself disappears with its last handler.
        Assert.False(_dispatcher.hasListeners(NAME));

        // Unknown names, keys and handlers are quietly ignored.
        _dispatcher.remove(NAME, a, ha);
        _dispatcher.remove("NEVER_ADDED", a, ha);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void removing_a_handler_that_is_not_registered_leaves_the_list_as_it_was()
    {
        var a = new SceneObject("A");
        _dispatcher.add(NAME, a, record("A"));
        _dispatcher.remove(NAME, a, record("stranger"));

        raise();
        Assert.Equal(new[] { "A:1" }, _calls);
    }

    [Fact]
    public void a_failing_listener_is_logged_its_later_callables_skipped_and_the_next_key_still_served()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // Handlers of one key run as a chain, so an exception ends that chain and A-second is not
        // reached. The failure is caught per key, which lets B run.
        _dispatcher.add<int>(NAME, a, (s, e) => throw new InvalidOperationException("boom"));
        _dispatcher.add(NAME, a, record("A-second"));
        _dispatcher.add(NAME, b, record("B"));

        raise();

        Assert.Equal(new[] { "B:1" }, _calls);
        var error = Assert.Single(errors);
        Assert.Contains("'A'", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void registrations_without_an_owner_are_reached_by_global_delivery()
    {
        var h = record("global");
        // Registered without an owner, yet it keeps its place in the insertion order and runs
        // before A.
        _dispatcher.add(NAME, h);
        _dispatcher.add(NAME, new SceneObject("A"), record("A"));

        raise(5);
        Assert.Equal(new[] { "global:5", "A:5" }, _calls);

        _dispatcher.remove(NAME, h);
        Assert.Equal(1, _dispatcher.listenerCount(NAME));
    }

    [Fact]
    public void delivery_follows_insertion_order_and_a_freed_slot_goes_to_the_next_new_key()
    {
        var keys = new[] { "A", "B", "C", "D" }.Select(n => new SceneObject(n)).ToArray();
        var handlers = keys.Select(k => record(k.Name)).ToArray();
        // D is held back so that it can be added after a slot has been freed.
        for (int i = 0; i < 3; i++) _dispatcher.add(NAME, keys[i], handlers[i]);

        _dispatcher.remove(NAME, keys[1], handlers[1]);
        _dispatcher.add(NAME, keys[3], handlers[3]);

        raise();
        // Removing B leaves a gap between A and C, and D fills it, so D runs before C although it
        // was added last.
        Assert.Equal(new[] { "A:1", "D:1", "C:1" }, _calls);
    }

    [Fact]
    public void changes_made_by_a_listener_during_global_delivery()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        var d = new SceneObject("D");
        var late = new SceneObject("Late");
        var hb = record("B");
        var hc = record("C");
        _dispatcher.add<int>(NAME, a, (s, e) =>
        {
            _calls.Add("A");
            _dispatcher.add(NAME, late, record("Late"));   // new key: not part of this delivery
            _dispatcher.remove(NAME, b, hb);               // B's last handler: B is skipped
            _dispatcher.add(NAME, c, record("C-extra"));   // C's turn has not come: called
        });
        _dispatcher.add(NAME, b, hb);
        _dispatcher.add(NAME, c, hc);
        _dispatcher.add(NAME, d, record("D"));

        raise();

        // The keys are fixed when delivery starts, but each key's handlers are looked up at its
        // turn. That is why Late is missing, C-extra is present, and the vanished B leaves one
        // error.
        Assert.Equal(new[] { "A", "C:1", "C-extra:1", "D:1" }, _calls);
        var error = Assert.Single(errors);
        Assert.Contains("'B'", error);

        _calls.Clear();
        log.Clear();
        // The second round starts with Late among its keys and without B, so nothing is missing
        // and no error appears. A's listener adds further handlers again, hence the check for
        // presence instead of an exact list.
        raise();
        Assert.Contains("Late:1", _calls);
        Assert.Empty(errors);
    }

    [Fact]
    public void a_listener_may_raise_another_event_while_it_is_being_served()
    {
        var a = new SceneObject("A");
        _dispatcher.add<int>(NAME, a, (s, e) => _dispatcher.dispatch(this, new Event<string>("INNER", "x"), false));
        _dispatcher.add<string>("INNER", a, (s, e) => _calls.Add("inner:" + e.data));

        raise();
        Assert.Equal(new[] { "inner:x" }, _calls);
    }

    [Fact]
    public void a_listener_raising_the_same_event_again_leaves_the_outer_delivery_its_own_order()
    {
        // Each delivery walks its own snapshot of the listeners; the inner one
        // must not disturb the outer walk that is still under way.
        var keys = new[] { new SceneObject("A"), new SceneObject("B"), new SceneObject("C") };
        int depth = 0;
        _dispatcher.add<int>(NAME, keys[0], (s, e) => _calls.Add("A:" + e.data));
        _dispatcher.add<int>(NAME, keys[1], (s, e) =>
        {
            _calls.Add("B:" + e.data);
            // Only B's first run raises again, which stops endless recursion. The inner round
            // (A:2, B:2, C:2) finishes before the outer one goes on to C:1.
            if (depth++ == 0) raise(2);
        });
        _dispatcher.add<int>(NAME, keys[2], (s, e) => _calls.Add("C:" + e.data));

        raise();

        Assert.Equal(new[] { "A:1", "B:1", "A:2", "B:2", "C:2", "C:1" }, _calls);
        Assert.Empty(errors);
    }

    [Fact]
    public void a_payload_type_mismatch_on_add_or_remove_raises_and_changes_nothing()
    {
        var a = new SceneObject("A");
        _dispatcher.add(NAME, a, record("A"));

        // Handlers under one name and owner share a payload type. A mismatch reaches the caller as
        // an exception, unlike delivery failures, which are logged, and the delivery below shows
        // that the first handler survived.
        Assert.Throws<InvalidCastException>(() => _dispatcher.add<string>(NAME, a, (s, e) => _calls.Add("string")));
        Assert.Throws<InvalidCastException>(() => _dispatcher.remove<string>(NAME, a, (s, e) => { }));

        raise();
        Assert.Equal(new[] { "A:1" }, _calls);
    }

    [Fact]
    public void a_payload_type_mismatch_on_delivery_is_logged_and_that_key_skipped()
    {
        // A different owner may register another payload type under the same name without
        // complaint; the clash shows only on delivery, where the string key is skipped and the int
        // key still runs.
        _dispatcher.add<string>(NAME, new SceneObject("Strings"), (s, e) => _calls.Add("string"));
        _dispatcher.add(NAME, new SceneObject("Ints"), record("int"));

        raise();

        Assert.Equal(new[] { "int:1" }, _calls);
        Assert.Contains("'Strings'", Assert.Single(errors));
    }

    [Fact]
    public void an_empty_registration_is_reported_on_delivery_and_refused_on_remove()
    {
        var a = new SceneObject("A");
        // A null handler is accepted and still creates a key, so later calls find an entry with
        // nothing to invoke.
        _dispatcher.add<int>(NAME, a, null);
        _dispatcher.add(NAME, new SceneObject("B"), record("B"));

        raise();
        Assert.Equal(new[] { "B:1" }, _calls);
        // The message is compared word for word, spelling included, so changing the text in the
        // dispatcher breaks this test.
        Assert.Equal(new[] { "[Dispatcher::dispatch] Why try to call multicastDeelgate with zero invocation list?" }, errors);

        var ex = Assert.Throws<InvalidOperationException>(() => _dispatcher.remove(NAME, a, record("A")));
        Assert.Equal("[Dispatcher::remove<TEventData>] multicastHandler is null, cannot operate subtutive operation.", ex.Message);
    }

    [Fact]
    public void local_delivery_reaches_only_the_raising_object()
    {
        var parent = new SceneObject("Camp");
        var dying = new SceneObject("Creature1");
        var other = new SceneObject("Creature2");
        var child = new SceneObject("Creature1Child");
        dying.Node.SetParent(parent.Node);
        child.Node.SetParent(dying.Node);
        foreach (var o in new[] { parent, dying, other, child })
            _dispatcher.add<object?>(Events.ON_CREATURE_DEATH, o, (s, e) => _calls.Add(o.Name));
        var raiser = dying.AddComponent<Probe>();

        // The flag true selects local delivery: the parent, the sibling and the child listen to
        // the same name but must stay silent.
        raiser.dispatchEvent(new Event<object?>(Events.ON_CREATURE_DEATH, null), true);

        Assert.Equal(new[] { "Creature1" }, _calls);
    }

    [Fact]
    public void local_delivery_logs_a_failing_or_mismatched_handler()
    {
        var o = new SceneObject("Creature");
        var raiser = o.AddComponent<Probe>();
        _dispatcher.add<int>(NAME, o, (s, e) => throw new InvalidOperationException("local boom"));
        raiser.dispatchEvent(new Event<int>(NAME, 1), true);
        // The payload type differs from the registered one. Like the thrown exception before it,
        // this is logged and not passed to the raiser, giving two errors in order.
        raiser.dispatchEvent(new Event<string>(NAME, "wrong type"), true);

        Assert.Equal(2, errors.Count());
        Assert.Contains("local boom", errors.First());
    }

    [Fact]
    public void local_delivery_and_propagation_need_a_component_as_sender()
    {
        // Both routes need a component to find the object to start from. A wrong sender is the
        // caller's mistake and throws; a scene object does not count as a component either.
        Assert.Throws<ArgumentException>(() => _dispatcher.dispatch(new object(), new Event<int>(NAME, 1), true));
        Assert.Throws<ArgumentException>(() => _dispatcher.propagate(new SceneObject("X"), new Event<int>(NAME, 1)));
    }

    [Fact]
    public void propagation_reaches_only_the_nearest_listening_ancestor_with_its_node_as_sender()
    {
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent");
        var self = new SceneObject("Self");
        parent.Node.SetParent(grandparent.Node);
        self.Node.SetParent(parent.Node);
        var senders = new List<object>();
        foreach (var o in new[] { grandparent, parent })
            _dispatcher.add<int>(NAME, o, (s, e) => { _calls.Add(o.Name); senders.Add(s); });
        var raiser = self.AddComponent<Probe>();

        // The raising object has no listener, so the search climbs to Parent and stops there,
        // leaving Grandparent unserved.
        raiser.propagateEvent(new Event<int>(NAME, 1));

        Assert.Equal(new[] { "Parent" }, _calls);
        // The handler receives the node where the event was caught, not the component that raised
        // it.
        Assert.Same(parent.Node, Assert.Single(senders));
    }

    [Fact]
    public void propagation_serves_the_raising_object_itself_first_and_logs_a_failure()
    {
        var parent = new SceneObject("Parent");
        var self = new SceneObject("Self");
        self.Node.SetParent(parent.Node);
        _dispatcher.add(NAME, parent, record("Parent"));
        _dispatcher.add<int>(NAME, self, (s, e) => throw new InvalidOperationException("self boom"));
        var raiser = self.AddComponent<Probe>();

        raiser.propagateEvent(new Event<int>(NAME, 1));

        // The raising object's own listener ends the search even though it throws, so Parent is
        // not tried as a fallback.
        Assert.Empty(_calls);
        Assert.Contains("self boom", Assert.Single(errors));
    }

    [Fact]
    public void an_event_describes_its_payload_type()
    {
        Assert.Equal("Event with type of data Int32", new Event<int>(NAME, 3).ToString());
        // The name comes from the declared payload type, so a null payload still has one.
        Assert.Equal("Event with type of data SceneNode", new Event<SceneNode?>(NAME, null).ToString());
    }

    /// <summary>
    /// The first three values differ from their constant names. Code that uses the literal text
    /// depends on the value, so renaming a constant must not change it.
    /// </summary>
    [Theory]
    [InlineData(Events.ON_HEADQUARTERS_UPGRADE, "ON_MAIN_BUILDING_UPGRADE")]
    [InlineData(Events.ON_GET_EQUIPPABLE_ITEM, "ON_GET_ITEM")]
    [InlineData(Events.ON_RED_PORTAL_AcTIVE, "ON_RED_PORTAL_AKTIVE")]
    [InlineData(Events.ON_STONE_COLLECTED, "ON_STONE_COLLECTED")]
    [InlineData(Events.ON_RAID_T0_OUR_VILLAGE, "ON_RAID_T0_OUR_VILLAGE")]
    [InlineData(Events.SETTINGS_SOUND_STATE_CHANED, "SETTINGS_SOUND_STATE_CHANED")]
    public void event_values_that_travel(string constant, string value) => Assert.Equal(value, constant);

    [Fact]
    public void every_event_name_is_distinct()
    {
        // Reading raw constant values throws for a field that is not a constant, so the public
        // fields of Events must all be constant strings.
        var values = typeof(Events).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Adding or removing an event name means updating this count.
        Assert.Equal(40, values.Count);
        // Listeners are found by the text of the name, so two constants with equal values would
        // receive each other's events.
        Assert.Equal(values.Count, values.Distinct().Count());
    }
}

/// <summary>A component that does nothing; used as a sender.</summary>
public sealed class Probe : Component { }
