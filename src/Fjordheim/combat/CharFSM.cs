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
public sealed class CharFSM : Component
{
    public bool stateDebugForThisPlayer;

    private readonly Stack<CharState> _stack = new();
    private readonly Dictionary<PlayerState, CharState> _states = new();
    private CharState? _currentState;

    public CharState? CurrentState => _currentState;

    /// <summary>How many states are on the stack.</summary>
    public int depth => _stack.Count;

    protected override void OnCreate()
    {
        _states[PlayerState.Idle] = new CharIdleState(this);
        _states[PlayerState.Run] = new CharRunState(this);
        _states[PlayerState.Victory] = new CharVictoryState(this);
        _states[PlayerState.Death] = new CharDeathState(this);
        SetState(PlayerState.Idle, "", null);
    }

    public void SetState(PlayerState state, string key = "", object[]? data = null)
    {
        if (_currentState is not null && _currentState.PlayerState == state) return;
        if (!_states.TryGetValue(state, out var next))
        {
            Log.Warning($"[CharFSM::SetState] '{Object.Name}' has no {state} state.", this);
            return;
        }
        if (_currentState is not null)
        {
            _currentState.OnExit();
            if (_stack.Count > 0) _stack.Pop();
        }
        _currentState = next;
        _stack.Push(next);
        next.OnEnter();
        if (data is not null) next.OnReceivedData(key, data);
    }

    public void Push(PlayerState state)
    {
        if (!_states.TryGetValue(state, out var next))
        {
            Log.Warning($"[CharFSM::Push] '{Object.Name}' has no {state} state.", this);
            return;
        }
        if (_stack.Count > 0) _stack.Peek().OnExit();
        _stack.Push(next);
        _currentState = next;
        next.OnEnter();
    }

    public CharState? Pop()
    {
        if (_stack.Count < 2)
        {
            Log.Warning("[FSM::runFSM] Last state of stack cannot be removed.", this);
            return null;
        }
        var popped = _stack.Pop();
        _currentState = _stack.Peek();
        popped.OnExit();
        _currentState.OnEnter();
        return popped;
    }

    public void SendData(string key, object[] data) => _currentState?.OnReceivedData(key, data);

    protected override void OnUpdate() => _currentState?.OnUpdate();

    protected override void OnLateUpdate() => _currentState?.OnLateUpdate();

    protected override void OnDestroy() => _currentState?.OnExit();
}

/// <summary>One state of a <see cref="CharFSM"/>.</summary>
public class CharState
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
        if (soldier is null || soldier.positionType != CombatPositionType.Ground || Controller is not { } c) return;
        var p = c.Node.Position;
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
            if (c.isMoving) FSM.SetState(PlayerState.Run);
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
        if (!c.isMoving || GameManager.isGameOver) FSM.SetState(PlayerState.Idle);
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
        animator.SetLayerWeight(3, 1f);
        animator.SetTrigger(TRIGGER_VICTORY);
    }
}
