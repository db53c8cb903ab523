/*
 * Starts the built game on its settings popup from a data folder that already holds preferences,
 * then judges the run by its exit code and its screenshot. The constructor makes the folder, the
 * test writes prefs.json into it before the start, and Dispose removes the whole temporary tree.
 * The game launcher is xUnit's shared class fixture, while the folder belongs to one test
 * instance.
 */
namespace Fjordheim.Desktop.Tests;

/// <summary>The real window with the settings screen: the remembered window size comes back and the popup draws.</summary>
public sealed class SettingsSmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsSmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The popup's parchment: a light warm colour nothing else on screen has.
    private static bool Parchment(byte r, byte g, byte b) => r > 225 && g > 210 && b > 175 && b < 215 && r > b + 30;

    [DesktopFact]
    public void A_remembered_window_size_opens_again_and_the_settings_popup_draws_over_the_village()
    {
        // No --size is passed below, so a 405 by 720 picture shows that these two values were
        // read.
        File.WriteAllText(Path.Combine(_dir, "data", "prefs.json"), """{"Settings_WindowWidth":405,"Settings_WindowHeight":720}""");
        var png = Path.Combine(_dir, "settings.png");
        var result = _game.Run(["--frames", "40", "--scene", "_PopupProbe_settings", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", png]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");
        var img = PngImage.Load(png);
        Assert.Equal((405, 720), (img.Width, img.Height));
        var parchment = img.Centroid(Parchment);
        // A third of 405 x 720 is 97,200 pixels.
        Assert.True(parchment.Count > img.Width * img.Height / 3, $"parchment pixels: {parchment.Count}");
    }
}
