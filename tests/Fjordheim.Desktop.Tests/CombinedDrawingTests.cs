using System.Text.RegularExpressions;

namespace Fjordheim.Desktop.Tests;

/// <summary>The home village drawn with its static shapes merged looks as it does drawn shape by shape, for far fewer instances.</summary>
public sealed class CombinedDrawingTests : IClassFixture<DesktopProcess>, IDisposable
{
    private readonly DesktopProcess _game;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-combined-" + Guid.NewGuid().ToString("N"));

    public CombinedDrawingTests(DesktopProcess game)
    {
        _game = game;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (PngImage image, int instances) shoot(string name, bool combine)
    {
        Assert.NotNull(_game.Display);
        var data = Path.Combine(_dir, name);
        var png = Path.Combine(_dir, name + ".png");
        var environment = new Dictionary<string, string> { ["FJORDHEIM_NO_AUDIO"] = "1" };
        if (!combine) environment["FJORDHEIM_NO_COMBINE"] = "1";
        // A held key makes the run scripted: fixed steps, so both runs show the same moment.
        var result = _game.Run(["--frames", "60", "--seed", "7", "--hold-key", "W", "--data-dir", data, "--screenshot", png], environment: environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        var sent = Regex.Match(log, @"\((\d+) instances sent");
        Assert.True(sent.Success, "the window did not report the instances it sent");
        return (PngImage.Load(png), int.Parse(sent.Groups[1].Value));
    }

    [DesktopFact]
    public void The_merged_village_draws_the_same_picture_as_the_shapes_one_by_one_for_far_fewer_instances()
    {
        var (merged, mergedInstances) = shoot("merged", combine: true);
        var (apart, apartInstances) = shoot("apart", combine: false);
        Assert.Equal((apart.Width, apart.Height), (merged.Width, merged.Height));

        int differing = 0;
        for (int y = 0; y < merged.Height; y++)
            for (int x = 0; x < merged.Width; x++)
            {
                var a = merged[x, y];
                var b = apart[x, y];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 8) differing++;
            }
        // Held keys make both runs step alike, so the pictures match but for rounding (here: exactly);
        // leaving the merged trees' shadows out would change some three in a thousand pixels.
        double share = differing / (double)(merged.Width * merged.Height);
        Assert.True(share < 0.0005, $"{share:P3} of the pixels differ");
        Assert.True(mergedInstances * 10 <= apartInstances * 6, $"{mergedInstances} instances merged against {apartInstances} apart");
    }
}
