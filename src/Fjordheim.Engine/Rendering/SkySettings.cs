using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// The sky gradient and distance fog of a scene. The renderer uses the first
/// enabled one; without one it derives a sky from the camera's background.
/// </summary>
public sealed class SkySettings : Component
{
    public Color Top { get; set; } = new(0.32f, 0.55f, 0.86f);
    public Color Horizon { get; set; } = new(0.80f, 0.88f, 0.95f);
    /// <summary>The fog colour; the horizon colour by default so far objects melt into the sky.</summary>
    public Color? FogColor { get; set; }
    /// <summary>Distance from the camera where fog starts, in world units.</summary>
    public float FogStart { get; set; } = 25f;
    /// <summary>Distance where fog reaches <see cref="FogDensity"/>.</summary>
    public float FogEnd { get; set; } = 90f;
    /// <summary>The most the fog covers an object (0..1); light fog keeps far objects readable.</summary>
    public float FogDensity { get; set; } = 0.7f;

    public Color EffectiveFogColor => FogColor ?? Horizon;
}
