using Fjordheim.Engine.Physics;
using Fjordheim.Rules;
using System.Numerics;

namespace Fjordheim.Combat;

/// <summary>An archer's arrow: flies nose first, hurts the first opponent it enters, sticks where it falls.</summary>
public sealed class Arrow : Projectile
{
    public const float LIFETIME = 2f;
    public const float AFTER_HIT = 1f;

    public void throwIt(CharStatInfo info, Vector3 velocity, Team team)
    {
        launch(info, velocity, team);
        faceVelocity();
        removeAfter(LIFETIME);
    }

    protected override void onFlew() => faceVelocity();

    private void faceVelocity()
    {
        if (velocity.LengthSquared() > 1e-8f) Node.LookAt(Node.Position + velocity);
    }

    protected override bool onOpponent(AttackableObject opponent, Collider collider)
    {
        opponent.onGetDamage(damageTo(opponent), true);
        _flying = false;
        // Out of sight at once; the pool takes it back now rather than a second later, which nobody sees.
        removeAfter(0f);
        return true;
    }

    protected override void onSolid(Collider? collider) => _flying = false;
}
