using System;
using System.Numerics;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>
/// A foot soldier of either side: walks with its navigation agent towards
/// whoever it follows, picks the nearest opponent at most every
/// <see cref="delayForFindNearestEnemy"/> seconds, stops when an opponent is in
/// its cone and keeps its attack layer on while the states ask for attacks.
/// The kinds land their own hits from their clips' moments.
/// </summary>
public class SoldierController : CharacterBehaviour, ISoldierStance
{
    public const int ATTACK_LAYER = 2;
    public const float BOSS_TURN_RATE = 5f;
    public const float BARRACKS_ARRIVAL_SLACK = 1f;

    public CharFSM? FSM;
    public NavAgent? agent;
    public CombatManager? combat;
    public float attackAnimLenght;
    public Vector3 orderPosition;
    public Vector3 followTargetPosition;
    public bool startSearchingEnemy;
    public PlayerController? commander;
    public float delayForFindNearestEnemy = 0.1f;
    public float lastSavedTimeToFindEnemy = float.NegativeInfinity;
    public bool isReturnToBarracks;

    private int _unitId = -1;
    private CombatPositionType _positionType = CombatPositionType.Ground;
    private bool _isAnyOneInRange;
    // The pending reset of the attack layer, as a time: asking again pushes it on without a new call object.
    private float _attackLayerOffAt = float.PositiveInfinity;
    private AttackableObject? _targetAttackable;
    private SceneNode? _targetOf;
    private bool _set;
    private TovikLib.EventHandler<bool>? _onWarBegan, _onRaidStatus;
    private TovikLib.EventHandler<object?>? _onGameOver;

    public CombatPositionType positionType { get => _positionType; set => _positionType = value; }
    public CombatPositionType combatPosition => _positionType;
    public bool isAnyOneInRange { get => _isAnyOneInRange; set => _isAnyOneInRange = value; }
    public SoldierType soldierType => type == AttackableType.Boss ? SoldierType.Boss : EnumsHelperExtension.convertToSoldier(type);
    public int unitId => _unitId;
    public bool hasCommander => commander != null;

    /// <summary>The attackable object of the current target, or null when there is none or it was destroyed.</summary>
    public AttackableObject? targetAttackable
    {
        get
        {
            if (target is null || target.Object.IsDestroyed) return null;
            if (!ReferenceEquals(_targetOf, target)) { _targetOf = target; _targetAttackable = target.Object.GetComponent<AttackableObject>(); }
            return _targetAttackable;
        }
    }

    /// <summary>
    /// Which side the soldier fights for. Its tag and its body's layer go with the side: a
    /// soldier's cone search leaves its own side's layer out, which is sound only while every
    /// body on that layer is a soldier of that side.
    /// </summary>
    public override void setTeam(Team value)
    {
        team = value;
        Object.Tag = value == Team.Innocent ? SoldierCreator.TAG_INNOCENT : SoldierCreator.TAG_VILLEIN;
        Object.Layer = Content.GameLayers.soldierLayer((int)value);
    }

    public void setOrderPosition(Vector3 position) => orderPosition = position;
    public void setCombatPosition(CombatPositionType position) => _positionType = position;
    public void startToSearchEnemy() => startSearchingEnemy = true;
    public void setCommander(PlayerController? player) => commander = player;
    public void setUnitId(int id) => _unitId = id;

    protected override void OnStart()
    {
        FSM ??= GetComponent<CharFSM>();
        agent ??= GetComponent<NavAgent>();
        combat ??= CombatManager.instance;
        // Soldiers choose their targets from the roll; a fight scene without one gets it now.
        _ = AttackableObjectsManager.instance;
        if (agent is not null) agent.Enabled = false;
        followTargetPosition = Node.Position;
        if (team == Team.Villein && _positionType == CombatPositionType.Ground)
        {
            followTargetPosition = orderPosition;
            // One frame later, so the spawner's placement is where the agent starts from.
            Invoke(Runtime.Clock.Delta, () => { if (agent is not null && !isDeath) agent.Enabled = true; });
        }
        if (agent is not null) effectedRange = agent.Radius;
        _set = true;
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        if (!_set) return;
        if (Runtime.Clock.Now >= _attackLayerOffAt)
        {
            _attackLayerOffAt = float.PositiveInfinity;
            animator?.SetLayerWeight(ATTACK_LAYER, 0f);
        }
        if (isDeath || GameManager.isGameOver)
        {
            attackStatus(false);
            return;
        }
        float now = Runtime.Clock.Now;
        if (team == Team.Villein) followAsDefender(now);
        else followAsArmy(now);
        if (agent is { Enabled: true }) moveToTarget();
    }

    private void followAsDefender(float now)
    {
        if (startSearchingEnemy && now - lastSavedTimeToFindEnemy > delayForFindNearestEnemy && combat is not null)
        {
            target = combat.findNearestEnemy(Node, Team.Innocent);
            lastSavedTimeToFindEnemy = now;
        }
        if (target is not null && !target.Object.IsDestroyed)
        {
            followTargetPosition = target.Position;
            if (fow is not null) _isAnyOneInRange = opponentInRange(Team.Innocent);
        }
        else
        {
            if (target is not null) target = null;
            _isAnyOneInRange = false;
        }
    }

