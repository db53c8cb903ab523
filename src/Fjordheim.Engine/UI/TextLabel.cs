using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line or block of text laid out in its rectangle. It catches no pointer hits unless asked to.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    private string _text = "";

    /// <summary>
    /// What the label shows. What is set may be a text key: while the interface has a
    /// <see cref="UISystem.TextLookup"/>, the label shows the key's text in the current
    /// language (and follows a change of language); anything that is no key shows as set.
    /// </summary>
    public string Text
    {
        get => UISystem.LookUp(this, _text);
        set => _text = value ?? "";
    }

    /// <summary>What was set, before any lookup.</summary>
    public string RawText => _text;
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
