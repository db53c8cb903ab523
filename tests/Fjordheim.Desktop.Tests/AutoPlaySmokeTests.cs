/*
 * Runs the built game as a separate process with the scripted player on, then judges the run from
 * outside by its exit code, its log and the files it leaves. The process runner is a fixture
 * shared by the tests here, while each test gets a fresh folder, since xUnit builds a new instance
 * of the class per test.
 */
namespace Fjordheim.Desktop.Tests;

/// <summary>The desktop build with the scripted player, headless and in the window.</summary>
public sealed class AutoPlaySmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoPlaySmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed, so only IOException
        // is swallowed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Headless_autoplay_plays_from_a_fresh_folder_and_logs_no_error()
    {
        var data = Path.Combine(_dir, "headless");
        var r = _game.Run(["--headless", "--autoplay", "--frames", "1200", "--seed", "7", "--data-dir", data], withDisplay: false);
        // Checked before the log is read, so a crashed run shows its error output instead of a
        // missing-file exception.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        Assert.Contains("Autoplay is on", log);
        Assert.Contains("Headless step: 1190 frames", log);
        Assert.DoesNotContain("[error]", log);
        // It mined and built: the headquarters record was written more than once.
        Assert.True(Directory.GetFiles(Path.Combine(data, "savedata")).Length > 3);
    }

    [DesktopFact]
    public void Autoplay_in_the_window_steps_a_fixed_frame_and_saves_its_screenshot()
    {
        var data = Path.Combine(_dir, "window");
        var png = Path.Combine(_dir, "autoplay.png");
        var r = _game.Run(["--autoplay", "--frames", "120", "--seed", "7", "--data-dir", data, "--screenshot", png]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        // A clean exit alone doesn't prove that the picture was written.
        Assert.True(File.Exists(png));
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        Assert.Contains("Autoplay is on", log);
        Assert.Contains("First frame shown", log);
        Assert.DoesNotContain("[error]", log);
    }
}
