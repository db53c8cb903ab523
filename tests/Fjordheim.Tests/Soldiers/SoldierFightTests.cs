/*
 * Stages small fights on a SoldierField and checks who is hurt, by how much, and which death
 * events go out. Each test builds and disposes its own field, places soldiers or target posts,
 * then lets simulated time pass with step, run or runUntil. The last of these reports whether its
 * condition came true within the given seconds, so a timeout fails the test. Expected hits come
 * from GameMathManager.damage, called with the striker's stats first and the victim's second, and
 * are compared with the health actually lost.
 */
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
    /// <summary>
    /// Health is sampled as the fight runs and each fall is kept as one blow, so the whole sequence
    /// can be compared with the damage formula afterwards. Which side wins is left open, but both
    /// may not fall.
    /// </summary>
    [Fact]
    public void TwoSwordsmenFightUntilOneFallsAndEveryBlowIsTheBalanceDamage()
    {
        using var field = new SoldierField();
        var hero = field.hero(new Vector3(0f, 0f, -12f));
        var ours = field.soldier<SwordmanController>(SoldierType.Swordsman, Team.Innocent, new Vector3(0f, 0f, -3f), commander: hero);
        var theirs = field.soldier<SwordmanController>(SoldierType.Swordsman, Team.Villein, new Vector3(0f, 0f, 3f), yaw: 180f);
        field.step();
        // oursHit is the blow ours receives, not the one it deals: the attacker's stats go in
        // first. The drop lists are named the same way, by the soldier who loses the health.
        long oursHit = GameMathManager.damage(theirs.charStatInfo, ours.charStatInfo);
        long theirsHit = GameMathManager.damage(ours.charStatInfo, theirs.charStatInfo);
        Assert.True(oursHit > 0 && theirsHit > 0);

        var oursDrops = new List<long>();
        var theirsDrops = new List<long>();
        long oursLast = ours.currentHealth, theirsLast = theirs.currentHealth;
        // The condition doubles as the recorder: every time it is evaluated it compares health
        // with the last reading and stores the difference. The killing blow is stored too, because
        // the death check comes after both comparisons.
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
        // With two or more drops, at least one full blow comes before the killing one, so the loop
        // below has something to compare.
        Assert.True(loserDrops.Count >= 2);
        // Every blow but the last is the formula's damage; the last takes what was left.
        foreach (var d in loserDrops.Take(loserDrops.Count - 1)) Assert.Equal(loserHit, d);
        // Health ends at -1 rather than 0 when nothing is left, so the last drop can exceed the
        // hit by one. With 10 health left and a hit of 10, health goes from 10 to -1 and the drop
        // is 11.
        Assert.True(loserDrops[^1] <= loserHit + 1);
        // The survivor never reached the -1 end value, so all of his drops must be full hits, the
        // last one included.
        foreach (var d in (ours.isDeath ? theirsDrops : oursDrops)) Assert.Equal(ours.isDeath ? theirsHit : oursHit, d);
        Assert.Empty(field.errors);
    }

    public static TheoryData<SoldierType> Throwers => new() { SoldierType.Archer, SoldierType.StoneThrower };

    /// <summary>
    /// Runs once per thrower kind. The first shot proves range and damage against a standing
    /// target; the second proves that a shot already in the air does not follow its target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Throwers))]
    public void AShotLandsOnATargetTwelveMetresAwayAndMissesOneThatSteppedAside(SoldierType kind)
    {
        using var field = new SoldierField();
        var shooter = field.soldier<SoldierController>(kind, Team.Villein, Vector3.Zero);
        var target = field.post("target", Team.Innocent, new Vector3(0f, 0f, 12f));
        field.step();
        long hit = GameMathManager.damage(shooter.charStatInfo, target.charStatInfo);

        // The first shot flies and strikes.
        Assert.True(field.runUntil(() => target.currentHealth < target.maxHealth, 12f), "the first shot never struck");
        // Equality with one hit works because runUntil stops as soon as health has dropped, before
        // another shot can land.
        Assert.Equal(target.maxHealth - hit, target.currentHealth);
        // The shooter began at Z 0 and the target stands at Z 12, so staying below 3 means the hit
        // came from at least nine metres away.
        Assert.True(shooter.Node.Position.Z < 3f, "the shooter walked up instead of shooting from afar");

        // The next one is in the air when the target steps three metres aside: it lands on the empty place.
        Assert.True(field.runUntil(() => flying(field) is not null, 12f), "no second shot");
        // No time passes between the condition finding a flying shot and this lookup, so the
        // result cannot be null here.
        var shot = flying(field)!;
        target.Node.Position = new Vector3(3f, 0f, 12f);
        // Read only now, so that damage from earlier shots is not held against this one.
        long before = target.currentHealth;
        Assert.True(field.runUntil(() => !shot.isFlying, 5f));
        Assert.Equal(before, target.currentHealth);
        // It passed through the empty place, aimed at where the target was, and came down behind it.
        Assert.InRange(shot.Node.Position.Z, 11.5f, 22f);
        // The target now stands at X 3, so a shot that had turned after it would end outside this
        // band.
        Assert.InRange(shot.Node.Position.X, -1.5f, 1.5f);
        Assert.Equal(0f, shot.Node.Position.Y, 3);
        Assert.Empty(field.errors);
    }

    /// <summary>
    /// Returns the first projectile still in flight, or null when none is. Projectiles that have
    /// landed can still be listed by the field, hence the isFlying check.
    /// </summary>
    private static Projectile? flying(SoldierField field)
    {
        foreach (var p in field.all<Projectile>()) if (p.isFlying) return p;
        return null;
    }

    /// <summary>
    /// Posts are set around the origin, inside and outside the blast radius, and a ball is dropped
    /// on the middle. Damage is counted per collider, so a post with two colliders loses health
    /// twice.
    /// </summary>
    [Fact]
    public void ACannonBallHurtsEveryEnemyInItsRadiusOnceForEachBodyAndNoFriend()
    {
        using var field = new SoldierField();
        // Taken from the template so that the edge and far posts keep their places relative to the
        // blast if the balance changes: one 0.3 inside the radius, one 1.5 beyond it.
        float radius = field.templates.content.cannonBall.effectedRangeRadius;
        var near = field.post("near", Team.Villein, new Vector3(1f, 0f, 0f));
        var edge = field.post("edge", Team.Villein, new Vector3(0f, 0f, radius - 0.3f));
        var far = field.post("far", Team.Villein, new Vector3(radius + 1.5f, 0f, 0f));
        var friend = field.post("friend", Team.Innocent, new Vector3(-1f, 0f, 0f));
        // A big one with two bodies is struck twice.
        var big = field.post("big", Team.Villein, new Vector3(0f, 0f, -1.5f));
        var second = big.Object.AddComponent<Fjordheim.Engine.Physics.SphereCollider>();
        second.IsTrigger = true;
        second.Radius = 0.5f;
        second.Center = new Vector3(0f, 0.5f, 0f);
        field.step();

        var stats = new CharStatInfo(AttackableType.CannonTower, 0, 0, 0);
        var ball = Fjordheim.Combat.ProjectilePool.take<CannonBall>(field.templates.cannonBall, null);
        ball.Node.Position = new Vector3(0f, 6f, 0f);
        // The team handed over is the one to be hurt, not the one that fires: the Villein posts
        // lose health and the Innocent one does not.
        ball.setStats(stats, Team.Villein);
        ball.fire(new Vector3(0f, -2f, 0f));
        Assert.True(field.runUntil(() => !ball.isFlying, 3f));

        Assert.Equal(after(near.maxHealth, GameMathManager.damage(stats, near.charStatInfo)), near.currentHealth);
        Assert.Equal(after(edge.maxHealth, GameMathManager.damage(stats, edge.charStatInfo)), edge.currentHealth);
        // The second hit is applied to what the first left. If the first already kills, after
        // gives -1, and a further hit keeps it at -1.
        Assert.Equal(after(after(big.maxHealth, GameMathManager.damage(stats, big.charStatInfo)), GameMathManager.damage(stats, big.charStatInfo)), big.currentHealth);
        Assert.Equal(far.maxHealth, far.currentHealth);
        Assert.Equal(friend.maxHealth, friend.currentHealth);
        // The burst plays where the ball struck.
        Assert.Contains(field.all<Fjordheim.Engine.Effects.ParticleBurst>(), b => b.IsPlaying && Vector3.Distance(b.Node.Position, Vector3.Zero) < 0.5f);
    }

    // Health after a hit: what is left, or -1 once nothing is.
    private static long after(long health, long damage) => health - damage > 0 ? health - damage : -1;

    /// <summary>
    /// After six seconds the position must equal the starting one exactly, with no tolerance, and
    /// the navigation agent must be off, while the target below has still been hit.
    /// </summary>
    [Fact]
    public void AnArcherOnATowerShootsAndNeverMoves()
    {
        using var field = new SoldierField();
        var tower = new Vector3(0f, 5f, 0f);
        var archer = field.soldier<ArcherController>(SoldierType.Archer, Team.Villein, tower, position: CombatPositionType.OnTower);
        var target = field.post("raider", Team.Innocent, new Vector3(2f, 0f, 7f));
        field.run(6f);
        Assert.Equal(tower, archer.Node.Position);
        Assert.False(archer.agent!.Enabled);
        Assert.True(target.currentHealth < target.maxHealth, "the tower archer never hit");
    }

    /// <summary>
    /// Posts stand about 6, 8.06 and 10.05 metres away, so the expected order of targets is
    /// unambiguous. Both sides are run because they search again at different moments.
    /// </summary>
    [Theory]
    [InlineData(Team.Villein)]
    [InlineData(Team.Innocent)]
    public void ASoldierWhoseTargetDiesPicksTheNextNearest(Team side)
    {
        using var field = new SoldierField();
        var opponent = EnumsHelperExtension.opponent(side);
        // Only an Innocent archer gets a commander; a Villein one is placed with none.
        var hero = side == Team.Innocent ? field.hero(new Vector3(0f, 0f, -4f)) : null;
        var archer = field.soldier<ArcherController>(SoldierType.Archer, side, Vector3.Zero, commander: hero);
        var first = field.post("first", opponent, new Vector3(0f, 0f, 6f));
        var second = field.post("second", opponent, new Vector3(1f, 0f, 8f));
        field.post("third", opponent, new Vector3(-1f, 0f, 10f));
        Assert.True(field.runUntil(() => archer.target == first.Node, 2f));

        // Ten times the maximum health kills in one call, whatever the balance values are.
        first.onGetDamage(first.maxHealth * 10, false);
        // The hero's soldiers look again at once; the enemy's at their next tenth of a second.
        field.step();
        if (side == Team.Villein) field.run(0.1f);
        Assert.Same(second.Node, archer.target);
        Assert.True(field.runUntil(() => second.currentHealth < second.maxHealth, 6f), "the new target was never shot");
    }

    /// <summary>
    /// Each row pairs a battle area and a side with the one event its death must raise. An Innocent
    /// death is an army loss in both areas, while a Villein death counts as a wave loss in the
    /// village and a raid loss in the base.
    /// </summary>
    [Theory]
    [InlineData(BattleArea.Village, Team.Innocent, Events.ON_SOLDIER_DEATH_IN_ARMY)]
    [InlineData(BattleArea.Village, Team.Villein, Events.ON_SOLDIER_DEATH_IN_WAVE)]
    [InlineData(BattleArea.Base, Team.Villein, Events.ON_SOLDIER_DEATH_IN_RAID)]
    [InlineData(BattleArea.Base, Team.Innocent, Events.ON_SOLDIER_DEATH_IN_ARMY)]
    public void ADeathIsReportedForItsSideAndPlace(BattleArea area, Team side, string expected)
    {
        using var field = new SoldierField(area);
        var seen = new List<string>();
        var d = TovikLib.Dispatcher.instance;
        // The three events carry different payload types, so each needs its own typed
        // subscription. The handlers ignore the payload and note only the event name, which gives
        // one list to compare.
        d.add<SoldierType>(Events.ON_SOLDIER_DEATH_IN_ARMY, (_, e) => seen.Add(Events.ON_SOLDIER_DEATH_IN_ARMY));
        d.add<Team>(Events.ON_SOLDIER_DEATH_IN_WAVE, (_, e) => seen.Add(Events.ON_SOLDIER_DEATH_IN_WAVE));
        d.add<Fjordheim.Engine.Scenes.SceneNode>(Events.ON_SOLDIER_DEATH_IN_RAID, (_, e) => seen.Add(Events.ON_SOLDIER_DEATH_IN_RAID));
        var soldier = field.soldier<SoldierController>(SoldierType.Swordsman, side, Vector3.Zero, search: false);
        field.step();
        soldier.onGetDamage(soldier.maxHealth + 5, true);
        // The same killing blow lands again on a soldier already dead. The check below expects
        // exactly one entry, so a second report would fail it.
        soldier.onGetDamage(soldier.maxHealth + 5, true);
        Assert.Equal(new[] { expected }, seen);
        Assert.Equal(PlayerState.Death, soldier.FSM!.CurrentState!.PlayerState);
        Assert.False(soldier.agent!.Enabled);
        // The dead soldier is still there right after the blow, in its Death state, and must be
        // destroyed by the time 3.2 seconds have passed.
        field.run(3.2f);
        Assert.True(soldier.IsDestroyed);
    }

    [Fact]
    public void AnEnemyOnATowerThatFallsInAVillageIsNoWaveLoss()
    {
        using var field = new SoldierField(BattleArea.Village);
        var wave = field.listen<Team>(Events.ON_SOLDIER_DEATH_IN_WAVE);
        // On the ground, a Villein death in the village raises the wave event, as the theory above
        // shows. Standing OnTower is what must keep this one out of the count.
        var archer = field.soldier<SoldierController>(SoldierType.Archer, Team.Villein, new Vector3(0f, 5f, 0f), position: CombatPositionType.OnTower, search: false);
        field.step();
        archer.onGetDamage(archer.maxHealth * 2, true);
        Assert.Empty(wave);
    }
}
