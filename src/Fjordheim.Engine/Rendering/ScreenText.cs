using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A line of text on the screen, placed in normalised view coordinates
/// (0,0 top-left, 1,1 bottom-right) with its size in pixels of the 1080 × 1920
/// reference view, so it keeps its proportion at any window size.
/// </summary>
public sealed class ScreenText : Component
{
    public const float ReferenceHeight = 1920f;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Anchor point in normalised view coordinates.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.05f);
    /// <summary>Line height in reference pixels.</summary>
    public float Size { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;
}
