using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Periphery;

/// <summary>
/// Saves everything when the game is paused (the window lost focus): a player who
/// walks away and never comes back, or whose machine sleeps, loses nothing.
/// </summary>
public sealed class PauseKeeper : BaseSingleton<PauseKeeper>
{
    public int savesOnPause { get; private set; }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(paused ? "Paused: the window lost focus." : "Resumed.");
        if (!paused) return;
        try
        {
            Database.instance.saveGame();
            savesOnPause++;
        }
        catch (System.InvalidOperationException e)
        {
            // No saves open (tool scenes): nothing to keep.
            Log.Info("[PauseKeeper] nothing saved: " + e.Message);
        }
    }
}
