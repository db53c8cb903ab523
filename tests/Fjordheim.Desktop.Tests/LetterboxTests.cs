/*
 * Checks how a 9:16 view is placed inside a window of another shape, and how points are carried
 * between the two. Letterbox.Fit yields the view's offset and size, and the mapping tests use that
 * box to convert mouse points both ways.
 */
using Fjordheim.Desktop;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window w, h → view x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_portrait_view_is_fitted_and_centred(int ww, int wh, int vx, int vy, int vw, int vh)
    {
        // Sizes and offsets round down: a 1000 by 1000 window gives a width of 1000 * 9 / 16 =
        // 562.5, so 562, and an offset of (1000 - 562) / 2 = 219. An empty window still gives a
        // view of 1 by 1.
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal((vx, vy, vw, vh), (box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight));
        Assert.True(box.ViewX + box.ViewWidth <= Math.Max(1, ww));
        Assert.True(box.ViewY + box.ViewHeight <= Math.Max(1, wh));
    }

    [Theory]
    // window w, h, mouse x, y → view x, y, inside
    [InlineData(540, 960, 270, 480, 270, 480, true)]
    [InlineData(1000, 1000, 219, 0, 0, 0, true)]
    [InlineData(1000, 1000, 500, 500, 281, 500, true)]
    [InlineData(1000, 1000, 780, 999, 561, 999, true)]
    [InlineData(1000, 1000, 100, 500, -119, 500, false)]
    [InlineData(1000, 1000, 781, 500, 562, 500, false)]
    [InlineData(540, 1200, 10, 119, 10, -1, false)]
    [InlineData(540, 1200, 10, 120, 10, 0, true)]
    [InlineData(1920, 1080, 959, 540, 303, 540, true)]
    public void Mouse_points_map_into_view_pixels(int ww, int wh, float mx, float my, float vx, float vy, bool inside)
    {
        var box = Letterbox.Fit(ww, wh);
        var mouse = new Vector2(mx, my);
        Assert.Equal(new Vector2(vx, vy), box.WindowToView(mouse));
        // The right edge is exclusive: with a 562 wide view, x 561 is inside and 562 is outside.
        Assert.Equal(inside, box.Contains(mouse));
        Assert.Equal(mouse, box.ViewToWindow(box.WindowToView(mouse)));
    }

    [Fact]
    public void Bars_show_only_when_the_window_is_not_nine_by_sixteen()
    {
        Assert.False(Letterbox.Fit(540, 960).HasBars);
        Assert.True(Letterbox.Fit(1000, 1000).HasBars);
        // Clamping pulls x from -219 up to 0 and y down to the view's full height of 1000, not to
        // 999.
        Assert.Equal(new Vector2(0, 1000), Letterbox.Fit(1000, 1000).WindowToViewClamped(new Vector2(0, 2000)));
    }
}
