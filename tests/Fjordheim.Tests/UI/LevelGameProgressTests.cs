/*
 * Steps a runtime by hand, sixty frames to the second, and compares the bar's shown ratio and the
 * width of its fill with the target last given to update. The checks build on one another, since
 * each starts from the ratio the one before it left behind.
 */
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.UI;
using Fjordheim.UI;

namespace Fjordheim.Tests.UI;

/// <summary>The progress bar that fills at a steady pace toward its target.</summary>
public class LevelGameProgressTests
{
    private const float DT = 1f / 60f;

    private static (Runtime rt, UILevelGameProgress bar) scene()
    {
        var rt = new Runtime();
        rt.Input.ViewSize = new Vector2(1080, 1920);
        var canvas = UIBuilder.ScreenCanvas(rt, "Game");
        var bar = UILevelGameProgress.create(canvas.Node, new Vector2(0.5f), new Vector2(800, 60), Color.Green);
        rt.Step(DT);
        return (rt, bar);
    }

    private static float filledWidth(UILevelGameProgress bar) => bar._progressBarRectTransform!.Size.X;

    [Fact]
    public void Half_takes_five_seconds_a_lower_target_shows_on_the_next_frame_and_zero_hides_the_bar()
    {
        var (rt, bar) = scene();
        Assert.False(bar._progressBar!.Enabled);
        Assert.Equal(0f, filledWidth(bar), 1f);

        bar.update(0.5f);
        Assert.True(bar._progressBar.Enabled);
        for (int i = 0; i < 150; i++) rt.Step(DT);
        // Two and a half seconds in: a quarter of the span.
        Assert.Equal(0.25f, bar.shownRatio, 2);
        Assert.Equal(200f, filledWidth(bar), 2f);
        // The total is now 310 frames, about 5.17 s, a little more than the 5 s that 0.5 needs at
        // a tenth per second, so the fill must have stopped at its target.
        for (int i = 0; i < 160; i++) rt.Step(DT);
        Assert.Equal(0.5f, bar.shownRatio, 4);
        Assert.Equal(400f, filledWidth(bar), 1f);

        bar.update(0.2f);
        rt.Step(DT);
        Assert.Equal(0.2f, bar.shownRatio, 4);
        Assert.Equal(160f, filledWidth(bar), 1f);

        // No step follows, so update itself has to switch the bar off.
        bar.update(0f);
        Assert.False(bar._progressBar.Enabled);
    }
}
