/*
 * Launches the built game as a separate process and checks what a user or a script could observe:
 * exit codes, error output, the log and the pixels of screenshots. Tests that need a picture go
 * through Shoot, which runs the game, insists on success and loads the PNG; the others call the
 * shared DesktopProcess directly, many with no display. Pixel checks rely on colour predicates and
 * the count and mean position that Centroid returns. Each test instance works in its own temporary
 * folder, so logs and pictures from other tests cannot satisfy its assertions.
 */
using Fjordheim.Desktop.Probes;
using Fjordheim.Content;
using Fjordheim.Desktop;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

/// <summary>Runs the built game under a display (a private Xvfb when there is none) and looks at what it drew.</summary>
public sealed class SmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-smoke-" + Guid.NewGuid().ToString("N"));

    public SmokeTests(DesktopProcess game)
    {
        _game = game;
        // Only the root is made here; the game has to create the data folder below it, as the log
        // check in the first test relies on.
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The demo figure's tunic is the only strong red in the scene.
    private static bool Tunic(byte r, byte g, byte b) => r > 90 && r > 2.2 * g && r > 2.2 * b;

    private PngImage Shoot(string name, params string[] args) => Shoot(name, null, args);

    /// <summary>
    /// Checks the exit code and then the file before loading it, so a failed run reports the game's
    /// own output instead of a decoding error. Repeated calls in one test share the data folder but
    /// need different picture names.
    /// </summary>
    private PngImage Shoot(string name, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Assert.NotNull(_game.Display);
        var png = Path.Combine(_dir, name);
        var result = _game.Run([.. args, "--data-dir", Path.Combine(_dir, "data"), "--screenshot", png], environment: environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");
        Assert.True(File.Exists(png), $"no screenshot\n{result.StdOut}");
        return PngImage.Load(png);
    }

    [DesktopFact]
    public void After_120_frames_the_window_shows_the_lit_scene_and_the_figure()
    {
        var img = Shoot("demo.png", "--frames", "120", "--scene", DemoSceneBuilder.SCENE_NAME);
        Assert.Equal((540, 960), (img.Width, img.Height));
        // An empty window cleared to one colour would fail here.
        Assert.True(img.DistinctColours() >= 16, $"only {img.DistinctColours()} colours");

        var figure = img.Centroid(Tunic);
        Assert.True(figure.Count > 300, $"figure pixels: {figure.Count}");
        // The mean position is fractional and is cut to a whole pixel, which is expected to land
        // on the figure itself.
        var tunic = img[(int)figure.X, (int)figure.Y];
        var sky = img[img.Width / 2, 2];
        // Sums the differences of the three channels: (150, 40, 40) against (120, 170, 220) gives
        // 30 + 130 + 180 = 340, well over 90.
        int diff = Math.Abs(tunic.R - sky.R) + Math.Abs(tunic.G - sky.G) + Math.Abs(tunic.B - sky.B);
        Assert.True(diff > 90, $"figure {tunic} too close to sky {sky}");
        // Sky at the top, grass below: the gradient and the ground both drew.
        Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
        var grass = img[20, img.Height - 20];
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"ground {grass}");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "fjordheim.log")));
    }

    [DesktopFact]
    public void Without_the_lighting_shader_the_scene_still_draws_in_flat_colours()
    {
        // The variable is set for the child process only, so the other runs are unaffected.
        var img = Shoot("flat.png", new Dictionary<string, string> { ["FJORDHEIM_NO_SHADER"] = "1" }, "--frames", "30", "--scene", DemoSceneBuilder.SCENE_NAME);
        Assert.True(img.Centroid(Tunic).Count > 300);
        var grass = img[20, img.Height - 20];
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"ground {grass}");
    }

    [DesktopFact]
    public void Holding_D_for_60_frames_moves_the_figure_right()
    {
        var still = Shoot("still.png", "--frames", "60", "--scene", DemoSceneBuilder.SCENE_NAME).Centroid(Tunic);
        // Frames and scene match the first run and only the held key differs, so a shift of the
        // mean x comes from walking.
        var moved = Shoot("right.png", "--frames", "60", "--hold-key", "D", "--scene", DemoSceneBuilder.SCENE_NAME).Centroid(Tunic);
        Assert.True(still.Count > 300 && moved.Count > 100, $"figure pixels {still.Count} / {moved.Count}");
        Assert.True(moved.X > still.X + 15, $"figure at x {still.X:F0} standing, {moved.X:F0} after walking right");
    }

    [DesktopFact]
    public void A_square_window_shows_the_portrait_view_between_bars()
    {
        var img = Shoot("square.png", "--frames", "20", "--size", "1000x1000", "--scene", DemoSceneBuilder.SCENE_NAME);
        Assert.Equal((1000, 1000), (img.Width, img.Height));
        // The bar edges are computed rather than written as numbers, so the sampled columns follow
        // the letterbox's proportions.
        var box = Letterbox.Fit(1000, 1000);
        var bar = img[5, 500];
        // The left bar ends at ViewX - 1 and the right one starts at ViewX + ViewWidth; the
        // samples keep one pixel clear of both edges. Five columns by twenty rows make 100
        // samples, which must match the bar colour exactly.
        foreach (int x in new[] { 0, 100, box.ViewX - 2, box.ViewX + box.ViewWidth + 1, 999 })
            for (int y = 0; y < 1000; y += 50)
                Assert.Equal(bar, img[x, y]);
        Assert.True(bar.R < 40 && bar.G < 40 && bar.B < 40, $"bar colour {bar}");
        // These two points, near the top and bottom of the middle column, show that the view
        // reaches almost the full height.
        Assert.NotEqual(bar, img[500, 20]);
        Assert.NotEqual(bar, img[500, 980]);
        Assert.True(img.Centroid(Tunic).Count > 300);
    }

    [DesktopFact]
    public void Markers_land_where_the_camera_projects_them()
    {
        var img = Shoot("probe.png", "--frames", "5", "--scene", DesktopScenes.RenderProbe);
        // The instance is not kept: the scene object and camera below are built after it without
        // being handed a runtime.
        new Runtime();
        var camObject = new SceneObject("cam");
        // Repeats the probe scene's camera from the same constants, so the expected positions are
        // worked out in this process, apart from the drawing.
        camObject.Node.Position = DesktopScenes.ProbeCameraPosition;
        camObject.Node.EulerAngles = DesktopScenes.ProbeCameraEuler;
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = DesktopScenes.ProbeFieldOfView;
        var size = new Vector2(img.Width, img.Height);

        // The order must match ProbeMarkers: red, blue, green. The leading channel has to exceed
        // three times each other one, so shaded markers still count but greyish pixels do not.
        Func<byte, byte, byte, bool>[] classify =
        [
            (r, g, b) => r > 100 && r > 3 * g && r > 3 * b,
            (r, g, b) => b > 100 && b > 3 * r && b > 3 * g,
            (r, g, b) => g > 100 && g > 3 * r && g > 3 * b,
        ];
        for (int i = 0; i < DesktopScenes.ProbeMarkers.Length; i++)
        {
            var expected = cam.WorldToScreen(DesktopScenes.ProbeMarkerWorld(i), size);
            var seen = img.Centroid(classify[i]);
            Assert.True(seen.Count > 200, $"marker {i}: {seen.Count} pixels");
            // Each axis may differ by less than three pixels, which leaves room for rounding at
            // the marker's edges.
            Assert.True(Math.Abs(seen.X - expected.X) < 3 && Math.Abs(seen.Y - expected.Y) < 3,
                $"marker {i} drawn at ({seen.X:F1}, {seen.Y:F1}), camera projects ({expected.X:F1}, {expected.Y:F1})");
        }
        // The red marker sits on the camera's right: it must be drawn on the right half.
        Assert.True(img.Centroid(classify[0]).X > img.Width / 2.0);
    }

    [Fact]
    public void An_unknown_flag_prints_the_usage_and_exits_2()
    {
        // Runs without a display, so the bad flag has to be rejected without needing a window.
        var r = _game.Run(["--bogus"], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--bogus", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("unreachable X server")]
    [InlineData("Wayland without X")]
    public void Without_a_usable_display_it_says_so_in_one_line_and_exits_1(string situation)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // Takes the first display number from 200 up that has no X socket, so the address is well
        // formed but nothing answers there.
        int free = 200;
        while (File.Exists($"/tmp/.X11-unix/X{free}")) free++;
        // "none" falls to the default and adds no variables.
        var env = situation switch
        {
            "unreachable X server" => new Dictionary<string, string> { ["DISPLAY"] = $":{free}" },
            "Wayland without X" => new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-fjordheim-test" },
            _ => null,
        };
        var r = _game.Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data")], withDisplay: false, environment: env);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.StdErr}");
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        // A stack trace would bring " at " with it, so this keeps the message to plain words.
        Assert.DoesNotContain(" at ", lines[0]);
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_in_one_line()
    {
        if (OperatingSystem.IsWindows()) return;
        // /dev/null is a device and not a folder, so nothing can be created beneath it, even by
        // root.
        var r = _game.Run(["--headless", "--frames", "1", "--data-dir", "/dev/null/fjordheim"], withDisplay: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("data folder", r.StdErr);
    }

    [DesktopFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        if (OperatingSystem.IsWindows()) return;
        // The drawing itself can succeed here; the failed write alone must turn the exit code to
        // 1.
        var r = _game.Run(["--frames", "3", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", "/dev/null/shot.png"]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("screenshot", r.StdErr);
    }

    [Fact]
    public void A_polite_kill_ends_a_headless_soak_run_cleanly()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(_dir, "soak");
        // No --frames is given, so the signal after 1.5 seconds is what should end the run, well
        // inside the 20 second limit.
        var r = _game.Run(["--headless", "--data-dir", data], withDisplay: false, timeoutMs: 20_000, signalAfterMs: 1500);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        Assert.Contains("Headless step:", log);
        Assert.Contains("Fjordheim stopped.", log);
    }

    [Fact]
    public void A_large_log_moves_aside_instead_of_growing_forever()
    {
        var data = Path.Combine(_dir, "biglog");
        Directory.CreateDirectory(data);
        // One-byte characters make the file exactly 5,242,880 bytes, which the length check on the
        // moved log relies on.
        File.WriteAllText(Path.Combine(data, "fjordheim.log"), new string('x', 5 * 1024 * 1024));
        var r = _game.Run(["--headless", "--frames", "2", "--data-dir", data], withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        Assert.True(new FileInfo(Path.Combine(data, "fjordheim.previous.log")).Length >= 5 * 1024 * 1024);
        // The current log must have been started afresh, holding only this short run's lines.
        Assert.True(new FileInfo(Path.Combine(data, "fjordheim.log")).Length < 100_000);
    }

    [Fact]
    public void Headless_runs_the_loop_without_a_window_and_logs_to_the_data_folder()
    {
        var data = Path.Combine(_dir, "headless");
        var r = _game.Run(["--headless", "--frames", "600", "--hold-key", "D", "--seed", "9", "--data-dir", data], withDisplay: false);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        // The summary counts 590 frames for the 600 requested, so changing --frames means changing
        // this text too.
        Assert.Contains("Headless step: 590 frames", log);
        Assert.Contains("seed 9", log);
    }
}
