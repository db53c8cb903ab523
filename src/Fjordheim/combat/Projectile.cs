using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>
/// Something thrown: it flies under the world's gravity along the exact
/// parabola its launch velocity gives, so a throw worked out with
/// <see cref="LaunchVelocity"/> lands where it was aimed whatever the frame
/// rate. Each frame it sweeps its path for colliders; what a touch does is the
/// kind's. Finished projectiles go back to their <see cref="ProjectilePool"/>.
/// </summary>
public abstract class Projectile : Component
{
    public CharStatInfo? info;
    public Team team;
    public Vector3 velocity;
    public float radius = 0.15f;
    public int hitMask = PhysicsWorld.AllLayers;
    public float groundHeight;

    protected bool _flying;
    private float _removeAt = float.PositiveInfinity;
    internal Template? pooledFrom;
    private static readonly List<Collider> _touching = new();

    public bool isFlying => _flying;

    /// <summary>Leaves the hand and flies.</summary>
    protected void launch(CharStatInfo? stats, Vector3 startVelocity, Team side)
    {
        info = stats;
        team = side;
        velocity = startVelocity;
        Node.SetParent(null, keepWorldPose: true);
        _flying = true;
    }

    /// <summary>Back to the pool (or gone) after <paramref name="seconds"/>; 0 at once.</summary>
    protected void removeAfter(float seconds)
    {
        if (seconds <= 0f) { ProjectilePool.release(this); return; }
        _removeAt = Runtime.Clock.Now + seconds;
    }

    /// <summary>Made ready for another throw by the pool.</summary>
    internal virtual void resetForReuse()
    {
        _flying = false;
        _removeAt = float.PositiveInfinity;
        velocity = Vector3.Zero;
        info = null;
    }

    protected override void OnUpdate()
    {
        if (Runtime.Clock.Now >= _removeAt)
        {
            _removeAt = float.PositiveInfinity;
            ProjectilePool.release(this);
            return;
        }
        if (!_flying) return;
        float dt = Runtime.Clock.Delta;
        var g = PhysicsWorld.Of(Runtime)?.Gravity ?? PhysicsWorld.DefaultGravity;
        var from = Node.Position;
        var to = from + velocity * dt + 0.5f * dt * dt * g;
        velocity += g * dt;
        bool grounded = to.Y <= groundHeight;
        if (grounded) to.Y = groundHeight;
        Node.Position = to;
        onFlew();
        if (sweep(from, to)) return;
        if (grounded && _flying) onSolid(null);
    }

    /// <summary>Each frame in flight, after the move (arrows turn along their velocity, stones tumble).</summary>
    protected virtual void onFlew() { }

    /// <summary>An opponent's body was touched. Return true when the projectile is done.</summary>
    protected abstract bool onOpponent(AttackableObject opponent, Collider collider);

    /// <summary>Something solid that is no opponent, or the ground (null), was struck.</summary>
    protected abstract void onSolid(Collider? collider);

    // Looks at the path at most a radius apart, so a fast throw cannot pass through a body
    // between frames; the first thing it meets on the way decides, as if each stop were asked in turn.
    private bool sweep(Vector3 from, Vector3 to)
    {
        var world = PhysicsWorld.Of(Runtime);
        if (world is null) return false;
        float length = Vector3.Distance(from, to);
        int samples = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(radius, 0.05f)), 1, 16);
        int n = world.OverlapSphereAlong(from, to, radius, samples, hitMask, _touching);
        for (int i = 0; i < n && _flying; i++)
        {
            var collider = _touching[i];
            var attackable = collider.Object.GetComponent<AttackableObject>() ?? collider.Object.GetComponentInParent<AttackableObject>();
            if (attackable is not null)
            {
                if (attackable.team == team || attackable.isDeath) continue;
                if (onOpponent(attackable, collider)) { _touching.Clear(); return true; }
                continue;
            }
            if (collider.IsTrigger) continue;
            onSolid(collider);
        }
        _touching.Clear();
        return !_flying;
    }

    protected long damageTo(AttackableObject opponent) => info is null ? 0L : GameMathManager.damage(info, opponent.charStatInfo);
}
