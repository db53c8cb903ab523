using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Enemies;
using Fjordheim.Engine.Platform;
using Fjordheim.Tests.Persistence;

namespace Fjordheim.Tests.Creatures;

/// <summary>The packs of the home woods, met as a player meets them: walking up, fighting, coming back later.</summary>
public class CreatureScenarioTests
{
    private static float flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 3)]
    public void a_pack_roams_only_once_the_campaign_has_got_that_far(int progress, int packs)
    {
        using var w = new CreatureWorld(progress: progress);
        Assert.Equal(packs, w.sim.runtime.FindAll<CreaturePackCreator>().Count);
        // A pack stands far out: nobody is in view of the hero's start.
        w.run(3f);
        foreach (var p in w.sim.runtime.FindAll<CreaturePackCreator>())
            Assert.All(p.creatures, c => Assert.Null(c.target));
    }

    [Fact]
    public void a_pack_patrols_inside_its_range_and_rushes_the_hero_when_he_comes_near_then_goes_back_home()
    {
        using var w = new CreatureWorld();
        var pack = w.pack(CreatureWorld.WOLVES);
        var home = pack.Node.Position;
        var creatures = pack.creatures.ToList();
        Assert.Equal(4, creatures.Count);
        var giant = creatures.Single(c => c.isGiant);
        Assert.Equal(Vector3.One, giant.Node.LocalScale);
        Assert.All(creatures.Where(c => !c.isGiant), c => Assert.Equal(new Vector3(0.5f), c.Node.LocalScale));

        // Left alone, every one walks between points within its range of the pack's spot, never two points within 2 m in a row.
        var points = creatures.ToDictionary(c => c, _ => new List<Vector3>());
        var states = new HashSet<CreatureStates>();
        for (int i = 0; i < 40 * 4; i++)
        {
            w.host.RunFor(0.25f);
            if (i % 4 == 3) w.clock.Advance(1);
            foreach (var c in creatures)
            {
                var patrol = c.GetComponent<CreatureFSM>()!.patrolState!;
                if (points[c].Count == 0 || points[c][^1] != patrol.targetPoint) points[c].Add(patrol.targetPoint);
                states.Add(c.FSM!.CurrentState!.PlayerState);
            }
        }
        Assert.Equal(new HashSet<CreatureStates> { CreatureStates.Idle, CreatureStates.Patrol }, states);
        foreach (var c in creatures)
        {
            var drawn = points[c].Skip(1).ToList(); // the first is where the machine started from
            Assert.True(drawn.Count >= 3, $"{c.creatureItem!.creatureSO.creatureId} drew only {drawn.Count} points in 40 s");
            Assert.All(drawn, p => Assert.InRange(flat(p, home), 0f, c.patrolRange + 1e-3f));
            for (int k = 1; k < drawn.Count; k++) Assert.True(Vector3.Distance(drawn[k], drawn[k - 1]) >= 2f, "two patrol points in a row within 2 m");
            // Scattered up to 10 m at first, by now it has walked into its range.
            Assert.InRange(flat(c.Node.Position, home), 0f, c.patrolRange + 1.5f);
        }

        // The hero walks up: the one that sees him rushes and bites.
        long health = w.hero.currentHealth;
        var dir = Vector3.Normalize(w.hero.Node.Position - giant.Node.Position);
        w.sim.walkTo(giant.Node.Position + dir * 4f, 0.5f, 1800);
        Assert.True(w.runUntil(() => creatures.Any(c => c.FSM!.CurrentState!.PlayerState == CreatureStates.Attack), 6f), "no creature went for the hero");
        var biter = creatures.First(c => c.FSM!.CurrentState!.PlayerState == CreatureStates.Attack);
        Assert.Same(w.hero.Node, biter.target);
        Assert.True(biter.agent!.Speed == biter.rushSpeed || biter.FSM!.CurrentState!.PlayerState == CreatureStates.Attack);
        Assert.True(w.runUntil(() => w.hero.currentHealth < health, 4f), "the bites did not hurt");

        // He runs back to the village: they lose him and go home to patrol.
        w.sim.walkTo(w.sim.heroStart, 0.6f, 1800);
        w.run(20f);
        foreach (var c in creatures.Where(c => !c.isDeath))
        {
            Assert.Null(c.target);
            Assert.Contains(c.FSM!.CurrentState!.PlayerState, new[] { CreatureStates.Idle, CreatureStates.Patrol });
            Assert.InRange(flat(c.Node.Position, home), 0f, c.patrolRange + 1.5f);
        }
    }

    [Fact]
    public void killing_the_giant_and_its_minions_pays_their_gold_once_and_marks_the_pack_dead_in_the_saves()
    {
        using var w = new CreatureWorld(heroHealth: 5000f);
        var pack = w.pack(CreatureWorld.WOLVES);
        var creatures = pack.creatures.ToList();
        long gold = w.inventory.goldCount;
        int worth = creatures.Sum(c => c.creatureItem!.creatureSO.gold);
        Assert.True(worth > 0);

        w.sim.walkTo(pack.Node.Position + new Vector3(6f, 0f, 4f), 0.6f, 1800);
        Assert.True(w.fightPack(CreatureWorld.WOLVES, 90f), $"the hero did not beat the pack: {w.alive(CreatureWorld.WOLVES).Count} left, hero at {w.hero.currentHealth}");
        long deathTime = w.clock.UnixSeconds;
        w.run(6f); // the bodies sink and go
        Assert.Equal(gold + worth, w.inventory.goldCount);
        Assert.All(creatures, c => Assert.True(c == null || c.Object.IsDestroyed));
        var saved = Assert.Single(w.record.saveItems, i => i.id == CreatureWorld.WOLVES);
        Assert.InRange(saved.deathTime, deathTime - 90, deathTime);
        Assert.True(pack.isWaiting);
        // The first giant ever killed always leaves an item, and that is kept in the saves.
        Assert.True(w.record.hasDeathBefore);
        // Minutes before its time nothing more comes and nothing more is paid.
        w.run(60f);
        Assert.Empty(w.alive(CreatureWorld.WOLVES));
        Assert.Equal(gold + worth, w.inventory.goldCount);
        // The gold was saved as it came.
        using var again = w.restart();
        Assert.Equal(gold + worth, again.inventory.goldCount);
    }

    /// <summary>Kills the pack's giant where it stands; its minions are left alive, as the rule leaves them.</summary>
    private static void killGiant(CreatureWorld w, string id)
    {
        var giant = w.alive(id).Single(c => c.isGiant);
        giant.onGetDamage(giant.maxHealth + 1, false);
        w.host.Step();
    }

    [Fact]
    public void a_pack_killed_at_t_is_back_after_its_respawn_time_and_not_sooner()
    {
        using var w = new CreatureWorld();
        var pack = w.pack(CreatureWorld.WOLVES);
        pack.respawnTime = 0.5f; // 30 s keeps the wait short
        int minions = w.alive(CreatureWorld.WOLVES).Count - 1;
        killGiant(w, CreatureWorld.WOLVES);
        Assert.Equal(minions, w.alive(CreatureWorld.WOLVES).Count);
        w.run(29f);
        Assert.Equal(minions, w.alive(CreatureWorld.WOLVES).Count);
        // Asked again at 1, 2, 4, 8, 16 and 32 s: back at the first ask past 30 s, every creature of the pack anew.
        Assert.True(w.runUntil(() => w.alive(CreatureWorld.WOLVES).Count == minions + 4, 10f));
        Assert.Single(w.alive(CreatureWorld.WOLVES), c => c.isGiant);
        Assert.DoesNotContain(w.record.saveItems, i => i.id == CreatureWorld.WOLVES);
        Assert.False(pack.isWaiting);
    }

    [Theory]
    [InlineData(301, true)]   // past the five minutes while the game was shut
    [InlineData(200, false)]  // not yet: it waits the rest
    [InlineData(-3600, false)] // the clock went back an hour: no time has passed
    public void a_pack_killed_before_a_restart_is_back_only_once_its_time_has_passed_on_the_clock(long clockMove, bool backAtStart)
    {
        using var folder = new SaveFolder();
        var clock = new ManualWallClock();
        int inPack;
        using (var w = new CreatureWorld(folder, clock))
        {
            inPack = w.pack(CreatureWorld.WOLVES).creatureItems.Count;
            killGiant(w, CreatureWorld.WOLVES);
            // The process is killed here: nothing is saved on the way out.
        }
        clock.Advance(clockMove);
        using var again = new CreatureWorld(folder, clock);
        Assert.Equal(backAtStart ? inPack : 0, again.alive(CreatureWorld.WOLVES).Count);
        if (backAtStart) return;
        // Not sooner than the rest of its time by the clock, counted from the restart when the clock went back.
        long left = clockMove > 0 ? 300 - clockMove : 300;
        again.run(left - 5);
        Assert.Empty(again.alive(CreatureWorld.WOLVES));
        Assert.True(again.runUntil(() => again.alive(CreatureWorld.WOLVES).Count == inPack, left * 2f + 10f));
    }

    [Fact]
    public void a_clock_set_back_while_the_pack_waits_does_not_bring_it_back_early()
    {
        using var w = new CreatureWorld();
        var pack = w.pack(CreatureWorld.WOLVES);
        pack.respawnTime = 0.5f;
        killGiant(w, CreatureWorld.WOLVES);
        w.run(10f);
        // Set back a day: far from the fall by the difference, yet no time has passed.
        w.clock.Advance(-86_400);
        w.run(25f);
        Assert.DoesNotContain(w.alive(CreatureWorld.WOLVES), c => c.isGiant);
        Assert.True(pack.isWaiting);
        // Its wait counts from the moment the clock went back.
        Assert.True(w.runUntil(() => w.alive(CreatureWorld.WOLVES).Any(c => c.isGiant), 60f));
    }
}

