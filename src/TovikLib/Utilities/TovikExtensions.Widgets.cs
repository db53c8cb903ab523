using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.UI;

namespace TovikLib;

public static partial class TovikExtensions
{
    /// <summary>A sprite over the whole texture, pivot at its corner, 100 pixels a unit.</summary>
    public static Sprite convertToSprite(this Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new ScreenRectangle(0, 0, texture.Width, texture.Height), Vector2.Zero, 100f);
    }

    /// <summary>Keeps the image's colour and sets its opacity.</summary>
    public static void setAlpha(this Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    /// <summary>Keeps the text's colour and sets its opacity.</summary>
    public static void setAlpha(this TextLabel text, float alpha) => text.Color = text.Color.WithAlpha(alpha);

    public static void setScale(this RectTransform rect, float scale) => rect.Node.LocalScale = new Vector3(scale);

    /// <summary>Moves the element to world x = <paramref name="x"/>; returns the x it had.</summary>
    public static float setX(this RectTransform rect, float x)
    {
        var p = rect.Node.Position;
        rect.Node.Position = p with { X = x };
        return p.X;
    }

    /// <summary>Moves the element to world y = <paramref name="y"/>; returns the y it had.</summary>
    public static float setY(this RectTransform rect, float y)
    {
        var p = rect.Node.Position;
        rect.Node.Position = p with { Y = y };
        return p.Y;
    }

    /// <summary>Moves the element to world z = <paramref name="z"/>; returns the z it had.</summary>
    public static float setZ(this RectTransform rect, float z)
    {
        var p = rect.Node.Position;
        rect.Node.Position = p with { Z = z };
        return p.Z;
    }
}
