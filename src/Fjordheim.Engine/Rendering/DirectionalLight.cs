using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// The sun: light travels along the node's forward axis. The renderer uses the
/// first enabled one it finds; without one it lights the scene from a fixed
/// late-afternoon direction.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    /// <summary>How much light reaches faces turned away from the sun (0 = black, 1 = unshaded).</summary>
    public float Ambient { get; set; } = 0.45f;
}
