/*
 * Runs the game as a separate process to record sessions, then plays the recordings back and
 * compares the state hash at the end. Record does the recording and reads the replay's path and
 * hash from the game's output, so its pattern depends on the exact wording printed there. Tests
 * that need a particular session make their own, while the refusal tests share one short
 * recording. In those tests, exit code 1 goes with a replay that is refused, and 2 with a file
 * that is missing or cannot be read.
 */
using System.Text.RegularExpressions;
using Fjordheim.Engine.Hosting;

namespace Fjordheim.Desktop.Tests;

/// <summary>Recording a session and playing it back, through the real executable.</summary>
public sealed partial class ReplaySmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplaySmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // One short recording serves every test that only needs some replay file to start from.
    private static readonly string SHARED = Path.Combine(Path.GetTempPath(), "fjordheim-replay-shared-" + Environment.ProcessId);
    /// <summary>
    /// Static because each test gets a new instance of the class, and an instance field would be
    /// empty again every time.
    /// </summary>
    private static (string file, string hash)? _shared;

    /// <summary>
    /// The shared folder has to outlive the single tests, so it is removed when the process exits
    /// and not in Dispose.
    /// </summary>
    static ReplaySmokeTests() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(SHARED, recursive: true); } catch (IOException) { }
    };

    /// <summary>
    /// The first caller makes the recording and later ones reuse it. If Record fails, nothing is
    /// stored and the next caller tries again.
    /// </summary>
    private (string file, string hash) SharedRecording() =>
        _shared ??= Record(Path.Combine(SHARED, "data"), "--headless", "--autoplay", "--frames", "120");

    [GeneratedRegex(@"Recorded (\d+) frames into '([^']+)'; state hash ([0-9a-f]+)\.")]
    private static partial Regex Recorded();

    /// <summary>
    /// Records with a fixed seed and returns the replay's path and its final hash. A display is
    /// used unless the arguments ask for a headless run. The recording must also be sound before a
    /// test relies on it: the file lies in the data folder's replays folder and the log holds no
    /// errors.
    /// </summary>
    private (string file, string hash) Record(string data, params string[] args)
    {
        var r = _game.Run(["--record", "--seed", "7", "--data-dir", data, .. args], withDisplay: !args.Contains("--headless"), timeoutMs: 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var m = Recorded().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        Assert.True(File.Exists(m.Groups[2].Value));
        Assert.Equal(Path.Combine(data, "replays"), Path.GetDirectoryName(m.Groups[2].Value));
        Assert.DoesNotContain("[error]", File.ReadAllText(Path.Combine(data, "fjordheim.log")));
        return (m.Groups[2].Value, m.Groups[3].Value);
    }

    [Fact]
    public void A_scripted_run_and_its_replay_end_at_the_same_state_and_the_saves_stay_untouched()
    {
        var data = Path.Combine(_dir, "recorded");
        var (file, hash) = Record(data, "--headless", "--autoplay", "--frames", "4000");
        // Takes the bytes of each save before the replay runs, to compare them afterwards.
        var saves = Directory.GetFiles(Path.Combine(data, "savedata")).ToDictionary(f => f, File.ReadAllBytes);

        var r = _game.Run(["--headless", "--replay", file], withDisplay: false, timeoutMs: 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdOut} {r.StdErr}");
        Assert.Contains($"Replay played 4000 frames and ended at state hash {hash}, as recorded.", r.StdOut);
        // The replay played in a folder of its own: the recorded folder is as the recording left it.
        foreach (var (path, bytes) in saves) Assert.Equal(bytes, File.ReadAllBytes(path));
        // Comparing the names as well catches a save that the replay added, which the byte
        // comparison above would not see.
        Assert.Equal(saves.Keys.Order(), Directory.GetFiles(Path.Combine(data, "savedata")).Order());

        // Asked to play in a new folder, it leaves the saves there to look at.
        var there = Path.Combine(_dir, "kept");
        r = _game.Run(["--headless", "--replay", file, "--data-dir", there], withDisplay: false, timeoutMs: 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains(hash, r.StdOut);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(there, "savedata")));
    }

    [DesktopFact]
    public void A_session_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        // Recorded with a display and replayed without one, so an equal hash shows that drawing
        // has no effect on the game's state.
        var (file, hash) = Record(Path.Combine(_dir, "window"), "--autoplay", "--frames", "300", "--fps", "0");
        var r = _game.Run(["--headless", "--replay", file], withDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains($"ended at state hash {hash}, as recorded", r.StdOut);
    }

    [Fact]
    public void A_replay_of_other_content_names_both_hashes_and_does_not_start()
    {
        var (file, _) = SharedRecording();
        var replay = ReplayFile.Read(file);
        var other = Path.Combine(_dir, "other-content.fjreplay");
        // Copies the frames, start files and final hash unchanged and alters only the content
        // hash, so that is the one thing the game can object to. The writer is closed at the end
        // of the block, before the game opens the file.
        using (var w = new ReplayWriter(other, replay.Header with { ContentHash = "0123456789abcdef" }, replay.StartFiles))
        {
            for (int i = 0; i < replay.FrameCount; i++) w.Add(replay.FrameAt(i));
            w.Finish(replay.FinalHash!);
        }
        var r = _game.Run(["--headless", "--replay", other], withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("content hash 0123456789abcdef", r.StdErr);
        Assert.Contains($"this game's content hash is {replay.Header.ContentHash}", r.StdErr);
        Assert.DoesNotContain("Replay played", r.StdOut);
    }

    /// <summary>
    /// Each row holds a label, a function that turns good bytes into damaged ones, and text the
    /// error must contain. The exclusive or with 0x5A flips four bits, so the byte is sure to
    /// differ from what it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut off in its header", b => b[..24], "ends too early" },
        { "a byte changed", b => { var c = (byte[])b.Clone(); c[^50] ^= 0x5A; return c; }, "cannot play the replay" },
        { "not a replay at all", _ => "#!/bin/sh\nrm -rf ~\n"u8.ToArray(), "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_fails_with_a_message_and_starts_nothing(string _, Func<byte[], byte[]> damage, string says)
    {
        var (file, _) = SharedRecording();
        var damaged = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".fjreplay");
        File.WriteAllBytes(damaged, damage(File.ReadAllBytes(file)));
        // This folder is named but not created, so finding it after the run would mean the game
        // had begun to set itself up before checking the replay.
        var data = Path.Combine(_dir, "never-made-" + Guid.NewGuid().ToString("N"));
        var r = _game.Run(["--headless", "--replay", damaged, "--data-dir", data], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot play the replay", r.StdErr);
        Assert.Contains(says, r.StdErr);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_replay_never_plays_over_a_folder_that_holds_something()
    {
        var (file, _) = SharedRecording();
        var busy = Path.Combine(_dir, "players-own");
        Directory.CreateDirectory(busy);
        File.WriteAllText(Path.Combine(busy, "keep.txt"), "mine");
        var r = _game.Run(["--headless", "--replay", file, "--data-dir", busy], withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("not empty", r.StdErr);
        // The whole listing is compared, so the game may neither remove the player's file nor
        // leave one of its own beside it.
        Assert.Equal(["keep.txt"], Directory.GetFileSystemEntries(busy).Select(Path.GetFileName));

        r = _game.Run(["--headless", "--replay", Path.Combine(_dir, "missing.fjreplay")], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("There is no replay file", r.StdErr);
    }
}
