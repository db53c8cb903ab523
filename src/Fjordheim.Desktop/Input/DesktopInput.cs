using Fjordheim.Engine.Input;
using Raylib_cs;
using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>Reads keyboard, mouse, touch and gamepad from the window and fills the game's input for the frame.</summary>
internal sealed class DesktopInput
{
    private readonly DragJoystick _drag = new();
    private readonly DirectionKeys _held;
    private readonly IInputDevices _devices;

    public DesktopInput(IReadOnlyList<string> heldKeys, IInputDevices? devices = null)
    {
        _held = HeldKeys(heldKeys);
        _devices = devices ?? new RaylibDevices();
    }

    public DragJoystick Drag => _drag;

    /// <summary>The developer panels may open: a development build, or asked for with --dev.</summary>
    public bool DeveloperTools { get; init; }

    /// <summary>The chord that opens the developer panel: Ctrl+Shift+D, a combination no play uses.</summary>
    public const KeyboardKey DEVELOPER_CHORD_KEY = KeyboardKey.D;

    /// <summary>Presses as the window reported them; a test may add its own here as the window would.</summary>
    public PressQueue Presses { get; } = new();

    /// <summary>Direction keys a script holds for the whole run.</summary>
    public static DirectionKeys HeldKeys(IReadOnlyList<string> keys)
    {
        bool Has(string a, string b) => keys.Contains(a) || keys.Contains(b);
        return new DirectionKeys(Left: Has("A", "LEFT"), Right: Has("D", "RIGHT"), Up: Has("W", "UP"), Down: Has("S", "DOWN"));
    }

    public DirectionKeys ScriptedKeys => _held;

    /// <summary>Whether the key went down since the last frame, however briefly (F11, F12).</summary>
    public bool WasPressed(KeyboardKey key) => Presses.WasPressed((int)key);

    /// <param name="overInterface">True for a view point on an interface element: a press there is a tap, not the start of a joystick drag.</param>
    public void Poll(Letterbox box, InputState input, Func<Vector2, bool>? overInterface = null)
    {
        var d = _devices;
        // The player's own walking keys; the arrows always walk as well. The engine's key numbers are the library's.
        var walk = input.WalkKeys;
        var keys = new DirectionKeys(
            Left: _held.Left || d.IsKeyDown((int)walk.Left) || d.IsKeyDown((int)KeyboardKey.Left),
            Right: _held.Right || d.IsKeyDown((int)walk.Right) || d.IsKeyDown((int)KeyboardKey.Right),
            Up: _held.Up || d.IsKeyDown((int)walk.Up) || d.IsKeyDown((int)KeyboardKey.Up),
            Down: _held.Down || d.IsKeyDown((int)walk.Down) || d.IsKeyDown((int)KeyboardKey.Down));

        d.Collect(Presses);
        Presses.BeginFrameKeys();
        // The first key that can walk, for a settings screen that is waiting for one.
        foreach (int code in Presses.KeysThisFrame)
            if (input.KeyPressed == Key.None && WalkKeys.IsBindable((Key)code)) input.KeyPressed = (Key)code;
        if (DeveloperTools && Presses.WasPressed((int)DEVELOPER_CHORD_KEY)
            && (d.IsKeyDown((int)KeyboardKey.LeftControl) || d.IsKeyDown((int)KeyboardKey.RightControl))
            && (d.IsKeyDown((int)KeyboardKey.LeftShift) || d.IsKeyDown((int)KeyboardKey.RightShift)))
            input.DeveloperChord = true;
        var edges = Presses.TakePointer();
        // With presses still queued the device's state is ahead of this frame: the last edge taken says where the button is.
        bool down = edges.Any ? edges.DownAfter : d.IsMouseDown;
        var windowPoint = edges.PressedAt ?? edges.ReleasedAt ?? d.MousePosition;
        var viewPoint = box.WindowToView(windowPoint);
        bool inside = box.Contains(windowPoint);
        bool pressed = edges.Pressed;
        bool pressOnInterface = pressed && inside && overInterface is not null && overInterface(viewPoint);
        var drag = _drag.Update(pressed && !pressOnInterface, down, viewPoint, inside, box.ViewSize);

        input.ViewSize = box.ViewSize;
        input.Joystick = JoystickMixer.Combine(keys, drag, d.Stick);
        input.JoystickOrigin = _drag.Origin;
        input.Pointer.Position = viewPoint;
        input.Pointer.IsDown = down;
        // The one-frame flags stay up until a step has seen them.
        if (pressed && inside) input.Pointer.Pressed = true;
        if (edges.Released) input.Pointer.Released = true;
        input.TouchCount = Math.Max(d.TouchCount, down ? 1 : 0);
        if (WasPressed(KeyboardKey.Escape)) input.BackPressed = true;
    }

    /// <summary>The headless loop has no devices: only the scripted keys steer.</summary>
    public void PollScripted(InputState input) => input.Joystick = JoystickMixer.Combine(_held, Vector2.Zero, Vector2.Zero);
}
