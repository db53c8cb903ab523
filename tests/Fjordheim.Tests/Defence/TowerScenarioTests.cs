/*
 * Follows a cannon tower through its life: the hero brings stones until it stands, it shoots at
 * raiders in range, and its popup sells upgrades. DefenceWorld.withFinished picks the stage, since
 * the tower is third in the building order: 2 leaves it found but unbuilt, and 3 has it finished.
 * The tests then run the world's clock and read the result from the tower, its cannon, its popup
 * and the inventory. Raiders are placed by hand and told to stay where they are, so their
 * distances hold.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Village;
using Fjordheim.Simulation;

namespace Fjordheim.Tests.Defence;

/// <summary>Cannon towers built from the hero's stones and firing at raiders, played through the joystick.</summary>
public class TowerScenarioTests
{
    private static readonly Vector3 TOWER = HomeLayout.place(Fjordheim.Persistence.BuildingType.Tower);
    private static readonly Vector3 TOWER_FRONT = TOWER + new Vector3(0f, 0f, -2.0f);

    [Fact]
    public void A_two_floor_tower_takes_exactly_floors_times_bricks_per_floor_stones_and_each_stays_as_a_brick()
    {
        using var w = DefenceWorld.withFinished(2, db => db.inventorySO.stoneCount = 80);
        var tower = Assert.IsType<TowerBuilding>(w.placed("tower1"));
        Assert.Equal(2, tower._floors);
        // Bricks stand _distBricks degrees apart round the circle. The total of 36 over two floors
        // means 18 a floor, or one brick every 20 degrees.
        int perFloor = 360 / tower._distBricks;
        Assert.Equal(2 * perFloor, tower.neededStoneCount());
        Assert.Equal("0/36", tower._textMesh!.Text);
        Assert.False(tower._towerTop!.ActiveSelf);
        Assert.False(tower._detectionCircle!.ActiveSelf);

        w.walkTo(TOWER_FRONT);
        Assert.True(w.host.RunUntil(() => tower.buildingData.constructionCompleted, 900));
        // The record can be complete while the last bricks are still on their way, so they get a
        // second before their places are compared.
        w.host.RunFor(1f);

        Assert.Equal(36, tower.buildingData.collectedStone);
        // The hero brought 80 stones and keeps 44, so the tower took no more than it needed.
        Assert.Equal(80 - 36, w.inventory.stoneCount);
        Assert.Equal(36, tower.stoneIndex);
        Assert.Equal(36, tower._towerStoneList.Count(b => !b.IsDestroyed));
        // Every brick sits in its own slot of the wall, odd floors turned by half a brick.
        var laid = tower._towerStoneList.Select(b => b.Node.LocalPosition).ToArray();
        for (int i = 0; i < laid.Length; i++)
            Assert.True(Vector3.Distance(tower._towerStonePositions[i].position, laid[i]) < 1e-3f, $"brick {i} at {laid[i]}, slot {tower._towerStonePositions[i].position}");
        // The loop above would not notice two slots at the same place. Rounded to a hundredth, all
        // 36 positions must differ.
        Assert.Equal(36, laid.Select(p => (System.MathF.Round(p.X, 2), System.MathF.Round(p.Y, 2), System.MathF.Round(p.Z, 2))).Distinct().Count());
        Assert.True(tower._towerTop.ActiveSelf);
        Assert.True(tower._detectionCircle.ActiveSelf);
        // Completion revealed the next building of the order.
        Assert.NotNull(w.placed("hospital"));
    }

    [Fact]
    public void A_finished_tower_fires_at_a_raider_in_range_and_never_at_one_out_of_range()
    {
        using var w = DefenceWorld.withFinished(3);
        var tower = Assert.IsType<TowerBuilding>(w.placed("tower1"));
        var cannon = tower._cannonController!;
        var aims = new List<Vector3>();
        cannon.fired += aims.Add;
        float range = tower.range;
        Assert.Equal(14f, range, 2);

        // 18 m away, 4 m beyond the range. He stands alone for the next five seconds, so any shot
        // in that time would be a wrong one.
        var far = DefenceWorld.raider(TOWER + new Vector3(range + 4f, 0f, 0f));
        w.host.RunFor(5f);
        Assert.Empty(aims);

        // About 6.7 m from the tower, the root of 36 + 9, and so well inside the range of 14.
        var near = DefenceWorld.raider(TOWER + new Vector3(-6f, 0f, 3f));
        w.host.RunFor(0.2f);
        // Read before the first hit. It serves for the far raider as well, since both are made by
        // the same helper.
        long full = near.currentHealth;
        Assert.True(w.host.RunUntil(() => aims.Count > 0, 300));
        // Height is left out, so only the spot on the ground has to match.
        Assert.True(Vector2.Distance(new Vector2(aims[0].X, aims[0].Z), new Vector2(near.Node.Position.X, near.Node.Position.Z)) < 0.5f, $"aimed at {aims[0]}, raider at {near.Node.Position}");
        Assert.True(w.host.RunUntil(() => near.currentHealth < full || near.isDeath, 240), "the ball did not hurt the raider");
        Assert.Equal(full, far.currentHealth);
        // One shot a cooldown.
        w.host.RunFor(tower._cannonCooldown * 2.5f);
        // The first shot and those after one and two cooldowns make about three; the bounds leave
        // one either way for timing and for the ball's flight.
        Assert.InRange(aims.Count, 2, 4);
        // The two raiders stand about 24 m apart, so an aim at the near one lies far outside these
        // 5 m.
        Assert.All(aims, a => Assert.True(Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(far.Node.Position.X, 0f, far.Node.Position.Z)) > 5f));
    }
}

/// <summary>The tower's popup, opened by walking up to a finished tower.</summary>
public class TowerPopupScenarioTests
{
    private static readonly Vector3 TOWER_FRONT = HomeLayout.place(Fjordheim.Persistence.BuildingType.Tower) + new Vector3(0f, 0f, -2.0f);

    [Fact]
    public void An_upgrade_for_gold_raises_the_level_and_the_damage_of_every_later_shot()
    {
        using var w = DefenceWorld.withFinished(3, db => db.inventorySO.goldCount = 100);
        var tower = Assert.IsType<TowerBuilding>(w.placed("tower1"));
        w.walkTo(TOWER_FRONT, mayStop: true);
        w.host.RunFor(0.3f);
        Assert.Equal(Fjordheim.UI.CannonTowerPopup.ID, w.activePopupId);
        var popup = w.runtime.FindFirst<Fjordheim.UI.CannonTowerPopup>()!;
        // Price and damage are looked up by the level the tower has now, while the label names the
        // level it would reach. At level 1 the popup therefore shows priceFor(1) beside "Level 2".
        long price = Fjordheim.UI.CannonTowerPopup.priceFor(1);
        Assert.Equal(price.ToString(), popup._upgradePriceText!.Text);
        Assert.Equal("Level 2", popup._nextLevelText!.Text);
        long before = Fjordheim.UI.CannonTowerPopup.damageAt(1);
        Assert.Equal(before.ToString(), popup._damageText!.Text);

        popup._upgradeButton!.Click();
        Assert.Equal(2, tower.buildingData.level);
        Assert.Equal(100 - price, w.inventory.goldCount);
        Assert.Equal("Level 3", popup._nextLevelText.Text);
        Assert.True(Fjordheim.UI.CannonTowerPopup.damageAt(2) > before);
        Assert.Equal(Fjordheim.UI.CannonTowerPopup.damageAt(2).ToString(), popup._damageText.Text);
        // The next scan fires with the new level.
        DefenceWorld.raider(tower.Node.Position + new Vector3(-5f, 0f, 2f));
        // No raider stood here before, so the first shot fired comes after the upgrade.
        Assert.True(w.host.RunUntil(() => tower._cannonController!.shotsFired > 0, 300));
        Assert.Equal(2f, tower.statInfo.damageLevel);
    }

    /// <summary>
    /// The rows place the limit at ten tower levels for each headquarters level: with headquarters
    /// 1, tower level 9 may go on and 10 must wait, and with headquarters 4 level 40 waits. At
    /// headquarters 5 even level 60 goes through.
    /// </summary>
    [Theory]
    [InlineData(1, 9, false)]
    [InlineData(1, 10, true)]
    [InlineData(4, 40, true)]
    [InlineData(5, 60, false)]
    public void Below_headquarters_level_five_a_paid_upgrade_waits_for_the_headquarters(int headquarters, int towerLevel, bool gated)
    {
        using var w = DefenceWorld.withFinished(3, db =>
        {
            // So much gold that the price cannot be what turns the button off.
            db.inventorySO.goldCount = 1_000_000_000;
            db.buildingRecord("tower1")!.level = towerLevel;
        });
        // withFinished sets the headquarters to level 5, so the level under test is written over
        // it before the popup opens.
        w.db.buildingRecord("hq")!.level = headquarters;
        w.walkTo(TOWER_FRONT, mayStop: true);
        w.host.RunFor(0.3f);
        var popup = w.runtime.FindFirst<Fjordheim.UI.CannonTowerPopup>()!;
        Assert.Equal(gated, popup._requiredImage!.ActiveSelf);
        Assert.Equal(!gated, popup._upgradeButton!.Interactable);
        if (gated) Assert.Equal($"Requires Headquarters level {headquarters + 1}", popup._requiredLevelText!.Text);
        // The direct call must agree with the button: when gated it returns false and the tower
        // keeps its level.
        Assert.Equal(!gated, popup.doUpgrade(false));
        Assert.Equal(gated ? towerLevel : towerLevel + 1, w.db.buildingRecord("tower1")!.level);
    }
}
