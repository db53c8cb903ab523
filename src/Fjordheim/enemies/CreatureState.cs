/*
 * Drives what a creature does from moment to moment: pausing, patrolling, rushing, biting and
 * lying dead. CreatureFSM builds one object per state and reuses it, so each OnEnter must set up
 * its state afresh. Each OnUpdate reads the target that CreatureController refreshes from the view
 * cone and asks FSM.SetState for the next state. The usual round is patrol to idle and back; a
 * target leads to run, then attack, and losing it leads back through idle or patrol. The states
 * share the creature's NavAgent and animator, so what one leaves stopped or sped up the next one
 * meets.
 */
using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Navigation;

namespace Fjordheim.Enemies;

/// <summary>One state of a <see cref="CreatureFSM"/>.</summary>
public class CreatureState : IMachineState
{
    public const string TRIGGER_IDLE = "idle";
    public const string TRIGGER_DEATH = "death";
    public const string BOOL_WALK = "walk";
    public const string BOOL_ATTACK = "attack";

    private CharacterBehaviour? _controller;
    private CreatureController? _creature;

    public CreatureState(CreatureFSM fsm, CreatureStates state)
    {
        FSM = fsm;
        PlayerState = state;
    }

    public CreatureFSM FSM { get; }

    public CreatureStates PlayerState { get; }

    public string StateName => PlayerState.ToString();

    /// <summary>
    /// Looked up on first use, since the states are built while the machine is being created; a
    /// failed lookup is tried again at the next call.
    /// </summary>
    public CharacterBehaviour? Controller => _controller ??= FSM.GetComponent<CharacterBehaviour>();

    public CreatureController? creature => _creature ??= FSM.GetComponent<CreatureController>();

    public AnimationController? Animator => Controller?.animator;

    /// <summary>
    /// CreatureController.OnStart fills this in before it enters Patrol, so the first walk already
    /// has its agent.
    /// </summary>
    protected NavAgent? agent => creature?.agent;

    public virtual void OnEnter()
    {
        if (FSM.stateDebugForThisPlayer) Log.Info("___ENTER___ " + StateName, FSM);
    }

    public virtual void OnUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnExit() { }

    public virtual void OnReceivedData(string key, object[] data)
    {
        if (FSM.stateDebugForThisPlayer) Log.Info("___OnReceivedData___ " + StateName, FSM);
    }

    protected void stopAgent()
    {
        if (agent is { } a) a.IsStopped = true;
    }

    /// <summary>Ground distance from the creature to <paramref name="point"/>.</summary>
    protected float flatDistanceTo(Vector3 point)
    {
        // Height is dropped: patrol points carry the home spot's Y, and uneven ground must not
        // keep a creature from arriving.
        var p = FSM.Node.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
    }

    /// <summary>How close it must come to <paramref name="target"/> to strike: its own stopping distance and the target's girth.</summary>
    protected float strikeReach(Engine.Scenes.SceneNode target) =>
        (agent?.StoppingDistance ?? 0f) + (target.Object.GetComponent<AttackableObject>()?.effectedRange ?? 0f);
}

public sealed class CeratureIdleState : CreatureState
{
    public const float PAUSE = 2f;

    public float timer;

    public CeratureIdleState(CreatureFSM fsm) : base(fsm, CreatureStates.Idle) { }

    public override void OnEnter()
    {
        base.OnEnter();
        Animator?.SetTrigger(TRIGGER_IDLE);
        timer = 0f;
        stopAgent();
    }

    public override void OnUpdate()
    {
        timer += FSM.Runtime.Clock.Delta;
        // A target cuts the pause short by way of Patrol, whose next update turns it into Run.
        if (timer > PAUSE || Controller?.target is not null) FSM.SetState(CreatureStates.Patrol);
    }
}

public sealed class CeraturePatrolState : CreatureState
{
    public const float MIN_POINT_GAP = 2f;
    /// <summary>Redraws of a point that falls too near the last one before the last draw is taken anyway.</summary>
    public const int MAX_REDRAWS = 16;

    public Vector3 targetPoint;
    /// <summary>
    /// Starts as the creature's own position; CreaturePackCreator then puts the pack's spot here,
    /// so scattered minions share one centre.
    /// </summary>
    public Vector3 initialPos;
    // A point it cannot get to (a rock stands on it) would keep it walking on the spot for good;
    // past the time a walk there can take it pauses and picks another.
    private float _walkLeft;

    public CeraturePatrolState(CreatureFSM fsm) : base(fsm, CreatureStates.Patrol) => initialPos = fsm.Node.Position;

    public override void OnEnter()
    {
        base.OnEnter();
        Animator?.SetBool(BOOL_WALK, true);
        targetPoint = nextPatrolPoint();
        if (agent is { } a && creature is { } c)
        {
            a.Speed = c.patrolSpeed;
            a.SetDestination(targetPoint);
            // Idle and Attack leave the agent stopped, so the walk has to release it.
            a.IsStopped = false;
            // Two points in range lie at most twice the range apart; the time for that is doubled
            // and a second added. With range 5 and speed 1.5: 20 / 1.5 + 1, about 14.3 s. The
            // floor of 0.1 prevents division by zero.
            _walkLeft = 2f * c.patrolRange * 2f / MathF.Max(0.1f, c.patrolSpeed) + 1f;
        }
    }

