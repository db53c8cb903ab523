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
    private readonly InstanceLock _lock;

    private readonly Fjordheim.Persistence.SaveStore? _saves;
    private readonly Replaying? _replaying;

    /// <summary>A recorded or replayed session: the clock and network it plays with, and which way the input goes.</summary>
    private sealed record Replaying(SteppedWallClock Clock, FixedReachability Network, INetworkReachability RealNetwork, ReplayRecorder? Recorder, ReplayPlayback? Playback);

    private GameSession(Runtime runtime, FileLogSink? logFile, AutoPlayDriver? autoPlay, InstanceLock folderLock, Fjordheim.Persistence.SaveStore? saves, Replaying? replaying)
    {
        Runtime = runtime;
        _saves = saves;
        _logFile = logFile;
        _lock = folderLock;
        AutoPlay = autoPlay;
        _replaying = replaying;
    }

    /// <summary>The session records its input or plays a replay: it steps a fixed frame and never pauses on its own.</summary>
    public bool IsReplaying => _replaying is not null;

    /// <summary>
    /// Fills the input of the next frame after the devices: the scripted player, then a replay's
    /// recorded input over all of it, and a recording takes what the step is about to see.
    /// </summary>
    public void BeforeStep()
    {
        AutoPlay?.beforeStep(Runtime.Input);
        if (_replaying is not { } r || Runtime.IsPaused) return;
        if (r.Playback is { } playback) playback.Feed(Runtime.Input, r.Network);
        if (r.Recorder is { } recorder)
        {
            r.Network.IsReachable = r.RealNetwork.IsReachable;
            recorder.Add(Runtime.Input, r.Network.IsReachable);
        }
    }

    /// <summary>
    /// Quits the world and, for a recording or a replay, prints the state hash it ended at;
    /// a replay that ended elsewhere than its recording gives a non-zero exit code.
    /// </summary>
    public int Finish()
    {
        if (_replaying is not { } r) return 0;
        try { Runtime.Quit(); }
        catch (Exception e) { Log.Exception(e); }
        string hash = GameStateHash.Of();
        if (r.Recorder is { } recorder)
        {
            try
            {
                recorder.Finish(hash);
                Console.WriteLine($"Recorded {recorder.Frames} frames into '{recorder.Path}'; state hash {hash}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Fjordheim could not finish the replay '{recorder.Path}': {e.Message}");
                return 1;
            }
        }
        if (r.Playback is { } playback)
        {
            var (message, code) = playback.Verdict(hash);
            Log.Info(message);
            (code == 0 ? Console.Out : Console.Error).WriteLine(message);
            return code;
        }
        return 0;
    }

    public Runtime Runtime { get; }

    /// <summary>The scripted player (--autoplay); both loops let it write the input before each step.</summary>
    public AutoPlayDriver? AutoPlay { get; }

    /// <summary>
    /// Start-up, in order: data folder and log, services, the world, then the
    /// game's own start-up (physics, save store, scenes), then the first scene.
    /// </summary>
    public static GameSession StartUp(DesktopOptions options, ReplayPlayback? playback = null)
    {
        StartUpTimes.Stage("runtime and command line");
        // Compiles on another core what loading and the first minutes of play would otherwise compile
        // on this thread: loading and the physics warm-up find much of their code compiled, and the first
        // rock hit, card or finished building no longer compiles inside a frame.
        CodeWarmUp.StartInBackground(Fjordheim.Engine.Physics.PhysicsWarmUp.LibraryAssembly, typeof(GameBoot).Assembly,
            typeof(TovikLib.SceneManager).Assembly, typeof(Runtime).Assembly, typeof(GameSession).Assembly);
        string root = FixedDataFolder.ResolveDefault(options.DataDir);
        // Refused here, before anything is written: playing on over a folder that
        // cannot hold the saves would lose everything the player does.
        if (DataFolderProbe.WhyUnusable(root, SaveStore.SAVE_FOLDER) is { } why)
            throw new DataFolderUnusableException(why);
        var services = PlatformServices.CreateForFolder(root, adverts: new Fjordheim.Engine.UI.OverlayAdverts(), vibration: new Input.GamepadRumble());
        // Before anything is written: a second game on this folder stops here.
        var folderLock = InstanceLock.Take(services.DataFolder.Root);
        Replaying? replaying = null;
        if (options.Record || playback is not null)
        {
            // The wall clock moves with the frames, in the recording as in its replay: the quarry and the
            // timed jobs then pay on the same frame in both, however fast either machine ran.
            float step = options.FixedStep ?? Fjordheim.Engine.Hosting.HeadlessHost.DefaultDelta;
            var clock = new SteppedWallClock(playback?.Header.StartUnixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(), step);
            var real = services.Network;
            var network = new FixedReachability(playback?.NetworkAtStart ?? real.IsReachable);
            ReplayRecorder? recorder = null;
            try
            {
                // Before the game reads or writes the folder: the replay starts from the saves as they are now.
                if (options.Record) recorder = ReplayRecorder.Begin(services.DataFolder.Root, options, clock.StartUnixSeconds, step);
            }
            catch
            {
                folderLock.Dispose();
                throw;
            }
            services.WallClock = clock;
            services.Network = network;
            replaying = new Replaying(clock, network, real, recorder, playback);
        }
        FileLogSink? logFile = null;
        try
        {
            // The log appends across runs; past a few megabytes the old part moves aside, at start or
            // during a run, so it never grows without end.
            logFile = new FileLogSink(Path.Combine(services.DataFolder.Root, "fjordheim.log"), MaxLogBytes,
                Path.Combine(services.DataFolder.Root, "fjordheim.previous.log"));
            // The terminal shows what needs the player; the ordinary progress stays in the file.
            Log.SetSinks(logFile, new TerminalLogSink(logFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the log file in '{services.DataFolder.Root}': {e.Message}");
        }
        Log.Info($"Fjordheim starting: data folder '{services.DataFolder.Root}', seed {options.Seed}.");
        StartUpTimes.Stage("data folder and log");

        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Services = services });
        if (replaying is not null) runtime.FrameEnded += replaying.Clock.Advance;
        if (replaying?.Recorder is { } rec) Log.Info($"Recording this session into '{rec.Path}'.");
        if (playback is not null) Log.Info($"Playing the replay '{playback.SourcePath}' ({playback.FrameCount} frames) in '{playback.Root}'.");
        // The physics warm-up runs on a world of its own, so it can run beside the content
        // loading, which reads files and touches no world; the game's world is current again after.
        var physicsWarmUp = Task.Run(WarmUpPhysics);
        // Every content file is read and checked here, once; a fault stops the start with all of them named.
        var content = Fjordheim.Content.GameContent.load();
        physicsWarmUp.Wait();
        Runtime.Current = runtime;
        if (!content.isSound)
        {
            foreach (var fault in content.faults) Log.Error("[content] " + fault);
            logFile?.Dispose();
            folderLock.Dispose();
            throw new StartUpException($"the content has {content.faults.Count} fault(s); the first: {content.faults[0]} (run with --check-content to list them all)");
        }
        if (options.Language is { } asked && content.languages.best(asked) is null)
        {
            logFile?.Dispose();
            throw new StartUpException($"--lang: there are no texts for '{asked}'; the game has {string.Join(", ", content.languages.tables.Select(t => t.code))}.");
        }
        // The sounds are made on a worker beside the rest of start-up, from this content; the
        // home's theme is the one made first, as the game opens on it unless told otherwise.
        Fjordheim.Content.GameContent.attach(runtime, content);
        string soundsFor = options.Scene ?? Fjordheim.UI.Scenes.Game;
        var earlySounds = Fjordheim.Feedback.SoundBank.prepareSoundsFor(soundsFor);
        string first;
        try { first = GameBoot.startUp(runtime, content, options.Language, Fjordheim.Engine.Localization.Locale.FromSystem()); }
        catch (InvalidOperationException e)
        {
            logFile?.Dispose();
            folderLock.Dispose();
            throw new StartUpException(e.Message);
        }
        // Saves leave the frame: the bytes are made where the game saves, the disk is written by a thread of its own.
        var saves = Fjordheim.Persistence.Database.instance.store;
        saves.writeInBackground();
        StartUpTimes.Stage("content, physics warm-up beside it, save store and game start-up");
        DesktopScenes.Register(runtime);
        Probes.ProbeScenes.register(runtime);
        PresentationScenes.Register(runtime);
        string start = options.CheckTexts ? Probes.TextFitProbe.SCENE : options.Scene ?? first;
        if (!runtime.Scenes.IsRegistered(start))
        {
            saves.stopWritingInBackground();
            logFile?.Dispose();
            folderLock.Dispose();
            throw new StartUpException($"There is no scene called '{start}'. Known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames)}.");
        }
        // Clips are made once per process, so asking again for another scene makes only its theme.
        var sounds = start == soundsFor ? earlySounds : Task.WhenAll(earlySounds, Fjordheim.Feedback.SoundBank.prepareSoundsFor(start));
        runtime.Scenes.LoadNow(start);
        Fjordheim.Periphery.DeviceManager.create(runtime, Fjordheim.Content.GameContent.of(runtime).devices).initialize(DesktopDevice.describe());
        DesktopScenes.AddBenchBoxes(runtime, options.DemoBoxes);
        var autoPlay = options.AutoPlay ? new AutoPlayDriver(runtime) : null;
        StartUpTimes.Stage("first scene");
        // The sounds were made beside the loading; their leftovers go in the collection below.
        try { sounds.Wait(); }
        catch (AggregateException e) { Log.Warning($"The scene's sounds could not be made ahead: {e.InnerException?.Message}"); }
        StartUpTimes.Stage("sounds");
        // What loading left behind goes now, in one collection before play, instead of
        // in the first collection of play, which would promote all of it mid-game.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        StartUpTimes.Stage("start-up garbage");
        Log.Info(StartUpTimes.Summary());
        return new GameSession(runtime, logFile, autoPlay, folderLock, saves, replaying);
    }

    /// <summary>
    /// Runs the physics once on a world of its own, so the first contacts of play
    /// do not wait for the compiler. The caller makes the game's world current again after.
    /// </summary>
    private static void WarmUpPhysics()
    {
        try { Fjordheim.Engine.Physics.PhysicsWarmUp.Run(); }
        catch (Exception e) { Log.Warning($"The physics warm-up failed; play goes on without it: {e.Message}"); }
    }

    /// <summary>The quit hooks, the closing line and the log file, each on its own: nothing here may throw.</summary>
    public void Dispose()
    {
        try { AutoPlay?.Dispose(); }
        catch (Exception e) { Log.Exception(e); }
        try { Runtime.Quit(); }
        catch (Exception e) { Log.Exception(e); }
        // The saves of the last frames and of quitting are on disk before the process ends.
        try { _saves?.stopWritingInBackground(); }
        catch (Exception e) { Log.Exception(e); }
        Log.Info("Fjordheim stopped.");
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            // A full disk costs the last lines of the log, never a crash at exit.
            _logFile.Dispose();
        }
        try { _replaying?.Recorder?.Dispose(); }
        catch (Exception e) { Log.Exception(e); }
        _lock.Dispose();
    }
}

/// <summary>Start-up failed for a reason the player can act on; the message says which.</summary>
internal sealed class StartUpException(string message) : Exception(message);

/// <summary>The data folder cannot hold the game's files; the message says which folder and why.</summary>
internal sealed class DataFolderUnusableException(string message) : IOException(message);
