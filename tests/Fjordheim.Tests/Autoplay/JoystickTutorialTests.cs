/*
 * Steps a small headless scene to check when JoystickTutorial appears, how long it stays, how it
 * fades and how its hand moves. The constructor registers a scene that creates the hint and an
 * input script that turns the _touch field into a held touch, so tests only set the field and step
 * the host. Whether the hint was already shown is kept in a static flag on UIGameManager, which
 * outlives scenes and hosts and has to be cleared around each test. The last test uses a whole
 * village world instead, to see how the headquarters decides whether the hint shows.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Platform;
using Fjordheim.UI;

namespace Fjordheim.Tests.Autoplay;

/// <summary>The joystick hint of the first play: once per run, a minimum time on screen, gone at the next touch.</summary>
public sealed class JoystickTutorialTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Written by the scene's builder on each load, so after a reload it refers to the new hint and
    /// not the old one.
    /// </summary>
    private JoystickTutorial? _hint;
    private bool _touch;

    public JoystickTutorialTests()
    {
        // Must be cleared before the scene loads; a flag left set by an earlier test would keep
        // the hint from appearing.
        UIGameManager.isShownTutorial = false;
        _host = new HeadlessHost(new RuntimeOptions { Seed = 7, Services = PlatformServices.CreateFakes() });
        _host.Runtime.Scenes.Register("Hinted", _ => _hint = JoystickTutorial.create(Runtime.Current));
        _host.InputScript = (_, input) =>
        {
            // The touch count and the pointer are set together, so the input describes one
            // consistent touch on every frame.
            input.TouchCount = _touch ? 1 : 0;
            input.Pointer.IsDown = _touch;
        };
        // Comes after Register because loading runs the builder, which also means the hint exists
        // once the constructor returns.
        _host.Runtime.Scenes.LoadNow("Hinted");
    }

    public void Dispose()
    {
        _host.Runtime.Quit();
        UIGameManager.isShownTutorial = false;
    }

    private JoystickTutorial hint => _hint!;

    [Fact]
    public void It_fades_in_on_the_first_scene_and_never_again_in_the_same_run()
    {
        Assert.False(hint.Object.ActiveSelf);
        // The game screen switches it on as it starts; the hint starts the frame after.
        _host.Step(2);
        Assert.True(hint.Object.ActiveSelf);
        Assert.Equal(JoystickTutorial.STATE_HIDDEN, hint.state);
        Assert.InRange(hint.canvasGroup!.Alpha, 0f, 0.1f);

        // Timing starts with the alpha at most 0.1, so the fade may already be slightly under way;
        // the range below allows for that and for whole frames.
        float fadeFrom = _host.Runtime.Clock.Now;
        Assert.True(_host.RunUntil(() => hint.state == JoystickTutorial.STATE_SHOWN, 120));
        Assert.InRange(_host.Runtime.Clock.Now - fadeFrom, JoystickTutorial.FADE_TIME - 0.02f, JoystickTutorial.FADE_TIME + 0.05f);
        Assert.Equal(1f, hint.canvasGroup.Alpha);

        // The reload makes a new hint while the static flag stays set, so this one has to remain
        // switched off through 30 frames.
        _host.Runtime.Scenes.LoadNow("Hinted");
        _host.Step(30);
        Assert.False(hint.Object.ActiveSelf);
    }

    [Fact]
    public void A_touch_hides_it_only_after_the_minimum_time_and_the_fade_ends_switched_off()
    {
        _touch = true;
        Assert.True(_host.RunUntil(() => hint.state == JoystickTutorial.STATE_SHOWN, 120));
        float shownAt = _host.Runtime.Clock.Now;
        // Touching all along: it stays for its minimum time first.
        Assert.True(_host.RunUntil(() => hint.canvasGroup!.Alpha < 1f, 600));
        float heldFor = _host.Runtime.Clock.Now - shownAt;
        Assert.InRange(heldFor, hint.minShowDuration - 0.05f, hint.minShowDuration + 0.1f);
        Assert.True(hint.Object.ActiveSelf);
        // The state turns to hidden as soon as the fade out begins, while the object is still
        // active; the state alone does not tell whether the hint can be seen.
        Assert.Equal(JoystickTutorial.STATE_HIDDEN, hint.state);

        // The touch goes on through the fade, which still ends on time.
        float fadeFrom = _host.Runtime.Clock.Now;
        Assert.True(_host.RunUntil(() => !hint.Object.ActiveSelf, 60));
        Assert.InRange(_host.Runtime.Clock.Now - fadeFrom, JoystickTutorial.FADE_TIME - 0.05f, JoystickTutorial.FADE_TIME + 0.05f);
        Assert.Equal(JoystickTutorial.STATE_HIDDEN, hint.state);
        Assert.Equal(0f, hint.canvasGroup!.Alpha);
    }

    [Fact]
    public void Untouched_it_stays_and_the_hand_draws_a_figure_of_eight_inside_the_pad()
    {
        _host.RunFor(5f);
        Assert.True(hint.Object.ActiveSelf);
        Assert.Equal(JoystickTutorial.STATE_SHOWN, hint.state);

        // Half the pad's size, scaled by the movement area, is how far the hand may go from the
        // centre on each axis.
        var size = hint.background!.Size * 0.5f * hint.handMovementArea;
        Assert.Equal(hint.backgroundSize, size);
        float maxX = 0f, maxY = 0f;
        for (int i = 0; i < 180; i++)
        {
            _host.Step();
            float t = _host.Runtime.Clock.Now * hint.handSpeed;
            var p = hint.hand!.AnchoredPosition;
            // Y runs at twice the speed of X, which draws the eight: at t = π/4 the hand is at
            // full height and 0.71 of the width, at t = π/2 at full width and height 0.
            Assert.Equal(MathF.Sin(t) * size.X, p.X, 2);
            Assert.Equal(MathF.Sin(2f * t) * size.Y, p.Y, 2);
            maxX = MathF.Max(maxX, MathF.Abs(p.X));
            maxY = MathF.Max(maxY, MathF.Abs(p.Y));
        }
        // The upper bound keeps the hand inside the pad, and the lower one proves that it really
        // swept nearly the whole area during the 180 frames.
        Assert.InRange(maxX, size.X * 0.95f, size.X);
        Assert.InRange(maxY, size.Y * 0.95f, size.Y);
    }

    // A new player learns the keys and the rocks; one who has built the headquarters
    // is not told again on each launch.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_the_village_it_names_the_keys_and_the_rocks_until_the_first_building_stands(bool headquartersBuilt, bool shown)
    {
        UIGameManager.isShownTutorial = false;
        using var w = new Fjordheim.Tests.Village.VillageWorld(beforeScene: db =>
        {
            var hq = db.buildingRecord("hq")!;
            hq.constructionCompleted = headquartersBuilt;
            // A finished building has all its stone, so the record is kept consistent before the
            // scene is built from it.
            if (headquartersBuilt) hq.collectedStone = hq.neededStone;
        });
        // Inactive objects are included because the hint must be found even when the headquarters
        // stands and it stays switched off.
        var start = w.runtime.FindFirst<JoystickTutorial>(includeInactive: true)!;
        w.host.Step(2);
        Assert.Equal(shown, start.Object.ActiveSelf);
        // The lines are joined and put in upper case, so the check depends neither on letter case
        // nor on which line holds a word. It applies whether or not the hint is shown.
        var words = string.Join(" ", System.Array.ConvertAll(start.hintLines, l => l.Text)).ToUpperInvariant();
        foreach (var needed in new[] { "WASD", "ARROWS", "DRAG", "ROCK" }) Assert.Contains(needed, words);
    }
}
