using Fjordheim.Engine.Animation;

namespace Fjordheim.Combat;

/// <summary>A swordsman: his blade lands on the nearest opponent in his cone at the clip's "sword" moment.</summary>
public sealed class SwordmanController : SoldierController
{
    public const string ATTACK_PARAMETER = "sword_attack";
    public const string MOMENT_SWORD = "sword";
    private static readonly int ATTACK_HASH = AnimationController.NameToHash(ATTACK_PARAMETER);

    public SwordmanController() => attackAnimLenght = SWORD_ATTACK_ANIM_LENGHT;

    public override void attackStatus(bool status)
    {
        animator?.SetBool(ATTACK_HASH, status);
        base.attackStatus(status);
    }

    public override void onAnimTriggerEvent(string eventName)
    {
        if (isDeath || eventName != MOMENT_SWORD || fow is null) return;
        var found = fow.findAllAttackableObject(EnumsHelperExtension.opponent(team));
        if (!found.hasAny || target is null || found.nearestObject is not { } nearest) return;
        // The blow is reckoned against the chosen target even when someone else stands nearer.
        long damage = damageToTarget();
        nearest.Object.GetComponent<AttackableObject>()?.onGetDamage(damage, team == Team.Innocent);
    }
}
