/*
 * Checks the easing curves by themselves and then the life of a tween: duration, loops, delay,
 * kill and jump. The curve tests call EaseFunctions directly. The others create a Runtime and
 * advance it in steps of 0.05 s, so 20 steps make one second and the expected values can be worked
 * out by hand. Tweens move only in Step, except that Kill with complete writes the end value at
 * once.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.Tests.Core;

public class TweenTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// At the midpoint an Out curve is one minus its In curve. InBack gives 0.25 * (1.35079 -
    /// 1.70158), about -0.088, and OutBack about 1.088; the exponential pair uses 2^-5 = 1/32.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InExpo, 1f / 32f },
        { Ease.OutExpo, 1f - 1f / 32f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InBack, 0.125f * (2.70158f * 0.5f - 1.70158f) * 2f },
        { Ease.OutBack, 1f - 0.125f * (2.70158f * 0.5f - 1.70158f) * 2f },
        { Ease.InOutBack, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_midpoint(Ease ease, float mid)
    {
        // The ends are compared exactly. A plain 2^(10(t-1)) gives about 0.001 at t = 0, so the
        // exponential curves need their ends pinned.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(mid, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Back_eases_overshoot_and_the_default_is_out_quad()
    {
        // InBack at 0.2 is 0.04 * (0.5403 - 1.7016), about -0.046, and OutBack at 0.8 mirrors it
        // at about 1.046.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.8f) > 1f);
        var rt = new Runtime();
        var t = rt.TweenValue(null, 0f, 1f, 1f, _ => { });
        Assert.Equal(Ease.OutQuad, t.Ease);
    }

    [Fact]
    public void A_tween_reaches_its_end_after_its_duration_and_completes_once()
    {
        var rt = new Runtime();
        var o = new SceneObject("o");
        int completions = 0;
        o.Node.TweenMove(new System.Numerics.Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.Equal(2f, o.Node.Position.X, 4);
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.Equal(4f, o.Node.Position.X, 5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_complete_at_the_start()
    {
        var rt = new Runtime();
        var values = new List<float>();
        int loops = 0, completions = 0;
        // One loop is a single pass of 0.5 s, there or back, so two loops last 1 s. The value is 1
        // after 10 steps, 0.5 after 15 and 0 after 20.
        rt.TweenValue(null, 0f, 1f, 0.5f, v => values.Add(v))
            .SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnLoopComplete(() => loops++).OnComplete(() => completions++);
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.Equal(1f, values[^1], 4);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.Equal(0.5f, values[^1], 4);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.Equal(0f, values[^1], 5);
        Assert.Equal(2, loops);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_kill_stops_without_completion()
    {
        var rt = new Runtime();
        var o = new SceneObject("o");
        int completions = 0;
        var t = o.Node.TweenScale(3f, 1f).SetDelay(0.5f).OnComplete(() => completions++);
        // 9 steps are 0.45 s, inside the delay. 5 more reach 0.7 s, so the scale is 0.2 s into its
        // growth when the tween is killed.
        for (int i = 0; i < 9; i++) rt.Step(Dt);
        Assert.Equal(1f, o.Node.LocalScale.X, 5);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.True(o.Node.LocalScale.X > 1f);
        t.Kill();
        float at = o.Node.LocalScale.X;
        for (int i = 0; i < 40; i++) rt.Step(Dt);
        Assert.Equal(at, o.Node.LocalScale.X);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_reports()
    {
        var rt = new Runtime();
        var o = new SceneObject("o");
        int completions = 0;
        var t = o.Node.TweenLocalMoveY(5f, 2f).OnComplete(() => completions++);
        // No frame has run yet, so the kill must reach the end value from a tween that never
        // advanced.
        t.Kill(complete: true);
        Assert.Equal(5f, o.Node.LocalPosition.Y);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_jump_ends_on_its_target_and_rises_between_hops()
    {
        var rt = new Runtime();
        var o = new SceneObject("o");
        // One hop of height 3 in 0.5 s: 5 steps reach its middle, where Y peaks at 3.
        o.Node.TweenJump(new System.Numerics.Vector3(2, 0, 0), 3f, 1, 0.5f);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.Equal(3f, o.Node.Position.Y, 3);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), o.Node.Position);
    }
}
