using System.Linq;
using Fjordheim.Combat;
using Fjordheim.Desktop.Probes;
using Fjordheim.Enemies;
using Fjordheim.Engine.Logging;
using Fjordheim.Village;

namespace Fjordheim.Tests.Battle;

/// <summary>
/// The two held fights the frame-time figures are taken of: if one quietly ended
/// or never began, the figures would time an empty village.
/// </summary>
public class WarLoadSceneTests
{
    private static int standing(Simulation.Simulation w, Team team) =>
        w.runtime.FindAll<SoldierController>().Count(s => s.team == team && !s.isDeath);

    [Fact]
    public void the_fifth_village_fight_stays_a_hundred_against_a_hundred_and_never_falls()
    {
        using var log = CaptureLogSink.Install();
        using var w = Simulation.Simulation.create().withSeed(7).scene(WarLoadScenes.battle).build();
        var keeper = w.runtime.FindFirst<WarLoadScenes.BattleKeeper>()!;
        w.host.RunFor(25f);
        var waves = WaveManager.instance;
        Assert.True(w.runtime.FindFirst<WarBorderLine>()!.entered);
        Assert.False(waves.waveCompleted);
        Assert.All(waves.buildings, b => Assert.False(b.isDeath));
        // Well past the first hundred of each side: they fought and fell, and were replaced.
        Assert.True(keeper.refilled > 2 * WarLoadScenes.BATTLE_SIDE + 50, $"only {keeper.refilled} refilled");
        Assert.InRange(standing(w, Team.Innocent), 85, WarLoadScenes.BATTLE_SIDE);
        Assert.InRange(standing(w, Team.Villein), 80, WarLoadScenes.BATTLE_SIDE);
        Assert.False(w.hero.isDeath);
        // The army's rows stay on the village's ground: a soldier stranded off it would never fight.
        Assert.All(w.runtime.FindAll<SoldierController>().Where(s => s.team == Team.Innocent && !s.isDeath),
            s => Assert.True(s.agent is null || s.agent.IsOnNavArea, $"{s.Object.Name} stranded at {s.Node.Position}"));
        // A held fight is an ordinary one: nothing in it is worth a warning.
        Assert.Empty(log.Sink.Messages(LogLevel.Warning).Concat(log.Sink.Messages(LogLevel.Error)));
    }

    [Fact]
    public void the_raid_keeps_coming_out_of_the_portal_and_every_tower_fires()
    {
        using var log = CaptureLogSink.Install();
        using var w = Simulation.Simulation.create().withSeed(7).scene(WarLoadScenes.raid).build();
        var keeper = w.runtime.FindFirst<WarLoadScenes.EndlessRaid>()!;
        var raid = BaseAttackManager.instance;
        var towers = w.runtime.FindAll<TowerBuilding>();
        Assert.True(towers.Count >= 3, $"{towers.Count} towers");
        w.host.RunFor(10f);
        Assert.True(raid.isRaiding);
        var shots = towers.Select(t => t._lastSavedCannonShootTime).ToArray();
        int sentBefore = keeper.raidersSent;
        w.host.RunFor(30f);
        Assert.True(raid.isRaiding);
        Assert.True(keeper.raidersSent > sentBefore + 10, $"{keeper.raidersSent - sentBefore} raiders in 30 s");
        Assert.All(towers.Select((t, i) => (t, i)), p => Assert.True(p.t._lastSavedCannonShootTime > shots[p.i], $"tower {p.i} did not fire"));
        Assert.True(standing(w, Team.Villein) > 0);
        Assert.True(standing(w, Team.Innocent) > 0, "the barracks' army is not out");
        Assert.False(w.hero.isDeath);
        Assert.Empty(log.Sink.Messages(LogLevel.Warning).Concat(log.Sink.Messages(LogLevel.Error)));
    }
}
