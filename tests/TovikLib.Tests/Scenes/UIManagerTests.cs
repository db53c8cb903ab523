/*
 * Checks how UIManager moves menu canvases on and off its stack, and in which order they hear that
 * they appear or disappear. Recorder canvases write their hook calls to one list per test, and
 * canvas registers each of them under a menu type. Many tests begin with threeCanvases, which
 * leaves A at the bottom of the stack and empties the list, so later entries belong to the
 * operation under test. Positions, alphas and active states are read between runs to tell the
 * start of a transition from its end.
 */
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib.Tests.Scenes;

public class UIManagerTests : WorldTest
{
    /// <summary>
    /// Shared by all recorders of a test, so the order of calls across different canvases can be
    /// compared, not just the calls of one canvas.
    /// </summary>
    private readonly List<string> _hooks = new();

    private sealed class Recorder : UIBaseMenuCanvas
    {
        /// <summary>
        /// Null until build assigns it after AddComponent. A hook that fires before then is dropped
        /// instead of throwing.
        /// </summary>
        public List<string>? log;
        public override void menuWillAppear() => log?.Add(Name + " will appear");
        public override void menuDidAppear() => log?.Add(Name + " did appear");
        public override void menuWillDisappear() => log?.Add(Name + " will disappear");
        public override void menuDidDisappear() => log?.Add(Name + " did disappear");
    }

    // Built inside a construction scope, as a scene builder does: the type is set
    // before the canvas's creation hook registers it.
    private Recorder canvas(string name, UIMenuType type) => runtime.Construct(() => build(name, type));

