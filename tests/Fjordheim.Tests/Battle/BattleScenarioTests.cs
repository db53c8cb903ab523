/*
 * Plays an enemy village from the home save to conquest, death, retreat or a killed process, and
 * checks the flags, waves, labels and saves along the way. A test seeds an army with homeWithArmy,
 * enters with toBattle, then walks the hero over the war line, which sends the first wave;
 * killDefenders clears what has come out so the next countdown can start. The managers are reached
 * through static instances that belong to the scene loaded last, so they are fetched after
 * toBattle. Where saves matter, a second VillageWorld over the same SaveFolder reads back what the
 * first one wrote.
 */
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
    /// <summary>
    /// The number of villages already conquered decides which one is fought next: 0 leads to the
    /// first, 9 to the tenth. Passing a folder lets a later world start from the same saves.
    /// </summary>
    private static VillageWorld homeWithArmy(SaveFolder? folder = null, int conquered = 0) =>
        new(folder, beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 10;
            db.inventorySO.archerCount = 10;
            db.inventorySO.conqueredVillageProgress = conquered;
        });

    /// <summary>Through the red portal (as the hero's touch does) into the battle scene.</summary>
    private static void toBattle(VillageWorld w)
    {
        Assert.True(SceneChanger.redPortalEntrance());
        // The portal only requests the change of scene; these frames let the battle scene load and
        // start before its managers are used.
        w.host.Step(6);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void the_battle_load_sets_its_flags_and_the_home_load_puts_the_hero_home()
    {
        using var w = homeWithArmy();
        // Both values are deliberately wrong for a battle, so the checks below pass only if the
        // load really sets them.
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
        // One point more than full health kills whatever the soldier has left. This reaches only
        // defenders already outside, so callers run the clock first to let a wave come out.
        foreach (var s in w.runtime.FindAll<SoldierController>())
            if (s.team == Team.Villein && !s.isDeath) s.onGetDamage(s.maxHealth + 1, false);
        w.host.Step();
    }

    [Fact]
    public void crossing_the_border_sends_the_planned_waves_and_the_village_falls_to_the_army()
    {
        using var folder = new SaveFolder();
        // Not a using declaration, because this world has to be disposed in mid-test, before a
        // second one opens the same folder.
        var w = homeWithArmy(folder);
        toBattle(w);
        var waves = WaveManager.instance;
        var buildings = w.runtime.FindAll<VikingBuilding>();
        Assert.Equal(3, buildings.Count);
        Assert.Equal(2, waves.waveCount);
        Assert.Equal(3, CombatManager.instance.buildingCount);
        // The way out is inactive until the village falls, so an ordinary search would not find
        // it.
        var exit = w.runtime.FindFirst<RedPortal>(includeInactive: true)!;
        Assert.False(exit.Object.ActiveInHierarchy);
        var progress = w.runtime.FindFirst<EnemyVillageProgress>()!;
        Assert.Equal("Level 1", progress.levelText!.Text);
        Assert.Equal(2, progress.wavePoints.Count);
        w.host.RunFor(1f);
        // Ten swordmen and ten archers from the save, all on the hero's side.
        Assert.Equal(20, w.runtime.FindAll<SoldierController>().Count(s => s.team == Team.Innocent));

        // Each list gets an entry whenever its event is raised, so Assert.Single below proves the
        // event came exactly once.
        var lastWave = new List<int>();
        var conquered = new List<int>();
        Dispatcher.instance.add<object?>(Events.ON_LAST_WAVE_COMING, (s, e) => lastWave.Add(w.runtime.Clock.FrameCount));
        Dispatcher.instance.add<object?>(Events.ON_CONQUERED_VILLAGE, (s, e) => conquered.Add(w.runtime.Clock.FrameCount));

        w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        Assert.True(w.runtime.FindFirst<WarBorderLine>()!.entered);
        // Every standing building sends its share of the first wave.
        var plan = waves.waveDatas[0];
        // The count covers the whole wave as soon as the line is crossed, including defenders
        // still inside. They come out over the next moments, hence the 1.5 seconds before the
        // buildings are checked.
        Assert.Equal(plan.totalSoldier, CombatManager.instance.spawnedSoldierCount);
        w.host.RunFor(1.5f);
        foreach (var b in buildings)
            Assert.Equal(plan.buildings[b.buildingIndex].total, b.spawned.Count);

        // The first wave beaten: the last one is announced and comes after the countdown.
        killDefenders(w);
        // The announcement comes when the countdown starts, before a single soldier of the last
        // wave has been counted.
        Assert.Single(lastWave);
        Assert.True(waves.countdownRunning);
        // This stops 0.2 seconds short of T + 1, where the count must still be 0; the 0.4 seconds
        // that follow end 0.2 seconds past it, with the second wave sent.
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
        // Gives up after 600 frames, and the message then says what was still standing.
        Assert.True(w.host.RunUntil(() => conquered.Count > 0, 60 * 10), $"no conquest: {CombatManager.instance.spawnedSoldierCount} defenders, {CombatManager.instance.buildingCount} buildings");
        // Running out of planned waves must not announce a last wave a second time.
        Assert.Single(lastWave);
        Assert.Single(conquered);
        Assert.Equal(1, w.inventory.conqueredVillageProgress);
        Assert.True(exit.Object.ActiveInHierarchy);
        Assert.Equal(2, progress.completedPoints);
        var labels = UICombatManager.instance;
        Assert.True(labels.villageConqueredLabel!.Object.ActiveInHierarchy);
        // Every building is down: no chest waits, so no "continue for reward".
        Assert.False(labels.continueForRewardLabel!.Object.ActiveSelf);
        // Half a second falls within the wait, so the label is still opaque. With the 1.6 seconds
        // further down that makes 2.1, just past the wait and the fade together.
        w.host.RunFor(0.5f);
        Assert.Equal(1f, labels.villageConqueredLabel.Color.A);
        // An active label could still be missing from the picture, so the draw list is searched
        // for its text.
        var drawn = new List<Fjordheim.Engine.UI.UIDrawItem>();
        Fjordheim.Engine.UI.UISystem.For(w.runtime).BuildDrawList(new Vector2(540, 960), null, drawn);
        Assert.Contains(drawn, d => d.Text == labels.villageConqueredLabel.Text);
        w.host.RunFor(1.6f); // a second's wait, then a second's fade
        Assert.True(labels.villageConqueredLabel.Color.A < 0.1f);
        // Not the tenth conquest: no campaign form.
        Assert.DoesNotContain(PopupManager.instance.activePopups, p => p is VillageProgressPopup);

        w.walkTo(exit.Node.Position, 0.2f, 900, mayStop: true);
        w.host.Step(4);
        Assert.Equal(Scenes.Game, w.runtime.Scenes.ActiveScene.Name);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        // The first world is closed before the second reads the folder, so what is found there
        // comes from the save.
        w.Dispose();
        // The conquest was saved as it happened.
        using var again = new VillageWorld(folder);
        Assert.Equal(1, again.inventory.conqueredVillageProgress);
    }

    /// <summary>Just over the village's war line, wherever its layout draws it.</summary>
    internal static void crossBorder(VillageWorld w)
    {
        // Villages differ in layout, so the target is taken from the line itself, two units
        // further along Z, rather than from a fixed point.
        var line = w.runtime.FindFirst<WarBorderLine>()!.Node.Position;
        w.walkTo(new Vector3(line.X, 0f, line.Z + 2f), 0.6f);
        Assert.True(w.runtime.FindFirst<WarBorderLine>()!.entered);
    }

    /// <summary>
    /// The rows stand on both sides of the tenth village: 8 conquered means the ninth is fought, 9
    /// the tenth and 10 the eleventh.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void a_boss_joins_the_last_wave_only_in_the_tenth_village(int conquered, bool boss)
    {
        using var w = homeWithArmy(conquered: conquered);
        toBattle(w);
        crossBorder(w);
        var waves = WaveManager.instance;
        // The number of waves is not fixed here, so the loop clears one after another until the
        // last is out. Thirty rounds of 1.5 seconds keep a stuck battle from running on forever.
        for (int i = 0; i < 30 && !waves.lastWaveSent && !waves.waveCompleted; i++)
        {
            w.host.RunFor(1.5f);
            killDefenders(w);
        }
        // Without this check the two rows that expect no boss would also pass if the last wave had
        // never come.
        Assert.True(waves.lastWaveSent);
        Assert.Equal(boss, w.runtime.FindAll<SoldierController>().Any(s => s.soldierType == SoldierType.Boss && !s.isDeath));
    }

    [Fact]
    public void a_building_falling_mid_spawn_drops_its_share_and_a_second_next_wave_during_a_countdown_is_ignored()
    {
        using var w = homeWithArmy();
        toBattle(w);
        var waves = WaveManager.instance;
        var combat = CombatManager.instance;
        var buildings = w.runtime.FindAll<VikingBuilding>();
        w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        int planned = combat.spawnedSoldierCount;
        Assert.True(planned > 1);
        // The first defender out falls before the next one comes: the wave is not over.
        w.host.Step();
        var first = w.runtime.FindAll<SoldierController>().First(s => s.team == Team.Villein);
        first.onGetDamage(first.maxHealth + 1, false);
        // A wave is over when this count reaches zero, not when the field is empty. With one
        // defender out and dead the rest are still to come, so no countdown may start and the wave
        // number stays 0.
        Assert.Equal(planned - 1, combat.spawnedSoldierCount);
        Assert.False(waves.countdownRunning);
        Assert.Equal(0, waves.currentWaveId);
        // Before a single defender is out every building falls: what they had to send never comes.
        foreach (var b in buildings) b.onGetDamage(b.maxHealth + 1, false);
        int outside = w.runtime.FindAll<SoldierController>().Count(s => s.team == Team.Villein && !s.isDeath);
        // Falling buildings take their unsent soldiers out of the count at once. If those stayed
        // in it, the count could never reach zero and the battle would not end.
        Assert.Equal(outside, combat.spawnedSoldierCount);
        Assert.False(waves.waveCompleted);
        killDefenders(w);
        // No building stands: the village falls within the countdown's first second.
        w.host.RunFor(1.1f);
        Assert.True(waves.waveCompleted);

        // A fresh fight: the countdown runs, a second call changes nothing.
        using var v = homeWithArmy();
        toBattle(v);
        // Loading the second battle replaces the static instances, so the manager is fetched
        // again; waves above still belongs to the first world.
        var plan = WaveManager.instance;
        v.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        v.host.RunFor(1.5f);
        killDefenders(v);
        Assert.True(plan.countdownRunning);
        // The number has already moved on when the countdown starts, and it stays the same when
        // the wave is sent. A second nextWave that was let through would raise it again and skip a
        // wave.
        int id = plan.currentWaveId;
        plan.nextWave(false);
        Assert.Equal(id, plan.currentWaveId);
        Assert.True(v.host.RunUntil(() => !plan.countdownRunning, 60 * 6));
        Assert.Equal(id, plan.currentWaveId);
        Assert.True(CombatManager.instance.spawnedSoldierCount > 0);
    }

    [Fact]
    public void the_hero_dying_in_the_fight_gets_the_death_form_and_goes_home_with_one_health_point_and_no_conquest()
    {
        using var w = homeWithArmy();
        toBattle(w);
        w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        // Another popup is already open, so the test also shows that the death form is put on top
        // of it, as the last active one.
        PopupManager.instance.Show(PopupID.Info, new object?[] { "on top" });
        w.hero.onGetDamage(w.hero.currentHealth + 10, false);
        var form = Assert.IsType<VillageProgressPopup>(PopupManager.instance.activePopups[^1]);
        Assert.False(form.completed);
        // The one health point is in the inventory as soon as he dies, before the form is
        // answered, and it must still be 1 at home.
        Assert.Equal(1f, w.inventory.health);
        // With defenders and buildings gone the village would normally fall. The five seconds are
        // longer than the fall needs, so the 0 below shows that a dead hero conquers nothing.
        killDefenders(w);
        foreach (var b in w.runtime.FindAll<VikingBuilding>()) b.onGetDamage(b.maxHealth + 1, false);
        w.host.RunFor(5f);
        Assert.Equal(0, w.inventory.conqueredVillageProgress);
        form.onClick_Perform();
        w.host.Step(4);
        Assert.Equal(Scenes.Game, w.runtime.Scenes.ActiveScene.Name);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        Assert.Equal(1f, w.inventory.health);
    }

    [Fact]
    public void the_leave_button_asks_first_and_yes_takes_the_hero_home_without_counting_the_village()
    {
        using var w = homeWithArmy();
        toBattle(w);
        var leave = w.runtime.FindAll<Fjordheim.Engine.UI.Button>().First(b => b.Object.Name == "LeaveButton");
        leave.OnClick.Invoke();
        // The first click only opens the question; the scene has to stay the same until it is
        // answered with yes.
        var warning = Assert.IsType<PortalWarningPopup>(PopupManager.instance.activePopups[^1]);
        warning.Hide(true); // no: still fighting
        w.host.Step(2);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
        leave.OnClick.Invoke();
        // The second click shows the same popup object again, so the reference from the first
        // click still serves.
        warning.onClick_Perform();
        w.host.Step(4);
        Assert.Equal(Scenes.Game, w.runtime.Scenes.ActiveScene.Name);
        Assert.Equal(0, w.inventory.conqueredVillageProgress);
        // Leaving costs no soldiers: the army is as large as it was seeded.
        Assert.Equal(10, w.inventory.swordmanCount);
    }

    [Fact]
    public void a_game_killed_mid_battle_starts_at_home_with_the_village_not_counted()
    {
        using var folder = new SaveFolder();
        using (var w = homeWithArmy(folder))
        {
            toBattle(w);
            w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
            w.inventory.goldCount += 55;
            // The gold is saved in mid-battle, so this write must not carry a conquest or a battle
            // location into the next start.
            Fjordheim.Persistence.Database.instance.saveGame(w.inventory);
            // The process dies here: no scene change, no save at shutdown.
        }
        using var again = new VillageWorld(folder);
        Assert.Equal(Scenes.Game, again.runtime.Scenes.ActiveScene.Name);
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        Assert.Equal(0, again.inventory.conqueredVillageProgress);
        Assert.Equal(10, again.inventory.swordmanCount);
        // The save starts with 100 gold, and the 55 added in the battle make 155.
        Assert.Equal(155, again.inventory.goldCount); // gold collected before the kill is kept
    }

    [Fact]
    public void the_camera_flies_in_from_above_the_village_to_the_hero_then_hands_back()
    {
        using var w = homeWithArmy();
        toBattle(w);
        var area = CombatAreaManager.instance;
        var travel = area.transactionCamera!;
        var main = area.camera!;
        // During the flight the travelling camera is the base and the hero's camera is laid over
        // it; at the end the first is switched off and the second becomes the base.
        Assert.True(travel.IsActiveAndEnabled);
        Assert.Equal(Fjordheim.Engine.Rendering.CameraRole.Base, travel.Role);
        Assert.Equal(Fjordheim.Engine.Rendering.CameraRole.Overlay, main.Role);
        float startHeight = travel.Node.Position.Y;
        Assert.True(startHeight > main.Node.Position.Y + 10f);
        w.host.RunFor(1.9f); // one second's wait, then about half the flight
        Assert.True(area.isCamMoving);
        // Despite its name this value grows during the flight and ends at 1, so it tells how much
        // of the way is done. After 0.9 seconds of flying it must be somewhere in the middle.
        Assert.InRange(area.distanceToTarget, 0.3f, 0.8f);
        Assert.True(travel.Node.Position.Y < startHeight && travel.Node.Position.Y > main.Node.Position.Y);
        Assert.True(w.host.RunUntil(() => !area.isCamMoving, 120));
        Assert.Equal(1f, area.distanceToTarget);
        Assert.False(travel.Object.ActiveSelf);
        Assert.Equal(Fjordheim.Engine.Rendering.CameraRole.Base, main.Role);
    }

    [Fact]
    public void the_hero_leads_his_army_through_the_village_with_the_joystick_until_it_falls()
    {
        // A hero the hospital has made sturdy: without a helmet his full health is tiny.
        using var w = new VillageWorld(beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 10;
            db.inventorySO.archerCount = 10;
            db.inventorySO.health = 5000f;
        });
        toBattle(w);
        var buildings = w.runtime.FindAll<VikingBuilding>();
        var conquered = 0;
        Dispatcher.instance.add<object?>(Events.ON_CONQUERED_VILLAGE, (s, e) => conquered++);
        w.host.RunFor(1f);
        w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        // From left to right by X, so the hero takes the buildings in the same order in each run,
        // however the search returns them.
        foreach (var b in buildings.OrderBy(b => b.Node.Position.X))
        {
            // The army fights on its own, so a building may have fallen while the hero was busy
            // with another.
            if (b.isDeath) continue;
            w.walkTo(b.Node.Position, 7f, 1800, mayStop: true);
            // The wait also ends if the hero dies, so a lost fight fails at the next check instead
            // of running through the full 3600 frames.
            Assert.True(w.host.RunUntil(() => b.isDeath || w.hero.isDeath, 60 * 60), $"building {b.buildingIndex} stands at {b.currentHealth}/{b.maxHealth}; {CombatManager.instance.spawnedSoldierCount} defenders");
            Assert.False(w.hero.isDeath);
        }
        Assert.True(w.host.RunUntil(() => conquered > 0 || w.hero.isDeath, 60 * 60), $"{CombatManager.instance.spawnedSoldierCount} defenders left");
        // The wait above can end through his death as well, so the conquest is checked by itself,
        // along with its having been raised just once.
        Assert.Equal(1, conquered);
        Assert.Equal(1, w.inventory.conqueredVillageProgress);
    }
}
