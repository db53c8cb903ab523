using Fjordheim.Engine.Core;
using Fjordheim.UI;

namespace Fjordheim.Desktop;

/// <summary>
/// The window the player left: size, place and fullscreen come back at the next
/// start (unless the command line says otherwise) and are stored at the end.
/// </summary>
internal static class WindowPreferences
{
    /// <summary>The size to open with: the command line's, else the remembered one, else the default.</summary>
    public static (int Width, int Height) StartSize(Runtime runtime, DesktopOptions options)
    {
        if (options.WindowWidth is { } w && options.WindowHeight is { } h) return (w, h);
        return GameSettings.of(runtime).windowSize ?? (DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
    }

    /// <summary>Puts the window back where it was and in fullscreen if it was; scripted runs keep the plain window they asked for.</summary>
    public static void Restore(Runtime runtime, DesktopOptions options, DesktopDisplay display, bool scripted)
    {
        if (scripted || options.WindowWidth is not null) return;
        var settings = GameSettings.of(runtime);
        if (settings.windowPosition is { } p && DesktopDisplay.IsOnAMonitor(p.X, p.Y)) display.SetWindowPosition(p.X, p.Y);
        if (settings.fullscreen && !options.Windowed) display.SetFullscreen(true);
    }

    public static void Remember(Runtime runtime, DesktopOptions options, DesktopDisplay display, bool scripted)
    {
        if (scripted) return;
        var settings = GameSettings.of(runtime);
        // A run opened --windowed leaves the stored fullscreen choice as it was, unless the player changed it in the run.
        if (!options.Windowed || display.IsFullscreen) settings.fullscreen = display.IsFullscreen;
        settings.windowSize = display.WindowSize;
        settings.windowPosition = display.WindowPosition;
    }
}
