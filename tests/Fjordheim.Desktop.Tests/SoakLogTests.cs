/*
 * Runs the game headless on autoplay for 7200 frames and reads back the CSV it wrote along the
 * way. The header, the sampled frames and the last row are compared, then the game's log must
 * agree on the number of samples. The CSV and the data folder share one temporary root, which the
 * constructor makes and Dispose deletes.
 */
namespace Fjordheim.Desktop.Tests;

/// <summary>The headless loop's soak figures, written as the run goes.</summary>
public sealed class SoakLogTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-soak-test-" + Guid.NewGuid().ToString("N"));

    public SoakLogTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_writes_one_line_each_game_minute_with_the_world_the_heap_and_the_folders()
    {
        // The "figures" folder is not made here, so the game has to create it.
        var csv = Path.Combine(_dir, "figures", "soak.csv");
        var r = _game.Run(["--headless", "--autoplay", "--seed", "7", "--frames", "7200", "--data-dir", Path.Combine(_dir, "data"), "--soak-log", csv], withDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var lines = File.ReadAllLines(csv);
        Assert.Equal("frame,game_minutes,objects,components,routines,managed_bytes,save_folder_bytes,data_folder_bytes,recording_bytes", lines[0]);
        // Samples fall every 3600 frames, one minute at 60 frames a second, and frame 0 counts
        // too: 7200 frames give three rows, the last at 2.0 minutes.
        Assert.Equal(["0", "3600", "7200"], lines[1..].Select(l => l.Split(',')[0]));
        var last = lines[^1].Split(',');
        Assert.Equal("2.0", last[1]);
        // Objects, components, heap, saves and the data folder; routines may well be none at that moment.
        Assert.All(new[] { 2, 3, 5, 6, 7 }, i => Assert.True(long.Parse(last[i]) > 0, lines[^1]));
        Assert.Contains("Soak: 3 samples to frame 7200", File.ReadAllText(Path.Combine(_dir, "data", "fjordheim.log")));
    }
}
