using Fjordheim.Engine.Rendering;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// A second 3D view inside the interface: the renderer draws <see cref="Camera"/>'s
/// picture into this element's rectangle, in the interface's drawing order (what
/// lies above it in the tree is painted over it). Each layout pass hands the
/// rectangle to the camera as its viewport, so the camera's projections agree
/// with where its picture is on screen. <see cref="Graphic.Color"/> is the
/// background behind the 3D.
/// </summary>
public sealed class CameraView : Graphic
{
    private Camera? _camera;

    /// <summary>
    /// The camera whose picture fills the rectangle. It is made an overlay camera:
    /// as a base camera it would take over the whole view instead.
    /// </summary>
    public Camera? Camera
    {
        get => _camera is { IsDestroyed: false } ? _camera : null;
        set
        {
            _camera = value;
            if (value is not null) value.Role = CameraRole.Overlay;
        }
    }

    /// <summary>Gives the camera the laid-out rectangle as its viewport (normalised, y from the bottom).</summary>
    internal void Place(ScreenRect rect, Vector2 viewSize)
    {
        var cam = Camera;
        if (cam is null || viewSize.X <= 0 || viewSize.Y <= 0) return;
        var v = new Vector4(rect.X / viewSize.X, 1f - rect.Bottom / viewSize.Y, rect.Width / viewSize.X, rect.Height / viewSize.Y);
        if (cam.Viewport != v) cam.Viewport = v;
    }

    internal override void Emit(in UIEmitContext c, List<UIDrawItem> items)
    {
        var cam = Camera;
        if (cam is null || !cam.IsActiveAndEnabled) return;
        var color = Color;
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.CameraView,
            Rect = c.Rect,
            Color = color.WithAlpha(color.A * c.Alpha),
            Icon = "",
            Text = "",
            Camera = cam,
            Source = this,
        });
    }
}