/// <summary>How a creature looks and behaves at the edges of a fight.</summary>
public class CreatureLookTests
{
    [Fact]
    public void the_forest_troll_wears_the_skull_and_a_bar_without_its_number_and_minions_keep_their_bars_hidden_until_hit()
    {
        using var w = new CreatureWorld(progress: 20);
        var troll = w.alive("troll_forest").Single(c => c.isGiant);
        var builder = troll.GetComponent<CreatureBuilder>()!;
        Assert.Equal("troll", troll.creatureItem!.creatureSO.creatureId);
        Assert.True(builder.skullImage!.ActiveSelf);
        Assert.Equal(1f, troll.healthBarCanvas!.groupAlpha);
        // Its bar shows; its number does not.
        var number = troll.healthBarCanvas.healthText!;
        Assert.False(number.Object.ActiveInHierarchy && number.Color.A > 0f);
        foreach (var c in w.sim.runtime.FindAll<CreaturePackCreator>().SelectMany(p => p.creatures))
        {
            if (!ReferenceEquals(c, troll)) Assert.False(c.GetComponent<CreatureBuilder>()!.skullImage!.ActiveSelf);
            if (!c.isGiant) Assert.Equal(0f, c.healthBarCanvas!.groupAlpha);
            // Each on its own levels, of the creature row of the balance.
            var so = c.creatureItem!.creatureSO;
            Assert.Equal(Fjordheim.Rules.AttackableType.Creature, c.charStatInfo.attackableType);
            Assert.Equal(Fjordheim.Rules.GameMathManager.hp(new Fjordheim.Rules.CharStatInfo(Fjordheim.Rules.AttackableType.Creature, so.damageLevel, so.armorLevel, so.hpLevel)), c.maxHealth);
        }
    }

