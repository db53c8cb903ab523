/*
 * Opens the shop's popup in the built game and checks, by counting and locating colours in one
 * screenshot, that its window and trade buttons were drawn. The colour tests are handed to the
 * picture's Centroid, which gives both the number of matching pixels and their mean position. Each
 * test instance has its own data folder, made in the constructor and removed in Dispose.
 */
namespace Fjordheim.Desktop.Tests;

/// <summary>The real window with the shop's popup open before the shop, at the default size.</summary>
public sealed class ShopSmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-shop-" + Guid.NewGuid().ToString("N"));

    public ShopSmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Blue must stay under 215 and more than 30 below red, so pure white fails while (240, 225,
    /// 190) passes.
    /// </summary>
    private static bool Parchment(byte r, byte g, byte b) => r > 225 && g > 210 && b > 175 && b < 215 && r > b + 30;
    // The two trade buttons' green.
    private static bool TradeGreen(byte r, byte g, byte b) => g > 130 && g < 170 && r > 55 && r < 90 && b > 50 && b < 80;

    [DesktopFact]
    public void The_shop_popup_draws_its_window_and_both_trades_over_the_village()
    {
        var png = Path.Combine(_dir, "shop.png");
        var result = _game.Run(["--frames", "40", "--scene", "_ShopProbe", "--size", "540x960", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", png]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");
        var img = PngImage.Load(png);
        var parchment = img.Centroid(Parchment);
        Assert.True(parchment.Count > img.Width * img.Height / 5, $"parchment pixels: {parchment.Count}");
        var green = img.Centroid(TradeGreen);
        // Two wide buttons in the lower half of the screen.
        Assert.True(green.Count > img.Width * img.Height / 30, $"green pixels: {green.Count}");
        // Rows count from the top, so a mean row beyond 480 of 960 lies in the lower half.
        Assert.True(green.Y > img.Height / 2, $"the trades sit at y {green.Y}");
    }
}
