namespace Fjordheim.Desktop;

/// <summary>Whether a window can be opened at all, checked before the native library tries.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        // Windows and macOS always have a desktop for a user process; Linux and
        // the BSDs need an X or Wayland server to talk to.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    public const string NoDisplayMessage =
        "Fjordheim needs a graphical display, but none was found (DISPLAY and WAYLAND_DISPLAY are unset); run it on a desktop, or pass --headless to run without a window.";
}
