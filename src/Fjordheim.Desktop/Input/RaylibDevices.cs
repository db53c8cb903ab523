using Fjordheim.Engine.Logging;
using Raylib_cs;
using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>
/// Keyboard, mouse, touch and gamepad of the native window. Key presses come
/// from the native library's queue of presses; mouse buttons from the window
/// library's own callback where it can be reached, else from the per-frame state.
/// </summary>
internal sealed class RaylibDevices : IInputDevices
{
    private bool _hookTried;
    private bool _hooked;

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public int TouchCount => Raylib.GetTouchPointCount();

    public Vector2 Stick => Raylib.IsGamepadAvailable(0)
        ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
        : Vector2.Zero;

    public void Collect(PressQueue queue)
    {
        if (!_hookTried)
        {
            _hookTried = true;
            _hooked = NativeMouseHook.TryInstall(queue, out string how);
            Log.Info(how);
        }
        // The library keeps every key that went down since the last frame, however short.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) queue.KeyPressed(key);
        if (_hooked) return;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) queue.PointerChanged(true, Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) queue.PointerChanged(false, Raylib.GetMousePosition());
    }
}
