using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>What a pointer did over an element.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object whose element caught the hit.</summary>
    public Scenes.SceneObject? Target { get; internal set; }
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>A press and release over the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
