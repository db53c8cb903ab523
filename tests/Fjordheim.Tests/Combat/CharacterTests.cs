/*
 * Checks how a character's state machine follows its fields, and what happens to its body when it
 * is hit or dies. The character helper builds a fighter with an animator, an optional soldier
 * stance and a CharFSM; tests then set isMoving, target or the stance, step frames, and read the
 * current state, the raised triggers and the recorded attack calls. GameManager.isGameOver is
 * static and also steers the states, so disposing the arena after each test matters: it puts the
 * flag back. The last tests add the parts that death acts on and follow the fade and the blood by
 * time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Combat;

public sealed class CharacterTests : IDisposable
{
    private readonly CombatArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>A soldier's stance, set by the test.</summary>
    private sealed class Stance : Component, ISoldierStance
    {
        /// <summary>
        /// The interface offers only getters, so the test writes these fields and the states read
        /// them through the properties.
        /// </summary>
        public bool inRange;
        public CombatPositionType position;
        public bool isAnyOneInRange => inRange;
        public CombatPositionType positionType => position;
    }

    /// <summary>
    /// Records calls in place of acting on them: the overrides do not call the base, so no real
    /// attack or animation reaction runs. Each attackStatus call adds one entry, which lets a test
    /// count the calls in a frame as well as read their values.
    /// </summary>
    private sealed class Fighter : RecordingCharacter
    {
        public readonly List<bool> attacks = new();
        public readonly List<string> moments = new();
        public override void attackStatus(bool status) => attacks.Add(status);
        public override void onAnimTriggerEvent(string eventName) => moments.Add("trigger " + eventName);
        public override void onFootStepAnimation(string eventName) => moments.Add("step " + eventName);
    }

    /// <summary>
    /// The name of the moment picks the route: "FootStep_L" goes to the footstep handler and
    /// "sword" to the trigger handler, each passed on unchanged.
    /// </summary>
    [Fact]
    public void ClipMomentsReachTheCharacterAsHitsOrFootsteps()
    {
        var (fighter, _, _, _) = character();
        fighter.OnAnimationMoment("sword");
        fighter.OnAnimationMoment("FootStep_L");
        Assert.Equal(new[] { "trigger sword", "step FootStep_L" }, fighter.moments);
    }

    /// <summary>
    /// The smallest controller the states can drive. Layer order matters, since tests address
    /// layers by index: 1 is Overlay, 2 is Attack and 3 is Victory, which starts at weight 0. No
    /// transitions are added, and a raised trigger can still be read frames later.
    /// </summary>
    private static AnimationControllerData characterAnimations()
    {
        var data = new AnimationControllerData { Name = "character" };
        foreach (var t in new[] { "idle", "running", "death", "victory" })
            data.Parameters.Add(new AnimationParameterData { Name = t, Type = AnimationParameterType.Trigger });
        foreach (var (name, weight) in new[] { ("Base", 1f), ("Overlay", 1f), ("Attack", 1f), ("Victory", 0f) })
        {
            var layer = new AnimationLayerData { Name = name, Weight = weight, DefaultState = "Pose" };
            layer.States.Add(new AnimationStateData { Name = "Pose" });
            data.Layers.Add(layer);
        }
        return data;
    }

    /// <summary>
    /// Everything is set inside the Construct callback, with CharFSM added last, so the machine
    /// finds the animator data and the stance when it starts. It is already in Idle on return,
    /// before any frame. The stance is null when soldier is false.
    /// </summary>
    private (Fighter fighter, CharFSM fsm, AnimationController animator, Stance? stance) character(bool soldier = true, Vector3 at = default)
    {
        Fighter fighter = null!;
        CharFSM fsm = null!;
        AnimationController animator = null!;
        Stance? stance = null;
        arena.runtime.Construct(() =>
        {
            var o = new SceneObject("soldier");
            o.Node.Position = at;
            fighter = o.AddComponent<Fighter>();
            fighter.team = Team.Innocent;
            fighter.type = AttackableType.Swordsman;
            animator = o.AddComponent<AnimationController>();
            animator.Data = characterAnimations();
            if (soldier) stance = o.AddComponent<Stance>();
            fsm = o.AddComponent<CharFSM>();
            return o;
        });
        return (fighter, fsm, animator, stance);
    }

    /// <summary>
    /// Lists the raised triggers in this fixed order, not in the order they were raised:
    /// "death,victory" can mean that victory came first.
    /// </summary>
    private static string triggers(AnimationController a) =>
        string.Join(",", new[] { "idle", "running", "death", "victory" }.Where(a.IsTriggerSet));

    [Fact]
    public void IdleAndRunAlternateOnMovingAndEachExitResetsTheirTriggers()
    {
        var (fighter, fsm, animator, _) = character();
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);
        Assert.Equal("idle", triggers(animator));

        fighter.isMoving = true;
        arena.step();
        Assert.Equal("Run", fsm.CurrentState!.StateName);
        Assert.Equal("running", triggers(animator));

        fighter.isMoving = false;
        arena.step();
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);
        Assert.Equal("idle", triggers(animator));

        // Game over: a running character stops and stays idle however it moves.
        fighter.isMoving = true;
        arena.step();
        GameManager.isGameOver = true;
        arena.step(3);
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);
        // A depth of 1 shows that each change replaced the top state; pushing instead would have
        // left a deeper stack after idle, run, idle, run and idle.
        Assert.Equal(1, fsm.depth);
    }

    /// <summary>
    /// Entering either state sets layers 1 and 2 to weight 0, and Victory also raises layer 3 to 1.
    /// Changing isMoving must not pull the character out, so only an explicit SetState moves it
    /// from Victory to Death.
    /// </summary>
    [Fact]
    public void DeathAndVictoryDropTheOverlayLayersAndAreNeverLeftByThemselves()
    {
        var (fighter, fsm, animator, _) = character();
        fighter.isMoving = true;
        arena.step();

        fsm.SetState(PlayerState.Victory);
        Assert.Equal("victory", triggers(animator));
        Assert.Equal(new[] { 0f, 0f, 1f }, new[] { 1, 2, 3 }.Select(animator.GetLayerWeight));
        arena.step(5);
        Assert.Equal(PlayerState.Victory, fsm.CurrentState!.PlayerState);

        // Dying while celebrating still dies.
        fsm.SetState(PlayerState.Death);
        // Unlike Idle and Run, Victory does not reset its trigger on exit, so both show here.
        Assert.Equal("death,victory", triggers(animator));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(0f, animator.GetLayerWeight(2));
        fighter.isMoving = false;
        arena.step(5);
        Assert.Equal(PlayerState.Death, fsm.CurrentState!.PlayerState);
        Assert.Equal(1, fsm.depth);
    }

    /// <summary>
    /// Pushing exits the state below, which clears the idle trigger, and popping enters it again,
    /// which raises it. With one state left, Pop returns null, logs a warning and keeps the state,
    /// so CurrentState stays usable.
    /// </summary>
    [Fact]
    public void PushKeepsTheStateBelowAndPopGoesBackButNeverEmptiesTheStack()
    {
        var (_, fsm, animator, _) = character();
        fsm.Push(PlayerState.Victory);
        Assert.Equal(2, fsm.depth);
        Assert.Equal("victory", triggers(animator));

        var popped = fsm.Pop();
        Assert.Equal(PlayerState.Victory, popped!.PlayerState);
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);
        Assert.Equal("idle,victory", triggers(animator));

        Assert.Null(fsm.Pop());
        Assert.Contains("[FSM::runFSM] Last state of stack cannot be removed.", arena.warnings);
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);

        // Asking for the current state again does not enter it again.
        animator.ResetTrigger("idle");
        fsm.SetState(PlayerState.Idle);
        Assert.DoesNotContain("idle", triggers(animator));
    }

    /// <summary>
    /// An idle soldier attacks with a target that is in range, or from a tower at any range; a
    /// running one needs the target in range, tower or not. Without a target, or once the game is
    /// over, the answer is false.
    /// </summary>
    [Theory]
    // moving, target, in range, position, game over → attack
    [InlineData(false, true, true, CombatPositionType.Ground, false, true)]
    [InlineData(false, true, false, CombatPositionType.OnTower, false, true)]
    [InlineData(false, true, false, CombatPositionType.Ground, false, false)]
    [InlineData(false, false, true, CombatPositionType.OnTower, false, false)]
    [InlineData(false, true, true, CombatPositionType.Ground, true, false)]
    [InlineData(true, true, true, CombatPositionType.Ground, false, true)]
    [InlineData(true, true, false, CombatPositionType.OnTower, false, false)]
    public void TheStatesSwitchTheAttackFromTargetRangeAndStance(bool moving, bool target, bool inRange, CombatPositionType position, bool gameOver, bool attack)
    {
        var (fighter, fsm, _, stance) = character();
        var foe = arena.spawn("foe", Team.Villein, new Vector3(0, 0, 2));
        stance!.inRange = inRange;
        stance.position = position;
        fighter.target = target ? foe.Node : null;
        fighter.isMoving = moving;
        arena.step(); // a moving soldier switches to running in this frame
        arena.step();
        GameManager.isGameOver = gameOver;
        // Drops the calls of the settling frames, so Single also checks that the state reports its
        // decision exactly once per frame.
        fighter.attacks.Clear();
        arena.step();
        Assert.Equal(attack, fighter.attacks.Single());
        Assert.Equal(moving && !gameOver ? PlayerState.Run : PlayerState.Idle, fsm.CurrentState!.PlayerState);
    }

    /// <summary>
    /// The frame that switches from Run to Idle must give exactly one call, and it must be true. An
    /// extra false from the state being left, or an idle state that waited for the next frame,
    /// would fail the comparison.
    /// </summary>
    [Fact]
    public void ASoldierThatStopsWithAnOpponentInRangeAttacksInTheFrameItTurnsIdle()
    {
        var (fighter, fsm, _, stance) = character();
        var foe = arena.spawn("foe", Team.Villein, new Vector3(0, 0, 2));
        stance!.inRange = true;
        fighter.target = foe.Node;
        fighter.isMoving = true;
        arena.step(2);
        fighter.attacks.Clear();
        fighter.isMoving = false;
        arena.step();
        Assert.Equal(PlayerState.Idle, fsm.CurrentState!.PlayerState);
        Assert.Equal(new[] { true }, fighter.attacks);
    }

    /// <summary>
    /// Without a stance, a target 2 units away is not enough to attack. Calls with false are
    /// allowed, and so is no call.
    /// </summary>
    [Fact]
    public void ACharacterThatIsNoSoldierNeverAttacksFromItsStates()
    {
        var (fighter, _, _, _) = character(soldier: false, at: new Vector3(0, 0.5f, 0));
        fighter.target = arena.spawn("foe", Team.Villein, new Vector3(0, 0, 2)).Node;
        arena.step(2);
        Assert.All(fighter.attacks, a => Assert.False(a));
        Assert.Equal(0.5f, fighter.Node.Position.Y); // nobody pins a non-soldier to the ground
    }

    /// <summary>
    /// The soldier starts at height 4. On the ground its Y is set to 0.015 within one frame while X
    /// and Z are kept; on a tower the height stays as it was.
    /// </summary>
    [Theory]
    [InlineData(CombatPositionType.Ground, 0.015f)]
    [InlineData(CombatPositionType.OnTower, 4f)]
    public void SoldiersOnTheGroundKeepTheirFeetOnIt(CombatPositionType position, float height)
    {
        var (fighter, _, _, stance) = character(at: new Vector3(1, 4, 2));
        stance!.position = position;
        arena.step();
        Assert.Equal(new Vector3(1, height, 2), fighter.Node.Position);
    }

    /// <summary>
    /// Adds the parts that dying changes: a renderer to fade, a mover to disable and a kinematic
    /// body to release. The step lets them start and fills currentHealth, which callers use as the
    /// lethal damage.
    /// </summary>
    private Fighter mortal(out MeshRenderer renderer)
    {
        var (fighter, _, _, _) = character();
        renderer = fighter.Object.AddComponent<MeshRenderer>();
        fighter.meshRenderer = renderer;
        fighter.Object.AddComponent<CharacterMover>();
        fighter.Object.AddComponent<Rigidbody>().IsKinematic = true;
        arena.step();
        return fighter;
    }

    /// <summary>
    /// Checks on both sides of each moment: opaque at 1.95 s, partly faded at 2.5 s, still there at
    /// 2.95 s and destroyed by 3.05 s. The mover and the body change inside the hit itself, before
    /// any frame.
    /// </summary>
    [Fact]
    public void ADeadCharacterFadesAfterTwoSecondsAndIsGoneAfterThree()
    {
        var fighter = mortal(out var renderer);
        fighter.onGetDamage(fighter.currentHealth, false);
        Assert.False(fighter.GetComponent<CharacterMover>()!.Enabled);
        Assert.False(fighter.GetComponent<Rigidbody>()!.IsKinematic);

        arena.run(1.95f);
        Assert.Equal(1f, renderer.GetFloat(CharacterBehaviour.ALPHA_PROPERTY, 1f));
        arena.run(0.55f);
        Assert.InRange(renderer.GetFloat(CharacterBehaviour.ALPHA_PROPERTY, 1f), 0.05f, 0.95f);
        arena.run(0.45f);
        Assert.False(fighter.Object.IsDestroyed);
        arena.run(0.1f);
        Assert.True(fighter.Object.IsDestroyed);
        Assert.Equal(1, fighter.deaths);
    }

    /// <summary>
    /// The body is switched off 1 s after death, before the fade begins at 2 s. Five seconds after
    /// death it must still exist, opaque and with deathFade cleared, so deactivation cancels the
    /// removal as well as the fade.
    /// </summary>
    [Fact]
    public void SwitchingADeadCharacterOffCutsTheFadeAndKeepsTheBody()
    {
        var fighter = mortal(out var renderer);
        fighter.onGetDamage(fighter.currentHealth, false);
        arena.run(1f);
        fighter.Object.SetActive(false);
        arena.run(4f);
        Assert.False(fighter.Object.IsDestroyed);
        Assert.Null(fighter.deathFade);
        Assert.Equal(1f, renderer.GetFloat(CharacterBehaviour.ALPHA_PROPERTY, 1f));
    }

    /// <summary>
    /// Blood appears only once the pool manager has a template; the first hit comes before that and
    /// must pass without an error. The splash starts at the fighter's position plus (0, 2, 0) and,
    /// unlike a floating number, is destroyed when it ends, within 1.05 s.
    /// </summary>
    [Fact]
    public void HitsSplashBloodTwoUnitsUpWhenThereIsAPool()
    {
        var (fighter, _, _, _) = character(at: new Vector3(3, 0, 1));
        arena.step();
        fighter.onGetDamage(1, false); // no pool manager: no blood and no fault
        Assert.Null(arena.runtime.FindFirst<BloodSplash>());

        PoolManager.instance._bloodTemplate = CombatTemplates.bloodSplash(arena.runtime, arena.visuals);
        fighter.onGetDamage(1, false);
        var blood = arena.runtime.FindFirst<BloodSplash>()!;
        Assert.Equal(fighter.Node.Position + new Vector3(0, 2, 0), blood.Node.Position);
        arena.run(1.05f);
        Assert.True(blood.Object.IsDestroyed);
        Assert.Empty(arena.errors);
    }
}
