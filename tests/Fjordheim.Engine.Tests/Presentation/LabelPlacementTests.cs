using System.Numerics;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.Tests.Presentation;

public class LabelPlacementTests
{
    private static readonly Vector2 VIEW = new(540f, 960f);
    private const float TAN_HALF = 0.5f;

    // World height 1 at depth d is 960 / d pixels on this view before the limits.
    [Theory]
    [InlineData(1f, 48f, 0f, 88f, 1f, 20f)]          // far: shrinks with distance
    [InlineData(1f, 2f, 0f, 88f, 1f, 44f)]           // right under the camera: held to the largest height
    [InlineData(0.4f, 40f, 46f, 88f, 1f, 23f)]       // a far label that must be read: held to the readable height
    [InlineData(0.4f, 40f, 46f, 88f, 0.5f, 11.5f)]   // ...and still shrinks away with its node
    [InlineData(1f, 0f, 46f, 88f, 1f, 0f)]           // behind or on the camera: nothing
    public void a_label_is_sized_by_distance_within_its_limits(float world, float depth, float min, float max, float scale, float expected)
    {
        Assert.Equal(expected, LabelPlacement.PixelHeight(world, depth, TAN_HALF, VIEW, min, max, scale), 3);
    }

    [Theory]
    [InlineData(270f, 480f, true, 230f, 470f)]   // in the middle: centred on its point
    [InlineData(5f, 480f, true, 9.6f, 470f)]     // at the left edge: pushed inside, not cut
    [InlineData(538f, 950f, true, 450.4f, 930.4f)] // in the bottom-right corner: pushed inside both ways
    [InlineData(-3f, 480f, false, 0f, 0f)]       // its point has left the view: hidden
    [InlineData(270f, 1000f, false, 0f, 0f)]
    public void a_label_is_kept_inside_the_view_or_hidden(float x, float y, bool shown, float left, float top)
    {
        var size = new Vector2(80f, 20f);
        Assert.Equal(shown, LabelPlacement.TryPlace(new Vector2(x, y), size, VIEW, out var topLeft));
        if (!shown) return;
        Assert.Equal(left, topLeft.X, 3);
        Assert.Equal(top, topLeft.Y, 3);
    }
}
