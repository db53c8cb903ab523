/*
 * Lets AutoPlayDriver play a simulated game from an empty save folder until it has conquered a
 * village, returned home and beaten a raid. The start helper builds the simulation with a fixed
 * seed and connects the driver to the host's input script, and it must run before anything uses
 * the driver. The test then steps the host, notes the frame of each milestone and finally checks
 * their order, the error log and the numbers in the saved files.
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

/// <summary>The scripted player through the war half: the barracks, the red portal, the enemy village, the way home, a raid.</summary>
public sealed class AutoPlayWarScenarioTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly CaptureLogSink.Scope _cap;
    private readonly SaveFolder _folder = new();
    /// <summary>
    /// Null until start has run, which is why Dispose has to allow for a simulation and driver that
    /// were never made.
    /// </summary>
    private Simulation.Simulation? _sim;
    private AutoPlayDriver? _driver;

    public AutoPlayWarScenarioTests(ITestOutputHelper output)
    {
        _out = output;
        _cap = CaptureLogSink.Install();
    }

    public void Dispose()
    {
        // The driver is released while its runtime still exists, and the folder goes only after
        // the runtime that keeps its data there has quit.
        _driver?.Dispose();
        _sim?.runtime.Quit();
        _cap.Dispose();
        _folder.Dispose();
    }

    private void start()
    {
        _sim = Simulation.Simulation.create().dataFolder(_folder.root).withSeed(7).withServices(s => s.Adverts = new OverlayAdverts()).settle(0).build();
        _driver = new AutoPlayDriver(_sim.runtime);
        _sim.host.InputScript = (_, input) => _driver.beforeStep(input);
    }

    private void trace(HeadlessHost host)
    {
        // There may be no player at the moment, and then there is no view to report.
        if (_driver!.player is not { } p) return;
        var v = p.view;
        _out.WriteLine($"frame {host.Frame}: {p.brain.goal} to {p.brain.target}, hero at {v.heroPosition} hp {v.heroHealth}/{v.heroMaxHealth}, home {v.atHome}, " +
            $"stone {v.stoneCount}, gold {v.gold}, army {v.soldiers}, site {(v.hasSite ? v.sitePosition + " needs " + v.siteRemaining : "none")}, popup {v.openPopup ?? "none"}, " +
            $"enemy buildings {v.enemyBuildings.Count}, foes {v.foes.Count}, coins {v.coins.Count}, raid {(host.Runtime.FindFirst<Fjordheim.Combat.BaseAttackManager>() is { } r ? $"armed {r.isArmed} waited {r.waited:F0} on {r.isRaiding}" : "none")}");
    }

    [Fact]
    public void From_a_fresh_start_with_seed_7_it_conquers_village_1_comes_home_and_beats_a_raid_within_the_hour()
    {
        start();
        var host = _sim!.host;
        var runtime = _sim.runtime;
        int conquered = -1, home = -1, raidBeaten = -1;
        // 216,000 frames, which is one hour at 60 frames a second.
        const int HOUR = 60 * 60 * 60;
        // The run stops at the first beaten raid, so the full hour is only spent when something is
        // not reached.
        while (host.Frame < HOUR && raidBeaten < 0)
        {
            host.Step();
            int progress = Database.instance.inventorySO.conqueredVillageProgress;
            if (conquered < 0 && progress >= 1) conquered = host.Frame;
            // Home counts only after the conquest, because the hero also starts there. Both the
            // active scene and the location type have to agree.
            if (conquered >= 0 && home < 0 && runtime.Scenes.ActiveScene.Name == Fjordheim.UI.Scenes.Game
                && Fjordheim.Rules.GameManager.playerLocationType == Fjordheim.Rules.LocationType.Home) home = host.Frame;
            // A raid beaten before the conquest would also end the loop, but the ranges below
            // would then fail, since conquered would still be -1.
            if (raidBeaten < 0 && _driver!.raidsBeaten > 0) raidBeaten = host.Frame;
            if (host.Frame % 6000 == 0) trace(host);
        }
        _out.WriteLine($"village 1 conquered at frame {conquered}, home again at {home}, first raid beaten at {raidBeaten}; " +
            $"{Database.instance.inventorySO.conqueredVillageProgress} villages, {_driver!.player?.presses} presses");
        foreach (var m in _cap.Sink.Messages(LogLevel.Log).Where(m => m.StartsWith("Autoplay:"))) _out.WriteLine(m);

        Assert.InRange(conquered, 1, HOUR);
        // Each milestone is the lower bound of the next, so the ranges check the order as well as
        // the time limit.
        Assert.InRange(home, conquered, HOUR);
        Assert.InRange(raidBeaten, home, HOUR);
        Assert.Empty(_cap.Sink.Messages(LogLevel.Error));
        // What the run left on disk is sound: no number in any record went bad on the way.
        Database.instance.saveGame(Database.instance.inventorySO);
        // The game was saved just before, so the files hold the final state. They are searched as
        // text, which finds a non-finite number without knowing the layout of any record.
        foreach (var file in System.IO.Directory.EnumerateFiles(_folder.root, "*.sdata", System.IO.SearchOption.AllDirectories))
        {
            var text = System.IO.File.ReadAllText(file);
            Assert.DoesNotContain("NaN", text);
            Assert.DoesNotContain("Infinity", text);
        }
        var hero = runtime.FindFirst<Fjordheim.Hero.PlayerController>()!;
        // The saved records may not show a broken position, so the live hero is checked as well.
        Assert.True(float.IsFinite(hero.Node.Position.X) && float.IsFinite(hero.Node.Position.Z));
    }
}
