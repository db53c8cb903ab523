using Fjordheim.Engine.Core;
using Raylib_cs;

namespace Fjordheim.Desktop;

/// <summary>
/// Pauses the world while the window is out of focus and resumes it on return.
/// Only a loss after the window has had focus counts: a window that never got
/// focus (a display with no window manager) must still play.
/// </summary>
internal sealed class FocusPause
{
    private bool _hadFocus;

    public bool Paused { get; private set; }

    public void Update(Runtime runtime, bool enabled)
    {
        if (!enabled) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        bool pause = _hadFocus && !focused;
        if (pause == Paused) return;
        Paused = pause;
        runtime.SetPaused(pause);
    }
}
