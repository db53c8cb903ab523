using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Rules;
using TovikLib;
using Xunit;

namespace Fjordheim.Tests.Soldiers;

/// <summary>Soldiers fighting on open ground, as the player sees them.</summary>
public sealed class SoldierFightTests
{
    [Fact]
    public void TwoSwordsmenFightUntilOneFallsAndEveryBlowIsTheBalanceDamage()
    {
        using var field = new SoldierField();
        var hero = field.hero(new Vector3(0f, 0f, -12f));
        var ours = field.soldier<SwordmanController>(SoldierType.Swordsman, Team.Innocent, new Vector3(0f, 0f, -3f), commander: hero);
        var theirs = field.soldier<SwordmanController>(SoldierType.Swordsman, Team.Villein, new Vector3(0f, 0f, 3f), yaw: 180f);
        field.step();
        long oursHit = GameMathManager.damage(theirs.charStatInfo, ours.charStatInfo);
        long theirsHit = GameMathManager.damage(ours.charStatInfo, theirs.charStatInfo);
        Assert.True(oursHit > 0 && theirsHit > 0);

        var oursDrops = new List<long>();
        var theirsDrops = new List<long>();
        long oursLast = ours.currentHealth, theirsLast = theirs.currentHealth;
        bool over = field.runUntil(() =>
        {
            if (ours.currentHealth != oursLast) { oursDrops.Add(oursLast - ours.currentHealth); oursLast = ours.currentHealth; }
            if (theirs.currentHealth != theirsLast) { theirsDrops.Add(theirsLast - theirs.currentHealth); theirsLast = theirs.currentHealth; }
            return ours.isDeath || theirs.isDeath;
        }, 120f);

        Assert.True(over, $"nobody fell: ours {ours.currentHealth}/{ours.maxHealth}, theirs {theirs.currentHealth}/{theirs.maxHealth}");
        Assert.False(ours.isDeath && theirs.isDeath);
        // They walked up to each other; the loser took blow after blow.
        var loserDrops = ours.isDeath ? oursDrops : theirsDrops;
        long loserHit = ours.isDeath ? oursHit : theirsHit;
        Assert.True(loserDrops.Count >= 2);
        // Every blow but the last is the formula's damage; the last takes what was left.
        foreach (var d in loserDrops.Take(loserDrops.Count - 1)) Assert.Equal(loserHit, d);
        Assert.True(loserDrops[^1] <= loserHit + 1);
        foreach (var d in (ours.isDeath ? theirsDrops : oursDrops)) Assert.Equal(ours.isDeath ? theirsHit : oursHit, d);
        Assert.Empty(field.errors);
    }
}
