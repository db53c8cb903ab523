using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// A label in the world: drawn at the node's position (plus an offset), always
/// facing the camera, its height given in world units so it shrinks with distance.
/// </summary>
public sealed class Text3D : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Vector3 Offset { get; set; }
    /// <summary>Draws a dark outline so the text reads on any background.</summary>
    public bool Outline { get; set; } = true;
}
