namespace Fjordheim.Engine.Platform;

/// <summary>The game's window: fullscreen, size and place. Changes apply at once.</summary>
public interface IDisplayService
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);
    /// <summary>The window's size in screen pixels when not fullscreen.</summary>
    (int Width, int Height) WindowSize { get; }
    void SetWindowSize(int width, int height);
    (int X, int Y) WindowPosition { get; }
    void SetWindowPosition(int x, int y);
}

/// <summary>A window that only remembers what it was told: headless runs and tests.</summary>
public sealed class RecordingDisplay : IDisplayService
{
    public bool IsFullscreen { get; private set; }
    public (int Width, int Height) WindowSize { get; private set; } = (540, 960);
    public (int X, int Y) WindowPosition { get; private set; } = (0, 0);
    public List<string> Calls { get; } = new();

    public void SetFullscreen(bool fullscreen)
    {
        IsFullscreen = fullscreen;
        Calls.Add("fullscreen:" + fullscreen);
    }

    public void SetWindowSize(int width, int height)
    {
        WindowSize = (width, height);
        Calls.Add($"size:{width}x{height}");
    }

    public void SetWindowPosition(int x, int y)
    {
        WindowPosition = (x, y);
        Calls.Add($"position:{x},{y}");
    }
}
