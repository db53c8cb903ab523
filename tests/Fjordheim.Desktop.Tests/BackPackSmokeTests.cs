namespace Fjordheim.Desktop.Tests;

/// <summary>The real window with the backpack open: the hero drawn by his own camera above the grid of items.</summary>
public sealed class BackPackSmokeTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-backpack-" + Guid.NewGuid().ToString("N"));

    public BackPackSmokeTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The hero's violet tunic, lit or in shade.
    private static bool Tunic(byte r, byte g, byte b) => b > 120 && r > 70 && b > r + 25 && r > g + 35;
    // The cells of the rare items, blue.
    private static bool RareBlue(byte r, byte g, byte b) => r > 35 && r < 95 && g > 100 && g < 150 && b > 165 && b < 215;

    [DesktopFact]
    public void The_backpack_draws_the_hero_in_his_own_view_above_the_items()
    {
        var png = Path.Combine(_dir, "backpack.png");
        var result = _game.Run(["--frames", "90", "--scene", "_BackPackProbe", "--size", "540x960", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", png]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");
        var img = PngImage.Load(png);
        // The hero's view fills the band under the title; the grid lies below it.
        int viewTop = img.Height / 10, viewBottom = img.Height * 45 / 100;
        int tunic = 0;
        for (int y = viewTop; y < viewBottom; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b) = img[x, y];
                if (Tunic(r, g, b)) tunic++;
            }
        Assert.True(tunic > 1500, $"violet tunic pixels in the hero's view: {tunic}");
        var rare = img.Centroid(RareBlue);
        Assert.True(rare.Count > 2000, $"rare item cells: {rare.Count}");
        Assert.True(rare.Y > viewBottom, $"the items sit at y {rare.Y}");
    }
}
