using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Hero;
using Fjordheim.Rules;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Battle;

/// <summary>The first enemy village played from a home save with an army, through the joystick.</summary>
public class BattleScenarioTests
{
    private static VillageWorld homeWithArmy(SaveFolder? folder = null) =>
        new(folder, beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 10;
            db.inventorySO.archerCount = 10;
        });

    /// <summary>Through the red portal (as the hero's touch does) into the battle scene.</summary>
    private static void toBattle(VillageWorld w)
    {
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void the_battle_load_sets_its_flags_and_the_home_load_puts_the_hero_home()
    {
        using var w = homeWithArmy();
        GameManager.amIUnderAttack = true;
        CombatManager.battleArea = BattleArea.Base;
        toBattle(w);
        Assert.Equal(LocationType.EnemyVillage, GameManager.playerLocationType);
        Assert.Equal(BattleArea.Village, CombatManager.battleArea);
        Assert.False(GameManager.amIUnderAttack);

        // A death leaves the location as it was; the home load must still say home.
        GameManager.playerLocationType = LocationType.EnemyVillage;
        w.runtime.Scenes.Load(Scenes.Game);
        w.host.Step(3);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        Assert.Equal(BattleArea.None, CombatManager.battleArea);
    }

    private static void killDefenders(VillageWorld w)
    {
        foreach (var s in w.runtime.FindAll<SoldierController>())
            if (s.team == Team.Villein && !s.isDeath) s.onGetDamage(s.maxHealth + 1, false);
        w.host.Step();
    }

    [Fact]
    public void crossing_the_border_sends_the_planned_waves_and_the_village_falls_to_the_army()
    {
        using var w = homeWithArmy();
        toBattle(w);
        var waves = WaveManager.instance;
        var buildings = w.runtime.FindAll<VikingBuilding>();
        Assert.Equal(3, buildings.Count);
        Assert.Equal(2, waves.waveCount);
        Assert.Equal(3, CombatManager.instance.buildingCount);
        var exit = w.runtime.FindFirst<RedPortal>(includeInactive: true)!;
        Assert.False(exit.Object.ActiveInHierarchy);
        var progress = w.runtime.FindFirst<EnemyVillageProgress>()!;
        Assert.Equal("Level 1", progress.levelText!.Text);
        Assert.Equal(2, progress.wavePoints.Count);
        w.host.RunFor(1f);
        Assert.Equal(20, w.runtime.FindAll<SoldierController>().Count(s => s.team == Team.Innocent));

        var lastWave = new List<int>();
        var conquered = new List<int>();
        Dispatcher.instance.add<object?>(Events.ON_LAST_WAVE_COMING, (s, e) => lastWave.Add(w.runtime.Clock.FrameCount));
        Dispatcher.instance.add<object?>(Events.ON_CONQUERED_VILLAGE, (s, e) => conquered.Add(w.runtime.Clock.FrameCount));

        w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        Assert.True(w.runtime.FindFirst<WarBorderLine>()!.entered);
        // Every standing building sends its share of the first wave.
        var plan = waves.waveDatas[0];
        Assert.Equal(plan.totalSoldier, CombatManager.instance.spawnedSoldierCount);
        w.host.RunFor(1.5f);
        foreach (var b in buildings)
            Assert.Equal(plan.buildings[b.buildingIndex].total, b.spawned.Count);

        // The first wave beaten: the last one is announced and comes after the countdown.
        killDefenders(w);
        Assert.Single(lastWave);
        Assert.True(waves.countdownRunning);
        w.host.RunFor(waves.nextWaveTime + 0.8f);
        Assert.Equal(0, CombatManager.instance.spawnedSoldierCount); // the countdown lasts T + 1 s
        w.host.RunFor(0.4f);
        Assert.Equal(1, waves.currentWaveId);
        var second = waves.waveDatas[1];
        Assert.Equal(second.totalSoldier, CombatManager.instance.spawnedSoldierCount);
        w.host.RunFor(1.5f);
        killDefenders(w);
        // Past the plan with buildings standing: they fall to the hero's side.
        foreach (var b in buildings) b.onGetDamage(b.maxHealth + 1, false);
        Assert.True(w.host.RunUntil(() => conquered.Count > 0, 60 * 10), $"no conquest: {CombatManager.instance.spawnedSoldierCount} defenders, {CombatManager.instance.buildingCount} buildings");
        Assert.Single(lastWave);
        Assert.Single(conquered);
        Assert.Equal(1, w.inventory.conqueredVillageProgress);
        Assert.True(exit.Object.ActiveInHierarchy);
        Assert.Equal(2, progress.completedPoints);
        var labels = UICombatManager.instance;
        Assert.True(labels.villageConqueredLabel!.Object.ActiveSelf);
        // Not the tenth conquest: no campaign form.
        Assert.DoesNotContain(PopupManager.instance.activePopups, p => p is VillageProgressPopup);

        w.walkTo(exit.Node.Position, 0.2f, 900, mayStop: true);
        w.host.Step(4);
        Assert.Equal(Scenes.Game, w.runtime.Scenes.ActiveScene.Name);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
    }
}