    [Fact]
    public void a_creature_whose_target_leaves_its_cone_mid_bite_goes_back_to_patrol_at_once()
    {
        using var w = new CreatureWorld(heroHealth: 5000f);
        var giant = w.alive(CreatureWorld.WOLVES).Single(c => c.isGiant);
        var dir = Vector3.Normalize(w.hero.Node.Position - giant.Node.Position);
        w.sim.walkTo(giant.Node.Position + dir * 4f, 0.5f, 1800);
        Assert.True(w.runUntil(() => w.alive(CreatureWorld.WOLVES).Any(c => c.FSM!.CurrentState!.PlayerState == CreatureStates.Attack), 6f));
        var biter = w.alive(CreatureWorld.WOLVES).First(c => c.FSM!.CurrentState!.PlayerState == CreatureStates.Attack);
        w.host.Step(3);
        var attack = (CeratureAttackState)biter.FSM!.CurrentState!;
        Assert.True(attack.animPlaying);
        Assert.True(biter.animator!.GetBool(CreatureState.BOOL_ATTACK));
        // Whisked behind it, far out of its cone, in the middle of its bite.
        var behind = biter.Node.Position - biter.Node.Forward * 12f;
        w.hero.Node.Position = new Vector3(behind.X, w.hero.Node.Position.Y, behind.Z);
        w.host.Step(2);
        Assert.Null(biter.target);
        Assert.Equal(CreatureStates.Patrol, biter.FSM.CurrentState!.PlayerState);
        Assert.False(biter.animator.GetBool(CreatureState.BOOL_ATTACK));
    }
}

