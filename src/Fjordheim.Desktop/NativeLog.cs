using Fjordheim.Engine.Logging;
using Raylib_cs;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fjordheim.Desktop;

/// <summary>
/// Keeps the native libraries' own chatter off the player's terminal: the window
/// and drawing library's lines go into the game's log, and the sound system's
/// complaints about a missing audio device are caught where they are raised.
/// </summary>
internal static unsafe class NativeLog
{
    private static int _soundLines;

    /// <summary>
    /// The native library's lines, from start-up on, into the log file. Its warnings
    /// (a glyph too big for the atlas, a device that did not open) are about things
    /// the game already reports in its own words, so only its errors reach the terminal.
    /// </summary>
    public static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnNativeLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnNativeLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            var kind = (TraceLogLevel)level;
            if (kind >= TraceLogLevel.Error) Log.Error("Graphics library: " + line);
            else Log.Info((kind == TraceLogLevel.Warning ? "Graphics library warning: " : "Graphics library: ") + line);
        }
        catch (Exception)
        {
            // A line that cannot be read is not worth stopping the native library for.
        }
    }

    /// <summary>
    /// Without a sound card the sound system prints a dozen lines of its own on
    /// stderr while it looks for one. Its error handler is where they come from;
    /// ours writes the first of them into the log and drops the rest.
    /// </summary>
    public static void QuietSoundSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Loaded once and kept: the sound system opens the same library later and finds our handler set.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&OnSoundError);
    }

    // The sound system's handler also receives the message's arguments; reading only
    // the fixed ones is safe under the calling convention, and the place names the fault well enough.
    [UnmanagedCallersOnly]
    private static void OnSoundError(nint file, int line, nint function, int error, nint format)
    {
        try
        {
            if (Interlocked.Increment(ref _soundLines) != 1) return;
            string where = Marshal.PtrToStringUTF8(function) ?? "?";
            string what = Marshal.PtrToStringUTF8(format) ?? "";
            Log.Info($"Sound system: {where}: {what} (error {error}); further lines of it are not logged.");
        }
        catch (Exception)
        {
        }
    }
}
