/*
 * Runs a character through a stack machine whose state objects set animation triggers and tell the
 * character whether to attack. CharFSM registers its four states on creation and enters idle.
 * While idle or running, each update reads the character's movement and target, switches between
 * those two through SetState, and passes the result to attackStatus; the late update then holds
 * ground soldiers at a fixed height. Death and victory are not reached from either of them, only
 * through a SetState call made elsewhere, and they do not switch onward by themselves.
 */
using System.Collections.Generic;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>The states of a character's machine; the hero's machine shares the numbers.</summary>
public enum PlayerState
{
    Idle = 0,
    Run = 1,
    Mining = 2,
    Death = 3,
    Victory = 4,
}

/// <summary>
/// The small stack of states that takes a soldier through idle, running, death
/// and victory. It starts in idle.
/// </summary>
public sealed class CharFSM : StateStackMachine<CharState>
{
    protected override void OnCreate()
    {
        // The states are registered before the first SetState, which needs idle to be known.
        addState(PlayerState.Idle, new CharIdleState(this));
        addState(PlayerState.Run, new CharRunState(this));
        addState(PlayerState.Victory, new CharVictoryState(this));
        addState(PlayerState.Death, new CharDeathState(this));
        SetState(PlayerState.Idle, "", null);
    }

    /// <summary>Enters <paramref name="state"/> in place of the current one; asking for the current state again does nothing.</summary>
    public void SetState(PlayerState state, string key = "", object[]? data = null)
    {
        // CurrentState is null on the very first call, so the initial idle passes this check. For
        // a repeated state the key and data are dropped too, and OnEnter does not set its trigger
        // a second time.
        if (CurrentState is not null && CurrentState.PlayerState == state) return;
        replaceTop(state, key, data);
    }

    protected override void reportMissingState(string method, PlayerState state) =>
        Log.Warning($"[CharFSM::{method}] '{Object.Name}' has no {state} state.", this);
}

/// <summary>One state of a <see cref="CharFSM"/>.</summary>
public class CharState : IMachineState
{
    public const string TRIGGER_IDLE = "idle";
    public const string TRIGGER_RUNNING = "running";
    public const string TRIGGER_DEATH = "death";
    public const string TRIGGER_VICTORY = "victory";
    public const float GROUND_HEIGHT = 0.015f;

    private CharacterBehaviour? _controller;

    public CharState(CharFSM fsm, PlayerState playerState)
    {
        FSM = fsm;
        PlayerState = playerState;
    }

    public CharFSM FSM { get; }

    /// <summary>The character on the machine's object; looked up until one is there.</summary>
    public CharacterBehaviour? Controller => _controller ??= FSM.GetComponent<CharacterBehaviour>();

    public PlayerState PlayerState { get; }

    public string StateName => PlayerState.ToString();

    /// <summary>
    /// Null while the object has no character or the character has no animator, so states check it
    /// before use.
    /// </summary>
    public AnimationController? Animator => Controller?.animator;

    public virtual void OnEnter()
    {
        if (FSM.stateDebugForThisPlayer) Log.Info("___ENTER___ " + StateName, FSM);
    }

    public virtual void OnUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnExit()
    {
        if (Animator is not { } animator) return;
        // Clears a request the animator has not used yet, so it cannot start idle or running after
        // the state has changed. This must happen before the next state's OnEnter, or it would
        // wipe the trigger just set there.
        animator.ResetTrigger(TRIGGER_IDLE);
        animator.ResetTrigger(TRIGGER_RUNNING);
    }

    public virtual void OnReceivedData(string key, object[] data)
    {
        if (FSM.stateDebugForThisPlayer) Log.Info("___OnReceivedData___ " + StateName, FSM);
    }

    /// <summary>Soldiers on the ground keep their feet on it, whatever the animation did.</summary>
    protected void pinToGround(ISoldierStance? soldier)
    {
        // Tower soldiers, and characters without a stance, keep their height.
        if (soldier is null || soldier.positionType != CombatPositionType.Ground || Controller is not { } c) return;
        var p = c.Node.Position;
        // Already there, as nearly always: writing the same pose again would have the whole
        // figure and its body worked out afresh every frame.
        if (p.Y == GROUND_HEIGHT) return;
        c.Node.Position = new System.Numerics.Vector3(p.X, GROUND_HEIGHT, p.Z);
    }
}

public sealed class CharIdleState : CharState
{
    private ISoldierStance? _soldier;

    public CharIdleState(CharFSM fsm) : base(fsm, PlayerState.Idle) { }

    public ISoldierStance? soldier => _soldier ??= FSM.GetComponent<ISoldierStance>();

    public override void OnEnter()
    {
        base.OnEnter();
        Animator?.SetTrigger(TRIGGER_IDLE);
    }

    public override void OnUpdate()
    {
        if (Controller is not { } c) return;
        bool attack = false;
        if (!GameManager.isGameOver)
        {
            // SetState does not end this method: the attack decision below is still made by idle's
            // rule in the same update.
            if (c.isMoving) FSM.SetState(PlayerState.Run);
            // A soldier on a tower attacks any target it has, even with isAnyOneInRange false; on
            // the ground both are needed. Once the game is over this is skipped and false is
            // passed on.
            attack = c.target is not null
                && soldier is { } s && (s.isAnyOneInRange || s.positionType == CombatPositionType.OnTower);
        }
        c.attackStatus(attack);
    }

    public override void OnLateUpdate() => pinToGround(soldier);
}

public sealed class CharRunState : CharState
{
    private ISoldierStance? _soldier;

    public CharRunState(CharFSM fsm) : base(fsm, PlayerState.Run) { }

    public ISoldierStance? soldier => _soldier ??= FSM.GetComponent<ISoldierStance>();

    public override void OnEnter()
    {
        base.OnEnter();
        Animator?.SetTrigger(TRIGGER_RUNNING);
    }

    public override void OnUpdate()
    {
        if (Controller is not { } c) return;
        // Game over ends the run even if the character still moves. Idle does not return to
        // running while the game is over, so the two cannot flip back and forth.
        if (!c.isMoving || GameManager.isGameOver) FSM.SetState(PlayerState.Idle);
        // Unlike idle, running makes no exception for towers: someone must be in range.
        c.attackStatus(c.target is not null && soldier is { isAnyOneInRange: true });
    }

    public override void OnLateUpdate() => pinToGround(soldier);
}

public sealed class CharDeathState : CharState
{
    public CharDeathState(CharFSM fsm) : base(fsm, PlayerState.Death) { }

    public override void OnEnter()
    {
        base.OnEnter();
        if (Animator is not { } animator) return;
        // Layers 1 and 2 are silenced so they cannot blend over the death animation. Idle and run
        // do not restore these weights.
        animator.SetLayerWeight(1, 0f);
        animator.SetLayerWeight(2, 0f);
        animator.SetTrigger(TRIGGER_DEATH);
    }
}

public sealed class CharVictoryState : CharState
{
    public CharVictoryState(CharFSM fsm) : base(fsm, PlayerState.Victory) { }

    public override void OnEnter()
    {
        base.OnEnter();
        if (Animator is not { } animator) return;
        animator.SetLayerWeight(1, 0f);
        animator.SetLayerWeight(2, 0f);
        // Victory also brings in layer 3 at full weight, which death leaves alone.
        animator.SetLayerWeight(3, 1f);
        animator.SetTrigger(TRIGGER_VICTORY);
    }
}
