/*
 * Builds the hero's four states around one shared controller and animator and starts him in Idle,
 * after which IdleState and RunState switch to each other by calling SetState from their own
 * OnUpdate.
 */
using Fjordheim.Combat;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>The hero's state machine: one current state, stepped every frame and after all movement.</summary>
public sealed class PlayerFSM : StateStackMachine<State>
{
    protected override void OnCreate()
    {
        var controller = GetComponent<PlayerController>();
        // Without a PlayerController both references are null; the states are still built and skip
        // the work that needs them.
        var animator = controller?.animator;
        addState(PlayerState.Idle, new IdleState(this, controller, animator));
        addState(PlayerState.Run, new RunState(this, controller, animator));
        addState(PlayerState.Mining, new MiningState(this, controller, animator));
        addState(PlayerState.Death, new DeathState(this, controller, animator));
        // Comes last so that Idle is registered before it is entered.
        SetState(PlayerState.Idle, "", null);
    }

    public void SetState(PlayerState state) => SetState(state, "", null);

    public void SetState(PlayerState state, string key, object[]? data) => replaceTop(state, key, data);

    protected override void reportMissingState(string method, PlayerState state) =>
        Log.Error($"[PlayerFSM::{method}] State {state} is not registered.", this);
}
