using System.Runtime.InteropServices;

namespace Fjordheim.Desktop;

/// <summary>Whether a window can be opened at all, checked before the native library tries (it crashes when it cannot).</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Fjordheim needs a graphical display, but none was found (DISPLAY and WAYLAND_DISPLAY are unset); run it on a desktop, or pass --headless to run without a window.";

    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        // Windows and macOS always have a desktop for a user process; Linux and
        // the BSDs need an X or Wayland server to talk to.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// On Linux the window library speaks X11 (XWayland on a Wayland desktop):
    /// connects once to the X server and says in one sentence why not, if it cannot.
    /// </summary>
    public static unsafe string? WhyNoWindow(Func<string, string?>? env = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        env ??= Environment.GetEnvironmentVariable;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Fjordheim draws through X11, but this Wayland session offers no X server (DISPLAY is unset); install XWayland, or pass --headless to run without a window.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "Fjordheim cannot open a window because the X11 client library (libX11.so.6) is not installed.";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "Fjordheim cannot open a window because the X11 client library is incomplete.";
            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0) return $"Fjordheim cannot reach the display '{display}'; check that the X server is running, or pass --headless to run without a window.";
            ((delegate* unmanaged<nint, int>)close)(connection);
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "Fjordheim cannot open a window because no OpenGL library (libGL.so.1, from Mesa or the graphics driver) is installed.";
        NativeLibrary.Free(gl);
        return null;
    }
}
