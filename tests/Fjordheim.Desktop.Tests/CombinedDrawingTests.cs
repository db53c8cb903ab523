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

    private (PngImage image, int instances, int alone) shoot(string name, bool combine, string[] play)
    {
        Assert.NotNull(_game.Display);
        var data = Path.Combine(_dir, name + play.Length);
        var png = Path.Combine(_dir, name + play.Length + ".png");
        var environment = new Dictionary<string, string> { ["FJORDHEIM_NO_AUDIO"] = "1" };
        if (!combine) environment["FJORDHEIM_NO_COMBINE"] = "1";
        // A held key makes the run scripted: fixed steps, so both runs show the same moment.
        var result = _game.Run([.. play, "--seed", "7", "--data-dir", data, "--screenshot", png], environment: environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");
        var log = File.ReadAllText(Path.Combine(data, "fjordheim.log"));
        var sent = Regex.Match(log, @"\((\d+) instances sent");
        var alone = Regex.Match(log, @"(\d+) merged shapes on their own");
        Assert.True(sent.Success && alone.Success, "the window did not report the instances it sent");
        return (PngImage.Load(png), int.Parse(sent.Groups[1].Value), int.Parse(alone.Groups[1].Value));
    }

    /// <summary>View, how it is played, whether a merged tree fades in it, the share of pixels allowed to differ, the most instances kept (a share of those sent apart).</summary>
    public static TheoryData<string, string[], bool, double, double> Views => new()
    {
        // A held key makes the run scripted: fixed steps, so both runs show the same moment.
        // Leaving the merged trees' shadows out changes some three in a thousand pixels of the first view.
        { "a new village, walking up the road", ["--frames", "60", "--hold-key", "W"], false, 0.0005, 0.55 },
        // The quarry's yard lies in the plane of the merged path under it: which of the two shows there
        // comes down to rounding, which merging changes (about one pixel in a thousand). The buildings stay
        // apart (their parts grow, fade and move), and so do its towers, coins and creatures: less is merged here.
        { "every building up, a tree faded in front of the hero", ["--scene", "_DefenceProbe", "--frames", "150", "--hold-key", "S", "--hold-key", "A"], true, 0.003, 0.8 },
    };

    [DesktopTheory]
    [MemberData(nameof(Views))]
    public void The_merged_village_draws_the_same_picture_as_the_shapes_one_by_one_for_far_fewer_instances(string view, string[] play, bool fading, double tolerance, double kept)
    {
        var (merged, mergedInstances, alone) = shoot("merged", combine: true, play);
        var (apart, apartInstances, _) = shoot("apart", combine: false, play);
        // The faded tree is drawn on its own and the merged mesh around it.
        Assert.True(fading == alone > 0, $"{view}: {alone} merged shapes drawn on their own");
        Assert.Equal((apart.Width, apart.Height), (merged.Width, merged.Height));

        int differing = 0;
        for (int y = 0; y < merged.Height; y++)
            for (int x = 0; x < merged.Width; x++)
            {
                var a = merged[x, y];
                var b = apart[x, y];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 8) differing++;
            }
        double share = differing / (double)(merged.Width * merged.Height);
        Assert.True(share < tolerance, $"{view}: {share:P3} of the pixels differ");
        Assert.True(mergedInstances <= apartInstances * kept, $"{view}: {mergedInstances} instances merged against {apartInstances} apart");
    }
}
