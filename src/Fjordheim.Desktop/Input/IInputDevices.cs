using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>The window's devices as the input reads them each frame; the window's own, or a fake in tests.</summary>
internal interface IInputDevices
{
    bool IsKeyDown(int key);
    Vector2 MousePosition { get; }
    bool IsMouseDown { get; }
    int TouchCount { get; }
    /// <summary>The first gamepad's left stick, x right, y forward; zero without a pad.</summary>
    Vector2 Stick { get; }

    /// <summary>Moves what happened since the last frame (key presses, button edges) into the queue.</summary>
    void Collect(PressQueue queue);
}
