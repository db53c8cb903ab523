using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as one picture. <see cref="Rect"/> is in the
/// texture's pixels with the texture's top-left origin; <see cref="Pivot"/> is a
/// fraction of the rectangle.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, ScreenRectangle rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    public ScreenRectangle Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
}

/// <summary>A whole-pixel rectangle.</summary>
public readonly record struct ScreenRectangle(int X, int Y, int Width, int Height);
