using Fjordheim.Desktop.Rendering;
using Raylib_cs;
using System.Numerics;

namespace Fjordheim.Desktop;

/// <summary>
/// The short line that tells the player where F12 put the picture (or that it
/// failed), shown over the bottom of the view for a few seconds and then faded.
/// It is drawn over the window, never into the view, so no picture shows it.
/// </summary>
internal sealed class ScreenshotNote
{
    public const float ShowSeconds = 3f;
    private const float FadeSeconds = 0.5f;
    private string _title = "";
    private string _detail = "";
    private float _left;

    public string Title => _title;
    public string Detail => _detail;
    public bool IsShowing => _left > 0f;

    /// <param name="title">The news, in large type.</param>
    /// <param name="detail">The path (or where to look), smaller below it.</param>
    public void Show(string title, string detail)
    {
        _title = title;
        _detail = detail;
        _left = ShowSeconds;
    }

    /// <summary>Counts down in real seconds: the note must go even while the game is paused.</summary>
    public void Tick(float realSeconds) => _left = MathF.Max(0f, _left - realSeconds);

    public void Draw(Letterbox box, TextDrawer text)
    {
        if (_left <= 0f || _title.Length == 0) return;
        float alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        float margin = box.ViewWidth * 0.04f;
        float maxWidth = box.ViewWidth - margin * 4f;
        float titlePx = MathF.Max(12f, box.ViewHeight * 0.026f);
        var (detail, detailPx) = Fit(text, _detail, MathF.Max(10f, box.ViewHeight * 0.018f), maxWidth);
        var titleSize = text.Measure(_title, titlePx);
        var detailSize = detail.Length > 0 ? text.Measure(detail, detailPx) : Vector2.Zero;
        float width = MathF.Max(titleSize.X, detailSize.X);
        float height = titleSize.Y + (detail.Length > 0 ? detailSize.Y + margin * 0.3f : 0f);
        var panel = new Rectangle(box.ViewX + (box.ViewWidth - width) / 2f - margin, box.ViewY + box.ViewHeight * 0.84f - height / 2f - margin * 0.6f,
            width + margin * 2f, height + margin * 1.2f);
        Raylib.DrawRectangleRounded(panel, 0.3f, 8, new Color((byte)14, (byte)18, (byte)26, (byte)(225 * alpha)));
        float y = panel.Y + margin * 0.6f;
        text.Draw(_title, new Vector2(panel.X + (panel.Width - titleSize.X) / 2f, y), titlePx, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)), false);
        if (detail.Length > 0)
            text.Draw(detail, new Vector2(panel.X + (panel.Width - detailSize.X) / 2f, y + titleSize.Y + margin * 0.3f), detailPx,
                new Color((byte)214, (byte)226, (byte)240, (byte)(255 * alpha)), false);
    }

    /// <summary>A long path shrinks a little, then loses its middle: its start and its file name are what matter.</summary>
    private static (string Line, float Px) Fit(TextDrawer text, string line, float px, float maxWidth)
    {
        if (line.Length == 0) return (line, px);
        var size = text.Measure(line, px);
        if (size.X > maxWidth) { px = MathF.Max(10f, px * MathF.Max(0.8f, maxWidth / size.X)); size = text.Measure(line, px); }
        while (size.X > maxWidth && line.Length > 12)
        {
            int cut = line.Length / 2;
            line = line[..(cut - 2)] + "…" + line[(cut + 2)..];
            line = line.Replace("……", "…", StringComparison.Ordinal);
            size = text.Measure(line, px);
        }
        return (line, px);
    }
}
