/*
 * Plays the camera-trip scene once and checks the trip from the pictures it recorded. The log
 * supplies each picture's file name, camera and phase, in the order written. The test first checks
 * which camera was in use, then counts the hero's tunic pixels before, during and after the trip.
 */
using System.Text.RegularExpressions;

namespace Fjordheim.Desktop.Tests;

/// <summary>Runs the camera-trip scene in a real window and looks at the pictures it recorded of the trip.</summary>
public sealed partial class CameraTripSmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-trip-" + Guid.NewGuid().ToString("N"));

    public CameraTripSmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Red must exceed 90 and be more than 2.2 times both green and blue: (120, 50, 50) passes as
    /// 120 &gt; 110, while (120, 60, 50) fails as 120 &lt; 132.
    /// </summary>
    private static bool Tunic(byte r, byte g, byte b) => r > 90 && r > 2.2 * g && r > 2.2 * b;

    /// <summary>
    /// Captures the file name, the camera name up to the comma, and the phase as a single word. A
    /// change to the recorder's log format must be matched here.
    /// </summary>
    [GeneratedRegex(@"\[CameraTripRecorder\] .*(trip-\d+\.png) \(([^,]+), (\w+)\)")]
    private static partial Regex RecordedLine();

    [DesktopFact]
    public void The_trip_leaves_the_hero_looks_at_the_tower_and_comes_back()
    {
        Assert.NotNull(_game.Display);
        var data = Path.Combine(_dir, "data");
        var result = _game.Run(["--scene", "_CameraTripScene", "--frames", "320", "--hold-key", "D", "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");

        var shots = RecordedLine().Matches(File.ReadAllText(Path.Combine(data, "fjordheim.log")))
            .Select(m => (file: Path.Combine(data, "camera-trip", m.Groups[1].Value), camera: m.Groups[2].Value, phase: m.Groups[3].Value))
            .ToList();
        // Comes before the indexing below, so an empty list fails with the game's output.
        Assert.True(shots.Count > 15, $"{shots.Count} pictures\n{result.StdOut}");
        Assert.Equal("Main Camera", shots[0].camera);
        Assert.Contains(shots, s => s.phase == "TimeBreak" && s.camera == "Transaction Camera");
        Assert.Equal("Main Camera", shots[^1].camera);

        var before = PngImage.Load(shots[0].file);
        var atTower = PngImage.Load(shots.First(s => s.phase == "TimeBreak").file);
        var after = PngImage.Load(shots[^1].file);
        Assert.Equal((540, 960), (atTower.Width, atTower.Height));
        Assert.True(before.Centroid(Tunic).Count > 300, "the hero is in view before the trip");
        // The limit is above zero to tolerate a few stray pixels of a similar red.
        Assert.True(atTower.Centroid(Tunic).Count < 50, "the hero is out of view at the tower");
        Assert.True(after.Centroid(Tunic).Count > 300, "the camera is back on the hero");
    }
}
