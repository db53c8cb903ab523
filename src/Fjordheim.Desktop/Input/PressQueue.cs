using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>What one frame takes of the pointer's presses and releases.</summary>
public readonly record struct PointerEdges(bool Pressed, bool Released, bool DownAfter, Vector2? PressedAt, Vector2? ReleasedAt)
{
    public bool Any => Pressed || Released;
}

/// <summary>
/// Presses and releases as the window reported them, in order, between two
/// frames. A click shorter than a frame is a press and a release in the same
/// gap: the per-frame button state never shows it, this queue keeps both.
/// </summary>
public sealed class PressQueue
{
    private readonly Queue<(bool Down, Vector2 At)> _pointer = new();
    private readonly List<int> _keys = new();
    private readonly List<int> _arriving = new();

    /// <summary>The left button went down (true) or up (false) at a window point.</summary>
    public void PointerChanged(bool down, Vector2 windowPoint)
    {
        // A runaway source must not grow the queue without end; a frame takes at most two.
        if (_pointer.Count < 64) _pointer.Enqueue((down, windowPoint));
    }

    /// <summary>A key went down (its code in the native library's numbering).</summary>
    public void KeyPressed(int key) => _arriving.Add(key);

    /// <summary>
    /// This frame's share of the pointer: at most one press and the release after
    /// it. A press that follows a release in the same gap waits for the next frame,
    /// so the interface always sees press, then release.
    /// </summary>
    public PointerEdges TakePointer()
    {
        bool pressed = false, released = false, down = false;
        Vector2? pressedAt = null, releasedAt = null;
        while (_pointer.Count > 0)
        {
            var (isDown, at) = _pointer.Peek();
            if (isDown ? pressed || released : released) break;
            _pointer.Dequeue();
            if (isDown) { pressed = true; pressedAt = at; }
            else { released = true; releasedAt = at; }
            down = isDown;
        }
        return new PointerEdges(pressed, released, down, pressedAt, releasedAt);
    }

    /// <summary>True while presses are still waiting for a later frame.</summary>
    public bool HasPendingPointer => _pointer.Count > 0;

    /// <summary>Starts a frame's keys: those that went down since the last frame.</summary>
    public void BeginFrameKeys()
    {
        _keys.Clear();
        _keys.AddRange(_arriving);
        _arriving.Clear();
    }

    /// <summary>This frame's key presses in the order they came.</summary>
    public IReadOnlyList<int> KeysThisFrame => _keys;

    /// <summary>Whether the key went down since the frame before, however briefly it was held.</summary>
    public bool WasPressed(int key) => _keys.Contains(key);
}
