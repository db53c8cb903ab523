using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>What a pointer did over an element.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>How far the pointer moved since the last drag notification, in view pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object whose element caught the hit.</summary>
    public Scenes.SceneObject? Target { get; internal set; }
    /// <summary>The object being dragged (the one whose drag handler took the drag), while a drag is on.</summary>
    public Scenes.SceneObject? Dragged { get; internal set; }
    /// <summary>True from the moment the pointer has moved far enough to count as a drag until the drag ends.</summary>
    public bool Dragging { get; internal set; }
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>A press and release over the same element, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>
/// The pressed pointer moved past the drag threshold. Every component on the
/// dragged object that implements one of the drag interfaces hears it, so a
/// picture's mover and its tap logic can sit side by side.
/// </summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
/// <summary>A dragged pointer moved. An object is draggable when it (or an object above it) has one of these.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
/// <summary>The drag is over: the pointer was released (after any drop was delivered) or went away.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// <summary>A drag was released over this element (the topmost one catching hits under the pointer).</summary>
public interface IDropHandler { void OnDrop(PointerEvent e); }
