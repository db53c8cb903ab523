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

    /// <summary>Breaks the text into lines that fit the rectangle's width instead of running past its sides.</summary>
    public bool Wrap { get; set; }
    /// <summary>Distance between wrapped lines as a share of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    // The last wrap, kept while text, width and size stay the same: labels are laid out every frame.
    private readonly List<string> _lines = new();
    private string? _wrappedText;
    private float _wrappedWidth = -1f, _wrappedSize = -1f;

    /// <summary>The lines of the last wrap (empty until a wrapping label has been laid out).</summary>
    public IReadOnlyList<string> WrappedLines => _lines;

    internal override void Emit(in UIEmitContext c, List<UIDrawItem> items)
    {
        var text = Text;
        if (string.IsNullOrEmpty(text)) return;
        float px = FontSize * c.PixelsPerUnit;
        if (!Wrap)
        {
            Add(c, items, text, c.Rect, Alignment, px);
            return;
        }
        if (text != _wrappedText || _wrappedWidth != c.Rect.Width || _wrappedSize != px)
        {
            var measure = UISystem.For(Runtime).TextWidth;
            TextWrap.Lines(text, c.Rect.Width, line => measure(line, px), _lines);
            (_wrappedText, _wrappedWidth, _wrappedSize) = (text, c.Rect.Width, px);
        }
        float step = px * LineSpacing;
        float block = step * _lines.Count;
        var r = c.Rect;
        float top = Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Bottom - block,
            _ => r.Y + (r.Height - block) * 0.5f,
        };
        // Each line is centred in its own strip, keeping the label's left, centre or right.
        var rowAlignment = Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => TextAlignment.Left,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Length > 0) Add(c, items, _lines[i], new ScreenRect(r.X, top + i * step, r.Width, step), rowAlignment, px);
    }

    private void Add(in UIEmitContext c, List<UIDrawItem> items, string text, ScreenRect rect, TextAlignment alignment, float px)
    {
        float a = c.Alpha * c.Tint.A;
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = rect,
            Rotation = c.Rotation,
            Color = Color.WithAlpha(Color.A * a),
            Icon = "",
            Text = text,
            FontSize = px,
            Alignment = alignment,
            OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * Color.A * a),
            OutlineWidth = OutlineWidth * c.PixelsPerUnit,
            Bold = Bold,
            Depth = c.Depth,
            Source = this,
        });
    }
}