    private Recorder build(string name, UIMenuType type)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>();
        var c = o.AddComponent<Recorder>();
        c._type = type;
        c.log = _hooks;
        // The slide tests compare the menu's position with its own Size, so the element is
        // stretched to give it a real extent.
        var menu = UIBuilder.Element(o.Node, "Menu", new Vector2(0.5f), Vector2.Zero);
        menu.Stretch();
        return c;
    }

    private UIManager ui => UIManager.instance;

    /// <summary>
    /// Creation order matters: A is registered first and so becomes the bottom of the stack. The
    /// short run lets A's start-up hooks pass, and clearing the list before that would let "A did
    /// appear" leak into the expected sequences.
    /// </summary>
    private (Recorder a, Recorder b, Recorder c) threeCanvases()
    {
        var a = canvas("A", UIMenuType.Game);
        var b = canvas("B", UIMenuType.Tutorial);
        var c = canvas("C", UIMenuType.EndGame);
        run(0.05f);
        _hooks.Clear();
        return (a, b, c);
    }

    [Fact]
    public void the_first_registered_canvas_starts_on_the_stack_and_appears()
    {
        var a = canvas("A", UIMenuType.Game);
        canvas("B", UIMenuType.Tutorial);
        runtime.Step(1f / 60f);

        Assert.Same(a, ui.currentPresentation!.canvas);
        Assert.True(a.Object.ActiveSelf);
        Assert.Equal(new[] { "A will appear" }, _hooks);
        // The did-appear hook comes one frame after will-appear, so a second step is needed before
        // it shows up.
        runtime.Step(1f / 60f);
        Assert.Equal(new[] { "A will appear", "A did appear" }, _hooks);
    }

    [Fact]
    public void pushing_b_over_a_slides_b_in_and_switches_a_off_only_at_the_end()
    {
        var (a, b, _) = threeCanvases();

        ui.push(UIMenuType.Tutorial);

        Assert.True(b.Object.ActiveSelf);
        Assert.Same(b, ui.currentPresentation!.canvas);
        Assert.Equal(2, ui.stackCount);
        // Only the two "will" hooks run inside push, the incoming canvas first. The "did" hooks
        // wait until the slide ends.
        Assert.Equal(new[] { "B will appear", "A will disappear" }, _hooks);
        Assert.Equal(b.menu!.Size.X, b.menu.AnchoredPosition.X);   // one width to the right

        run(0.3f);
        // A must stay active while B is still short of its final place, or the uncovered strip
        // would show nothing behind it.
        Assert.True(a.Object.ActiveSelf);
        Assert.InRange(b.menu.AnchoredPosition.X, 0.1f, 60f);   // out-expo: nearly there

        run(0.1f);
        Assert.False(a.Object.ActiveSelf);
        Assert.Equal(0f, b.menu.AnchoredPosition.X);
        Assert.Equal(new[] { "B will appear", "A will disappear", "B did appear", "A did disappear" }, _hooks);
    }

    [Fact]
    public void a_fading_push_completes_when_the_new_canvas_is_opaque()
    {
        var (a, b, _) = threeCanvases();

        // The fade lasts 0.2 seconds. At 0.1 both menus are partly transparent, and at 0.25 the
        // new one is opaque and the old canvas is off.
        ui.push(UIMenuType.Tutorial, 0.2f, TransitionType.FadeIn);
        run(0.1f);
        // build adds no CanvasGroup itself, so the groups are fetched only once the fade is under
        // way.
        var shown = b.menu!.Object.GetComponent<CanvasGroup>()!;
        var leaving = a.menu!.Object.GetComponent<CanvasGroup>()!;
        Assert.InRange(shown.Alpha, 0.1f, 0.9f);
        Assert.InRange(leaving.Alpha, 0.1f, 0.9f);
        run(0.15f);
        Assert.Equal(1f, shown.Alpha);
        Assert.False(a.Object.ActiveSelf);
    }

    [Fact]
    public void popping_goes_back_one_step_and_reports_the_end()
    {
        var (a, b, _) = threeCanvases();
        ui.push(UIMenuType.Tutorial);
        // The push must finish before the list is cleared, or its late "did" hooks would mix with
        // those of the pop.
        run(0.5f);
        _hooks.Clear();
        bool done = false;

        ui.pop(onComplete: () => done = true);

        // The returning canvas is active and current as soon as pop is called, while B stays on
        // until the transition ends.
        Assert.True(a.Object.ActiveSelf);
        Assert.Same(a, ui.currentPresentation!.canvas);
        Assert.Equal(new[] { "A will appear", "B will disappear" }, _hooks);
        run(0.5f);
        Assert.True(done);
        Assert.False(b.Object.ActiveSelf);
        Assert.Equal(new[] { "A will appear", "B will disappear", "A did appear", "B did disappear" }, _hooks);
    }

    /// <summary>
    /// The second row covers a dismissal of zero length, which must be complete when pop returns.
    /// </summary>
    [Theory]
    [InlineData(0.35f)]
    [InlineData(0f)]
    public void popping_after_a_present_dismisses_the_sheet_upwards(float time)
    {
        var (_, _, c) = threeCanvases();
        ui.present(UIMenuType.EndGame);
        runtime.Step(1f / 60f);
        float height = c.menu!.Size.Y;
        Assert.True(c.menu.AnchoredPosition.Y > 0f);
        run(0.5f);
        Assert.Equal(0f, c.menu.AnchoredPosition.Y);
        // Unlike push, present runs to its end here without calling a recorded hook on A, B or C.
        Assert.Empty(_hooks);
        bool done = false;

        ui.pop(time, onComplete: () => done = true);

        // With 0.35 seconds the callback must still be pending, and 0.1 + 0.4 seconds of running
        // takes it past the end. With 0 no step is taken, so the checks below hold only if pop did
        // everything at once.
        if (time > 0f)
        {
            Assert.False(done);
            run(0.1f);
            Assert.True(c.menu.AnchoredPosition.Y < 0f);   // in-back: a small dip first
            run(0.4f);
        }
        Assert.True(done);
        // The sheet ends one full height above its resting place, compared to three decimals.
        Assert.Equal(height, c.menu.AnchoredPosition.Y, 3);
        Assert.False(c.Object.ActiveSelf);
        Assert.Equal(1, ui.stackCount);
    }

    [Fact]
    public void popping_to_the_top_type_changes_nothing_and_to_a_deeper_one_leaves_it_on_top()
    {
        var (a, b, c) = threeCanvases();
        ui.push(UIMenuType.Tutorial);
        run(0.5f);
        ui.push(UIMenuType.EndGame);
        run(0.5f);
        _hooks.Clear();

        ui.pop(UIMenuType.EndGame);
        Assert.Empty(_hooks);
        Assert.Equal(3, ui.stackCount);

        // Goes down two levels in one call. B, hidden in the middle, gets both of its disappear
        // hooks at once. A and C are the pair in transition, so their "did" hooks are not in the
        // list yet.
        ui.pop(UIMenuType.Game);
        Assert.Same(a, ui.currentPresentation!.canvas);
        Assert.Equal(1, ui.stackCount);
        Assert.Equal(new[] { "B will disappear", "B did disappear", "A will appear", "C will disappear" }, _hooks);
        run(0.5f);
        Assert.False(c.Object.ActiveSelf);
        Assert.True(a.Object.ActiveSelf);
    }

    [Fact]
    public void the_bottom_canvas_cannot_be_popped()
    {
        var (a, _, _) = threeCanvases();
        ui.pop();
        // Gives a wrongly started transition time to finish and switch A off before the checks.
        run(0.5f);
        Assert.Same(a, ui.currentPresentation!.canvas);
        Assert.True(a.Object.ActiveSelf);
    }

    [Fact]
    public void unknown_types_are_reported()
    {
        canvas("A", UIMenuType.Game);
        // Only the Game type is registered, so the two calls below look up types that have no
        // canvas. Both must log an error and return.
        run(0.05f);

        ui.show(UIMenuType.EndGame);
        ui.hide(UIMenuType.Tutorial);

        Assert.Contains("[UIManager::show] Type: 'EndGame' could no be found in dictionary!", errors);
        Assert.Contains("[UIManager::hide] Type: 'Tutorial' could no be found in dictionary!", errors);
    }

    [Fact]
    public void a_stack_without_canvases_fails_at_start_without_stopping_the_game()
    {
        // Reading the accessor is enough to bring the manager into being. With no canvas
        // registered, its start fails in the next step, and Step must still return normally.
        _ = ui;
        runtime.Step(1f / 60f);
        Assert.Contains(errors, m => m.StartsWith("[UIManager::setInitialMenuElement]", System.StringComparison.Ordinal));
    }

    [Fact]
    public void show_and_hide_switch_the_canvas_and_tell_it_a_frame_apart()
    {
        var (_, b, _) = threeCanvases();
        // The canvas is switched within the call, but the "did" hook follows a frame later. The
        // step before hide therefore lets "B did appear" arrive ahead of "B will disappear".
        ui.show(UIMenuType.Tutorial);
        Assert.True(b.Object.ActiveSelf);
        Assert.Equal(new[] { "B will appear" }, _hooks);
        runtime.Step(1f / 60f);
        ui.hide(UIMenuType.Tutorial);
        Assert.False(b.Object.ActiveSelf);
        runtime.Step(1f / 60f);
        Assert.Equal(new[] { "B will appear", "B did appear", "B will disappear", "B did disappear" }, _hooks);
    }
}
