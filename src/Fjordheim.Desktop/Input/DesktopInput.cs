using Fjordheim.Engine.Input;
using Raylib_cs;
using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>Reads keyboard, mouse, touch and gamepad from the window and fills the game's input for the frame.</summary>
internal sealed class DesktopInput
{
    private readonly DragJoystick _drag = new();
    private readonly DirectionKeys _held;

    public DesktopInput(IReadOnlyList<string> heldKeys) => _held = HeldKeys(heldKeys);

    public DragJoystick Drag => _drag;

    /// <summary>Direction keys a script holds for the whole run.</summary>
    public static DirectionKeys HeldKeys(IReadOnlyList<string> keys)
    {
        bool Has(string a, string b) => keys.Contains(a) || keys.Contains(b);
        return new DirectionKeys(Left: Has("A", "LEFT"), Right: Has("D", "RIGHT"), Up: Has("W", "UP"), Down: Has("S", "DOWN"));
    }

    public DirectionKeys ScriptedKeys => _held;

    /// <param name="overInterface">True for a view point on an interface element: a press there is a tap, not the start of a joystick drag.</param>
    public void Poll(Letterbox box, InputState input, Func<Vector2, bool>? overInterface = null)
    {
        // The player's own walking keys; the arrows always walk as well. The engine's key numbers are the library's.
        var walk = input.WalkKeys;
        var keys = new DirectionKeys(
            Left: _held.Left || Raylib.IsKeyDown((KeyboardKey)walk.Left) || Raylib.IsKeyDown(KeyboardKey.Left),
            Right: _held.Right || Raylib.IsKeyDown((KeyboardKey)walk.Right) || Raylib.IsKeyDown(KeyboardKey.Right),
            Up: _held.Up || Raylib.IsKeyDown((KeyboardKey)walk.Up) || Raylib.IsKeyDown(KeyboardKey.Up),
            Down: _held.Down || Raylib.IsKeyDown((KeyboardKey)walk.Down) || Raylib.IsKeyDown(KeyboardKey.Down));
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (input.KeyPressed == Key.None && WalkKeys.IsBindable((Key)code)) input.KeyPressed = (Key)code;

        int touches = Raylib.GetTouchPointCount();
        var windowPoint = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var viewPoint = box.WindowToView(windowPoint);
        bool inside = box.Contains(windowPoint);
        bool pressOnInterface = pressed && inside && overInterface is not null && overInterface(viewPoint);
        var drag = _drag.Update(pressed && !pressOnInterface, down, viewPoint, inside, box.ViewSize);

        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));

        input.ViewSize = box.ViewSize;
        input.Joystick = JoystickMixer.Combine(keys, drag, stick);
        input.JoystickOrigin = _drag.Origin;
        input.Pointer.Position = viewPoint;
        input.Pointer.IsDown = down;
        // The one-frame flags stay up until a step has seen them.
        if (pressed && inside) input.Pointer.Pressed = true;
        if (released) input.Pointer.Released = true;
        input.TouchCount = Math.Max(touches, down ? 1 : 0);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.BackPressed = true;
    }

    /// <summary>The headless loop has no devices: only the scripted keys steer.</summary>
    public void PollScripted(InputState input) => input.Joystick = JoystickMixer.Combine(_held, Vector2.Zero, Vector2.Zero);
}
