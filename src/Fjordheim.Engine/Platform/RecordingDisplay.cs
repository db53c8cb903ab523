/*
 * Stores each window setting as given, with no range check, and appends a text entry per call to
 * one list, so the order across different setters can be checked.
 */
namespace Fjordheim.Engine.Platform;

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
        // A bool formats with a capital, so turning fullscreen on records "fullscreen:True".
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
