/*
 * Checks that a recorded session survives the trip to disk and that bad files are refused. Write
 * sends Header, Files and a list of input frames through a ReplayWriter, and ReplayFile.Read or
 * Parse turns the result back into frames. The damage tests take such a file's bytes, change them
 * and expect a ReplayFormatException that says what is wrong. Files go into a temporary folder
 * made by the constructor and removed by Dispose. The last test covers SteppedWallClock, which
 * needs no file.
 */
using System.Numerics;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Platform;

namespace Fjordheim.Engine.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each one a folder
    /// of its own and parallel runs don't collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-replayfile-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly ReplayHeader Header = new()
    {
        Seed = -7,
        ContentHash = "00ff00ff00ff00ff",
        StartUnixSeconds = 1_798_000_000,
        Step = 1f / 60f,
        AutoPlay = true,
        Language = "nb",
        Scene = "Home",
        GameVersion = "1.2.3.4",
    };

    /// <summary>
    /// Text, raw bytes including 0 and 255, and a file of no length must all come back unchanged.
    /// </summary>
    private static readonly ReplayStartFile[] Files =
    [
        new("prefs.json", "{\"volume\":3}"u8.ToArray()),
        new("savedata/0_DataSO.sdata", [0, 1, 2, 255]),
        new("savedata/empty.sdata", []),
    ];

    /// <summary>A drag, taps, the back key, a chord, a key, a new view size and the network going away: every field changes at least once.</summary>
    private static InputFrame[] Script()
    {
        var view = new Vector2(540, 960);
        var frames = new InputFrame[40];
        for (int i = 0; i < frames.Length; i++) frames[i] = new InputFrame { ViewSize = view, NetworkReachable = true };
        // The drag covers frames 3 to 11. Pressed is true only on the first of them, while IsDown
        // holds throughout.
        for (int i = 3; i < 12; i++)
        {
            frames[i].JoystickOrigin = new Vector2(200, 700);
            frames[i].Joystick = new Vector2(0.1f * (i - 3), -0.05f * i);
            frames[i].Pointer = new PointerState { Position = new Vector2(200 + i, 700 - i), IsDown = true, Pressed = i == 3 };
            frames[i].TouchCount = 1;
        }
        // Released where frame 11 left the pointer: (200 + 11, 700 - 11). The stick and the touch
        // count are back at their defaults here, so this frame changes several fields at once.
        frames[12].Pointer = new PointerState { Position = new Vector2(211, 689), Released = true };
        frames[20].Pointer = new PointerState { Position = new Vector2(270, 480), IsDown = true, Pressed = true };
        frames[20].TouchCount = 1;
        frames[21].Pointer = new PointerState { Position = new Vector2(270, 480), Released = true };
        frames[25].BackPressed = true;
        frames[26].DeveloperChord = true;
        frames[27].KeyPressed = Key.Right;
        // The new size stays to the end, while the network is away only for frames 33 to 35; its
        // return at frame 36 is the last change in the script.
        for (int i = 30; i < frames.Length; i++) frames[i].ViewSize = new Vector2(1080, 1920);
        for (int i = 33; i < 36; i++) frames[i].NetworkReachable = false;
        return frames;
    }

    /// <summary>
    /// A null finalHash skips Finish and leaves the recording unfinished, as after a crash. The
    /// writer is disposed on return, so the caller can open the file at once.
    /// </summary>
    private string Write(InputFrame[] frames, string? finalHash = "0123abcd", string name = "r.fjreplay")
    {
        string path = Path.Combine(_dir, name);
        using var w = new ReplayWriter(path, Header, Files);
        foreach (var f in frames) w.Add(f);
        if (finalHash is not null) w.Finish(finalHash);
        return path;
    }

    [Fact]
    public void What_is_written_reads_back_frame_for_frame_with_its_start_and_end()
    {
        var script = Script();
        var replay = ReplayFile.Read(Write(script));
        Assert.Equal(Header, replay.Header);
        // Bytes are compared as hex text because arrays inside tuples would be compared by
        // reference, and equal contents would then count as different.
        Assert.Equal(Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))), replay.StartFiles.Select(f => (f.Name, Convert.ToHexString(f.Bytes))));
        Assert.True(replay.Finished);
        Assert.Equal("0123abcd", replay.FinalHash);
        Assert.Equal(script.Length, replay.FrameCount);
        for (int i = 0; i < script.Length; i++) Assert.True(script[i] == replay.FrameAt(i), $"frame {i} differs");
        // Only changes are kept: long still stretches cost nothing.
        Assert.True(replay.ChangeCount < script.Length);
    }

    [Fact]
    public void Frames_without_change_at_the_end_still_count()
    {
        var still = Enumerable.Repeat(new InputFrame { ViewSize = new Vector2(540, 960) }, 5000).ToArray();
        var path = Write(still);
        var replay = ReplayFile.Read(path);
        Assert.Equal(5000, replay.FrameCount);
        // Only the first frame is a change, so the 5000 can't be had by counting changes; the file
        // has to carry the number of frames as well.
        Assert.Equal(1, replay.ChangeCount);
        Assert.True(new FileInfo(path).Length < 400);
    }

    [Fact]
    public void A_session_closed_before_its_first_frame_is_a_finished_replay_of_no_frames()
    {
        var replay = ReplayFile.Read(Write([]));
        Assert.True(replay.Finished);
        Assert.Equal(0, replay.FrameCount);
    }

    [Fact]
    public void A_recording_that_was_never_finished_plays_up_to_its_last_whole_frame()
    {
        var path = Write(Script(), finalHash: null);
        var bytes = File.ReadAllBytes(path);
        // A crash in the middle of an entry: the last bytes are missing.
        var replay = ReplayFile.Parse(bytes[..^3]);
        Assert.False(replay.Finished);
        Assert.Null(replay.FinalHash);
        // The exact count depends on which entry the cut hits, so only a range is asked for. Frame
        // 25, the back key, lies well before the cut and must be intact.
        Assert.InRange(replay.FrameCount, 30, 40);
        Assert.Equal(Script()[25], replay.FrameAt(25));
    }

    /// <summary>
    /// Each entry holds a name, a function that damages a good file, and text the error must
    /// contain. The functions work on a clone or build a new array. Byte 8 carries the version;
    /// 0x7F in byte 13 makes the header length over 2,130,000,000, which must be refused by a
    /// limit.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "not a replay file" },
        { "another file", _ => "PNG\r\n\u001a\n and so on"u8.ToArray(), "not a replay file" },
        { "a newer version", b => { var c = (byte[])b.Clone(); c[8] = 9; return c; }, "version 9" },
        { "cut in the header", b => b[..20], "ends too early" },
        { "a header length of 2 GB", b => { var c = (byte[])b.Clone(); c[13] = 0x7F; return c; }, "more than" },
        { "a byte changed in the frames", b => { var c = (byte[])b.Clone(); c[^60] ^= 0x10; return c; }, "" },
        { "data after the end", b => [.. b, 1, 2, 3], "after its end" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_what_is_wrong(string _, Func<byte[], byte[]> damage, string says)
    {
        var bytes = damage(File.ReadAllBytes(Write(Script())));
        // ThrowsAny also accepts subclasses of ReplayFormatException, but a stray index or
        // end-of-stream exception from the parser fails the test.
        var e = Assert.ThrowsAny<ReplayFormatException>(() => ReplayFile.Parse(bytes));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_file_too_large_to_be_a_replay_is_not_read()
    {
        var path = Path.Combine(_dir, "huge.fjreplay");
        // SetLength makes the file one byte over the limit without writing any content, and the
        // using closes it before Read opens it.
        using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxFileBytes + 1);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(path));
        Assert.Contains("more than a replay may be", e.Message);
    }

    /// <summary>
    /// A name may have one folder level, split by a forward slash. Steps to a parent, absolute
    /// paths, backslashes, a second level, a leading dot, spaces and the empty name are all
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", true)]
    [InlineData("savedata/1_GameStateSO.sdata", true)]
    [InlineData("../prefs.json", false)]
    [InlineData("savedata/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("savedata\\x.sdata", false)]
    [InlineData("a/b/c", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("save data", false)]
    [InlineData("", false)]
    public void Only_plain_names_inside_the_folder_are_start_files(string name, bool safe) =>
        Assert.Equal(safe, ReplayFile.IsSafeName(name));

    [Fact]
    public void A_start_file_whose_name_climbs_out_of_the_folder_is_refused()
    {
        // Forged as a hostile tool would: a sound layout around a name that climbs out.
        var evil = new ReplayStartFile("x", [1]);
        var path = Path.Combine(_dir, "evil.fjreplay");
        using (var w = new ReplayWriter(path, Header, [evil])) w.Finish("00");
        var bytes = File.ReadAllBytes(path);
        // A name is stored as a four-byte length, low byte first, and then its characters. The
        // search finds length 1 followed by x, and + 4 steps over the length to the x itself.
        int at = bytes.AsSpan().IndexOf(new byte[] { 1, 0, 0, 0, (byte)'x' }) + 4;
        var forged = bytes[..at].Concat("/../y"u8.ToArray()).Concat(bytes[(at + 1)..]).ToArray();
        // The name grew from one character to the five of /../y, so the length before it must say
        // 5, or the parser would read a shorter name and take the rest for other data.
        BitConverter.GetBytes(5).CopyTo(forged, at - 4);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(forged));
        Assert.Contains("not a plain file name", e.Message);
    }

    [Fact]
    public void The_stepped_clock_moves_with_the_frames_and_never_drifts()
    {
        var clock = new SteppedWallClock(1_000, 1f / 60f);
        Assert.Equal(1_000, clock.UnixSeconds);
        // UnixSeconds shows whole seconds: after 59 frames of 1/60 s it still reads 1,000, and the
        // 60th turns it to 1,001.
        for (int i = 0; i < 59; i++) clock.Advance();
        Assert.Equal(1_000, clock.UnixSeconds);
        clock.Advance();
        Assert.Equal(1_001, clock.UnixSeconds);
        // Eight hours of frames land on the second, not a frame's rounding off it.
        for (int i = 0; i < 8 * 3600 * 60 - 60; i++) clock.Advance();
        // The 60 frames above are taken off the loop, so 8 × 3600 × 60 = 1,728,000 steps have run
        // in all. Adding up a rounded float step that often would build up an error.
        Assert.Equal(1_000 + 8 * 3600, clock.UnixSeconds);
    }
}
