using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Tweens;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Enemies;

/// <summary>Hands out a fallen creature's item, if the item service is there in this build.</summary>
public interface ICreatureDropService
{
    void doCreatureDrop(CreatureItem? creatureItem, Vector3 position, int rateForce);
}

/// <summary>The creatures' seat for their drops: the scene's item drop service, found when a creature falls.</summary>
public sealed class CreatureDropSeat : ICreatureDropService
{
    public void doCreatureDrop(CreatureItem? creatureItem, Vector3 position, int rateForce)
    {
        if (!Engine.Core.Runtime.HasCurrent) return;
        Items.ItemDropManager.instance?.doCreatureDrop(creatureItem, position, rateForce);
    }
}

/// <summary>
/// A creature of the home woods: it patrols round its home spot, rushes at the
/// hero or his soldiers once one is in its view cone, bites whoever is in the
/// cone when its clip says so, and when it falls pays its gold and may drop an
/// item. A giant's fall starts its pack's respawn.
/// </summary>
public sealed class CreatureController : CharacterBehaviour
{
    public const string MOMENT_ATTACK = "attack";
    public const float SINK_DELAY = 2f;
    public const float SINK_DEPTH = 5f;
    public const float SINK_SECONDS = 1f;
    /// <summary>Coins spill from a little above the body.</summary>
    public const float COIN_HEIGHT = 1f;
    public const int DROP_RATE_FORCE = 100;

    public float _patrolRange = 5f;
    public float _patrolSpeed = 1.5f;
    public float _rushSpeed = 4f;
    public CreatureFSM? FSM;
    public NavAgent? _agent;
    public CreatureItem? creatureItem;

    /// <summary>Who gives out a fallen creature's item, if anyone does in this build.</summary>
    public static ICreatureDropService? dropService { get; set; }

    public float patrolRange => _patrolRange;
    public float patrolSpeed => _patrolSpeed;
    public float rushSpeed => _rushSpeed;
    public NavAgent? agent => _agent;

    public bool isGiant => creatureItem?.size == CreatureSizeType.Giant;

    /// <summary>Takes the creature's kind and rank: its stat record comes from its own levels, before its health is set up.</summary>
    public void setCreatureObject(CreatureItem item)
    {
        creatureItem = item;
        var so = item.creatureSO;
        type = AttackableType.Creature;
        charStatInfo = new CharStatInfo(AttackableType.Creature, so.damageLevel, so.armorLevel, so.hpLevel);
        _patrolRange = so.patrolRange;
        _patrolSpeed = so.patrolSpeed;
        _rushSpeed = so.rushSpeed;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _agent ??= GetComponent<NavAgent>();
        FSM ??= GetComponent<CreatureFSM>();
        if (_agent is not null) effectedRange = _agent.Radius;
        FSM?.SetState(CreatureStates.Patrol);
    }

    protected override void OnUpdate()
    {
        if (isDeath || GameManager.isGameOver)
        {
            attackStatus(false);
            return;
        }
        // Refreshed every frame: whoever leaves the cone is no target any more.
        var seen = fow?.isAnyDetectedObject(EnumsHelperExtension.opponent(team)) ?? default;
        target = seen.hasAnyInRange ? seen.nearestInRange : null;
    }

    public override void onAnimTriggerEvent(string eventName)
    {
        if (isDeath || eventName != MOMENT_ATTACK || fow is null) return;
        var found = fow.findAllDetectedObject(CharacterDetectionType.Attackable, EnumsHelperExtension.opponent(team));
        if (!found.hasAny || target is null || target.Object.IsDestroyed) return;
        if (target.Object.GetComponent<AttackableObject>() is not { } aimed) return;
        // One bite reaches everyone in the cone, as hard as it would hurt the one it went for.
        long damage = GameMathManager.damage(charStatInfo, aimed.charStatInfo);
        bool hitEffect = team == Team.Innocent;
        var hit = found.detectedObjects;
        for (int i = 0; i < hit.Count; i++) hit[i].Object.GetComponent<AttackableObject>()?.onGetDamage(damage, hitEffect);
    }

    public override void onDeath()
    {
        if (isDeath) return;
        base.onDeath();
        // A body others walk through and nobody aims at.
        if (GetComponent<CapsuleCollider>() is { } body) body.Enabled = false;
        isMoving = false;
        target = null;
        FSM?.SetState(CreatureStates.Death);
        var at = Node.Position;
        Invoke(SINK_DELAY, () =>
        {
            if (_agent is not null) _agent.Enabled = false;
            var from = Node.Position;
            Runtime.TweenValue(Object, 0f, 1f, SINK_SECONDS, v => Node.Position = from - new Vector3(0f, SINK_DEPTH * v, 0f));
        });
        if (isGiant) this.dispatchEvent(new Event<object?>(Events.ON_CREATURE_DEATH, null), localPropagation: true);
        var so = creatureItem?.creatureSO;
        if (so is not null && so.gold > 0) CreatureLoot.payGold(at + new Vector3(0f, COIN_HEIGHT, 0f), so.gold);
        dropService?.doCreatureDrop(creatureItem, at, DROP_RATE_FORCE);
        GameAnalytics.creatureKilled(so?.creatureId ?? "");
    }
}
