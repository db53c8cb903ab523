using Raylib_cs;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fjordheim.Desktop.Input;

/// <summary>
/// Hears every mouse button change as the window library reports it, so a click
/// that starts and ends between two frames still counts. The native library keeps
/// the window library inside itself without exporting it; on Linux its symbol
/// table still names the two functions needed, and the address of one function it
/// does export proves the table matches the loaded code before anything is called.
/// The library's own callback is called on after ours, so its state stays whole.
/// </summary>
internal static unsafe class NativeMouseHook
{
    private static PressQueue? _queue;
    private static delegate* unmanaged<nint, int, int, int, void> _previous;

    public static bool TryInstall(PressQueue queue, out string how)
    {
        if (!OperatingSystem.IsLinux())
        {
            how = "Mouse buttons are read once a frame (no button callback on this system).";
            return false;
        }
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(lib, "InitWindow");
            if (!ElfSymbols.TryLocate(anchor, "InitWindow", ["glfwGetCurrentContext", "glfwSetMouseButtonCallback"], out var found, out string why))
            {
                how = $"Mouse buttons are read once a frame ({why}).";
                return false;
            }
            var current = (delegate* unmanaged<nint>)found[0];
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)found[1];
            nint window = current();
            if (window == 0)
            {
                how = "Mouse buttons are read once a frame (no window yet).";
                return false;
            }
            _queue = queue;
            _previous = setCallback(window, &OnButton);
            how = "Mouse buttons are heard as they happen, between frames too.";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            how = $"Mouse buttons are read once a frame ({e.Message}).";
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Left button only; action 1 is a press, 0 a release (2 would be a repeat, which buttons do not send).
        if (button == 0 && action is 0 or 1) _queue?.PointerChanged(action == 1, Raylib.GetMousePosition());
        if (_previous != null) _previous(window, button, action, mods);
    }
}
