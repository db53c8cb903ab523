using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Rendering;

/// <summary>A light that shines from its node in every direction, fading to nothing at <see cref="Range"/>.</summary>
public sealed class PointLight : Component
{
    public Color Color { get; set; } = new(1f, 0.85f, 0.6f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}
