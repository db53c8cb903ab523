/*
 * Puts the hero in a headless world and checks which action he picks: mining, sword fighting,
 * running or nothing. A test opens a HeroWorld, places rocks, enemies or a dummy, and only then
 * calls spawnHero, which already runs one frame. It then steps the host and reads the hero's
 * detection, animation and equipment state. The stances helper records stance announcements from
 * the moment it is called, so it is set up after the spawn and before the frames under test.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>What the hero's body does with what stands in front of him.</summary>
public class HeroDecisionTests
{
    private static AttackableObject enemy(Vector3 at)
    {
        // Detection is driven by the tag, the collider and the team fields together, so the figure
        // needs no model. The collider centre is raised one unit so that positions can be given on
        // the ground plane.
        var o = new SceneObject("Raider") { Tag = GameLayers.TAG_ENEMY };
        o.Node.Position = at;
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        var a = o.AddComponent<AttackableObject>();
        a.team = Team.Villein;
        a.type = AttackableType.Swordsman;
        return a;
    }

    /// <summary>
    /// Counts the hits and then passes them on to the base class, so the dummy still loses health
    /// and both the count and the health can be checked.
    /// </summary>
    private sealed class CountingDummy : TrainingDummy
    {
        public int hits;

        public override void onGetDamage(long damage, bool hitEffect)
        {
            hits++;
            base.onGetDamage(damage, hitEffect);
        }
    }

    private static List<EquipmentMode> stances(HeroWorld w)
    {
        // The returned list is live: it keeps growing as later frames raise the event, so callers
        // read it after stepping.
        var seen = new List<EquipmentMode>();
        Dispatcher.instance.add<EquipmentMode>(Events.ON_CHANGE_EQUIPMENT_MODE, (s, e) => seen.Add(e.data));
        return seen;
    }

    [Fact]
    public void a_rock_in_front_with_an_enemy_inside_the_circle_starts_no_mining()
    {
        using var w = new HeroWorld();
        var rock = w.placeRock(new Vector3(0f, 0f, 2f));
        enemy(new Vector3(2f, 0f, -1f)); // beside and behind: in the circle, not in the cone
        var hero = w.spawnHero();
        var seen = stances(w);

        w.host.RunFor(2f);

        // Detection still reports the rock, because the cone ahead holds no enemy. What holds the
        // swing back is the enemy in the circle, about 2.2 units away, and not a failure to see
        // the rock.
        Assert.Equal(CharacterDetectionType.Mine, hero.detectionInRange.characterDetectionType);
        Assert.True(hero.detectionInRange.hasAnyInCircle);
        Assert.False(rock.IsDestroyed);
        Assert.Empty(seen);
        Assert.False(hero.isAnimContinue);
        Assert.False(hero.animator!.GetBool("mining"));
        Assert.Equal(0f, hero.animator.GetLayerWeight(1));
        Assert.Equal(0f, hero.animator.GetLayerWeight(2));
    }

    [Fact]
    public void mining_never_starts_in_an_enemy_village()
    {
        // Passing home: false makes the location an enemy village. The rock stands at the same
        // spot as in the test above and is still detected, so the refusal comes from the location
        // alone.
        using var w = new HeroWorld(home: false);
        var rock = w.placeRock(new Vector3(0f, 0f, 2f));
        var hero = w.spawnHero();
        var seen = stances(w);

        w.host.RunFor(2f);

        Assert.Equal(CharacterDetectionType.Mine, hero.detectionInRange.characterDetectionType);
        Assert.False(rock.IsDestroyed);
        // Only the digging stance is ruled out here; other announcements may occur without failing
        // the test.
        Assert.DoesNotContain(EquipmentMode.Digging, seen);
        Assert.Equal(0, hero.backStack!.stackIndex);
        Assert.Equal(EquipmentMode.Combat, hero.GetComponent<PlayerEquipment>()!.currentEquipmentMode);
    }

    [Fact]
    public void every_mining_swing_announces_the_digging_stance()
    {
        using var w = new HeroWorld();
        // A cluster, so that there is still rock in front after the first one breaks.
        w.placeRock(new Vector3(0f, 0f, 2f));
        w.placeRock(new Vector3(1.3f, 0f, 2f));
        w.placeRock(new Vector3(-1.3f, 0f, 2f));
        var hero = w.spawnHero();
        var seen = stances(w);
        int swings = 0;
        // A start value of -1 differs from the first saved time, so the first swing is counted
        // too.
        float last = -1f;
        for (int f = 0; f < 150; f++)
        {
            w.host.Step();
            // A swing has no event of its own here, so it is recognised by a new lastSavedAnimTime
            // while an animation is running. Polling after each frame counts a swing once, however
            // many frames it lasts.
            if (hero.isAnimContinue && hero.lastSavedAnimTime != last) { swings++; last = hero.lastSavedAnimTime; }
        }
        Assert.True(swings >= 2, $"only {swings} swings");
        // Equal counts mean one announcement per swing, even when the stance was already digging
        // and nothing changed.
        Assert.Equal(swings, seen.Count);
        Assert.All(seen, m => Assert.Equal(EquipmentMode.Digging, m));
    }

    [Fact]
    public void sword_swings_alternate_announce_combat_and_land_on_the_dummy()
    {
        using var w = new HeroWorld();
        var post = HeroTemplates.trainingDummy(new Vector3(0f, 0f, 1.6f));
        // The template's own dummy must be gone at once, before the counting one is added, so that
        // the post carries a single target. The new component does not inherit the old one's
        // settings, hence the team and type below.
        SceneObject.DestroyNow(post.GetComponent<TrainingDummy>()!);
        var dummy = post.AddComponent<CountingDummy>();
        dummy.team = Team.Villein;
        dummy.type = AttackableType.Enemy;
        var hero = w.spawnHero();
        var seen = stances(w);
        var swingKinds = new List<PlayerController.AttackType>();
        float last = -1f;
        for (int f = 0; f < 200; f++)
        {
            w.host.Step();
            if (hero.isAnimContinue && hero.lastSavedAnimTime != last) { last = hero.lastSavedAnimTime; swingKinds.Add(hero.attackType); }
        }
        Assert.True(swingKinds.Count >= 4, $"only {swingKinds.Count} swings in 3.3 s");
        Assert.Equal(swingKinds.Count, seen.Count);
        Assert.All(seen, m => Assert.Equal(EquipmentMode.Combat, m));
        for (int i = 1; i < swingKinds.Count; i++) Assert.NotEqual(swingKinds[i - 1], swingKinds[i]);
        // The blow lands some time after the swing starts, so the last swing may still be in the
        // air when the loop ends: 5 swings give 4 or 5 hits.
        Assert.InRange(dummy.hits, swingKinds.Count - 1, swingKinds.Count);
        Assert.True(dummy.currentHealth < dummy.maxHealth);
        // In combat the stack and the pick-axe are put away and the sword is out.
        var equipment = hero.GetComponent<PlayerEquipment>()!;
        Assert.Equal(EquipmentMode.Combat, equipment.currentEquipmentMode);
        Assert.False(hero.backStack!.stackHolder!.Object.ActiveSelf);
        Assert.False(equipment.figure!.IsSlotVisible("pickaxe"));
        // Out as his worn sword, or as the figure's own when he wears none.
        var worn = equipment.wornAt(EquippableType.RightHand);
        Assert.True(worn is { ActiveSelf: true } || equipment.figure.IsSlotVisible("sword"));
    }

    [Fact]
    public void releasing_the_joystick_switches_run_to_idle_in_the_same_frame_and_the_old_axes_move_him_once_more()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        var fsm = hero.GetComponent<PlayerFSM>()!;
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);

        w.hold(new Vector2(1f, 0f));
        w.host.Step(20);
        Assert.Equal(PlayerState.Run, fsm.CurrentState!.PlayerState);
        Assert.True(hero.Node.Position.X > 0.5f);

        w.hold(Vector2.Zero);
        w.host.Step();
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);

        // A new push forward: the first run frame still goes right, on the axes stored before.
        w.hold(new Vector2(0f, 1f));
        w.host.Step(); // Idle sees the stick and enters Run
        var at = hero.Node.Position;
        w.host.Step(); // first Run frame
        var step = hero.Node.Position - at;
        // The stored axes are still (1, 0) from the first run, so this frame moves him along X
        // with almost no Z. The new push (0, 1) is stored during it and shows in the next frame.
        Assert.True(step.X > 0.05f && System.MathF.Abs(step.Z) < 1e-4f, $"first run step {step}");
        w.host.Step();
        Assert.True(hero.Node.Position.Z - at.Z > 0.05f);
        // An exact comparison is possible because the height is pinned and does not build up from
        // movement.
        Assert.Equal(PlayerController.PINNED_HEIGHT, hero.Node.Position.Y);
    }

    [Fact]
    public void running_past_an_enemy_he_keeps_facing_it_while_moving_where_the_stick_points()
    {
        using var w = new HeroWorld();
        var raider = enemy(new Vector3(1.8f, 0f, 0.8f));
        var hero = w.spawnHero();
        w.hold(new Vector2(0f, 1f));
        w.host.Step(20);
        // The with expression binds tighter than the minus, so only the hero's height is set to 0.
        // The raider already stands at height 0, which leaves a flat direction.
        var toEnemy = Vector3.Normalize(raider.Node.Position - hero.Node.Position with { Y = 0f });
        // A dot product above 0.95 allows about 18 degrees of error, enough for the turn to lag
        // slightly behind the movement.
        Assert.True(Vector3.Dot(hero.Node.Forward, toEnemy) > 0.95f, $"facing {hero.Node.Forward}, enemy at {toEnemy}");
        // Facing the raider on his right must not bend his path: he gains more than one unit along
        // Z while X stays within 0.01.
        Assert.True(hero.Node.Position.Z > 1f && System.MathF.Abs(hero.Node.Position.X) < 0.01f, $"moved to {hero.Node.Position}");
    }
}
