using System.Collections.Generic;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

public interface IState
{
    void onEnter();
    void onExit();
    void onUpdate();
    int stateID { get; }
}

/// <summary>A stack-based state machine; states are named by their ids.</summary>
public interface IFSM
{
    void push(int state);
    void pop();
    void switchState(int state);
    void addState(IState state);
    void addStates(IEnumerable<IState> states);
    void removeState(int state);
    void removeStates(int index, int count);
    void restart();
    /// <summary>The scene object the machine runs on.</summary>
    SceneObject sceneObject { get; }
    T? getComponent<T>() where T : class;
}

/// <summary>A state that does nothing; concrete states override what they need.</summary>
public class State : IState
{
    protected int _stateId;
    protected IFSM _owner;
    protected IState? _prevState;
    protected IState? _nextState;
    protected string _name;

    public State(int stateId, IFSM owner)
    {
        _stateId = stateId;
        _owner = owner;
        _name = GetType().Name;
    }

    public int stateID => _stateId;
    public IFSM owner => _owner;

    public virtual void onEnter() { }
    public virtual void onExit() { }
    public virtual void onUpdate() { }

    public override string ToString() => $"{_name}({_stateId})";
}
