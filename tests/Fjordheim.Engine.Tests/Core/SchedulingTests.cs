/*
 * Pins down when routines, delayed calls and tweens run within a frame, and what ends them early.
 * Each test builds objects in its own Runtime, starts work on a host component or a node, and then
 * drives time with Step(Dt), so elapsed time is the number of steps divided by 60. Small private
 * components act as probes or as the cause of a destruction in mid-frame. Work must stop with its
 * owner, whether that is disabled, destroyed or unloaded with its scene, so many tests run well
 * past the due time and expect no effect.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using System.Collections;

namespace Fjordheim.Engine.Tests.Core;

public class SchedulingTests
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();

    private sealed class Host : Component { }

    /// <summary>
    /// Records a step before it yields, so the list shows how often the routine was resumed,
    /// counting the start. The wait comes from a delegate so that each yield can get a new wait
    /// object.
    /// </summary>
    private static IEnumerator Counter(List<int> steps, int count, Func<object?> wait)
    {
        for (int i = 0; i < count; i++)
        {
            steps.Add(i);
            yield return wait();
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_one_step_per_frame()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var steps = new List<int>();
        // StartRoutine runs up to the first yield inside the call, which records 0. Two frames add
        // 1 and 2, the third lets the loop end, and the fourth shows that a finished routine is
        // not resumed.
        host.StartRoutine(Counter(steps, 3, () => null));
        Assert.Equal(new[] { 0 }, steps);
        _rt.Step(Dt);
        _rt.Step(Dt);
        _rt.Step(Dt);
        _rt.Step(Dt);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
    }

    [Fact]
    public void Waiting_seconds_resumes_in_the_frame_the_time_is_reached()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var steps = new List<int>();
        host.StartRoutine(Counter(steps, 2, () => Wait.Seconds(0.5f)));
        int frames = 0;
        while (steps.Count < 2) { _rt.Step(Dt); frames++; }
        // The wait starts in StartRoutine, before the first frame, so 0.5 s at 1/60 s a frame is
        // 30 frames. Resuming a frame early or late would give 29 or 31.
        Assert.Equal(30, frames);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        var o = new SceneObject("h");
        var late = o.AddComponent<LateProbe>();
        late.Order = order;
        // The routine reaches its yield within this call, so the Step below has only the
        // resumption left to place.
        late.StartRoutine(EndOfFrame(order));
        _rt.Step(Dt);
        Assert.Equal(new[] { "late", "end-of-frame" }, order);
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return Wait.EndOfFrame;
        order.Add("end-of-frame");
    }

    private sealed class LateProbe : Component
    {
        public List<string> Order = new();
        /// <summary>
        /// Writes only into an empty list. If the routine resumed before late update, "late" would
        /// be missing and the comparison would fail.
        /// </summary>
        protected override void OnLateUpdate() { if (Order.Count == 0) Order.Add("late"); }
    }

    [Fact]
    public void A_routine_whose_host_is_destroyed_mid_frame_takes_no_further_step()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var killer = new SceneObject("k").AddComponent<Killer>();
        var steps = new List<int>();
        // Step 0 is taken here, before any frame, which is why it is the one entry expected at the
        // end.
        host.StartRoutine(Counter(steps, 100, () => null));
        killer.Victim = host.Object;
        _rt.Step(Dt); // killer's update destroys the host before routines run
        _rt.Step(Dt);
        Assert.Equal(new[] { 0 }, steps);
    }

    private sealed class Killer : Component
    {
        public SceneObject? Victim;
        /// <summary>
        /// The pattern tests the reference alone, not whether the object is alive, so the second
        /// frame calls DestroyNow again on the destroyed victim. The test needs that repeat to do
        /// no harm.
        /// </summary>
        protected override void OnUpdate() { if (Victim is not null) SceneObject.DestroyNow(Victim); }
    }

    [Fact]
    public void Disabling_the_host_stops_its_routines_and_delayed_calls_for_good()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var steps = new List<int>();
        int calls = 0;
        host.StartRoutine(Counter(steps, 100, () => null));
        host.Invoke(0.1f, () => calls++);
        // Disabling and enabling again with no frame between must already drop the work. The 20
        // frames that follow last 0.33 s, well past the 0.1 s delay, so anything that survived
        // would show.
        host.Enabled = false;
        host.Enabled = true;
        for (int i = 0; i < 20; i++) _rt.Step(Dt);
        Assert.Equal(new[] { 0 }, steps);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_delayed_call_fires_once_when_due_and_not_after_cancel()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        int a = 0, b = 0;
        host.Invoke(0.25f, () => a++);
        var cancelled = host.Invoke(0.25f, () => b++);
        cancelled.Cancel();
        // 14 frames are 0.233 s, just short of the 0.25 s delay. The 60 frames after that pass it
        // by far and would also reveal a call that repeats.
        for (int i = 0; i < 14; i++) _rt.Step(Dt);
        Assert.Equal(0, a);
        for (int i = 0; i < 60; i++) _rt.Step(Dt);
        Assert.Equal(1, a);
        Assert.Equal(0, b);
    }

    [Fact]
    public void Delayed_calls_and_tweens_of_an_unloaded_scene_never_fire()
    {
        int calls = 0, completions = 0, steps = 0;
        // Both pieces of work outlast the scene: the call is due at 0.5 s and the tween ends at 1
        // s, while the scene is gone after two frames. The 120 frames that follow cover 2 s.
        _rt.Scenes.Register("home", _ =>
        {
            var o = new SceneObject("thing");
            var host = o.AddComponent<Host>();
            host.Invoke(0.5f, () => calls++);
            o.Node.TweenMove(new System.Numerics.Vector3(10, 0, 0), 1f).OnComplete(() => completions++).OnUpdate(() => steps++);
        });
        _rt.Scenes.Register("away", _ => new SceneObject("other"));
        _rt.Scenes.LoadNow("home");
        _rt.Step(Dt);
        int stepsBefore = steps;
        _rt.Scenes.Load("away");
        _rt.Step(Dt); // applied at the end of this frame
        // Read after the unloading frame, because the tween may still advance in that frame before
        // the scene is swapped. The later check that stepsBefore is above zero proves the tween
        // had been running at all.
        int stepsAtUnload = steps;
        for (int i = 0; i < 120; i++) _rt.Step(Dt);
        Assert.Equal(0, calls);
        Assert.Equal(0, completions);
        Assert.Equal(stepsAtUnload, steps);
        Assert.True(stepsBefore > 0);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_target()
    {
        var o = new SceneObject("t");
        int completions = 0;
        o.Node.TweenScale(2f, 1f).OnComplete(() => completions++);
        _rt.Step(Dt);
        SceneObject.DestroyNow(o);
        // 90 frames are 1.5 s, past the tween's 1 s. The count of zero shows that the tween was
        // removed, not merely kept quiet.
        for (int i = 0; i < 90; i++) _rt.Step(Dt);
        Assert.Equal(0, completions);
        Assert.Equal(0, _rt.Tweens.Count);
    }

    /// <summary>
    /// These names choose the arms of both switches in the test below. "scale" is handled by the
    /// default arm, so a new name without its own arms would be tested as a scale.
    /// </summary>
    public static TheoryData<string> NodeTweenKinds => new() { "move", "local move", "scale" };

    // The node tweens start from wherever the node is when they begin (after the delay),
    // end exactly on the target, and tell a shared handler which tween completed.
    [Theory]
    [MemberData(nameof(NodeTweenKinds))]
    public void A_node_tween_runs_from_its_start_to_its_end_and_reports_itself_complete(string kind)
    {
        var parent = new SceneObject("p");
        // The raised parent makes world and local positions differ by 5 in Y, so a tween that
        // mixed up the two spaces would miss its target.
        parent.Node.Position = new System.Numerics.Vector3(0, 5, 0);
        var o = new SceneObject("n");
        o.Node.SetParent(parent.Node, keepWorldPose: false);
        var to = new System.Numerics.Vector3(4, 2, -2);
        Func<System.Numerics.Vector3> read = kind switch
        {
            "move" => () => o.Node.Position,
            "local move" => () => o.Node.LocalPosition,
            _ => () => o.Node.LocalScale,
        };
        var tween = kind switch
        {
            "move" => o.Node.TweenMove(to, 0.5f),
            "local move" => o.Node.TweenLocalMove(to, 0.5f),
            _ => o.Node.TweenScale(to, 0.5f),
        };
        tween.SetDelay(0.1f);
        var completed = new List<Tween>();
        // Declared as Action<Tween> to pick the overload that passes the tween to its handler.
        Action<Tween> shared = completed.Add;
        tween.OnComplete(shared);
        var start = read();
        _rt.Step(Dt);
        Assert.Equal(start, read());
        // The delay takes 6 frames and the tween 30. After 21 frames in all the tween is about
        // halfway, and after 51 it is past its end at frame 36.
        for (int i = 0; i < 20; i++) _rt.Step(Dt);
        var midway = read();
        Assert.NotEqual(start, midway);
        Assert.True(System.Numerics.Vector3.Distance(midway, to) < System.Numerics.Vector3.Distance(start, to));
        Assert.Empty(completed);
        for (int i = 0; i < 30; i++) _rt.Step(Dt);
        Assert.True(System.Numerics.Vector3.Distance(to, read()) < 1e-4f);
        Assert.Same(tween, Assert.Single(completed));
    }

    [Fact]
    public void A_tween_killed_to_its_end_reports_itself_to_both_kinds_of_handler()
    {
        var o = new SceneObject("k");
        int plain = 0;
        Tween? reported = null;
        // The second OnComplete adds to the first and does not replace it, so both handlers must
        // run on the kill, with no further frame.
        var tween = o.Node.TweenMove(new System.Numerics.Vector3(3, 0, 0), 1f).OnComplete(() => plain++).OnComplete(t => reported = t);
        _rt.Step(Dt);
        tween.Kill(complete: true);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 0), o.Node.Position);
        Assert.Equal(1, plain);
        Assert.Same(tween, reported);
    }
}