    private void followAsArmy(float now)
    {
        if (agent is { Enabled: false }) agent.Enabled = true;
        if (isReturnToBarracks)
        {
            float stop = agent?.StoppingDistance ?? 0f;
            if (Vector3.Distance(Node.Position, followTargetPosition) <= stop + BARRACKS_ARRIVAL_SLACK) SceneObject.Destroy(Object);
            _isAnyOneInRange = false;
            return;
        }
        if (commander != null && commander.detectionResult.nearestObject is { } near && !near.Object.IsDestroyed)
        {
            followTargetPosition = near.Position;
            var current = targetAttackable;
            if (current is null || current.isDeath || now - lastSavedTimeToFindEnemy > delayForFindNearestEnemy)
            {
                if (combat is not null) target = combat.findNearestEnemy(Node, Team.Villein);
                lastSavedTimeToFindEnemy = now;
            }
            if (target is not null) followTargetPosition = target.Position;
            if (fow is not null) _isAnyOneInRange = opponentInRange(Team.Villein);
        }
        else
        {
            _isAnyOneInRange = false;
            if (commander != null) followTargetPosition = commander.Node.Position + orderPosition;
        }
    }

    // The target in reach answers the question without a sphere query of the crowd; only when
    // it is not does the detector look for anyone else of the other side in its cone.
    private bool opponentInRange(Team opponentTeam) =>
        (targetAttackable is { } t && fow!.isSurelyInRange(t, opponentTeam))
        || fow!.isAnyAttackableObjectInRange(opponentTeam, ~(1 << Content.GameLayers.soldierLayer((int)team)));

    public void moveToTarget()
    {
        if (agent is null) return;
        var position = Node.Position;
        if (Vector3.Distance(position, followTargetPosition) > agent.StoppingDistance && !_isAnyOneInRange)
        {
            isMoving = true;
            agent.IsStopped = false;
            agent.SetDestination(followTargetPosition);
            return;
        }
        agent.IsStopped = true;
        isMoving = false;
        if (type == AttackableType.Boss && target is not null) turnTowardTarget(target.Position - position);
    }

    private void turnTowardTarget(Vector3 toTarget)
    {
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < 1e-8f) return;
        var look = lookRotation(Vector3.Normalize(toTarget));
        Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(Node.Rotation, look, Runtime.Clock.Delta * BOSS_TURN_RATE));
    }

    /// <summary>The rotation that turns +Z onto the flat direction <paramref name="forward"/>.</summary>
    public static Quaternion lookRotation(Vector3 forward) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));

    public override void attackStatus(bool status)
    {
        if (status)
        {
            animator?.SetLayerWeight(ATTACK_LAYER, 1f);
            _attackLayerOffAt = Runtime.Clock.Now + attackAnimLenght;
        }
        base.attackStatus(status);
    }

    /// <summary>The damage this soldier's blow does to its current target, by the balance formula; 0 without a target.</summary>
    public long damageToTarget() => targetAttackable is { } t ? GameMathManager.damage(charStatInfo, t.charStatInfo) : 0L;

    public override void onDeath()
    {
        if (isDeath) return;
        base.onDeath();
        if (GetComponent<CapsuleCollider>() is { } body) body.Enabled = false;
        if (GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = false;
        if (agent is not null) agent.Enabled = false;
        isMoving = false;
        FSM?.SetState(PlayerState.Death);
        if (team == Team.Innocent)
        {
            this.dispatchEvent(new Event<SoldierType>(Events.ON_SOLDIER_DEATH_IN_ARMY, soldierType));
        }
        else
        {
            if (CombatManager.battleArea == BattleArea.Village && _positionType == CombatPositionType.Ground)
                this.dispatchEvent(new Event<Team>(Events.ON_SOLDIER_DEATH_IN_WAVE, team));
            if (CombatManager.battleArea == BattleArea.Base)
                this.dispatchEvent(new Event<SceneNode>(Events.ON_SOLDIER_DEATH_IN_RAID, Node));
        }
        onSoldierDeath();
    }

    /// <summary>What a kind adds to a death after the events went out (the boss's drop).</summary>
    protected virtual void onSoldierDeath() { }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onWarBegan ??= onWarBegan;
        _onRaidStatus ??= onRaidStatus;
        _onGameOver ??= onGameOver;
        this.addListener(Events.ON_WAR_BEGAN, _onWarBegan);
        this.addListener(Events.ON_RAID_T0_OUR_VILLAGE, _onRaidStatus);
        this.addListener(Events.GAME_OVER, _onGameOver);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onWarBegan is not null) this.removeListener(Events.ON_WAR_BEGAN, _onWarBegan);
        if (_onRaidStatus is not null) this.removeListener(Events.ON_RAID_T0_OUR_VILLAGE, _onRaidStatus);
        if (_onGameOver is not null) this.removeListener(Events.GAME_OVER, _onGameOver);
    }

    public void onWarBegan(object sender, Event<bool> e)
    {
        if (team == Team.Villein) startSearchingEnemy = true;
    }

    public void onRaidStatus(object sender, Event<bool> e)
    {
        if (e.data || team != Team.Innocent || CombatManager.battleArea != BattleArea.Base) return;
        if (BarracksSpawnPoint.current is not { } spawn) return;
        followTargetPosition = spawn.Node.Position;
        isReturnToBarracks = true;
    }

    public void onGameOver(object sender, Event<object?> e)
    {
        if (team == Team.Villein && !isDeath) FSM?.SetState(PlayerState.Victory);
    }
}
