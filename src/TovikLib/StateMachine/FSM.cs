/*
 * Runs one IState at a time and calls its onUpdate each frame while the machine is active. OnStart
 * leads to initialize, which runs the subclass's onInitialize and then runFSM to push the starting
 * state. From then on push, pop and switchState move between states, with onExit on the state left
 * and onEnter on the one taken up. States are found by stateID in _states, so a state must be
 * added before it is requested. _stack holds the way back, and while _isActive is false those
 * three moves only log and return.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A state machine component: a list of states, a stack of active ones, the top
/// one updated every frame. Subclasses fill <see cref="_states"/> in
/// <see cref="onInitialize"/>, which runs when the component starts.
/// </summary>
public class FSM : Component, IFSM
{
    protected List<IState>? _states;
    protected Stack<IState> _stack = new();
    protected IState? _previousState;
    protected IState? _currentState;
    protected bool _isActive = true;
    protected bool _initialized;
    /// <summary>
    /// -1 means setInitialState has not run; restart then asks for state 0.
    /// </summary>
    protected int _initalState = -1;

    public bool active
    {
        get => _isActive;
        set => _isActive = value;
    }

    public IState? activeState => _currentState;
    public bool initialized => _initialized;
    public SceneObject sceneObject => Object;
    /// <summary>The stack from top to bottom (for tools and tests).</summary>
    public IReadOnlyCollection<IState> stack => _stack;

    protected override void OnCreate() => _stack = new Stack<IState>();

    protected override void OnStart() => initialize();

    protected override void OnEnable()
    {
        if (!_initialized) return;
        // Coming back after a disable: the current state goes on without being entered again.
        runFSM();
        // Set only after runFSM: OnDisable cleared the flag, so the push inside runFSM returns
        // early. Set earlier, it would stack the current state a second time and call its onExit
        // and onEnter.
        _isActive = true;
    }

    protected override void OnDisable() => _isActive = false;

    protected override void OnUpdate()
    {
        if (_currentState is not null && _isActive) _currentState.onUpdate();
    }

    protected virtual void onInitialize() =>
        throw new InvalidOperationException("[FSM::onInitialize] onInitialize method MUST BE overrided!");

    public void initialize()
    {
        // Runs before runFSM because it supplies the states, and may call setInitialState to
        // choose the first one. The flag must also be true by then, or push would refuse the
        // starting state.
        onInitialize();
        _isActive = true;
        _initialized = true;
        runFSM();
    }

    public void runFSM()
    {
        if (_currentState is not null)
        {
            push(_currentState.stateID);
        }
        else if (_states is { Count: > 0 })
        {
            Log.Warning("[FSM::runFSM] Initial state is not assigned. First state will be initialized automatically.");
            _currentState = _states[0];
            push(_currentState.stateID);
        }
    }

    public void setInitialState(int state)
    {
        int count = _states?.Count ?? 0;
        if (state < 0 || state >= count)
            throw new ArgumentOutOfRangeException(nameof(state),
                string.Format("[FSM:setInitialState] Out of index array! List count: {0} Current Index: {1}", count, state));
        _initalState = state;
        _currentState = bringState(state);
    }

    public void push(int state)
    {
        if (!_isActive)
        {
            Log.Info("FSM::push SM is not active yet!");
            return;
        }
        // Looked up before onExit, so an unknown id throws with the stack and the current state
        // untouched.
        var next = require(state, "push");
        if (_stack.Count > 0) _stack.Peek().onExit();
        _stack.Push(next);
        _previousState = _currentState;
        _currentState = next;
        next.onEnter();
    }

    public void pop()
    {
        if (!_isActive)
        {
            Log.Info("FSM::pop SM is not active yet!");
            return;
        }
        // At least one state must remain, since Peek below needs an entry. With A under B, pop
        // leaves B, makes A current and calls A.onEnter again.
        if (_stack.Count < 2)
        {
            Log.Warning("[FSM::runFSM] Last state of stack cannot be removed.");
            return;
        }
        var popped = _stack.Pop();
        _previousState = popped;
        _currentState = _stack.Peek();
        // The fields are already updated here, so a popped state's onExit sees the revealed state
        // as current; in push, onExit runs before they change.
        popped.onExit();
        _currentState.onEnter();
    }

    public void switchState(int state)
    {
        if (!_isActive)
        {
            Log.Info("FSM::switchState SM is not active yet!");
            return;
        }
        if (_states is null)
        {
            Log.Info("FSM::changeState States is not initialized yet.");
            return;
        }
        var next = require(state, "switchState");
        if (_currentState is not null)
        {
            _currentState.onExit();
            // Only the top is replaced, so the depth stays the same: A under B becomes A under C,
            // and a later pop returns to A.
            if (_stack.Count > 0) _stack.Pop();
        }
        _stack.Push(next);
        _previousState = _currentState;
        _currentState = next;
        next.onEnter();
    }

    public void restart()
    {
        _currentState?.onExit();
        _previousState = _currentState;
        setInitialState(_initalState == -1 ? 0 : _initalState);
        _currentState?.onEnter();
    }

    public void addState(IState state)
    {
        (_states ??= new List<IState>()).Add(state);
    }

    public void addStates(IEnumerable<IState> states)
    {
        (_states ??= new List<IState>()).AddRange(states);
    }

    public void removeState(int state)
    {
        var found = bringState(state);
        if (found is not null) _states!.Remove(found);
    }

    /// <summary>
    /// Here index is a position in the list, not a state id; a range outside the list makes
    /// RemoveRange throw.
    /// </summary>
    public void removeStates(int index, int count) => _states?.RemoveRange(index, count);

    public T? getComponent<T>() where T : class => Object.GetComponent<T>();

    protected IState? bringState(int id)
    {
        if (_states is null) return null;
        foreach (var s in _states)
            if (s.stateID == id) return s;
        return null;
    }

    // A missing id is a caller error; it is refused before any state is left, so the
    // machine stays as it was.
    private IState require(int id, string operation) =>
        bringState(id) ?? throw new ArgumentException($"[FSM::{operation}] There is no state with id {id}.", nameof(id));
}
