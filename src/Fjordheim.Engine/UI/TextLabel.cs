using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line or block of text laid out in its rectangle. It catches no pointer hits unless asked to.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    internal override void Emit(in UIEmitContext c, List<UIDrawItem> items)
    {
        if (string.IsNullOrEmpty(Text)) return;
        float a = c.Alpha * c.Tint.A;
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = c.Rect,
            Rotation = c.Rotation,
            Color = Color.WithAlpha(Color.A * a),
            Icon = "",
            Text = Text,
            FontSize = FontSize * c.PixelsPerUnit,
            Alignment = Alignment,
            OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * Color.A * a),
            OutlineWidth = OutlineWidth * c.PixelsPerUnit,
            Bold = Bold,
            Depth = c.Depth,
            Source = this,
        });
    }
}
