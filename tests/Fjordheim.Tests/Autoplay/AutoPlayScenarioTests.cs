/*
 * Plays the simulated game with AutoPlayDriver on a fresh save folder and checks how far it gets
 * and how it deals with an advert. The constructor builds the simulation and hooks the driver into
 * the host's input script, so stepping the host is all a test needs to do to make the player act.
 * Progress is then read from the database records, presses from the driver's player, and errors
 * from the captured log.
 */
using System;
using System.Linq;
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
public sealed class AutoPlayScenarioTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly CaptureLogSink.Scope _cap;
    private readonly SaveFolder _folder = new();
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly Simulation.Simulation _sim;
    private readonly OverlayAdverts _adverts = new();
    private readonly AutoPlayDriver _driver;

    public AutoPlayScenarioTests(ITestOutputHelper output)
    {
        _out = output;
        // Capture starts before the simulation is built, so errors logged while it starts up count
        // too.
        _cap = CaptureLogSink.Install();
        // The desktop's adverts: an overlay the player has to close or wait out.
        _sim = Simulation.Simulation.create().dataFolder(_folder.root).withServices(s => s.Adverts = _adverts).settle(0).build();
        _runtime = _sim.runtime;
        _host = _sim.host;
        _driver = new AutoPlayDriver(_runtime);
        _host.InputScript = (_, input) => _driver.beforeStep(input);
    }

    /// <summary>
    /// The driver goes before the runtime it was built on, and the save folder goes last because
    /// the runtime uses it as its data folder.
    /// </summary>
    public void Dispose()
    {
        _driver.Dispose();
        _runtime.Quit();
        _cap.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void From_a_fresh_start_it_builds_the_headquarters_and_the_quarry_and_upgrades_the_headquarters_in_time()
    {
        var db = Database.instance;
        var hq = db.buildingRecord("hq")!;
        var quarry = db.buildingRecord("quarry")!;
        // -1 means not reached yet; a milestone still at -1 after the loop falls outside its range
        // below and fails the test.
        int hqBuilt = -1, quarryBuilt = -1, hqLevel2 = -1;
        // The loop runs its full length even when the milestones come early, so the closing
        // summary describes the state after 18,000 frames.
        while (_host.Frame < 18_000)
        {
            _host.Step();
            // The record is looked at after each step and stored once, which makes the number the
            // first frame on which the milestone held.
            if (hqBuilt < 0 && hq.constructionCompleted) hqBuilt = _host.Frame;
            if (quarryBuilt < 0 && quarry.constructionCompleted) quarryBuilt = _host.Frame;
            if (hqLevel2 < 0 && hq.level >= 2) hqLevel2 = _host.Frame;
            if (_host.Frame % 1200 == 0 && _driver.player is { } p)
            {
                var v = p.view;
                _out.WriteLine($"frame {_host.Frame}: {p.brain.goal} to {p.brain.target}, hero at {v.heroPosition}, stone {v.stoneCount}/{v.backCapacity}, " +
                    $"site {(v.hasSite ? v.sitePosition + " needs " + v.siteRemaining : "none")}, popup {v.openPopup ?? "none"}, rocks {v.rocks.Count}");
            }
        }
        var player = _driver.player!;
        int built = db.buildingRecords.Count(r => r.constructionCompleted);
        _out.WriteLine($"headquarters built at frame {hqBuilt}, quarry at {quarryBuilt}, headquarters level 2 at {hqLevel2}; after 18000 frames " +
            $"level {hq.level}, quarry level {quarry.level}, {built} buildings, gold {db.inventorySO.goldCount}; {player.presses} presses, {player.brain.detours} detours, {player.brain.givenUp} targets given up");

        Assert.InRange(hqBuilt, 1, 3_600);
        // The lower bounds keep the order: neither the quarry nor level 2 may come before the
        // headquarters is built.
        Assert.InRange(quarryBuilt, hqBuilt, 9_000);
        Assert.InRange(hqLevel2, hqBuilt, 18_000);
        Assert.Empty(_cap.Sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_advert_that_comes_up_is_closed_with_its_button_and_play_goes_on()
    {
        _host.Step(120);
        // Adverts come from outside the game; this one arrives while the hero works.
        _adverts.ShowInterstitial();
        var overlay = _runtime.FindFirst<AdvertOverlay>()!;
        Assert.True(overlay.IsShowing);
        // Stays null until Closed is raised, and Assert.False rejects null, so an overlay that
        // vanished without the event would fail too.
        bool? completed = null;
        overlay.Closed += (_, done) => completed = done;
        int presses = _driver.player!.presses;

        Assert.True(_host.RunUntil(() => !overlay.IsShowing, 120), "the advert is still up");
        // Closed by its button before its countdown ran out: a press, not the timer.
        Assert.False(completed);
        Assert.True(_driver.player!.presses > presses);

        long stone = Database.instance.inventorySO.stoneCount;
        _host.Step(600);
        // Either sign of work is enough: the carried stone has changed, or some has been delivered
        // to the headquarters. The count alone could be back at its old value after mining and
        // delivering.
        Assert.True(Database.instance.inventorySO.stoneCount != stone || Database.instance.buildingRecord("hq")!.collectedStone > 0);
        Assert.Empty(_cap.Sink.Messages(LogLevel.Error));
    }
}
