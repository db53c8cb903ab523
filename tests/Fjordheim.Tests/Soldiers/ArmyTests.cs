/*
 * Checks how the hero's army forms up, follows him, loses men and goes home, and how an enemy wave
 * gets its places. The army tests put a hero on a SoldierField, raise an army on him and step game
 * time until a condition holds or the time runs out. Slots are offsets from the hero along world
 * axes, so worstSlotError needs no heading. The row and focus-point tests compare worked
 * coordinates without stepping time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;
using TovikLib;
using Xunit;

namespace Fjordheim.Tests.Soldiers;

/// <summary>The hero's army in its rows, and the enemy's focus point.</summary>
public sealed class ArmyTests
{
    /// <summary>
    /// The army may take some frames to appear after init, so the field is stepped for up to 2 s
    /// until the list holds the sum of the unit counts. The null stands where the raid test passes
    /// a spawn node.
    /// </summary>
    private static PlayerArmyController raise(SoldierField field, PlayerController hero, params SoldierUnit[] units)
    {
        var army = hero.Object.AddComponent<PlayerArmyController>();
        army.init(units, null, withDelay: false);
        int total = units.Sum(u => u.count);
        Assert.True(field.runUntil(() => army.soldiers.Count == total, 2f), "the army was not raised");
        return army;
    }

    /// <summary>
    /// The largest horizontal distance between a soldier and his slot; height is left out, and an
    /// empty army gives 0.
    /// </summary>
    private static float worstSlotError(PlayerController hero, PlayerArmyController army)
    {
        float worst = 0f;
        foreach (var s in army.soldiers)
        {
            var slot = hero.Node.Position + s.orderPosition;
            worst = MathF.Max(worst, Vector2.Distance(new Vector2(s.Node.Position.X, s.Node.Position.Z), new Vector2(slot.X, slot.Z)));
        }
        return worst;
    }

    [Fact]
    public void TenSoldiersFollowTheHeroInTheirRowsAndReformWhenHeStops()
    {
        using var field = new SoldierField();
        var hero = field.hero();
        var army = raise(field, hero, new SoldierUnit(SoldierType.Swordsman, 5), new SoldierUnit(SoldierType.Archer, 5));
        // Two rows of five behind him: swordsmen 2 m back, archers 4.5 m back, 2.5 m apart.
        Assert.Equal(new[] { -2f, -4.5f }, army.lines.Select(l => l.position.Z));
        // Five places 2.5 m apart, centred on 0, start at -(5 - 1) / 2 × 2.5 = -5.
        Assert.Equal(new[] { -5f, -2.5f, 0f, 2.5f, 5f }, army.lines[0].points.Select(p => p.X));
        Assert.All(army.soldiers.Take(5), s => Assert.Equal(SoldierType.Swordsman, s.soldierType));
        Assert.All(army.soldiers.Skip(5), s => Assert.Equal(-4.5f, s.orderPosition.Z));

        // He walks off to the north-east; they trail him.
        field.hold(Vector2.Normalize(new Vector2(1f, 1f)));
        field.run(3f);
        var walked = hero.Node.Position;
        Assert.True(walked.Length() > 8f, $"the hero only got to {walked}");
        Assert.All(army.soldiers, s => Assert.True(s.isMoving));
        // The furthest slot is about 6.7 m from him (5 across, 4.5 back), so 14 m leaves roughly
        // as much again for lag.
        Assert.All(army.soldiers, s => Assert.True(Vector3.Distance(s.Node.Position, walked) < 14f, $"{s.Name} fell behind at {s.Node.Position}"));

        // He stops; they come back to their places behind him, along world −z whatever his heading.
        field.hold(Vector2.Zero);
        Assert.True(field.runUntil(() => worstSlotError(hero, army) < 1.6f && army.soldiers.All(s => !s.isMoving), 10f),
            $"still {worstSlotError(hero, army):F2} m off their places");
        // He last walked north-east. Rows turned to that heading would put the left end of the
        // front row about 2.1 m on his +z side, so this fails if slots follow his heading.
        Assert.All(army.soldiers, s => Assert.True(s.Node.Position.Z < hero.Node.Position.Z - 0.5f));
        Assert.Empty(field.errors);
    }

    [Fact]
    public void LossesInWarReachTheInventory()
    {
        using var field = new SoldierField();
        var hero = field.hero();
        var army = raise(field, hero, new SoldierUnit(SoldierType.Swordsman, 3), new SoldierUnit(SoldierType.Archer, 2));
        long before = field.inventory.soldierLossInWar;
        // A boss among them: its swing fells whoever stands in its way.
        var boss = field.soldier<BossController>(SoldierType.Boss, Team.Villein, new Vector3(0f, 0f, -4f), yaw: 0f);
        field.step();
        Assert.True(field.runUntil(() => army.soldiers.Count(s => s.isDeath) >= 2, 60f), "the boss felled nobody");
        // After one more frame the dead are counted afresh, since more than the 2 waited for may
        // have fallen. The dead must stay in army.soldiers for this count to work.
        field.step();
        int dead = army.soldiers.Count(s => s.isDeath);
        Assert.Equal(before + dead, field.inventory.soldierLossInWar);
        Assert.False(boss.isDeath && dead == 0);
    }

    /// <summary>
    /// Place i lies (i - (count - 1) / 2) × spacing from the centre: for 4 at 2.5 m the first is
    /// -1.5 × 2.5 = -3.75. A count of 0 gives an empty row.
    /// </summary>
    [Theory]
    [InlineData(4, 2.5f, new[] { -3.75f, -1.25f, 1.25f, 3.75f })]
    [InlineData(3, 2.5f, new[] { -2.5f, 0f, 2.5f })]
    [InlineData(1, 1f, new[] { 0f })]
    [InlineData(0, 1f, new float[0])]
    public void ARowStandsEvenlyRoundItsCentre(int count, float spacing, float[] expected)
    {
        var line = Line.build(new Vector3(1f, 0f, 2f), Vector3.UnitX, count, spacing);
        Assert.Equal(expected, line.points.Select(p => p.X - 1f));
        Assert.All(line.points, p => Assert.Equal(2f, p.Z));
    }

    [Fact]
    public void TheFocusPointLinesAWaveUpByKindInFrontOfItselfAndHandsOutPlacesInOrder()
    {
        using var field = new SoldierField();
        var o = new SceneObject("focus");
        o.Node.Position = new Vector3(10f, 0f, 0f);
        o.Node.EulerAngles = new Vector3(0f, 90f, 0f); // facing +x, its right is −z
        var focus = o.AddComponent<SoldierFocusPoint>();
        focus.offset = 2f;
        focus.lineDistance = 1.5f;
        focus.soldierDistance = 1f;
        // The two archer entries merge into one row of three. The front row stands at x = 10 + 2 =
        // 12 and the next at 12 - 1.5 = 10.5; places run from left (+z) to right, so the archers
        // get z 1, 0 and -1.
        focus.setPositionsByWaveData(new[]
        {
            new SoldierFocusPoint.SoldierTypeCount(SoldierType.Archer, 2),
            new SoldierFocusPoint.SoldierTypeCount(SoldierType.Swordsman, 1),
            new SoldierFocusPoint.SoldierTypeCount(SoldierType.Archer, 1),
        });
        // Archers first (three of them, 2 m ahead), then one swordsman a row behind.
        Assert.Equal(4, focus.currentWavePoints.Count);
        var places = Enumerable.Range(0, 4).Select(_ => focus.getNextOrderPosition()).ToList();
        Assert.Equal(12f, places[0].X, 3);
        Assert.Equal(1f, places[0].Z, 3);
        Assert.Equal(-1f, places[2].Z, 3);
        Assert.Equal(10.5f, places[3].X, 3);
        Assert.Equal(0f, places[3].Z, 3);
        Assert.DoesNotContain(field.warnings, w => w.Contains("SoldierFocusPoint"));

        // One more than the wave has: the last place again, with a warning.
        Assert.Equal(places[3], focus.getNextOrderPosition());
        Assert.Contains(field.warnings, w => w.Contains("[SoldierFocusPoint::getNextOrderPosition]"));
    }

    [Fact]
    public void AfterARaidTheHerosSoldiersWalkBackToTheBarracksAndVanishUnreported()
    {
        using var field = new SoldierField(BattleArea.Base);
        // Has to follow the construction of the field, which sets the location to an enemy
        // village.
        GameManager.playerLocationType = LocationType.Home;
        GameManager.amIUnderAttack = true;
        var spawn = new SceneObject("BarracksSpawn");
        spawn.Node.Position = new Vector3(8f, 0f, 8f);
        spawn.AddComponent<BarracksSpawnPoint>();
        var hero = field.hero();
        var army = hero.Object.AddComponent<PlayerArmyController>();
        army.init(new[] { new SoldierUnit(SoldierType.Swordsman, 3) }, spawn.Node, withDelay: true);
        Assert.True(field.runUntil(() => army.soldiers.Count == 3, 2f));
        // Listening starts before the raid ends, so a death reported on the way home would be
        // caught.
        var losses = field.listen<SoldierType>(Events.ON_SOLDIER_DEATH_IN_ARMY);
        field.run(2f);

        Dispatcher.instance.dispatch(this, new Event<bool>(Events.ON_RAID_T0_OUR_VILLAGE, false), false);
        // SoldierField.Dispose does not reset this static flag, so it is lowered here and does not
        // carry over into later tests.
        GameManager.amIUnderAttack = false;
        Assert.True(field.runUntil(() => army.soldiers.All(s => s.IsDestroyed), 15f), "they never got home");
        Assert.Empty(losses);
    }
}
