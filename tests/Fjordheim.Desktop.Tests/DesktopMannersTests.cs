/*
 * Tests the desktop game from outside, as a running program: one game per data folder, help and
 * error text, a quiet terminal, and very short clicks and key presses. The tests start the
 * executable through DesktopProcess, wait for lines in its log to know how far it has got, and
 * then read exit codes, log text or the pixels of a saved picture. Tests that send input use a
 * private display, so the clicks and keys cannot reach other windows. Each test has its own
 * scratch folder, deleted afterwards.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;
using System.Diagnostics;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

/// <summary>How the desktop game behaves as a program: its terminal, its data folder, its window's input.</summary>
public sealed class DesktopMannersTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-manners-" + Guid.NewGuid().ToString("N"));

    public DesktopMannersTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_in_one_line_and_exits_1_while_the_first_plays_on()
    {
        var data = Path.Combine(_dir, "shared");
        // Started without --frames, so it plays on until Stop ends it in the finally block.
        using var first = _game.Start(["--headless", "--data-dir", data], withDisplay: false);
        try
        {
            // The second game must not start before this line is in the log; otherwise the two
            // would race for the folder and either could be the one refused.
            Assert.True(DesktopProcess.WaitForLog(data, "Fjordheim starting", first), $"the first game did not start (exited: {first.HasExited})");

            var second = _game.Run(["--headless", "--frames", "5", "--data-dir", data], withDisplay: false);

            Assert.Equal(1, second.ExitCode);
            var lines = second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Single(lines);
            Assert.Contains("already running", lines[0]);
            Assert.Contains(Path.GetFullPath(data), lines[0]);
            // Gives the first game a second in which to fall over, if the second one's attempt
            // disturbed it.
            Thread.Sleep(1000);
            Assert.False(first.HasExited, "the first game stopped");
            // The second wrote nothing into the first one's log.
            var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
            Assert.Single(log.Split('\n'), l => l.Contains("Fjordheim starting"));
        }
        finally
        {
            // Stop returns null when the game had to be killed, so this also demands that the
            // first game ends by itself when asked politely.
            Assert.NotNull(DesktopProcess.Stop(first));
        }
        // Once the first is gone, the folder is free again.
        Assert.Equal(0, _game.Run(["--headless", "--frames", "5", "--data-dir", data], withDisplay: false).ExitCode);
    }

    [Fact]
    public void The_help_names_the_default_data_folder_and_an_unknown_scene_lists_the_known_ones()
    {
        var xdg = Path.Combine(_dir, "xdg");
        // The variable is set only for the child process, so the path expected in the help does
        // not depend on the machine's own settings.
        var help = _game.Run(["--help"], withDisplay: false, environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg });
        Assert.Equal(0, help.ExitCode);
        if (OperatingSystem.IsLinux()) Assert.Contains(Path.Combine(xdg, "fjordheim"), help.StdOut);

        var scene = _game.Run(["--headless", "--frames", "1", "--scene", "_NoSuchScene", "--data-dir", Path.Combine(_dir, "scene")], withDisplay: false);
        // Exit code 2 marks a bad argument, apart from the 1 given for a folder already in use.
        Assert.Equal(2, scene.ExitCode);
        var lines = scene.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("_NoSuchScene", lines[0]);
        Assert.Contains("_GameScene", lines[0]);
        Assert.Contains(DesktopScenes.RenderProbe, lines[0]);
    }

    [DesktopFact]
    public void A_window_run_keeps_the_terminal_quiet_and_its_lines_in_the_log()
    {
        var data = Path.Combine(_dir, "quiet");
        // Sound is left on: a machine without a sound card must stay quiet too.
        var r = _game.Run(["--frames", "30", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal("", r.StdOut.Trim());
        Assert.Equal("", r.StdErr.Trim());
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        Assert.Contains("Fjordheim starting", log);
        Assert.Contains("Graphics library: ", log);
    }
}

/// <summary>Presses shorter than a frame, sent to a real window as a person's would arrive.</summary>
public sealed class ShortPressWindowTests : IClassFixture<PrivateDisplayProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-xinput-" + Guid.NewGuid().ToString("N"));

    public ShortPressWindowTests(PrivateDisplayProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [SyntheticInputFact]
    public void A_click_shorter_than_a_frame_on_the_adverts_cross_closes_it()
    {
        var data = Path.Combine(_dir, "click");
        var png = Path.Combine(_dir, "closed.png");
        // The window opens at its default size, so the cross is worked out for that same size;
        // with another size the click would miss it.
        var cross = AdvertCrossCentre(new Vector2(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight));
        using var game = _game.Start(["--scene", PresentationScenes.AdvertProbe, "--frames", "150", "--data-dir", data, "--screenshot", png]);
        try
        {
            // Input sent before the window shows would be lost. WaitForLog also gives up as soon
            // as the game exits, so a crash fails here without the full wait.
            Assert.True(DesktopProcess.WaitForLog(data, "First frame shown", game), "the window did not show");
            Thread.Sleep(500);
            Assert.True(SyntheticX.Click(_game.Display!, "Fjordheim", (int)cross.X, (int)cross.Y), "no game window to click");
            Assert.True(game.WaitForExit(60_000), "the game did not finish");
        }
        finally
        {
            // Needed when an assertion above has failed: disposing a Process only lets go of its
            // handle and would leave the game running.
            if (!game.HasExited) DesktopProcess.Stop(game);
        }
        Assert.Equal(0, game.ExitCode);
        // Closed early by its cross: the card is gone and no reward was paid; a lost click leaves one or the other.
        Assert.DoesNotContain("Advert reward granted.", File.ReadAllText(Path.Combine(data, "fjordheim.log")));
        var img = PngImage.Load(png);
        // Counts pixels in the card's yellow range; (240, 190, 40) counts, while white fails on
        // blue. The limit of 1000 leaves room for small patches of a like colour elsewhere in the
        // view.
        var card = img.Centroid((r, g, b) => r > 220 && g > 170 && g < 215 && b < 90);
        Assert.True(card.Count < 1000, $"advert card still shows: {card.Count} pixels");
    }

    [SyntheticInputFact]
    public void A_brief_F12_saves_the_view_into_the_data_folder_and_leaves_no_stray_copy()
    {
        var data = Path.Combine(_dir, "f12");
        // StartInfo makes the temp folder the game's working directory, so a picture saved under a
        // relative path would turn up here. Counting before and after allows for files that were
        // there already.
        var strays = Directory.GetFiles(Path.GetTempPath(), "screenshot*.png").Length;
        using var game = _game.Start(["--frames", "150", "--data-dir", data]);
        try
        {
            Assert.True(DesktopProcess.WaitForLog(data, "First frame shown", game), "the window did not show");
            Assert.True(SyntheticX.TapKey(_game.Display!, "F12"));
            // The line has to appear while the game still runs, since WaitForLog returns false
            // once the process has exited.
            Assert.True(DesktopProcess.WaitForLog(data, "Screenshot saved", game), "no screenshot after F12");
            Assert.True(game.WaitForExit(60_000), "the game did not finish");
        }
        finally
        {
            if (!game.HasExited) DesktopProcess.Stop(game);
        }
        // Exactly one picture: a single tap must be neither missed nor taken twice.
        var shot = Assert.Single(Directory.GetFiles(data, "screenshot-*.png"));
        var img = PngImage.Load(shot);
        Assert.Equal((DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight), (img.Width, img.Height));
        Assert.Equal(strays, Directory.GetFiles(Path.GetTempPath(), "screenshot*.png").Length);
    }

    [SyntheticInputFact]
    public void A_brief_Esc_closes_the_top_popup()
    {
        string scene = Probes.PopupProbes.PREFIX + Fjordheim.UI.PopupID.Info;
        // Two runs that differ only in the Esc key, so the first picture is the measure for the
        // second.
        var open = PngImage.Load(Shot(scene, "open", tapEsc: false));
        var closed = PngImage.Load(Shot(scene, "closed", tapEsc: true));
        // The popup's panel fills the middle of the view; whatever colour it has there, it is gone after Esc.
        var panel = open[open.Width / 2, open.Height / 2];
        int Same(PngImage img)
        {
            int n = 0;
            // Samples every fourth pixel in the middle third of the height and the middle half of
            // the width. A view of 540 by 960 would give 80 rows of 68, or 5440 samples.
            for (int y = img.Height / 3; y < img.Height * 2 / 3; y += 4)
                for (int x = img.Width / 4; x < img.Width * 3 / 4; x += 4)
                {
                    var p = img[x, y];
                    // The three channel differences are added up: 3 off in each gives 9 and counts
                    // as the panel's colour, 4 off in each gives 12 and does not.
                    if (Math.Abs(p.R - panel.R) + Math.Abs(p.G - panel.G) + Math.Abs(p.B - panel.B) < 12) n++;
                }
            return n;
        }
        Assert.True(Same(open) > 1500, $"the popup did not show: {Same(open)} panel pixels");
        // Some pixels behind the popup may share its colour, so a few may remain: with 4000
        // matches while open, fewer than 800 may be left after Esc.
        Assert.True(Same(closed) < Same(open) / 5, $"the popup is still up after Esc: {Same(closed)} of {Same(open)} panel pixels");
    }

    private string Shot(string scene, string name, bool tapEsc)
    {
        // A folder per run keeps the logs apart; otherwise the second run could find "First frame
        // shown" in the first one's log and go on too early.
        var data = Path.Combine(_dir, name);
        var png = Path.Combine(_dir, name + ".png");
        using var game = _game.Start(["--scene", scene, "--frames", "150", "--data-dir", data, "--screenshot", png]);
        try
        {
            Assert.True(DesktopProcess.WaitForLog(data, "First frame shown", game), "the window did not show");
            if (tapEsc)
            {
                Thread.Sleep(700); // the popup has finished opening
                Assert.True(SyntheticX.TapKey(_game.Display!, "Escape"));
            }
            Assert.True(game.WaitForExit(60_000), "the game did not finish");
        }
        finally
        {
            if (!game.HasExited) DesktopProcess.Stop(game);
        }
        // Checked before the path is handed back, so the caller does not load a picture from a run
        // that failed.
        Assert.Equal(0, game.ExitCode);
        return png;
    }

    /// <summary>Where the advert's cross lands in a view of this size, found in a world of our own.</summary>
    private static Vector2 AdvertCrossCentre(Vector2 view)
    {
        // Fake services keep this world off the real platform, but the adverts are the overlay
        // kind, so that there is a card with a cross to measure.
        var services = PlatformServices.CreateFakes();
        services.Adverts = new OverlayAdverts();
        var rt = new Runtime(new RuntimeOptions { Services = services });
        // Set before the first step, so the layout is made for this view from the start.
        rt.Input.ViewSize = view;
        rt.Step(1f / 60f);
        rt.Services.Adverts.ShowRewarded(() => { });
        // The overlay is measured only after a further step has run with the advert showing, which
        // lets the layout take it in.
        rt.Step(1f / 60f);
        var image = AdvertOverlay.Ensure(rt).CloseButton.GetComponent<Image>()!;
        return UISystem.For(rt).ScreenRectOf(image, view, null)!.Value.Center;
    }
}
