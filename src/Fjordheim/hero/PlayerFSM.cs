using Fjordheim.Combat;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>The hero's state machine: one current state, stepped every frame and after all movement.</summary>
public sealed class PlayerFSM : Component
{
    public bool stateDebugForThisPlayer;

    private State? _currentState;
    private Stack<State> _stack = new();
    private Dictionary<PlayerState, State> states = new();

    public State? CurrentState => _currentState;

    protected override void OnCreate()
    {
        _stack = new Stack<State>();
        states = new Dictionary<PlayerState, State>();
        var controller = GetComponent<PlayerController>();
        var animator = controller?.animator;
        states[PlayerState.Idle] = new IdleState(this, controller, animator);
        states[PlayerState.Run] = new RunState(this, controller, animator);
        states[PlayerState.Mining] = new MiningState(this, controller, animator);
        states[PlayerState.Death] = new DeathState(this, controller, animator);
        SetState(PlayerState.Idle, "", null);
    }

    public void SetState(PlayerState state) => SetState(state, "", null);

    public void SetState(PlayerState state, string key, object[]? data)
    {
        if (!states.TryGetValue(state, out var next))
        {
            Log.Error("[PlayerFSM::SetState] State " + state + " is not registered.", this);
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
        if (!states.TryGetValue(state, out var next)) { Log.Error("[PlayerFSM::Push] State " + state + " is not registered.", this); return; }
        if (_stack.Count > 0) _stack.Peek().OnExit();
        _stack.Push(next);
        _currentState = next;
        next.OnEnter();
    }

    public State? Pop()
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
