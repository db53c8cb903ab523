using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Raylib_cs;

namespace Fjordheim.Desktop;

/// <summary>
/// The window as the game's settings see it. Fullscreen is borderless (the
/// desktop's own video mode), and the windowed size is kept while fullscreen,
/// so leaving it comes back to the window the player had.
/// </summary>
internal sealed class DesktopDisplay : IDisplayService
{
    private (int Width, int Height) _windowed;
    private (int X, int Y) _position;

    public DesktopDisplay()
    {
        _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var p = Raylib.GetWindowPosition();
        _position = ((int)p.X, (int)p.Y);
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public (int Width, int Height) WindowSize
    {
        get
        {
            if (!IsFullscreen) _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return _windowed;
        }
    }

    public (int X, int Y) WindowPosition
    {
        get
        {
            if (!IsFullscreen)
            {
                var p = Raylib.GetWindowPosition();
                _position = ((int)p.X, (int)p.Y);
            }
            return _position;
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (IsFullscreen == fullscreen) return;
        if (fullscreen) { _ = WindowSize; _ = WindowPosition; }
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? "Fullscreen." : "Windowed.");
    }

    public void SetWindowSize(int width, int height)
    {
        // Never larger than the monitor the window is on: a preset must not push the window off the screen.
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (width > mw || height > mh - 60))
        {
            float k = MathF.Min(mw / (float)width, (mh - 60) / (float)height);
            width = Math.Max(180, (int)(width * k));
            height = Math.Max(320, (int)(height * k));
        }
        _windowed = (width, height);
        if (!IsFullscreen) Raylib.SetWindowSize(width, height);
    }

    public void SetWindowPosition(int x, int y)
    {
        _position = (x, y);
        if (!IsFullscreen) Raylib.SetWindowPosition(x, y);
    }

    /// <summary>True when a point lies on one of the monitors: a stored place from a since-unplugged screen is not used.</summary>
    public static bool IsOnAMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(i) - 40 && y < p.Y + Raylib.GetMonitorHeight(i) - 40) return true;
        }
        return false;
    }
}
