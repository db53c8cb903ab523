using Fjordheim.Combat;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Enemies;

/// <summary>
/// A creature's stack of states: idle, patrol, run, attack and death. It enters
/// none by itself; the creature's controller starts it on patrol.
/// </summary>
public sealed class CreatureFSM : StateStackMachine<CreatureState, CreatureStates>
{
    /// <summary>The patrol state, whose centre its pack may set.</summary>
    public CeraturePatrolState? patrolState { get; private set; }

    protected override void OnCreate()
    {
        addState(CreatureStates.Idle, new CeratureIdleState(this));
        addState(CreatureStates.Patrol, patrolState = new CeraturePatrolState(this));
        addState(CreatureStates.Run, new CeratureRunState(this));
        addState(CreatureStates.Attack, new CeratureAttackState(this));
        addState(CreatureStates.Death, new CeratureDeathState(this));
    }

    /// <summary>Enters <paramref name="state"/> in place of the current one; asking for the current state again does nothing.</summary>
    public void SetState(CreatureStates state, string key = "", object[]? data = null)
    {
        if (CurrentState is not null && CurrentState.PlayerState == state) return;
        replaceTop(state, key, data);
    }

    protected override void reportMissingState(string method, CreatureStates state) =>
        Log.Warning($"[CreatureFSM::{method}] '{Object.Name}' has no {state} state.", this);
}
