using System.Collections.Generic;
using Fjordheim.Combat;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.Enemies;

/// <summary>
/// The simple enemy: it walks at the hero once he is near, otherwise at the first
/// standing tower, otherwise at the hero wherever he is. It never strikes; its
/// machine only shows it idle or running.
/// </summary>
public sealed class EnemyController : CharacterBehaviour
{
    public const string TAG_PLAYER = "Player";
    /// <summary>Once it has the hero it follows him this far; to pick him up he must come this close.</summary>
    public const float KEEP_PLAYER_RADIUS = 15f;
    public const float SPOT_PLAYER_RADIUS = 5f;
    /// <summary>Below this squared speed it counts as standing.</summary>
    public const float MOVING_SPEED_SQ = 0.3f;
    public const int ATTACK_LAYER = 2;
    public const string MOMENT_HIT = "hitTheEnemy";

    public string info = "";
    public CharFSM? enemyFSM;
    public NavAgent? agent;
    public FieldOfView? fieldOfView;
    public bool isPlayerInTarget;

    private readonly List<Collider> _near = new();

    protected override void OnStart()
    {
        enemyFSM ??= GetComponent<CharFSM>();
        agent ??= GetComponent<NavAgent>();
        fieldOfView ??= GetComponent<FieldOfView>();
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        if (enemyFSM is { CurrentState.PlayerState: PlayerState.Death }) return;
        bool standing = agent is null || agent.Velocity.LengthSquared() < MOVING_SPEED_SQ;
        enemyFSM?.SetState(standing ? PlayerState.Idle : PlayerState.Run);
        animator?.SetBool("attack", false);
        animator?.SetLayerWeight(ATTACK_LAYER, 0f);
    }

    /// <summary>Chooses whom to walk at and sends the agent there; null when dead or with nobody to go for.</summary>
    public SceneNode? findTargetToAttack()
    {
        if (isDeath) return null;
        SceneNode? chosen = null;
        var world = PhysicsWorld.Of(Runtime);
        if (world is not null)
        {
            int n = world.OverlapSphere(Node.Position, isPlayerInTarget ? KEEP_PLAYER_RADIUS : SPOT_PLAYER_RADIUS, PhysicsWorld.AllLayers, _near);
            for (int i = 0; i < n && chosen is null; i++)
                if (_near[i].Object.CompareTag(TAG_PLAYER)) chosen = _near[i].Object.Node;
            _near.Clear();
        }
        isPlayerInTarget = chosen is not null;
        chosen ??= firstStandingTower() ?? Runtime.FindFirst<Hero.PlayerController>()?.Node;
        target = chosen;
        if (chosen is not null && agent is { Enabled: true }) agent.SetDestination(chosen.Position);
        return chosen;
    }

    // A tower still under construction is no attackable yet: only the built ones answer the roll.
    private SceneNode? firstStandingTower()
    {
        foreach (var a in Runtime.FindAll<AttackableObject>())
            if (a.type is AttackableType.Tower or AttackableType.CannonTower && a.team == Team.Innocent && !a.isDeath) return a.Node;
        return null;
    }

    /// <summary>It never strikes.</summary>
    public bool isInAttackRange() => false;

    public override void onAnimTriggerEvent(string eventName) { }

    public override void onDeath()
    {
        if (isDeath) return;
        base.onDeath();
        if (agent is not null) agent.Enabled = false;
        enemyFSM?.SetState(PlayerState.Death);
    }
}
