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
