/*
 * Tries to open raylib's sound device and returns whether it is ready, logging the reason when it
 * is not.
 */
using Fjordheim.Engine.Logging;
using Raylib_cs;

namespace Fjordheim.Desktop;

/// <summary>Opens the sound device if there is one; without it the game plays silently.</summary>
internal static class DesktopAudio
{
    public static bool TryOpen()
    {
        if (Environment.GetEnvironmentVariable("FJORDHEIM_NO_AUDIO") == "1")
        {
            Log.Info("Sound is switched off (FJORDHEIM_NO_AUDIO=1).");
            return false;
        }
        try
        {
            NativeLog.QuietSoundSystem();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Falls through to the message and false below, so a missing library doesn't stop the
            // game; other exception types still reach the caller.
            Log.Warning($"Sound library unavailable: {e.Message}");
        }
        Log.Info("No sound device found; playing silently.");
        return false;
    }
}
