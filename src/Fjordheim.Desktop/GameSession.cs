using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Periphery;
using Fjordheim.Persistence;

namespace Fjordheim.Desktop;

/// <summary>The running game as both loops see it: the world, its services and the log file.</summary>
internal sealed class GameSession : IDisposable
{
    private const long MaxLogBytes = 4L * 1024 * 1024;
    private readonly FileLogSink? _logFile;

    private GameSession(Runtime runtime, FileLogSink? logFile, AutoPlayDriver? autoPlay)
    {
        Runtime = runtime;
        _logFile = logFile;
        AutoPlay = autoPlay;
    }

    public Runtime Runtime { get; }

    /// <summary>The scripted player (--autoplay); both loops let it write the input before each step.</summary>
    public AutoPlayDriver? AutoPlay { get; }

    /// <summary>
    /// Start-up, in order: data folder and log, services, the world, then the
    /// game's own start-up (physics, save store, scenes), then the first scene.
    /// </summary>
    public static GameSession StartUp(DesktopOptions options)
    {
        string root = FixedDataFolder.ResolveDefault(options.DataDir);
        // Refused here, before anything is written: playing on over a folder that
        // cannot hold the saves would lose everything the player does.
        if (DataFolderProbe.WhyUnusable(root, SaveStore.SAVE_FOLDER) is { } why)
            throw new DataFolderUnusableException(why);
        var services = PlatformServices.CreateForFolder(root, adverts: new Fjordheim.Engine.UI.OverlayAdverts(), vibration: new Input.GamepadRumble());
        FileLogSink? logFile = null;
        try
        {
            // The log appends across runs; past a few megabytes the old part moves aside, at start or
            // during a run, so it never grows without end.
            logFile = new FileLogSink(Path.Combine(services.DataFolder.Root, "fjordheim.log"), MaxLogBytes,
                Path.Combine(services.DataFolder.Root, "fjordheim.previous.log"));
            Log.SetSinks(new ConsoleLogSink(), logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the log file in '{services.DataFolder.Root}': {e.Message}");
        }
        Log.Info($"Fjordheim starting: data folder '{services.DataFolder.Root}', seed {options.Seed}.");

        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Services = services });
        // Every content file is read and checked here, once; a fault stops the start with all of them named.
        var content = Fjordheim.Content.GameContent.load();
        if (!content.isSound)
        {
            foreach (var fault in content.faults) Log.Error("[content] " + fault);
            logFile?.Dispose();
            throw new StartUpException($"the content has {content.faults.Count} fault(s); the first: {content.faults[0]} (run with --check-content to list them all)");
        }
        if (options.Language is { } asked && content.languages.best(asked) is null)
        {
            logFile?.Dispose();
            throw new StartUpException($"--lang: there are no texts for '{asked}'; the game has {string.Join(", ", content.languages.tables.Select(t => t.code))}.");
        }
        string first;
        try { first = GameBoot.startUp(runtime, content, options.Language, Fjordheim.Engine.Localization.Locale.FromSystem()); }
        catch (InvalidOperationException e)
        {
            logFile?.Dispose();
            throw new StartUpException(e.Message);
        }
        DesktopScenes.Register(runtime);
        Probes.ProbeScenes.register(runtime);
        PresentationScenes.Register(runtime);
        string start = options.CheckTexts ? Probes.TextFitProbe.SCENE : options.Scene ?? first;
        if (!runtime.Scenes.IsRegistered(start))
        {
            logFile?.Dispose();
            throw new StartUpException($"There is no scene called '{start}'.");
        }
        runtime.Scenes.LoadNow(start);
        DesktopScenes.AddBenchBoxes(runtime, options.DemoBoxes);
        var autoPlay = options.AutoPlay ? new AutoPlayDriver(runtime) : null;
        return new GameSession(runtime, logFile, autoPlay);
    }

    /// <summary>The quit hooks, the closing line and the log file, each on its own: nothing here may throw.</summary>
    public void Dispose()
    {
        try { AutoPlay?.Dispose(); }
        catch (Exception e) { Log.Exception(e); }
        try { Runtime.Quit(); }
        catch (Exception e) { Log.Exception(e); }
        Log.Info("Fjordheim stopped.");
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            // A full disk costs the last lines of the log, never a crash at exit.
            _logFile.Dispose();
        }
    }
}

/// <summary>Start-up failed for a reason the player can act on; the message says which.</summary>
internal sealed class StartUpException(string message) : Exception(message);

/// <summary>The data folder cannot hold the game's files; the message says which folder and why.</summary>
internal sealed class DataFolderUnusableException(string message) : IOException(message);
