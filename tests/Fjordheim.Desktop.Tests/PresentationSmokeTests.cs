/*
 * Starts the game as a separate process on a probe scene, has it save a screenshot, and judges the
 * picture by counting pixels of known colours. Small colour tests pick out the bar, figure, button
 * and text, and Centroid finds where such a group lies. For the posed figure, a camera rebuilt in
 * the test predicts where world points should appear. The advert test compares two runs of
 * different lengths and also reads the game's log.
 */
using Fjordheim.Desktop;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

/// <summary>
/// Runs the presentation probe (a figure held mid-swing, its health bar, a spark
/// burst, a button and texts) in the real window and looks at the picture.
/// </summary>
public sealed class PresentationSmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-presentation-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, while the
    /// process fixture is shared by the class.
    /// </summary>
    public PresentationSmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The bar's fill red (the heart icon at the top shares it, so the search starts below the HUD row).
    private static bool BarRed(byte r, byte g, byte b) => r > 200 && g < 60 && b < 70;
    /// <summary>
    /// Blue has to lead both other channels by a margin, which rejects greys and whites however
    /// bright they are.
    /// </summary>
    private static bool Shirt(byte r, byte g, byte b) => b > 100 && b > r + 50 && b > g + 20;
    private static bool ButtonGreen(byte r, byte g, byte b) => g > 150 && r < 60 && b < 100;
    private static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    /// <summary>
    /// Repeats the probe's view in this process so that WorldToScreen can be used on the picture.
    /// Position and target come from PresentationScenes, but the field of view is written here and
    /// must match the one the probe is drawn with.
    /// </summary>
    private static Camera ProbeCamera()
    {
        new Runtime();
        var o = new SceneObject("cam");
        o.Node.Position = PresentationScenes.ProbeCameraPosition;
        o.Node.LookAt(PresentationScenes.ProbeLookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        return cam;
    }

    /// <summary>
    /// Skips the rows above fromY, though the centre is still given in whole-image coordinates.
    /// With no match it returns zeros, so callers look at the count first.
    /// </summary>
    private static (double X, double Y, int Count) Centroid(PngImage img, Func<byte, byte, byte, bool> match, int fromY)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = fromY; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                if (!match(p.R, p.G, p.B)) continue;
                sx += x; sy += y; n++;
            }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    [DesktopFact]
    public void Probe_shows_the_bar_fill_above_the_posed_figure_and_the_interface()
    {
        Assert.NotNull(_game.Display);
        var png = Path.Combine(_dir, "probe.png");
        var run = _game.Run(["--scene", PresentationScenes.Probe, "--frames", "60", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", png]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}\n{run.StdOut}");
        var img = PngImage.Load(png);
        var size = new Vector2(img.Width, img.Height);
        var cam = ProbeCamera();

        // Skips the top fifth of the picture, which is 192 rows when the height is 960.
        var bar = Centroid(img, BarRed, fromY: img.Height / 5);
        Assert.True(bar.Count > 400, $"bar fill pixels: {bar.Count}");
        var barCentre = cam.WorldToScreen(new Vector3(0, PresentationScenes.ProbeBarHeight, 0), size);
        var headTop = cam.WorldToScreen(new Vector3(0, 1.95f, 0), size);
        Assert.True(Math.Abs(bar.Y - barCentre.Y) < 6, $"bar fill at y {bar.Y:F1}, the bar's place projects to {barCentre.Y:F1}");
        // Seven tenths full from the left: the red's middle lies left of the bar's middle.
        Assert.True(bar.X < barCentre.X && bar.X > barCentre.X - 60, $"bar fill at x {bar.X:F1}, bar centre {barCentre.X:F1}");
        // Screen y grows downward, so a smaller y means higher up.
        Assert.True(bar.Y < headTop.Y, "the bar floats above the head");

        var body = Centroid(img, Shirt, fromY: (int)bar.Y + 20); // below the bar: the sky is blue too
        Assert.True(body.Count > 1500, $"figure pixels: {body.Count}");
        Assert.True(body.Y > bar.Y + 60 && Math.Abs(body.X - barCentre.X) < 40, $"figure at ({body.X:F0}, {body.Y:F0}), bar at ({bar.X:F0}, {bar.Y:F0})");
        // Mid-swing the sword arm is up: blade-grey pixels stand above the shoulders.
        int blade = 0;
        // Searches from 80 rows above the head to 20 below it, and only more than 30 pixels left
        // of the bar's centre, so the head itself is not counted. Near-equal channels of middling
        // brightness stand for grey.
        for (int y = (int)headTop.Y - 80; y < (int)headTop.Y + 20; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                if (Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 16 && p.R > 120 && p.R < 215 && x < barCentre.X - 30) blade++;
            }
        Assert.True(blade > 80, $"raised blade pixels: {blade}");

        var button = img.Centroid(ButtonGreen);
        Assert.True(button.Count > 15000, $"button pixels: {button.Count}");
        Assert.True(Math.Abs(button.X - img.Width / 2.0) < 4 && button.Y > img.Height * 0.82, $"button at ({button.X:F0}, {button.Y:F0})");
        // White pixels are split by height: those within 30 rows of the button's centre count as
        // its caption, those in the top tenth as the title.
        int caption = 0, title = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                if (!White(p.R, p.G, p.B)) continue;
                if (y > button.Y - 30 && y < button.Y + 30) caption++;
                if (y < img.Height * 0.1) title++;
            }
        Assert.True(caption > 300 && title > 300, $"white text pixels: caption {caption}, title {title}");
    }

    /// <summary>
    /// The first run stops after 60 frames, well inside the countdown, and the second plays the
    /// scene again from its start and past the end. Both write to the same data folder, so the log
    /// must be checked for the missing reward before the second run begins.
    /// </summary>
    [DesktopFact]
    public void Rewarded_advert_covers_the_window_then_pays_and_goes_when_its_countdown_ends()
    {
        Assert.NotNull(_game.Display);
        var data = Path.Combine(_dir, "advert-data");
        var during = Path.Combine(_dir, "advert.png");
        var run = _game.Run(["--scene", PresentationScenes.AdvertProbe, "--frames", "60", "--data-dir", data, "--screenshot", during]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = PngImage.Load(during);
        Assert.Equal(0, Centroid(img, BarRed, fromY: img.Height / 5).Count); // the game is under the panel
        // The card is recognised by its yellow: strong red, fairly strong green and little blue.
        var card = Centroid(img, (r, g, b) => r > 220 && g > 170 && g < 215 && b < 90, fromY: 0);
        Assert.True(card.Count > 50000, $"advert card pixels: {card.Count}");
        // A point near the bottom left corner lies outside the card and must be dark, which shows
        // that the shade reaches the window's edge.
        var corner = img[5, img.Height - 5];
        Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 50, $"shade {corner}");
        Assert.DoesNotContain("Advert reward granted.", File.ReadAllText(Path.Combine(data, "fjordheim.log")));

        // Five seconds of countdown at 60 frames a second, then the probe shows again.
        var after = Path.Combine(_dir, "after.png");
        // The countdown takes 5 * 60 = 300 frames, so 420 leaves 120 for the reward to be logged
        // and the panel to go.
        run = _game.Run(["--scene", PresentationScenes.AdvertProbe, "--frames", "420", "--data-dir", data, "--screenshot", after]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("Advert reward granted.", File.ReadAllText(Path.Combine(data, "fjordheim.log")));
        Assert.True(Centroid(PngImage.Load(after), BarRed, fromY: img.Height / 5).Count > 400);
    }
}
