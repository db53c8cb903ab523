/*
 * Tests the file log sink's limits and the probe that checks a data folder. Each test works in its
 * own temporary folder, removed by Dispose. The sink tests write entries with made-up times, then
 * check the resulting files or the sink's counters; the probe tests check the returned reason, or
 * null when the folder can be used.
 */
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;

namespace Fjordheim.Engine.Tests.Core;

public class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fj-logfile").FullName;
    private static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // A failed clean-up with an IOException must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Entries carry a time counted from T0, so a minute of logging can be written at once, without
    /// waiting.
    /// </summary>
    private static LogEntry at(double seconds, string message, LogLevel level = LogLevel.Error) => new(level, message, T0.AddSeconds(seconds), null);

    [Fact]
    public void The_log_moves_aside_when_it_passes_its_size_during_a_run()
    {
        string path = Path.Combine(_dir, "game.log"), previous = Path.Combine(_dir, "game.previous.log");
        // The using block closes the sink before the files are read. The 200 messages alone exceed
        // 4000 bytes, more than two files of 2000 can hold, so the log moves aside more than once
        // and the oldest lines are gone.
        using (var sink = new FileLogSink(path, maxBytes: 2000, previousPath: previous))
            for (int i = 0; i < 200; i++) sink.Write(at(i, $"line {i} of a long run"));

        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(previous).Length, 1, 2000);
        Assert.Contains("line 199 of a long run", File.ReadAllText(path));
    }

    [Fact]
    public void A_line_repeated_within_the_window_is_counted_not_written()
    {
        string path = Path.Combine(_dir, "game.log");
        using (var sink = new FileLogSink(path, repeatWindow: TimeSpan.FromSeconds(10)))
        {
            for (int i = 0; i < 600; i++)
            {
                sink.Write(at(i * 0.1, "the disk is full"));
                // Other lines fall between the repeats, six in all at i = 0, 100 to 500. They must
                // not reset the repeat window.
                if (i % 100 == 0) sink.Write(at(i * 0.1, $"frame {i}", LogLevel.Log));
            }
            sink.Write(at(60, "the disk is full"));
            // 601 equal entries were written to the sink and 7 reach the file, so 594 are held
            // back.
            Assert.Equal(594, sink.SuppressedLines);
        }

        var lines = File.ReadAllLines(path);
        // Once at 0 s, then once a window later each time: 10, 20, ... 50 s, and at 60 s with its count.
        Assert.Equal(7, lines.Count(l => l.Contains("the disk is full")));
        // Ten seconds hold 100 entries; one is written and the other 99 are counted.
        Assert.Contains(lines, l => l.Contains("(and 99 more like it"));
        Assert.Equal(6, lines.Count(l => l.Contains("frame ")));
    }

    [Fact]
    public void A_disk_that_refuses_every_write_costs_lines_never_an_exception()
    {
        // /dev/full refuses writes as a full disk would. The test ends early on systems without
        // it.
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        for (int i = 0; i < 5; i++) sink.Write(at(i * 20, "one more line"));
        sink.Dispose();
        // Read after Dispose, so losses noticed on closing count too. The message is the same each
        // time, yet all five must count as lost, not as repeats.
        Assert.Equal(5, sink.LostLines);
    }

    // (what the folder is, the reason given)
    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("pseudo", "the system does not let files be made there")]
    public void An_unusable_data_folder_is_named_with_the_reason(string situation, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        // A plain file stands where a folder is wanted. The second case lies two levels below it,
        // so the probe has to look up the path to find what blocks it.
        File.WriteAllText(Path.Combine(_dir, "plain"), "");
        string root = situation switch
        {
            "file" => Path.Combine(_dir, "plain"),
            "under a file" => Path.Combine(_dir, "plain", "deeper", "fjordheim"),
            _ => "/proc/fjordheim-probe",
        };
        var why = DataFolderProbe.WhyUnusable(root, "savedata");
        Assert.NotNull(why);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_usable_data_folder_passes_and_keeps_no_probe_file()
    {
        // The folder does not exist beforehand: the probe creates it with its subfolder and leaves
        // no file behind.
        Assert.Null(DataFolderProbe.WhyUnusable(Path.Combine(_dir, "fresh"), "savedata"));
        Assert.Empty(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(Path.Combine(_dir, "fresh", "savedata")));
    }
}
