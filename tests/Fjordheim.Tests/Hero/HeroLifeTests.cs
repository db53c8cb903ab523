/*
 * Checks what happens to the hero around the edges of a scene: portals, the forest gate, messages,
 * stored health, death and the state stack. Most of it depends on state outside the hero, namely
 * the inventory, GameManager, CombatManager and the static HeroServices events, which tests set
 * before spawning him and read afterwards. Order matters, because his start reads stored losses
 * and health during the single frame that spawnHero runs. Handlers on the static infoShown event
 * are removed in finally blocks so that they do not outlive their test.
 */
using Fjordheim.Engine.Animation;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>Portals, the forest gate, health across scenes, death, and the state machine's own rules.</summary>
public class HeroLifeTests
{
    /// <summary>
    /// Builds a bare box standing on the ground, recognised by its tag alone. With a depth of 0.6,
    /// a gate placed at Z 2.5 has its near face at 2.2, straight in the hero's way when he runs
    /// forward.
    /// </summary>
    private static SceneObject gate(string tag, Vector3 at)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Node.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 0.6f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        return o;
    }

    [Theory]
    [InlineData(PortalType.Green, "_GameScene", LocationType.Home, BattleArea.None, 0)]
    [InlineData(PortalType.Red, "_BattleArenaScene", LocationType.EnemyVillage, BattleArea.Village, 1)]
    public void pressing_into_a_portal_takes_the_hero_through_once_per_second(PortalType type, string scene, LocationType location, BattleArea area, int adverts)
    {
        // The world starts at the opposite end from the destination: a red portal is entered from
        // home, a green one from the enemy village. The location check below therefore proves a
        // change.
        using var w = new HeroWorld(home: type == PortalType.Red);
        int loads = 0;
        // The registered scene only counts its loads and builds nothing, so whatever must still
        // exist afterwards has to be marked to survive the load.
        w.runtime.Scenes.Register(scene, _ => loads++);
        w.inventory.soldierLossInWar = 4;
        var portal = gate(GameLayers.TAG_PORTAL, new Vector3(0f, 0f, 2.5f));
        portal.AddComponent<Portal>()._type = type;
        // Portal and hero both survive the load, so he is still pressing into the same portal
        // afterwards and the one-second pause can be seen working.
        portal.DontDestroyOnLoad();
        var hero = w.spawnHero();
        hero.Object.DontDestroyOnLoad();
        w.host.RunFor(1.2f); // the first second after a start counts as just used

        w.hold(new Vector2(0f, 1f));
        Assert.True(w.host.RunUntil(() => loads == 1, 90), "the portal never took the hero");
        w.host.RunFor(0.5f); // still pressing into it
        Assert.Equal(1, loads);
        Assert.Equal(location, GameManager.playerLocationType);
        Assert.Equal(area, CombatManager.battleArea);
        // Going to war through the red portal clears the earlier losses, while coming home through
        // the green one keeps the 4 so that they can be reported there.
        Assert.Equal(type == PortalType.Red ? 0 : 4, w.inventory.soldierLossInWar);
        Assert.Equal(adverts, ((InstantAdverts)w.runtime.Services.Adverts).InterstitialsShown);

        // 0.5 s plus 0.7 s is 1.2 s since the first load, so the pause of one second has run out
        // and contact loads the scene again.
        w.host.RunFor(0.7f); // past the second: it acts again
        Assert.Equal(2, loads);
    }

    [Fact]
    public void a_red_portal_announces_itself_at_start_and_a_green_one_does_not()
    {
        using var w = new HeroWorld();
        var announced = new List<SceneNode>();
        // The listener must be in place before the portals have their first frame, as the
        // announcement is raised when they start.
        Dispatcher.instance.add<SceneNode>(Events.ON_RED_PORTAL_AcTIVE, (s, e) => announced.Add(e.data));
        var red = gate(GameLayers.TAG_PORTAL, new Vector3(5f, 0f, 0f));
        red.AddComponent<Portal>()._type = PortalType.Red;
        red.AddComponent<RedPortal>();
        var green = gate(GameLayers.TAG_PORTAL, new Vector3(-5f, 0f, 0f));
        green.AddComponent<Portal>()._type = PortalType.Green;
        w.host.Step();
        Assert.Equal(new[] { red.Node }, announced);
    }

    [Fact]
    public void the_forest_gate_tells_the_hero_it_is_locked_and_waits_after_each_message()
    {
        using var w = new HeroWorld();
        var messages = new List<string>();
        void seen(string m) => messages.Add(m);
        // The event is static, so the handler is a named local function that the finally block can
        // remove again.
        HeroServices.infoShown += seen;
        try
        {
            gate(GameLayers.TAG_FOREST_LOCK, new Vector3(0f, 0f, 2.5f));
            w.spawnHero();
            w.host.RunFor(1.6f);
            w.hold(new Vector2(0f, 1f));
            w.host.RunFor(1f);
            // A whole second of pressing gives one message, not one per frame; the next second
            // brings the second.
            Assert.Equal(new[] { PlayerController.FOREST_LOCK_MESSAGE }, messages);
            w.host.RunFor(1f);
            Assert.Equal(2, messages.Count);
        }
        finally { HeroServices.infoShown -= seen; }
    }

    [Fact]
    public void the_forest_gate_bumped_while_another_message_is_open_does_not_leave_the_hero_waiting_for_ever()
    {
        using var w = new HeroWorld();
        // With a tracked popup in place a message really opens and stays open, which is the
        // situation the gate has to cope with.
        var info = Fjordheim.Tests.Economy.PopupFixture.addTracked<Fjordheim.UI.InfoPopup>(Fjordheim.UI.PopupID.Info);
        var messages = new List<string>();
        void seen(string m) => messages.Add(m);
        HeroServices.infoShown += seen;
        try
        {
            gate(GameLayers.TAG_FOREST_LOCK, new Vector3(0f, 0f, 2.5f));
            w.spawnHero();
            // Another message (the losses one at a home start) is on top when he bumps the gate.
            HeroServices.showInfo("earlier message");
            w.host.RunFor(1.6f);
            w.hold(new Vector2(0f, 1f));
            w.host.RunFor(1f);
            Assert.Equal(new[] { "earlier message", PlayerController.FOREST_LOCK_MESSAGE }, messages);
            // Closing the popup by hand stands for the player dismissing it. The hero must recover
            // from here although his own message came while another was open.
            info.Hide(false);
            // Still pressing into the gate: it speaks again once its pause is over.
            w.host.RunFor(2f);
            Assert.Equal(3, messages.Count);
            // The third message has to open the popup again, not merely raise the event.
            Assert.True(info.isShowing);
        }
        finally { HeroServices.infoShown -= seen; }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void the_military_losses_message_needs_two_or_more_losses(int losses, bool shown)
    {
        using var w = new HeroWorld();
        w.inventory.soldierLossInWar = losses;
        var messages = new List<string>();
        void seen(string m) => messages.Add(m);
        HeroServices.infoShown += seen;
        // The message is raised while the hero starts, inside the one frame that spawnHero runs,
        // so listening around that call is enough.
        try { w.spawnHero(); }
        finally { HeroServices.infoShown -= seen; }
        Assert.Equal(shown, messages.Contains(PlayerController.MILITARY_LOSSES_MESSAGE));
    }

    [Fact]
    public void a_health_never_set_means_full_health()
    {
        using var w = new HeroWorld();
        // A stored 0 stands for "never set" and not for a dead hero. His start replaces it with
        // the maximum and writes that back to the inventory.
        Assert.Equal(0f, w.inventory.health);
        var hero = w.spawnHero();
        Assert.True(hero.maxHealth > 0);
        Assert.Equal(hero.maxHealth, hero.currentHealth);
        Assert.Equal(hero.maxHealth, (long)w.inventory.health);
    }

    [Fact]
    public void health_is_kept_in_the_inventory_from_one_hero_to_the_next()
    {
        using var w = new HeroWorld();
        w.inventory.health = 50f;
        var first = w.spawnHero();
        Assert.Equal(50, first.currentHealth);
        first.onGetDamage(20, false);
        // Damage is written through to the inventory at once, 50 - 20 = 30, so nothing has to be
        // saved when the hero leaves the scene.
        Assert.Equal(30f, w.inventory.health);
        SceneObject.Destroy(first.Object);
        // The step lets the queued destroy take effect, so the two heroes do not share the scene.
        w.host.Step();

        var second = w.spawnHero(new Vector3(3f, 0f, 0f));
        Assert.Equal(30, second.currentHealth);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(-3f, 1f)]
    public void a_health_upgrade_never_leaves_the_hero_at_zero(float stored, float expected)
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        // The value is set after the spawn so that the upgrade event, and not his start, is what
        // reads it.
        w.inventory.health = stored;
        Dispatcher.instance.dispatch(Dispatcher.globalListener, new Event<object?>(Events.ON_HEALTH_UPGRADE, null), false);
        Assert.Equal((long)expected, hero.currentHealth);
        Assert.Equal(expected, w.inventory.health);
    }

    [Fact]
    public void death_is_final_announces_game_over_and_leaves_one_health_point()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        int overs = 0;
        Dispatcher.instance.add<object?>(Events.GAME_OVER, (s, e) => overs++);
        hero.onGetDamage(hero.currentHealth + 10, false);

        Assert.True(hero.isDeath);
        Assert.Equal(1, overs);
        Assert.True(GameManager.isGameOver);
        // One point is left because a stored 0 would be read as never set and would give the next
        // hero full health.
        Assert.Equal(1f, w.inventory.health);
        Assert.Equal(PlayerState.Death, hero.GetComponent<PlayerFSM>()!.CurrentState!.PlayerState);
        Assert.False(hero.characterController!.Enabled);

        w.hold(new Vector2(0f, 1f));
        var at = hero.Node.Position;
        w.host.RunFor(0.5f);
        Assert.Equal(at, hero.Node.Position);
        // A second death call must do nothing, so the game-over count stays at 1.
        hero.onDeath();
        Assert.Equal(1, overs);
    }

    [Fact]
    public void the_dead_hero_fades_out_after_two_seconds_instead_of_vanishing()
    {
        using var w = new HeroWorld();
        var hero = w.spawnHero();
        var figure = hero.Object.GetComponentInChildren<PosedFigure>()!;
        Assert.NotNull(hero.meshRenderer);
        // The fade acts on the figure, so the hero's renderer has to be the very object the figure
        // takes its colour from.
        Assert.Same(hero.meshRenderer, figure.ColorSource);
        var bodyBefore = figure.Palette.Of(FigureColorRole.Body);
        Assert.Equal(bodyBefore, hero.meshRenderer!.Color);

        hero.onGetDamage(hero.currentHealth + 10, false);
        // The delay is two seconds, so at 1.5 s he is still fully opaque. At 2.5 s he is part way
        // through the fade, and by 3.5 s he is gone.
        w.host.RunFor(1.5f);
        Assert.Equal(1f, figure.Alpha);
        w.host.RunFor(1f); // half-way through the fade
        Assert.InRange(figure.Alpha, 0.2f, 0.8f);
        Assert.False(hero.IsDestroyed);
        w.host.RunFor(1f);
        Assert.True(hero.IsDestroyed);
    }

    [Fact]
    public void the_state_machine_keeps_its_last_state_and_pushes_and_pops_in_order()
    {
        using var w = new HeroWorld();
        var fsm = w.spawnHero().GetComponent<PlayerFSM>()!;
        using var cap = CaptureLogSink.Install();
        // With a single state on the stack Pop returns null, logs the warning and leaves Idle in
        // place, so CurrentState does not become null.
        Assert.Null(fsm.Pop());
        Assert.Contains("[FSM::runFSM] Last state of stack cannot be removed.", cap.Sink.Messages(LogLevel.Warning));
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);

        fsm.Push(PlayerState.Mining);
        Assert.Equal(PlayerState.Mining, fsm.CurrentState!.PlayerState);
        // Pop returns the state it removed, not the one uncovered: Idle, Mining gives back Mining
        // and leaves Idle.
        Assert.Equal(PlayerState.Mining, fsm.Pop()!.PlayerState);
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);
    }
}
