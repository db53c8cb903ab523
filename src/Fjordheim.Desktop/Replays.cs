using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;

namespace Fjordheim.Desktop;

/// <summary>
/// What a session ended at, as one short hash: every save record's bytes, in
/// save-list order. Two runs that end with the same hash left the same saves.
/// </summary>
internal static class GameStateHash
{
    public static string Of()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var record in Database.instance.store.saveData)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(record.GetType().Name));
            hash.AppendData([0]);
            hash.AppendData(Encoding.UTF8.GetBytes(RecordJson.write(record)));
            hash.AppendData([0]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}

/// <summary>The files of a data folder a session starts from: its saves and its settings.</summary>
internal static class StartFolder
{
    public const string PREFERENCES = "prefs.json";

    /// <summary>Whether a start file of a replay may be written into the folder it plays in.</summary>
    public static bool Accepts(string name) =>
        ReplayFile.IsSafeName(name)
        && (name == PREFERENCES || (name.StartsWith(SaveStore.SAVE_FOLDER + "/", StringComparison.Ordinal) && name.IndexOf('/', SaveStore.SAVE_FOLDER.Length + 1) < 0));

    public static List<ReplayStartFile> Read(string root)
    {
        var files = new List<ReplayStartFile>();
        long total = 0;
        void Add(string name, string path)
        {
            var length = new FileInfo(path).Length;
            total += length;
            if (length > ReplayFile.MaxStartFileBytes || total > ReplayFile.MaxStartBytes || files.Count >= ReplayFile.MaxStartFiles)
                throw new StartUpException($"--record: the save folder is too large to go into a replay ('{name}').");
            files.Add(new ReplayStartFile(name, File.ReadAllBytes(path)));
        }
        var prefs = Path.Combine(root, PREFERENCES);
        if (File.Exists(prefs)) Add(PREFERENCES, prefs);
        var saves = Path.Combine(root, SaveStore.SAVE_FOLDER);
        if (Directory.Exists(saves))
            foreach (var path in Directory.GetFiles(saves).OrderBy(p => p, StringComparer.Ordinal))
            {
                string name = SaveStore.SAVE_FOLDER + "/" + Path.GetFileName(path);
                // A name a replay could not write back is no save of ours.
                if (Accepts(name)) Add(name, path);
                else Log.Warning($"--record: '{name}' stays out of the replay: it is not a save file name.");
            }
        return files;
    }

    /// <summary>Writes the start files into <paramref name="root"/>; each lands inside it or not at all.</summary>
    public static void Write(string root, IReadOnlyList<ReplayStartFile> files)
    {
        string full = Path.GetFullPath(root);
        string inside = Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
        foreach (var f in files)
        {
            if (!Accepts(f.Name)) throw new ReplayFormatException($"its start file '{f.Name}' is neither a save nor the settings.");
            string path = Path.GetFullPath(Path.Combine(full, f.Name.Replace('/', Path.DirectorySeparatorChar)));
            if (!path.StartsWith(inside, StringComparison.Ordinal)) throw new ReplayFormatException($"its start file '{f.Name}' would land outside the folder.");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
        }
    }
}

