using System.Collections.Generic;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>What a state of a character's machine answers to.</summary>
public interface IMachineState
{
    void OnEnter();
    void OnUpdate();
    void OnLateUpdate();
    void OnExit();
    void OnReceivedData(string key, object[] data);
}

/// <summary>The hero's and the soldiers' machines, keyed by <see cref="PlayerState"/>.</summary>
public abstract class StateStackMachine<TState> : StateStackMachine<TState, PlayerState> where TState : class, IMachineState { }

/// <summary>
/// The stack of states behind the hero's, the soldiers' and the creatures' machines:
/// setting a state replaces the top, pushing keeps the one below for a later pop,
/// and the top state is stepped every frame and after all movement.
/// </summary>
public abstract class StateStackMachine<TState, TKey> : Component where TState : class, IMachineState where TKey : struct, System.Enum
{
    public bool stateDebugForThisPlayer;

    private readonly Stack<TState> _stack = new();
    private readonly Dictionary<TKey, TState> _states = new();
    private TState? _currentState;

    public TState? CurrentState => _currentState;

    /// <summary>How many states are on the stack.</summary>
    public int depth => _stack.Count;

    protected void addState(TKey key, TState state) => _states[key] = state;

    /// <summary>Reports a state this machine does not have; <paramref name="method"/> names the caller.</summary>
    protected abstract void reportMissingState(string method, TKey state);

    /// <summary>Leaves the top state and enters <paramref name="state"/> in its place.</summary>
    protected void replaceTop(TKey state, string key, object[]? data)
    {
        if (!_states.TryGetValue(state, out var next))
        {
            reportMissingState("SetState", state);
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

    public void Push(TKey state)
    {
        if (!_states.TryGetValue(state, out var next))
        {
            reportMissingState("Push", state);
            return;
        }
        if (_stack.Count > 0) _stack.Peek().OnExit();
        _stack.Push(next);
        _currentState = next;
        next.OnEnter();
    }

    public TState? Pop()
    {
        if (_stack.Count < 2)
        {
            Fjordheim.Engine.Logging.Log.Warning("[FSM::runFSM] Last state of stack cannot be removed.", this);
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
