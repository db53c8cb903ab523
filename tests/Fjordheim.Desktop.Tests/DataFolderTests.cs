/*
 * Runs the real game on data folders it cannot write to and checks how it ends: exit code 1 with a
 * single error line at start, or a notice and exit code 0 when the disk fills during play.
 * Read-only and full disks are made with small tmpfs mounts, which need Linux and root, so those
 * tests carry an attribute that skips them where a trial mount fails. The DesktopProcess is shared
 * by the tests of the class, while the mounts and the scratch folder belong to one test and go
 * when it is disposed. The last test needs no process and checks the frame counts of FrameStats.
 */
using System.Diagnostics;
using Fjordheim.Desktop;

namespace Fjordheim.Desktop.Tests;

/// <summary>A test that mounts a small file system: skipped, with the reason, where no mount can be made.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        // WhyNot returns null when mounts work; Skip then stays unset and the test runs.
        if (Mounts.WhyNot() is { } why) Skip = why;
    }
}

/// <summary>Small tmpfs mounts for the read-only and full-disk cases; each is unmounted when disposed.</summary>
public sealed class Mounts : IDisposable
{
    private readonly List<string> _points = new();
    private static string? _whyNot;
    /// <summary>
    /// Kept apart from _whyNot because null there is a real answer, "mounts work", and cannot also
    /// mean "not tried yet".
    /// </summary>
    private static bool _checked;

    public static string? WhyNot()
    {
        if (_checked) return _whyNot;
        _checked = true;
        if (!OperatingSystem.IsLinux()) return _whyNot = "tmpfs mounts are a Linux test";
        if (Environment.UserName != "root") return _whyNot = "mounting a tmpfs needs root";
        // Being root is not enough: a container may still forbid mounts. Only a trial mount tells,
        // so one is made on an empty folder and taken down again.
        var probe = Directory.CreateTempSubdirectory("fj-mount-probe").FullName;
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return _whyNot = "this machine does not allow a tmpfs mount (mount -t tmpfs failed)";
            Run("umount", probe);
            return _whyNot = null;
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    }

    public string Mount(string options)
    {
        var point = Directory.CreateTempSubdirectory("fj-mount").FullName;
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", point));
        // Recorded only once the mount has succeeded, so Dispose unmounts nothing that was never
        // mounted.
        _points.Add(point);
        return point;
    }

    /// <summary>
    /// A remount changes the options and keeps the files, so what an earlier run of the game wrote
    /// is still there.
    /// </summary>
    public void Remount(string point, string options) => Assert.Equal(0, Run("mount", "-o", "remount," + options, point));

    /// <summary>Fills the file system until only <paramref name="leaveBytes"/> are free.</summary>
    public static void Fill(string point, long leaveBytes)
    {
        var filler = Path.Combine(point, "filler");
        // A buffer size of 1 turns off FileStream's own buffering. Each write reaches the file
        // system at once, so the "disk full" error comes inside the loop below and not later, when
        // the stream is flushed or closed.
        using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        // The error from the full disk is the way out of this loop, so call it only on a small
        // mount.
        try { while (true) f.Write(chunk); }
        catch (IOException) { }
        // Cutting the end off the filler gives that space back: 8192 frees two pages of 4096
        // bytes, and 0 leaves the disk full. Max keeps the length from going below zero when more
        // is asked for than was written.
        f.SetLength(Math.Max(0, f.Length - leaveBytes));
    }