/// <summary>
/// --record: the start goes into the file before the game touches the folder,
/// then every stepped frame's input; at the end, the state hash the session reached.
/// </summary>
internal sealed class ReplayRecorder : IDisposable
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".fjreplay";
    private readonly ReplayWriter _writer;

    private ReplayRecorder(ReplayWriter writer) => _writer = writer;

    public string Path => _writer.Path;
    public int Frames => _writer.Frames;

    public static ReplayRecorder Begin(string root, DesktopOptions options, long startUnixSeconds, float step)
    {
        var header = new ReplayHeader
        {
            Seed = options.Seed,
            ContentHash = Engine.Content.ContentFingerprint.Of(Engine.Content.ContentStore.DefaultRoot()),
            StartUnixSeconds = startUnixSeconds,
            Step = step,
            AutoPlay = options.AutoPlay,
            Language = options.Language,
            Scene = options.Scene,
            GameVersion = typeof(ReplayRecorder).Assembly.GetName().Version?.ToString(),
        };
        var files = StartFolder.Read(root);
        var folder = System.IO.Path.Combine(root, FOLDER);
        Directory.CreateDirectory(folder);
        string stamp = DateTimeOffset.FromUnixTimeSeconds(startUnixSeconds).ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string path = System.IO.Path.Combine(folder, $"replay-{stamp}{(n == 1 ? "" : "-" + n)}{EXTENSION}");
            if (File.Exists(path)) continue;
            try { return new ReplayRecorder(new ReplayWriter(path, header, files)); }
            catch (IOException) when (File.Exists(path) && n < 100) { }
        }
    }

    public void Add(InputState input, bool networkReachable) => _writer.Add(InputFrame.Capture(input, networkReachable));

    public void Finish(string stateHash)
    {
        _writer.Finish(stateHash);
        Log.Info($"Replay recorded: {_writer.Frames} frames, {_writer.BytesWritten} bytes, '{_writer.Path}'.");
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>--replay: a read replay, the folder it plays in, and the input it feeds frame by frame.</summary>
internal sealed class ReplayPlayback
{
    private readonly Replay _replay;
    private int _frame;

    private ReplayPlayback(Replay replay, string path, string root, bool ownFolder)
    {
        _replay = replay;
        SourcePath = path;
        Root = root;
        OwnsFolder = ownFolder;
    }

    public ReplayHeader Header => _replay.Header;
    public string SourcePath { get; }
    /// <summary>The data folder the replay plays in.</summary>
    public string Root { get; }
    /// <summary>The folder was made for this replay and goes when it ends.</summary>
    public bool OwnsFolder { get; }
    public int FrameCount => _replay.FrameCount;
    public int FramesPlayed => _frame;
    public bool NetworkAtStart => _replay.FrameCount > 0 && _replay.FrameAt(0).NetworkReachable;

    /// <summary>
    /// Reads the replay and makes its start folder. The player's own folder is never
    /// played in: with --data-dir the folder must be new or empty.
    /// </summary>
    /// <exception cref="ReplayFormatException">the file is not a playable replay, or not of this content</exception>
    public static ReplayPlayback Open(string path, string? dataDir)
    {
        var replay = ReplayFile.Read(path);
        string content = Engine.Content.ContentFingerprint.Of(Engine.Content.ContentStore.DefaultRoot());
        if (!string.Equals(content, replay.Header.ContentHash, StringComparison.OrdinalIgnoreCase))
            throw new ReplayContentException(
                $"The replay '{path}' was recorded with other content (content hash {replay.Header.ContentHash}" +
                $"{(replay.Header.GameVersion is { } v ? ", game " + v : "")}); this game's content hash is {content}. It cannot play out the same, so it does not start.");
        foreach (var f in replay.StartFiles)
            if (!StartFolder.Accepts(f.Name)) throw new ReplayFormatException($"its start file '{f.Name}' is neither a save nor the settings.");
        bool own = dataDir is null;
        string root = dataDir ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"fjordheim-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        if (!own && Directory.Exists(root) && Directory.EnumerateFileSystemEntries(root).Any())
            throw new ReplayFolderException($"--replay plays in a folder of its own; '{root}' is not empty. Give a new folder, or leave out --data-dir.");
        Directory.CreateDirectory(root);
        StartFolder.Write(root, replay.StartFiles);
        return new ReplayPlayback(replay, path, root, own);
    }

    /// <summary>The options the replay starts with: its own seed, language, scene, scripted player and step.</summary>
    public DesktopOptions Apply(DesktopOptions options) => options with
    {
        DataDir = Root,
        Seed = Header.Seed,
        Language = Header.Language,
        Scene = Header.Scene,
        AutoPlay = Header.AutoPlay,
        FixedStep = Header.Step,
        Frames = options.Frames is { } f ? Math.Min(f, FrameCount) : FrameCount,
    };

    /// <summary>Writes the next frame's recorded input over whatever the devices or the scripted player wrote.</summary>
    public void Feed(InputState input, FixedReachability network)
    {
        var frame = _replay.FrameAt(_frame++);
        frame.ApplyTo(input);
        network.IsReachable = frame.NetworkReachable;
    }

    /// <summary>What the end of the replay says: the line to print and the exit code.</summary>
    public (string message, int code) Verdict(string stateHash)
    {
        if (_frame < FrameCount)
            return ($"Replay stopped after {_frame} of {FrameCount} frames, at state hash {stateHash}; the recorded end was not reached.", 0);
        if (!_replay.Finished || _replay.FinalHash is null)
            return ($"Replay played all {_frame} frames of an unfinished recording (the game that recorded it did not close it) and ended at state hash {stateHash}; there is no recorded hash to compare.", 0);
        if (string.Equals(_replay.FinalHash, stateHash, StringComparison.OrdinalIgnoreCase))
            return ($"Replay played {_frame} frames and ended at state hash {stateHash}, as recorded.", 0);
        return ($"Replay played {_frame} frames and ended at state hash {stateHash}, but the recording ended at {_replay.FinalHash}: it did not play out the same.", 1);
    }

    public void DeleteFolder()
    {
        if (!OwnsFolder) return;
        try { if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove the replay's folder '{Root}': {e.Message}"); }
    }
}

/// <summary>The replay is sound but of another content version.</summary>
internal sealed class ReplayContentException(string message) : Exception(message);

/// <summary>The folder asked for the replay holds something already.</summary>
internal sealed class ReplayFolderException(string message) : Exception(message);
