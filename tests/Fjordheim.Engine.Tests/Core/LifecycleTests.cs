/*
 * Pins down the order and timing of component hooks through creation, activation, scene loading,
 * destruction, templates and cloning. Most tests attach HookProbes through the Probe helper, act
 * on the objects, step the runtime and compare the shared journal. Creation hooks run without a
 * step, while start and update wait for one. Clearing the journal midway leaves only the hooks
 * caused by what follows.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the runtime and journal start
    /// fresh. The field is initialised before the test body, which makes scene objects without
    /// naming a runtime.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Returns a configured probe whose create and enable hooks have already run. They are held
    /// until the construction scope closes; without it, create would run inside AddComponent,
    /// before the journal and label are set.
    /// </summary>
    private HookProbe Probe(SceneObject o, string label, Action<HookProbe>? configure = null)
    {
        // Configure inside a construction scope so hooks see the settings.
        return _rt.Construct(() =>
        {
            var p = o.AddComponent<HookProbe>();
            p.Journal = _journal;
            p.Label = label;
            configure?.Invoke(p);
            return p;
        });
    }

    [Fact]
    public void Adding_a_component_runs_create_then_enable_at_once_and_start_before_the_first_update()
    {
        var o = new SceneObject("a");
        Probe(o, "a");
        Assert.Equal(new[] { "a:create", "a:enable" }, _journal);
        _rt.Step(0.016f);
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:update" }, _journal);
    }

    [Fact]
    public void Components_of_one_object_are_created_in_the_order_they_were_added()
    {
        // One scope covers the object and its three components, so their hooks are held until it
        // ends. They then run component by component, create and enable together, not all creates
        // first.
        var o = _rt.Construct(() =>
        {
            var obj = new SceneObject("a");
            foreach (var label in new[] { "first", "second", "third" })
            {
                var p = obj.AddComponent<HookProbe>();
                p.Journal = _journal;
                p.Label = label;
            }
            return obj;
        });
        Assert.Equal(new[] { "first:create", "first:enable", "second:create", "second:enable", "third:create", "third:enable" }, _journal);
        Assert.Equal(3, o.Components.Count);
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_at_the_next_step()
    {
        var spawner = new SceneObject("spawner");
        HookProbe? child = null;
        Probe(spawner, "s", p => p.OnUpdateAction = _ =>
        {
            // The spawner updates on both steps; the guard keeps it from making a second child.
            if (child is not null) return;
            child = Probe(new SceneObject("child"), "c");
        });
        _rt.Step(0.016f);
        Assert.Contains("c:create", _journal);
        // The child was created during the spawner's update, so its start waits for the next step.
        Assert.DoesNotContain("c:start", _journal);
        _rt.Step(0.016f);
        int start = _journal.IndexOf("c:start");
        // IndexOf gives -1 when the entry is missing, which would pass the comparison by itself,
        // hence the check against 0.
        Assert.True(start >= 0 && start < _journal.LastIndexOf("c:update"));
    }

    [Fact]
    public void Start_runs_after_every_creation_hook_of_a_scene_load()
    {
        _rt.Scenes.Register("s", _ =>
        {
            Probe(new SceneObject("one"), "one");
            Probe(new SceneObject("two"), "two");
        });
        _rt.Scenes.LoadNow("s");
        _rt.Step(0.016f);
        // LoadNow creates both objects before it returns, and start hooks wait for the step, so
        // even the first object's start follows the second's creation.
        Assert.True(_journal.IndexOf("two:create") < _journal.IndexOf("one:start"));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_but_not_enabled_or_started()
    {
        var o = new SceneObject("off");
        o.SetActive(false);
        Probe(o, "p");
        _rt.Step(0.016f);
        Assert.Equal(new[] { "p:create" }, _journal);
        // Activation brings the enable hook, and the next step brings start and update. Create
        // must not run a second time.
        o.SetActive(true);
        _rt.Step(0.016f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:update" }, _journal);
    }

    [Fact]
    public void Reactivating_a_parent_enables_only_children_whose_own_flag_is_on()
    {
        var parent = new SceneObject("parent");
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        on.Node.SetParent(parent.Node);
        off.Node.SetParent(parent.Node);
        Probe(on, "on");
        Probe(off, "off");
        // Switched off on its own before the parent is, so this object's own flag is off as well
        // as its parent's.
        off.SetActive(false);
        parent.SetActive(false);
        // Drops the creation and disable entries, leaving only what the reactivation causes.
        _journal.Clear();

        parent.SetActive(true);

        Assert.Equal(new[] { "on:enable" }, _journal);
        Assert.True(on.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_runs_disable_before_destroy_and_then_nothing_more()
    {
        var o = new SceneObject("a");
        var p = Probe(o, "a");
        _rt.Step(0.016f);
        _journal.Clear();

        SceneObject.Destroy(o);
        Assert.Empty(_journal); // deferred to the end of the frame
        // The destroy waits for the end of the frame, so the object still gets one update before
        // its disable and destroy hooks.
        _rt.Step(0.016f);
        Assert.Equal(new[] { "a:update", "a:disable", "a:destroy" }, _journal);
        _rt.Step(0.016f);
        Assert.Equal(3, _journal.Count);
        // The variable still holds a reference, yet the == operator reports a destroyed object as
        // null. A pattern test with "is null" would not use that operator.
        Assert.True(o == null);
        Assert.True(p == null);
    }

    [Fact]
    public void Destroying_a_disabled_component_skips_the_disable_hook()
    {
        var p = Probe(new SceneObject("a"), "a");
        // Disabling runs the disable hook here, and its entry is cleared below. Destruction must
        // not run it again.
        p.Enabled = false;
        _journal.Clear();
        SceneObject.DestroyNow(p);
        Assert.Equal(new[] { "a:destroy" }, _journal);
    }

    [Fact]
    public void A_component_destroyed_in_its_own_creation_hook_gets_no_further_hook()
    {
        var o = new SceneObject("dup");
        // The object is destroyed while its create hook is running, so neither enable nor the
        // later start may follow, and no disable or destroy is noted either.
        Probe(o, "dup", p => p.OnCreateAction = self => SceneObject.DestroyNow(self.Object));
        _rt.Step(0.016f);
        Assert.Equal(new[] { "dup:create" }, _journal);
        Assert.True(o == null);
    }

    [Fact]
    public void Destroyed_children_go_with_their_parent_and_parents_disable_first()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Node.SetParent(parent.Node);
        Probe(parent, "parent");
        Probe(child, "child");
        _journal.Clear();
        SceneObject.DestroyNow(parent);
        // The two passes run in opposite directions: disable goes from parent to child, destroy
        // from child to parent. A parent's destroy hook therefore runs after its children's.
        Assert.Equal(new[] { "parent:disable", "child:disable", "child:destroy", "parent:destroy" }, _journal);
        Assert.True(child == null);
    }

    [Fact]
    public void Inactive_objects_get_no_frame_hooks()
    {
        var o = new SceneObject("a");
        Probe(o, "a");
        _rt.Step(0.016f);
        _journal.Clear();
        o.SetActive(false);
        _rt.Step(0.016f);
        _rt.Step(0.016f);
        Assert.Equal(new[] { "a:disable" }, _journal);
    }

    [Fact]
    public void A_delayed_destroy_happens_after_its_delay()
    {
        var o = new SceneObject("a");
        SceneObject.Destroy(o, 0.5f);
        // 29 steps of 1/60 s make about 0.483 s, just short of the delay. Two more reach about
        // 0.517 s, which leaves room for rounding in the summed time.
        for (int i = 0; i < 29; i++) _rt.Step(1f / 60f);
        Assert.False(o == null);
        _rt.Step(1f / 60f);
        _rt.Step(1f / 60f);
        Assert.True(o == null);
    }

    [Fact]
    public void Templates_are_fully_configured_before_their_creation_hooks_run()
    {
        string? seen = null;
        // The factory builds the whole object, child included, and the create hook waits until it
        // is finished. That is why the hook sees the label "configured", not the default "p".
        var template = new Template(_rt, "t", () =>
        {
            var o = new SceneObject("t");
            var p = o.AddComponent<HookProbe>();
            p.Journal = _journal;
            p.Label = "configured";
            p.OnCreateAction = self => seen = self.Label;
            var child = new SceneObject("child");
            child.Node.SetParent(o.Node);
            return o;
        });
        var a = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("configured", seen);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Node.Position);
        Assert.Single(a.Node.Children);
    }

    [Fact]
    public void Cloning_a_live_object_remaps_references_inside_the_copy_and_copies_lists()
    {
        var original = new SceneObject("stone");
        var child = new SceneObject("piece");
        child.Node.SetParent(original.Node);
        var link = original.AddComponent<LinkHolder>();
        link.Target = child;
        // This object is not part of the cloned tree, so the copy must keep pointing to the same
        // one.
        link.Outside = new SceneObject("elsewhere");
        link.Numbers.Add(1);

        var copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<LinkHolder>()!;

        Assert.NotSame(link, copied);
        // Target pointed to the original's child; in the copy it must point to the copy's own
        // child.
        Assert.Same(copy.Node.GetChild(0).Object, copied.Target);
        Assert.Same(link.Outside, copied.Outside);
        // Adding to the copy's list must leave the original with its single number, which shows
        // that the list is not shared.
        copied.Numbers.Add(2);
        Assert.Single(link.Numbers);
        Assert.Equal(2, copied.CreatedCount); // copied field value, plus its own creation hook
    }

    private sealed class LinkHolder : Component
    {
        public SceneObject? Target;
        public SceneObject? Outside;
        public List<int> Numbers = new();
        public int CreatedCount;
        protected override void OnCreate() => CreatedCount++;
    }
}