    /// <summary>
    /// Returns the program's exit code, or -1 when it cannot be started, for example because it is
    /// not installed. Callers compare with 0, so both count as failure.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    public void Dispose()
    {
        foreach (var point in _points)
        {
            // Unmount first: a folder cannot be removed while something is mounted on it.
            Run("umount", point);
            try { Directory.Delete(point, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>The game over folders it cannot use: refused at start in one line, or a notice and a clean exit mid-session.</summary>
public sealed class DataFolderTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly Mounts _mounts = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-folders-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _mounts.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private DesktopProcess.Result run(string data, params string[] more) =>
        _game.Run(["--headless", "--data-dir", data, .. more], withDisplay: false, timeoutMs: 60_000);

    private static void refusedInOneLine(DesktopProcess.Result r, string reason)
    {
        // The message carries the game's output, since an exit code alone would not say what went
        // wrong in the child process.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        // Single fails on a second line too, so a stack trace under the message would be caught.
        var line = Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot use its data folder", line);
        Assert.Contains(reason, line);
    }

    [Theory]
    [InlineData("savedata is a file")]
    [InlineData("a folder under /proc")]
    public void A_folder_that_cannot_hold_saves_is_refused_at_start(string situation)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(_dir, "data");
        string reason;
        if (situation == "savedata is a file")
        {
            Directory.CreateDirectory(data);
            // An empty file takes the name that the game needs for its save folder.
            File.WriteAllText(Path.Combine(data, "savedata"), "");
            reason = "is a file, not a folder";
        }
        else
        {
            // The kernel lets nobody make folders under /proc, not even root, so this case holds
            // whichever user runs the tests.
            data = "/proc/fjordheim-" + Guid.NewGuid().ToString("N");
            reason = "the system does not let files be made there";
        }
        refusedInOneLine(run(data, "--frames", "5"), reason);
    }

    [MountFact]
    public void A_read_only_folder_is_refused_at_start()
    {
        var point = _mounts.Mount("size=1m");
        // A folder the game made on an earlier run, on a disk that is now read-only.
        Assert.Equal(0, run(point, "--frames", "2").ExitCode);
        // The earlier run has to end well before this step, because it leaves the folder's files
        // in place; the refusal then comes from writing and not from a folder that was never set
        // up.
        _mounts.Remount(point, "ro");
        refusedInOneLine(run(point, "--frames", "5"), "Read-only file system");
    }

    [MountFact]
    public void A_full_disk_is_refused_at_start()
    {
        var point = _mounts.Mount("size=256k");
        // The data folder itself does not exist yet, so the game meets the full disk while setting
        // it up.
        Mounts.Fill(point, leaveBytes: 0);
        refusedInOneLine(run(Path.Combine(point, "data"), "--frames", "5"), "No space left on device");
    }

    [MountFact]
    public void A_disk_that_fills_mid_session_brings_the_notice_and_a_clean_exit()
    {
        var point = _mounts.Mount("size=1m");
        Assert.Equal(0, run(point, "--frames", "2").ExitCode);
        // Room for the start-up probe and a page or two of saves; the play fills the rest.
        Mounts.Fill(point, leaveBytes: 8192);

        var r = run(point, "--autoplay", "--frames", "6000");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("Progress is not being saved", r.StdOut);
        // The closing line is ordinary progress: it goes to the log, and to the terminal only once the log loses lines.
        string log = Path.Combine(point, "fjordheim.log");
        Assert.Contains("Fjordheim stopped.", r.StdOut + (File.Exists(log) ? File.ReadAllText(log) : ""));
        // .NET begins each line of a stack trace with "   at ", so this catches a printed
        // exception even where the exit code is 0.
        Assert.DoesNotContain("   at ", r.StdErr + r.StdOut);
        Assert.DoesNotContain("Unhandled", r.StdErr);
    }

    [Fact]
    public void A_polite_kill_during_start_up_still_ends_in_the_clean_stop()
    {
        // Run sends no signal on Windows. The game below gets no --frames limit, so the signal is
        // what has to end it; if it were ignored, Run would fail the test after 30 seconds.
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(_dir, "early");
        string log = Path.Combine(data, "fjordheim.log");
        // The first log line is written before the game's own start-up, which takes a good part of a second.
        var r = _game.Run(["--headless", "--data-dir", data], withDisplay: false, timeoutMs: 30_000,
            signalWhen: () => File.Exists(log) && new FileInfo(log).Length > 0);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains("Fjordheim stopped.", File.ReadAllText(log));
    }

    [Fact]
    public void The_frame_summary_counts_every_frame_past_its_buffer()
    {
        var stats = new FrameStats(capacity: 8);
        for (int i = 0; i < 20; i++) stats.Add(1.0);
        // All 20 frames are counted though only 8 timings are kept. The 2 to skip were overwritten
        // long ago, so nothing is taken off the count.
        Assert.StartsWith("Step: 20 frames (timings of the last 8)", stats.Summary("Step", skipFirst: 2));
        var few = new FrameStats(capacity: 8);
        for (int i = 0; i < 6; i++) few.Add(1.0);
        // 6 frames fit in the buffer of 8, so the first 2 are still there to be skipped: 6 - 2 =
        // 4.
        Assert.StartsWith("Step: 4 frames,", few.Summary("Step", skipFirst: 2));
    }
}
