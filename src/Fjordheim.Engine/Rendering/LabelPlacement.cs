using System;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// Where and how big a world label is drawn: its world height turned into pixels,
/// held between the label's smallest and largest screen height, and its box kept
/// inside the view. A label whose point has left the view is not drawn at all,
/// so nothing is ever cut in half at the edge.
/// </summary>
public static class LabelPlacement
{
    /// <summary>Gap kept between a label and the edge of the view, as a share of the view's height.</summary>
    public const float EdgeMargin = 0.01f;

    /// <summary>
    /// Line height in pixels for a label <paramref name="worldHeight"/> tall at
    /// <paramref name="depth"/> in front of a camera with vertical half-angle tangent
    /// <paramref name="tanHalf"/>, scaled by the node's <paramref name="scale"/> after the limits
    /// (a shrinking label still shrinks away).
    /// </summary>
    public static float PixelHeight(float worldHeight, float depth, float tanHalf, Vector2 viewSize, float minScreen, float maxScreen, float scale = 1f)
    {
        if (depth <= 0f || tanHalf <= 0f || viewSize.Y <= 0f) return 0f;
        float px = worldHeight / (2f * depth * tanHalf) * viewSize.Y;
        float perReference = viewSize.Y / 1920f;
        if (minScreen > 0f) px = MathF.Max(px, minScreen * perReference);
        if (maxScreen > 0f) px = MathF.Min(px, maxScreen * perReference);
        return px * MathF.Max(0f, scale);
    }

    /// <summary>
    /// The top-left corner of a label of <paramref name="size"/> pixels centred on
    /// <paramref name="anchor"/> (view pixels, origin top-left), moved inside the view;
    /// false when the anchor itself is outside the view and the label should be hidden.
    /// </summary>
    public static bool TryPlace(Vector2 anchor, Vector2 size, Vector2 viewSize, out Vector2 topLeft)
    {
        topLeft = anchor - size / 2f;
        if (!float.IsFinite(anchor.X) || !float.IsFinite(anchor.Y)) return false;
        if (anchor.X < 0f || anchor.Y < 0f || anchor.X > viewSize.X || anchor.Y > viewSize.Y) return false;
        float margin = viewSize.Y * EdgeMargin;
        topLeft.X = Clamp(topLeft.X, margin, viewSize.X - margin - size.X);
        topLeft.Y = Clamp(topLeft.Y, margin, viewSize.Y - margin - size.Y);
        return true;
    }

    // A label wider than the view keeps its left edge in.
    private static float Clamp(float v, float lo, float hi) => hi < lo ? lo : Math.Clamp(v, lo, hi);
}
