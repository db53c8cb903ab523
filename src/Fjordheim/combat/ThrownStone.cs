/*
 * Turns a thrown stone in flight and settles its end, on top of the flight logic inherited from
 * Projectile. Both hit handlers clear _flying and schedule the removal: at once after an opponent,
 * after AFTER_MISS on a solid.
 */
using Fjordheim.Engine.Physics;
using Fjordheim.Rules;
using System.Numerics;

namespace Fjordheim.Combat;

/// <summary>A stone thrower's stone: tumbles through the air, hurts the opponent it strikes, lies a second where it fell.</summary>
public sealed class ThrownStone : Projectile
{
    public const float AFTER_MISS = 1f;
    public Vector3 spin = new(9f, 4f, 0f);

    public void throwIt(CharStatInfo info, Vector3 velocity, Team team) => launch(info, velocity, team);

    protected override void onFlew()
    {
        float dt = Runtime.Clock.Delta;
        // Spin is in radians per unit of clock time: 9 over a step of 0.02 turns 0.18. Normalising
        // keeps rounding from building up.
        Node.Rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(spin.Y * dt, spin.X * dt, spin.Z * dt) * Node.Rotation);
    }

    protected override bool onOpponent(AttackableObject opponent, Collider collider)
    {
        opponent.onGetDamage(damageTo(opponent), true);
        _flying = false;
        removeAfter(0f);
        return true;
    }

    protected override void onSolid(Collider? collider)
    {
        _flying = false;
        removeAfter(AFTER_MISS);
    }
}
