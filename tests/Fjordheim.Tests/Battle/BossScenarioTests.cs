/*
 * Plays one battle in the tenth village, from the portal to its conquest, and checks that the boss
 * alone can hold the village up at the end. A prepared save decides which village opens, and a
 * helper clears the field between waves. The single test runs in three stages: drawing the boss
 * out, felling everything but him, then felling him. Each stage starts from the state the one
 * before left in the same world, and the list of conquest events is checked along the way to catch
 * one that comes too early.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Rules;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Battle;

/// <summary>The tenth village: its last wave brings the boss, and the village falls only with him.</summary>
public class BossScenarioTests
{
    private static VillageWorld tenthVillage() =>
        new(beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 4;
            db.inventorySO.archerCount = 4;
            // The village entered is one past the count of conquests, so 9 opens village 10.
            db.inventorySO.conqueredVillageProgress = 9;
        });

    /// <summary>
    /// Deals one point more than full health to each living defender, then steps once so that the
    /// deaths are worked through before the caller looks again. The boss is passed over unless
    /// asked for, so calls made after he has appeared leave him standing.
    /// </summary>
    private static void killDefenders(VillageWorld w, bool boss = false)
    {
        foreach (var s in w.runtime.FindAll<SoldierController>())
            if (s.team == Team.Villein && !s.isDeath && (boss || s.soldierType != SoldierType.Boss)) s.onGetDamage(s.maxHealth + 1, false);
        w.host.Step();
    }

    [Fact]
    public void the_boss_comes_with_the_last_wave_of_the_tenth_village_and_its_fall_is_what_conquers_it()
    {
        using var w = tenthVillage();
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        var waves = WaveManager.instance;
        var progress = w.runtime.FindFirst<EnemyVillageProgress>()!;
        Assert.Equal("Level 10", progress.levelText!.Text);
        Assert.Equal(progress.maxWidth, progress.filledRect!.SizeDelta.X); // the bar is full at the boss village
        var conquered = new List<int>();
        Dispatcher.instance.add<object?>(Events.ON_CONQUERED_VILLAGE, (s, e) => conquered.Add(w.runtime.Clock.FrameCount));

        w.walkTo(new Vector3(0f, 0f, -6f), 0.6f);
        BossController? boss = null;
        // At most 30 rounds of 1.5 seconds. The boss is looked for before the killing, so the
        // round that finds him leaves the field as it was.
        for (int i = 0; i < 30 && boss is null; i++)
        {
            Assert.Empty(conquered);
            w.host.RunFor(1.5f);
            boss = w.runtime.FindAll<BossController>().FirstOrDefault();
            if (boss is null) killDefenders(w);
        }
        Assert.NotNull(boss);
        Assert.True(waves.lastWaveSent);
        // The smaller boss, on his own model and levels, heading for the hero's side.
        Assert.Equal(BossType.Demi, boss!.bossType);
        Assert.Equal(BossType.Demi, boss.GetComponent<BossBuilder>()!.builtType);
        Assert.Equal(Team.Villein, boss.team);
        Assert.True(boss.startSearchingEnemy);
        Assert.Equal((BossStats.damageLevel, BossStats.armorLevel, BossStats.hpLevel),
            ((int)boss.charStatInfo.damageLevel, (int)boss.charStatInfo.armorLevel, (int)boss.charStatInfo.hpLevel));
        Assert.Equal(GameMathManager.hp(boss.charStatInfo), boss.maxHealth);
        var swordsman = w.runtime.FindAll<SoldierController>().First(s => s.soldierType == SoldierType.Swordsman);
        float bossHeight = boss.GetComponent<BossBuilder>()!.bossParent!.LocalScale.Y;
        Assert.True(bossHeight >= 1.5f * swordsman.Node.Find("Model")!.LocalScale.Y, "the boss does not tower over the soldiers");

        // Every other defender and every building down: the village still stands while the boss does.
        for (int i = 0; i < 20 && waves.currentWaveId + 1 < waves.waveCount; i++)
        {
            w.host.RunFor(1.5f);
            killDefenders(w);
        }
        // One more round clears the soldiers of the last wave, who may have come out after the
        // loop ended.
        w.host.RunFor(1.5f);
        killDefenders(w);
        foreach (var b in w.runtime.FindAll<VikingBuilding>()) b.onGetDamage(b.maxHealth + 1, false);
        w.host.RunFor(3f);
        Assert.True(conquered.Count == 0, $"boss dead {boss.isDeath} hp {boss.currentHealth} count {CombatManager.instance.spawnedSoldierCount} wave {waves.currentWaveId}/{waves.waveCount} at {boss.Node.Position}");
        Assert.False(waves.waveCompleted);
        // The one defender still counted is the boss.
        Assert.Equal(1, CombatManager.instance.spawnedSoldierCount);
        Assert.Equal("helmet", progress.bossImage!.Icon);

        boss.onGetDamage(boss.maxHealth + 1, false);
        Assert.True(w.host.RunUntil(() => conquered.Count > 0, 60 * 5), $"no conquest: {CombatManager.instance.spawnedSoldierCount} defenders");
        Assert.Single(conquered);
        Assert.Equal(10, w.inventory.conqueredVillageProgress);
        Assert.Equal(progress.bossFullIcon, progress.bossImage.Icon);
    }
}
