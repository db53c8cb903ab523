using System;
using System.Linq;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;
using Fjordheim.Periphery;
using Fjordheim.Persistence;
using Fjordheim.Tests.Persistence;
using Xunit.Abstractions;

namespace Fjordheim.Tests.Autoplay;

/// <summary>The scripted player on the real home village from a fresh data folder, as `--headless --autoplay` runs it.</summary>
public class AutoPlayScenarioTests
{
    private readonly ITestOutputHelper _out;

    public AutoPlayScenarioTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void From_a_fresh_start_it_builds_the_headquarters_and_the_quarry_and_upgrades_the_headquarters_in_time()
    {
        using var cap = CaptureLogSink.Install();
        using var folder = new SaveFolder();
        var services = PlatformServices.CreateFakes(folder.root);
        // The desktop's adverts: an overlay the player has to close.
        var adverts = new OverlayAdverts();
        services.Adverts = adverts;
        var runtime = new Runtime(new RuntimeOptions { Seed = 7, Services = services });
        var host = new HeadlessHost(runtime);
        try
        {
            runtime.Scenes.LoadNow(GameBoot.startUp(runtime));
            using var driver = new AutoPlayDriver(runtime);
            host.InputScript = (_, input) => driver.beforeStep(input);

            var db = Database.instance;
            var hq = db.buildingRecord("hq")!;
            var quarry = db.buildingRecord("quarry")!;
            int hqBuilt = -1, quarryBuilt = -1, hqLevel2 = -1;
            while (host.Frame < 18_000 && (hqBuilt < 0 || quarryBuilt < 0 || hqLevel2 < 0))
            {
                host.Step();
                if (hqBuilt < 0 && hq.constructionCompleted) hqBuilt = host.Frame;
                if (quarryBuilt < 0 && quarry.constructionCompleted) quarryBuilt = host.Frame;
                if (hqLevel2 < 0 && hq.level >= 2) hqLevel2 = host.Frame;
                if (host.Frame % 300 == 0 && driver.player is { } p)
                {
                    var v = p.view;
                    _out.WriteLine($"frame {host.Frame}: {p.brain.goal} to {p.brain.target}, hero at {v.heroPosition}, stone {v.stoneCount}/{v.backCapacity}, " +
                        $"site {(v.hasSite ? v.sitePosition + " needs " + v.siteRemaining : "none")}, popup {v.openPopup ?? "none"}, rocks {v.rocks.Count}");
                }
            }
            var brain = driver.player!.brain;
            _out.WriteLine($"headquarters built at frame {hqBuilt}, quarry at {quarryBuilt}, headquarters level 2 at {hqLevel2}; " +
                $"{driver.player.presses} presses, {brain.detours} detours, {brain.givenUp} targets given up, {adverts.InterstitialsShown} adverts");

            Assert.InRange(hqBuilt, 1, 3_600);
            Assert.InRange(quarryBuilt, hqBuilt, 9_000);
            Assert.InRange(hqLevel2, hqBuilt, 18_000);
            Assert.Empty(cap.Sink.Messages(LogLevel.Error));
        }
        finally
        {
            runtime.Quit();
        }
    }
}
