/*
 * Gives each hero state the machine, controller and animator passed in at construction, plus hooks
 * that do nothing or only log, so a subclass overrides just what it needs.
 */
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Hero;

/// <summary>One of the hero's states, run by <see cref="PlayerFSM"/>.</summary>
public class State : IMachineState
{
    protected readonly PlayerFSM _playerFSM;
    protected readonly PlayerController? _controller;
    /// <summary>
    /// Null as well when there is no controller to take it from, so subclasses reach it through a
    /// null check.
    /// </summary>
    protected readonly AnimationController? _animController;
    protected readonly PlayerState _state;

    public State(PlayerFSM fsm, PlayerController? controller, AnimationController? animator, PlayerState state)
    {
        _playerFSM = fsm;
        _controller = controller;
        _animController = animator;
        _state = state;
    }

    public PlayerFSM FSM => _playerFSM;
    public string StateName => _state.ToString();
    public PlayerState PlayerState => _state;
    public AnimationController? Animator => _animController;
    public PlayerController? Controller => _controller;

    /// <summary>
    /// Overrides call this first to keep the debug line, which is written only while the machine's
    /// debug flag is set.
    /// </summary>
    public virtual void OnEnter()
    {
        if (_playerFSM.stateDebugForThisPlayer) Log.Info("___ENTER___ " + StateName);
    }

    public virtual void OnUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnExit() { }

    public virtual void OnReceivedData(string key, object[] data)
    {
        if (_playerFSM.stateDebugForThisPlayer) Log.Info("___OnReceivedData___ " + StateName);
    }
}
