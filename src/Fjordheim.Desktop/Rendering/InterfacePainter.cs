/*
 * Paints the interface from a flat list that UISystem builds for the frame. Paint walks the list
 * in order, so later items cover earlier ones, and sends each item to the camera callback, to
 * PaintText or to PaintImage, which in turn hands icons to IconPainter. Positions, fill amounts
 * and font sizes arrive in the items; here they are only turned into raylib calls. The item list
 * is a field refilled by each Paint, so one painter must not be used by two calls at once.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.UI;
using Raylib_cs;
using System.Numerics;
using Camera = Fjordheim.Engine.Rendering.Camera;
using EColor = Fjordheim.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// Paints the interface's draw list over the 3D view: world-space bars and
/// labels first (far to near), then the screen canvases by sorting order, the
/// advert overlay last. The engine has placed everything; this only paints.
/// </summary>
internal sealed class InterfacePainter
{
    private readonly List<UIDrawItem> _items = new();
    private readonly TextDrawer _text;

    /// <summary>
    /// Optional: without it, CameraView items are passed over and the rest of the interface is
    /// painted as usual.
    /// </summary>
    private readonly CameraViewDrawer? _drawCamera;

    /// <summary>Draws a camera's 3D picture into a CameraView item's rectangle of the view.</summary>
    public delegate void CameraViewDrawer(in UIDrawItem item, Vector2 viewSize);

    public InterfacePainter(TextDrawer text, CameraViewDrawer? drawCamera = null)
    {
        _text = text;
        _drawCamera = drawCamera;
    }

    /// <summary>
    /// The length of the last list, counting camera views and items that were then skipped as
    /// invisible.
    /// </summary>
    public int LastItemCount { get; private set; }

    public void Paint(Runtime runtime, Vector2 viewSize, Camera? camera)
    {
        UISystem.For(runtime).BuildDrawList(viewSize, camera, _items);
        LastItemCount = _items.Count;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // Checked before the transparency test below, because the item's colour is only the
            // backdrop: a view with a clear backdrop still has a picture to draw.
            if (item.Kind == UIDrawKind.CameraView)
            {
                _drawCamera?.Invoke(item, viewSize);
                continue;
            }
            // 0.004 is about one step of an 8-bit channel, so such a fill cannot be seen. An
            // outline has a colour of its own, so an outlined item goes on even with a clear fill.
            if (item.Color.A <= 0.004f && item.OutlineWidth <= 0f) continue;
            if (item.Kind == UIDrawKind.Text) PaintText(item);
            else PaintImage(item);
        }
    }

    private void PaintImage(in UIDrawItem item)
    {
        var r = item.Rect;
        if (r.Width < 0.5f || r.Height < 0.5f) return;
        var color = ToRaylib(item.Color);
        // A radial fill is settled first and ignores icon, shape and rotation. It starts at the
        // top (-90 degrees) and sweeps clockwise: an amount of 0.25 ends at 0 degrees and covers
        // the upper right quarter.
        if (item.Fill == FillMethod.Radial)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawCircleSector(r.Center, radius, -90f, -90f + 360f * item.FillAmount, 36, color);
            return;
        }
        var part = Fjordheim.Engine.UI.Image.FilledPart(r, item.Fill, item.FillOrigin, item.FillAmount);
        if (item.Icon.Length > 0)
        {
            // The icon gets the filled part as its rectangle, so it is scaled to that part and
            // centred in it, not cropped by it.
            IconPainter.Paint(item.Icon, part, item.Color, item.Rotation);
            return;
        }
        switch (item.Shape)
        {
            case ImageShape.Circle:
                // Nearly equal sides take the circle call, which keeps a fractional centre; the
                // ellipse call takes whole pixels.
                if (MathF.Abs(part.Width - part.Height) < 0.5f) Raylib.DrawCircleV(part.Center, part.Width * 0.5f, color);
                else Raylib.DrawEllipse((int)part.Center.X, (int)part.Center.Y, part.Width * 0.5f, part.Height * 0.5f, color);
                break;
            case ImageShape.RoundedRectangle:
                float shortSide = MathF.Min(part.Width, part.Height);
                // Raylib wants the radius as a share of half the short side: radius 5 in a 40 by
                // 20 box gives 2 * 5 / 20 = 0.5. Larger radii stop at 1, fully round ends, and an
                // empty part avoids the division by zero.
                float roundness = shortSide <= 0f ? 0f : Math.Clamp(2f * item.CornerRadius / shortSide, 0f, 1f);
                Raylib.DrawRectangleRounded(ToRect(part), roundness, 8, color);
                break;
            default:
                if (item.Rotation != 0f)
                {
                    // DrawRectanglePro places the origin point at the rectangle's X and Y, so the
                    // centre with a half-size origin turns it about its middle. The angle is
                    // negated because raylib turns clockwise for positive degrees.
                    var rect = new Rectangle(part.Center.X, part.Center.Y, part.Width, part.Height);
                    Raylib.DrawRectanglePro(rect, new Vector2(part.Width / 2f, part.Height / 2f), -item.Rotation, color);
                }
                else Raylib.DrawRectangleRec(ToRect(part), color);
                break;
        }
    }

    private void PaintText(in UIDrawItem item)
    {
        float px = item.FontSize;
        if (px < 4f) return;
        var size = _text.Measure(item.Text, px);
        Probes.TextFit.Active?.Check(item, size);
        var r = item.Rect;
        // Text wider than its box is not cut: centred text sticks out equally on both sides,
        // right-aligned text to the left.
        float x = item.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.Right - size.X,
            _ => r.X + (r.Width - size.X) / 2f,
        };
        float y = item.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Bottom - size.Y,
            _ => r.Y + (r.Height - size.Y) / 2f,
        };
        // Whole pixels keep the glyphs from being smeared between neighbouring pixels.
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (item.OutlineWidth > 0.2f && item.OutlineColor.A > 0.01f)
        {
            var oc = ToRaylib(item.OutlineColor);
            float o = MathF.Max(1f, item.OutlineWidth);
            // The outline is eight copies of the text, 45 degrees apart and at least one pixel
            // out; they go first so the real text covers their middle.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                _text.Draw(item.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, oc, false);
            }
        }
        var color = ToRaylib(item.Color);
        _text.Draw(item.Text, pos, px, color, false);
        // Bold is a second copy shifted right by px / 30, at least one pixel: 2 pixels at size 60.
        // The measured width does not include it.
        if (item.Bold) _text.Draw(item.Text, pos + new Vector2(MathF.Max(1f, px / 30f), 0f), px, color, false);
    }

    private static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RColor ToRaylib(EColor c) => SceneRenderer.ToRaylib(c);
}
