using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// A label in the world: drawn at the node's position (plus an offset), always
/// facing the camera, its height given in world units so it shrinks with distance.
/// </summary>
public sealed class Text3D : Component
{
    private string _text = "";

    /// <summary>What the label shows; a text key shows its text in the current language, as on an interface label.</summary>
    public string Text
    {
        get => UI.UISystem.LookUp(this, _text);
        set => _text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Vector3 Offset { get; set; }
    /// <summary>Draws a dark outline so the text reads on any background.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>
    /// Smallest line height on screen, in pixels of a 1920-high view; 0 lets the label
    /// shrink with distance like the world. Labels the player must read set it.
    /// </summary>
    public float MinScreenHeight { get; set; }

    /// <summary>Largest line height on screen, in pixels of a 1920-high view, however near the camera comes.</summary>
    public float MaxScreenHeight { get; set; } = DefaultMaxScreenHeight;

    /// <summary>What every label is held to unless it says otherwise: big enough to catch the eye, never a wall of type.</summary>
    public const float DefaultMaxScreenHeight = 88f;

    /// <summary>The line height a player can read at a glance on a phone-sized view.</summary>
    public const float ReadableScreenHeight = 46f;
}
