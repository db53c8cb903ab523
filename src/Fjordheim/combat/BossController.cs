using System.Numerics;
using Fjordheim.Engine.Animation;
using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>The two bosses: the smaller one and the final one.</summary>
public enum BossType
{
    Demi = 0,
    Giant = 1,
}

/// <summary>Hands out a boss's drop; the item service takes this seat when it is there.</summary>
public interface IBossDropService
{
    void doBossDrop(BossType bossType, Vector3 position);

    /// <summary>
    /// The item the first building ever destroyed always gives; true when it was kept.
    /// A service that cannot fail to keep it drops the smaller boss's loot.
    /// </summary>
    bool doFirstBuildingDrop(Vector3 position)
    {
        doBossDrop(BossType.Demi, position);
        return true;
    }
}

/// <summary>A boss: one swing hurts every opponent in its cone alike, and its fall drops loot.</summary>
public sealed class BossController : SoldierController
{
    public const string ATTACK_PARAMETER = "attack";
    public const string MOMENT_SWORD = "sword";
    public const float ATTACK_ANIM_LENGHT = 2f;
    private static readonly int ATTACK_HASH = AnimationController.NameToHash(ATTACK_PARAMETER);

    public BossType bossType = BossType.Demi;

    /// <summary>Who gives out a fallen boss's loot, if anyone does in this build.</summary>
    public static IBossDropService? dropService { get; set; }

    public BossController() => attackAnimLenght = ATTACK_ANIM_LENGHT;

    public override void attackStatus(bool status)
    {
        animator?.SetBool(ATTACK_HASH, status);
        base.attackStatus(status);
    }

    public override void onAnimTriggerEvent(string eventName)
    {
        if (isDeath || eventName != MOMENT_SWORD || fow is null) return;
        var found = fow.findAllAttackableObject(EnumsHelperExtension.opponent(team));
        if (!found.hasAny || target is null) return;
        long damage = damageToTarget();
        bool hitEffect = team == Team.Innocent;
        var hit = found.detectedObjects;
        for (int i = 0; i < hit.Count; i++) hit[i].Object.GetComponent<AttackableObject>()?.onGetDamage(damage, hitEffect);
    }

    protected override void onSoldierDeath()
    {
        dropService?.doBossDrop(bossType, Node.Position);
        GameAnalytics.bossKilled((int)bossType);
    }
}
