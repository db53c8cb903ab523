using System.Collections.Generic;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using System.Numerics;

namespace Fjordheim.Combat;

/// <summary>
/// A cannon tower's ball: on the first thing it strikes it bursts, and every
/// opponent collider within <see cref="effectedRangeRadius"/> takes a hit; an
/// object with several colliders in reach is hit once for each.
/// </summary>
public sealed class CannonBall : Projectile
{
    public float effectedRangeRadius = 3f;
    public int effectedLayers = PhysicsWorld.AllLayers;
    public Team opponent = Team.Villein;
    public Template? explosionVFX;
    public const float EXPLOSION_LIFETIME = 2f;

    private static readonly List<Collider> _inBlast = new();

    public void setStats(CharStatInfo stats, Team opponentTeam)
    {
        info = stats;
        opponent = opponentTeam;
    }

    /// <summary>Fires the ball; the tower works out the velocity.</summary>
    public void fire(Vector3 startVelocity) => launch(info, startVelocity, EnumsHelperExtension.opponent(opponent));

    protected override bool onOpponent(AttackableObject target, Collider collider)
    {
        explode();
        return true;
    }

    protected override void onSolid(Collider? collider) => explode();

    /// <summary>Hurts every opponent collider in the blast, shows the burst and goes.</summary>
    public void explode()
    {
        _flying = false;
        var at = Node.Position;
        if (PhysicsWorld.Of(Runtime) is { } world)
        {
            int n = world.OverlapSphere(at, effectedRangeRadius, effectedLayers, _inBlast);
            for (int i = 0; i < n; i++)
            {
                var obj = _inBlast[i].Object;
                var attackable = obj.GetComponent<AttackableObject>() ?? obj.GetComponentInParent<AttackableObject>();
                if (attackable is null || attackable.team != opponent) continue;
                attackable.onGetDamage(damageTo(attackable), true);
            }
            _inBlast.Clear();
        }
        if (explosionVFX is not null) ProjectilePool.effect(explosionVFX, at, EXPLOSION_LIFETIME);
        removeAfter(0f);
    }
}
