using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;

namespace TovikLib;

public static partial class TovikExtensions
{
    /// <summary>A sprite over the whole texture, pivot at its corner, 100 pixels a unit.</summary>
    public static Sprite convertToSprite(this Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new ScreenRectangle(0, 0, texture.Width, texture.Height), Vector2.Zero, 100f);
    }
}
