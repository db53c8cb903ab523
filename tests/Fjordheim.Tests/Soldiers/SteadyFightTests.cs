using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Rules;
using Xunit;

namespace Fjordheim.Tests.Soldiers;

/// <summary>What a frame of a long fight costs the heap, once its pools and texts have warmed up.</summary>
public sealed class SteadyFightTests
{
    [Fact]
    public void AWarmedFightOfEveryKindWithBarsAndHitNumbersAllocatesNothingPerFrame()
    {
        using var field = new SoldierField();
        var hero = field.hero(new Vector3(0f, 0f, -14f));
        var soldiers = new List<SoldierController>();
        foreach (var team in new[] { Team.Innocent, Team.Villein })
        {
            float side = team == Team.Innocent ? -1f : 1f;
            for (int i = 0; i < 12; i++)
            {
                var kind = (i % 4) switch { 0 or 1 => SoldierType.Swordsman, 2 => SoldierType.Archer, _ => SoldierType.StoneThrower };
                var at = new Vector3((i % 6 - 2.5f) * 1.7f, 0f, side * (3f + i / 6 * 1.7f));
                soldiers.Add(field.soldier<SoldierController>(kind, team, at, yaw: team == Team.Innocent ? 0f : 180f,
                    commander: team == Team.Innocent ? hero : null));
            }
        }
        field.step();
        // Health to last the whole run, so the fight stays the same size throughout.
        foreach (var s in soldiers)
        {
            s.maxHealth = 1L << 40;
            s.currentHealth = s.maxHealth;
        }
        field.run(12f);
        long healthBefore = soldiers.Sum(s => s.currentHealth);

        long before = GC.GetAllocatedBytesForCurrentThread();
        field.run(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Blows and shots kept landing, each with its number over the one hit, while nothing was allocated.
        Assert.True(soldiers.Sum(s => s.currentHealth) < healthBefore, "nobody was hurt in the measured frames");
        Assert.True(field.all<FloatingText>().Count > 0);
        Assert.All(soldiers, s => Assert.False(s.isDeath));
        Assert.Equal(0, allocated);
        Assert.Empty(field.errors);
    }
}
