using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle }
public enum FillMethod { None, Horizontal, Vertical, Radial }
/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, Top (clockwise) for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A flat shape or a procedurally drawn icon. With a fill method, only
/// <see cref="FillAmount"/> of it is drawn, from <see cref="FillOrigin"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 16f;
    /// <summary>Name of a procedurally drawn icon; empty for the plain shape. The game swaps it like a sprite.</summary>
    public string Icon { get; set; } = "";
    public FillMethod Fill { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill covers (the whole rectangle otherwise).</summary>
    public static ScreenRect FilledPart(ScreenRect r, FillMethod fill, FillOrigin origin, float amount) => fill switch
    {
        FillMethod.Horizontal when origin == FillOrigin.Right => new(r.Right - r.Width * amount, r.Y, r.Width * amount, r.Height),
        FillMethod.Horizontal => new(r.X, r.Y, r.Width * amount, r.Height),
        FillMethod.Vertical when origin == FillOrigin.Top => new(r.X, r.Y, r.Width, r.Height * amount),
        FillMethod.Vertical => new(r.X, r.Bottom - r.Height * amount, r.Width, r.Height * amount),
        _ => r,
    };

    public Tween TweenFill(float to, float duration) =>
        Runtime.Tweens.Add(new FloatTween(Object, () => FillAmount, v => FillAmount = v, to, duration));

    internal override void Emit(in UIEmitContext c, List<UIDrawItem> items)
    {
        if (Fill != FillMethod.None && FillAmount <= 0f) return;
        var color = Color;
        color = new Rendering.Color(color.R * c.Tint.R, color.G * c.Tint.G, color.B * c.Tint.B, color.A * c.Alpha * c.Tint.A);
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Image,
            Rect = c.Rect,
            Rotation = c.Rotation,
            Color = color,
            Shape = Shape,
            CornerRadius = CornerRadius * c.PixelsPerUnit,
            Icon = Icon,
            Fill = Fill,
            FillOrigin = FillOrigin,
            FillAmount = FillAmount,
            Text = "",
            Depth = c.Depth,
            Source = this,
        });
    }
}
