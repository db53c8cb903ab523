/*
 * Runs one invocation of the game from command line to exit code. Main settles the cases that need
 * no session first (bad arguments, help, content check, missing display), then opens a replay if
 * one was asked for, starts a GameSession and hands it to the headless loop, the window or the
 * text check. Exit code 2 covers unusable arguments, an unreadable replay or a refused start, 3 an
 * unexpected error, and 1 the other failures. Once the session exists, the finally block in Main
 * does the cleaning up.
 */
using Fjordheim.Engine.Logging;

namespace Fjordheim.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all: a Ctrl+C or a polite kill during start-up must still end in the clean stop.
        using var stop = new StopSignal();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Fjordheim: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // The check stands buildings up to open their popups: never in the player's own saves.
        if (options.CheckTexts) options = options with { DataDir = Path.Combine(Path.GetTempPath(), "fjordheim-text-check-" + Environment.ProcessId) };
        // Placed ahead of the display tests, so content can be checked on a machine without a
        // screen.
        if (options.CheckContent) return ContentCheck.Run(Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        // Asked only once a display is known to exist; a null answer means a window can be opened.
        if (!options.Headless && DisplayCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        ReplayPlayback? playback = null;
        if (options.ReplayPath is { } replayPath)
        {
            try { playback = ReplayPlayback.Open(replayPath, options.DataDir); }
            catch (Fjordheim.Engine.Hosting.ReplayFormatException e)
            {
                Console.Error.WriteLine($"Fjordheim cannot play the replay '{replayPath}': {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is ReplayContentException or ReplayFolderException)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Fjordheim cannot read the replay '{replayPath}': {e.Message}");
                return 2;
            }
            // No session exists yet, so the finally block further down does not cover this exit
            // and the playback's folder has to be deleted here.
            if (playback.FrameCount == 0)
            {
                // A session that ended before its first frame: there is nothing to show or compare.
                Console.WriteLine($"The replay '{replayPath}' holds no frames; there is nothing to play.");
                playback.DeleteFolder();
                return 0;
            }
            // The rest of the run follows the options as the replay changed them, including the
            // Headless test that picks the loop.
            options = playback.Apply(options);
        }

        // Declared outside the try so that the later finally can dispose it. Each catch here
        // deletes the playback's folder itself, because that finally is not yet in force.
        GameSession session;
        try
        {
            // Every shape on its own, as before merging: to compare the picture and its cost.
            if (Environment.GetEnvironmentVariable("FJORDHEIM_NO_COMBINE") == "1") Fjordheim.Periphery.DrawCallOptimizer.mergeAtStart = false;
            session = GameSession.StartUp(options, playback);
        }
        catch (AlreadyRunningException e)
        {
            Console.Error.WriteLine(e.Message);
            playback?.DeleteFolder();
            return 1;
        }
        catch (StartUpException e)
        {
            Console.Error.WriteLine($"Fjordheim cannot start: {e.Message}");
            playback?.DeleteFolder();
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Fjordheim cannot use its data folder: {e.Message}");
            playback?.DeleteFolder();
            return 1;
        }

        try
        {
            if (options.CheckTexts) return CheckTexts(session, options, stop);
            int code = options.Headless ? HeadlessLoop.Run(session, options, stop) : DesktopWindow.Run(session, options, stop);
            int verdict = session.Finish();
            // A failing loop outranks the verdict: code 2 with verdict 1 gives 2, while code 0
            // with verdict 1 gives 1.
            return code != 0 ? code : verdict;
        }
        catch (Exception e)
        {
            // Anything that gets this far is a bug; keep the details in the log, not in the player's face.
            Log.Exception(e);
            Console.Error.WriteLine($"Fjordheim stopped after an unexpected error: {e.Message} (details in fjordheim.log)");
            return 3;
        }
        finally
        {
            // The session is disposed before the folders go, so that it has finished with its
            // files by then.
            session.Dispose();
            if (options.CheckTexts) DeleteQuietly(options.DataDir!);
            playback?.DeleteFolder();
        }
    }

    /// <summary>
    /// Called from a finally block, where an escaping exception would replace the exit code; a
    /// failed delete is therefore only logged.
    /// </summary>
    private static void DeleteQuietly(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove the check's folder '{folder}': {e.Message}"); }
    }

    // Text sizes need the real font, which needs the window: the check runs in one.
    private static int CheckTexts(GameSession session, DesktopOptions options, StopSignal stop)
    {
        var fit = Probes.TextFit.Active = new Probes.TextFit();
        try
        {
            // A frame count given by the user wins; otherwise 20,000 frames bound a check that
            // does not finish.
            int code = DesktopWindow.Run(session, options with { TargetFps = 0, Frames = options.Frames ?? 20_000, FixedStep = 0.1f }, stop);
            if (code != 0) return code;
            // Tested before the faults are counted: a run cut short may have an empty fault list,
            // which would otherwise read as a pass.
            if (!fit.Finished)
            {
                Console.Error.WriteLine("The text check stopped before it had looked at every popup.");
                return 1;
            }
            foreach (var fault in fit.Faults) Console.WriteLine(fault);
            Console.WriteLine(fit.Faults.Count == 0
                ? $"Every text fits its box ({fit.Measured} measured)."
                : $"{fit.Faults.Count} text(s) overflow their box.");
            return fit.Faults.Count == 0 ? 0 : 1;
        }
        finally { Probes.TextFit.Active = null; }
    }
}
