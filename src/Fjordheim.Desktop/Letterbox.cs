using System.Numerics;

namespace Fjordheim.Desktop;

/// <summary>
/// Fits the portrait 9:16 view inside a window of any size, centred, with bars
/// on the sides (wide windows) or top and bottom (tall windows), and maps
/// window points into the view's pixels.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int ViewX, int ViewY, int ViewWidth, int ViewHeight)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        // Integer maths so the view never spills a pixel outside the window.
        int vw, vh;
        if ((long)ww * AspectHeight > (long)wh * AspectWidth)
        {
            vh = wh;
            vw = Math.Max(1, (int)((long)wh * AspectWidth / AspectHeight));
        }
        else
        {
            vw = ww;
            vh = Math.Max(1, (int)((long)ww * AspectHeight / AspectWidth));
        }
        return new Letterbox(ww, wh, (ww - vw) / 2, (wh - vh) / 2, vw, vh);
    }

    public Vector2 ViewSize => new(ViewWidth, ViewHeight);
    public bool HasBars => ViewWidth < WindowWidth || ViewHeight < WindowHeight;

    /// <summary>A window point in view pixels (origin top-left of the view); may lie outside the view.</summary>
    public Vector2 WindowToView(Vector2 window) => new(window.X - ViewX, window.Y - ViewY);

    public Vector2 ViewToWindow(Vector2 view) => new(view.X + ViewX, view.Y + ViewY);

    public bool Contains(Vector2 window) =>
        window.X >= ViewX && window.Y >= ViewY && window.X < ViewX + ViewWidth && window.Y < ViewY + ViewHeight;

    /// <summary>The view point, clamped onto the view so a drag that leaves it keeps steering.</summary>
    public Vector2 WindowToViewClamped(Vector2 window)
    {
        var v = WindowToView(window);
        return new Vector2(Math.Clamp(v.X, 0f, ViewWidth), Math.Clamp(v.Y, 0f, ViewHeight));
    }
}
