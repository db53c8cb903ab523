using System.Numerics;

namespace Fjordheim.Engine.Input;

/// <summary>
/// Everything a host hands the world for one frame, as plain values: what the
/// player did (joystick, pointer, keys) and whether the network could be reached.
/// A recorder compares consecutive frames and keeps only what changed.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public Vector2 Joystick;
    public Vector2? JoystickOrigin;
    public PointerState Pointer;
    public int TouchCount;
    public bool BackPressed;
    public Key KeyPressed;
    public bool DeveloperChord;
    public Vector2 ViewSize;
    public bool NetworkReachable;

    /// <summary>The frame as the host wrote it, just before the step.</summary>
    public static InputFrame Capture(InputState input, bool networkReachable) => new()
    {
        Joystick = input.Joystick,
        JoystickOrigin = input.JoystickOrigin,
        Pointer = input.Pointer,
        TouchCount = input.TouchCount,
        BackPressed = input.BackPressed,
        KeyPressed = input.KeyPressed,
        DeveloperChord = input.DeveloperChord,
        ViewSize = input.ViewSize,
        NetworkReachable = networkReachable,
    };

    /// <summary>Overwrites every field the host writes, whatever the devices or a script put there.</summary>
    public readonly void ApplyTo(InputState input)
    {
        input.Joystick = Joystick;
        input.JoystickOrigin = JoystickOrigin;
        input.Pointer = Pointer;
        input.TouchCount = TouchCount;
        input.BackPressed = BackPressed;
        input.KeyPressed = KeyPressed;
        input.DeveloperChord = DeveloperChord;
        input.ViewSize = ViewSize;
    }

    public readonly bool Equals(InputFrame o) =>
        Joystick == o.Joystick && JoystickOrigin == o.JoystickOrigin
        && Pointer.Position == o.Pointer.Position && Pointer.IsDown == o.Pointer.IsDown
        && Pointer.Pressed == o.Pointer.Pressed && Pointer.Released == o.Pointer.Released
        && TouchCount == o.TouchCount && BackPressed == o.BackPressed && KeyPressed == o.KeyPressed
        && DeveloperChord == o.DeveloperChord && ViewSize == o.ViewSize && NetworkReachable == o.NetworkReachable;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Joystick, JoystickOrigin, Pointer.Position, TouchCount, KeyPressed, ViewSize);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);
    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