    public override void OnUpdate()
    {
        if (Controller?.target is not null)
        {
            FSM.SetState(CreatureStates.Run);
            // Without this return the arrival check below could replace the fresh Run with Idle in
            // the same frame.
            return;
        }
        _walkLeft -= FSM.Runtime.Clock.Delta;
        if (flatDistanceTo(targetPoint) <= (agent?.StoppingDistance ?? 0f) || _walkLeft <= 0f) FSM.SetState(CreatureStates.Idle);
    }

    public override void OnExit() => Animator?.SetBool(BOOL_WALK, false);

    /// <summary>A point within the patrol range of home, never within 2 m of the last one.</summary>
    public Vector3 nextPatrolPoint()
    {
        float range = creature?.patrolRange ?? 0f;
        var random = FSM.Runtime.Random;
        Vector3 point = targetPoint;
        // Up to 17 draws, one plus the redraws. A range under 1 m cannot hold two points 2 m
        // apart, so there the last draw stands despite the gap.
        for (int i = 0; i <= MAX_REDRAWS; i++)
        {
            var u = random.InsideUnitSphere();
            point = initialPos + new Vector3(range * u.X, 0f, range * u.Z);
            if (Vector3.Distance(point, targetPoint) >= MIN_POINT_GAP) break;
        }
        return point;
    }
}

public sealed class CeratureRunState : CreatureState
{
    /// <summary>Most the walk clip is sped up by at a rush, so the legs keep up with the ground.</summary>
    public const float MAX_STRIDE_SPEED_UP = 2.5f;

    public CeratureRunState(CreatureFSM fsm) : base(fsm, CreatureStates.Run) { }

    public override void OnEnter()
    {
        base.OnEnter();
        Animator?.SetBool(BOOL_WALK, true);
        if (agent is { } a && creature is { } c)
        {
            a.Speed = c.rushSpeed;
            a.IsStopped = false;
            // Speeds 4 and 1.5 give 2.67, capped to 2.5; a rush slower than the patrol keeps
            // normal pace. A patrol speed of 0 skips the division.
            if (Animator is { } animator && c.patrolSpeed > 0f)
                animator.Speed = Math.Clamp(c.rushSpeed / c.patrolSpeed, 1f, MAX_STRIDE_SPEED_UP);
        }
    }

    public override void OnUpdate()
    {
        var target = Controller?.target;
        // The target is also null once it leaves the view cone, so slipping out of sight ends the
        // rush.
        if (target is null || target.Object.IsDestroyed)
        {
            FSM.SetState(CreatureStates.Idle);
            return;
        }
        // Sent again each frame because the target moves.
        agent?.SetDestination(target.Position);
        if (flatDistanceTo(target.Position) <= strikeReach(target)) FSM.SetState(CreatureStates.Attack);
    }

    public override void OnExit()
    {
        if (Animator is not { } animator) return;
        animator.SetBool(BOOL_WALK, false);
        // The bite's moment comes at its own pace.
        animator.Speed = 1f;
    }
}

/// <summary>
/// Holds the creature in place while it bites. The damage is dealt by
/// CreatureController.onAnimTriggerEvent when the clip reports its moment; this state handles the
/// clip, the turning and when to leave.
/// </summary>
public sealed class CeratureAttackState : CreatureState
{
    public const string ATTACK_STATE = "Attack";
    /// <summary>
    /// In clip lengths, not seconds, as is TURN_AFTER.
    /// </summary>
    public const float PLAYING_UNTIL = 1.15f;
    public const float TURN_AFTER = 0.4f;
    public const float TURN_RATE = 5f;

    public bool animPlaying;

    public CeratureAttackState(CreatureFSM fsm) : base(fsm, CreatureStates.Attack) { }

    public override void OnEnter()
    {
        base.OnEnter();
        Animator?.SetBool(BOOL_ATTACK, true);
        animPlaying = true;
        stopAgent();
    }

    public override void OnUpdate()
    {
        var target = Controller?.target;
        if (target is null || target.Object.IsDestroyed)
        {
            FSM.SetState(CreatureStates.Patrol);
            return;
        }
        var state = Animator?.GetCurrentState(0) ?? default;
        float t = state.NormalizedTime;
        // False as soon as the animator shows another state, or the clip is 15% past its end.
        animPlaying = state.IsName(ATTACK_STATE) && t < PLAYING_UNTIL;
        if (t > TURN_AFTER) turnToward(target.Position);
        // A target that steps out of reach is chased only after the bite has played out; one still
        // in reach keeps the creature here.
        if (flatDistanceTo(target.Position) > strikeReach(target) && !animPlaying) FSM.SetState(CreatureStates.Run);
    }

    private void turnToward(Vector3 position)
    {
        var node = FSM.Node;
        var to = position - node.Position;
        // Flattened so the creature turns about the vertical and does not tilt; a target straight
        // above or below leaves no direction to normalize.
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        var look = SoldierController.lookRotation(Vector3.Normalize(to));
        // Covers a share of the remaining turn each frame: at 60 frames a second 5 / 60, about 8%,
        // so it eases in. Lerp shortens the quaternion, hence the normalizing.
        node.Rotation = Quaternion.Normalize(Quaternion.Lerp(node.Rotation, look, FSM.Runtime.Clock.Delta * TURN_RATE));
    }

    public override void OnExit() => Animator?.SetBool(BOOL_ATTACK, false);
}

/// <summary>
/// Has no update of its own, so nothing here leads out of death.
/// </summary>
public sealed class CeratureDeathState : CreatureState
{
    public CeratureDeathState(CreatureFSM fsm) : base(fsm, CreatureStates.Death) { }

    public override void OnEnter()
    {
        base.OnEnter();
        stopAgent();
        Animator?.SetTrigger(TRIGGER_DEATH);
    }
}