/// <summary>The hero's soldiers are prey as much as he is.</summary>
public class CreatureSoldierTests
{
    [Fact]
    public void a_creature_rushes_at_one_of_the_heros_soldiers_in_view_and_bites_it()
    {
        using var w = new CreatureWorld();
        Fjordheim.Content.SoldierTemplates.register(w.sim.runtime);
        var giant = w.alive(CreatureWorld.WOLVES).Single(c => c.isGiant);
        var soldier = Fjordheim.Combat.SoldierCreator.create(Fjordheim.Rules.SoldierType.Swordsman, Fjordheim.Combat.Team.Innocent)!;
        // Standing guard a few steps in front of the giant, out of the hero's sight.
        var at = giant.Node.Position + giant.Node.Forward * 3f;
        soldier.Node.Position = at;
        soldier.agent?.Warp(at);
        w.host.Step();
        long health = soldier.currentHealth;
        Assert.True(health > 0);
        Assert.True(w.runUntil(() => w.alive(CreatureWorld.WOLVES).Any(c => ReferenceEquals(c.target, soldier.Node)), 10f), "no creature went for the soldier");
        Assert.True(w.runUntil(() => soldier.currentHealth < health, 10f), "the soldier was never bitten");
    }
}

/// <summary>Home again after a fight abroad.</summary>
public class CreatureHomecomingTests
{
    [Fact]
    public void back_from_a_village_fight_the_packs_walk_the_home_ground_again()
    {
        using var w = new CreatureWorld();
        Assert.True(Fjordheim.UI.SceneChanger.redPortalEntrance());
        w.host.Step(6);
        w.host.RunFor(2f);
        w.sim.runtime.Scenes.Load(Fjordheim.UI.Scenes.Game);
        w.host.Step(4);
        var pack = w.pack(CreatureWorld.WOLVES);
        var home = pack.Node.Position;
        var giant = w.alive(CreatureWorld.WOLVES).Single(c => c.isGiant);
        var start = giant.Node.Position;
        float walked = 0f;
        var last = start;
        for (int i = 0; i < 20; i++)
        {
            w.run(1f);
            walked += Vector3.Distance(last, giant.Node.Position);
            last = giant.Node.Position;
        }
        Assert.True(walked > 3f, $"the giant walked {walked:0.0} m in 20 s");
        Assert.InRange(Vector2.Distance(new(last.X, last.Z), new(home.X, home.Z)), 0f, giant.patrolRange + 1.5f);
        Assert.True(giant.agent!.IsOnNavArea);
    }
}

/// <summary>A hero the wolves get the better of.</summary>
public class CreatureKillsHeroTests
{
    [Fact]
    public void a_hero_killed_by_a_pack_at_home_gets_the_game_over_screen_and_plays_again_from_the_start_with_the_pack_where_it_was()
    {
        using var w = new CreatureWorld(heroHealth: 20f);
        var giant = w.alive(CreatureWorld.WOLVES).Single(c => c.isGiant);
        w.sim.walkTo(giant.Node.Position + Vector3.Normalize(w.hero.Node.Position - giant.Node.Position) * 3f, 0.6f, 1800);
        Assert.True(w.runUntil(() => w.hero.isDeath, 30f), $"the hero still stands at {w.hero.currentHealth}");
        var canvas = w.sim.runtime.FindFirst<Fjordheim.UI.UIGameCanvas>()!;
        Assert.True(canvas._gameOverCanvas!.Object.ActiveInHierarchy);
        Assert.Equal(1f, w.inventory.health);
        w.run(3f);
        // The pack does not come after the village for it.
        Assert.All(w.alive(CreatureWorld.WOLVES), c => Assert.True(Vector3.Distance(c.Node.Position, w.pack(CreatureWorld.WOLVES).Node.Position) < 15f));

        canvas.onClick_PlayAgain();
        w.host.Step(4);
        Assert.False(w.hero.isDeath);
        Assert.Equal(w.sim.heroStart.X, w.hero.Node.Position.X, 1);
        Assert.Equal(4, w.alive(CreatureWorld.WOLVES).Count);
        Assert.DoesNotContain(w.record.saveItems, i => i.id == CreatureWorld.WOLVES);
        w.run(3f);
        Assert.False(w.hero.isDeath);
    }
}
