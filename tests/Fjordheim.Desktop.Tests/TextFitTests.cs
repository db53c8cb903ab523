/*
 * Asks the game itself to measure its popup texts, and checks that an unsupported language stops
 * the start with a helpful message. Both tests read only the exit code and the console output. The
 * launcher is owned by the test instance, not a shared fixture, so Dispose must close it.
 */
namespace Fjordheim.Desktop.Tests;

/// <summary>Every popup's words, in every shipped language, fit the boxes they are drawn in.</summary>
public sealed class TextFitTests : IDisposable
{
    private readonly DesktopProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DesktopFact]
    public void Every_popup_in_every_language_fits_its_texts_in_the_font_drawn()
    {
        var r = _game.Run(["--check-texts"], timeoutMs: 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("Every text fits its box", r.StdOut);
    }

    [Fact]
    public void A_language_the_game_does_not_have_stops_the_start_with_the_ones_it_has()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fjordheim-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Exit code 2 is the one an unknown flag gives as well.
            var r = _game.Run(["--headless", "--frames", "2", "--lang", "fr", "--data-dir", dir], withDisplay: false);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("no texts for 'fr'", r.StdErr);
            // The folder is only named, never made, by the test, so the cleanup first checks that
            // it exists.
            Assert.Contains("en, nb, de", r.StdErr);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
