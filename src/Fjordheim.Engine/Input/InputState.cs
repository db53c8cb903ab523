using System.Numerics;

namespace Fjordheim.Engine.Input;

/// <summary>A pointer (mouse or touch) in view pixels, origin top-left of the portrait view.</summary>
public struct PointerState
{
    public Vector2 Position;
    public bool IsDown;
    public bool Pressed;
    public bool Released;
}

/// <summary>
/// What the player is doing this frame, written by the host before each step:
/// the joystick direction (inside the unit disc), pointers, and the back key.
/// </summary>
public sealed class InputState
{
    private Vector2 _joystick;

    /// <summary>The steering direction; x right, y forward (up the screen). Length at most 1.</summary>
    public Vector2 Joystick
    {
        get => _joystick;
        set => _joystick = ClampToDisc(value);
    }

    /// <summary>Where a drag-joystick started, in view pixels, while one is held.</summary>
    public Vector2? JoystickOrigin { get; set; }

    public PointerState Pointer;

    /// <summary>Number of fingers on the screen (1 for a held mouse button).</summary>
    public int TouchCount { get; set; }

    /// <summary>The phone's back key (Esc on the desktop) went down this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>A bindable key that went down this frame (the first one), for screens that ask for a key.</summary>
    public Key KeyPressed { get; set; }

    /// <summary>
    /// The developer key chord went down this frame. Only a host that allows the
    /// developer tools (a development build, or asked for) ever raises it.
    /// </summary>
    public bool DeveloperChord { get; set; }

    /// <summary>The player's walking keys; the host reads them when it polls the keyboard.</summary>
    public WalkKeys WalkKeys { get; } = new();

    /// <summary>Size of the view the pointer coordinates refer to.</summary>
    public Vector2 ViewSize { get; set; } = new(1080, 1920);

    public static Vector2 ClampToDisc(Vector2 v)
    {
        float len2 = v.LengthSquared();
        if (float.IsNaN(len2)) return Vector2.Zero;
        return len2 > 1f ? v / MathF.Sqrt(len2) : v;
    }

    /// <summary>Clears the one-frame flags once the frame has run.</summary>
    internal void EndFrame()
    {
        BackPressed = false;
        DeveloperChord = false;
        KeyPressed = Key.None;
        Pointer.Pressed = false;
        Pointer.Released = false;
    }
}
