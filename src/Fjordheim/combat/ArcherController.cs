using System.Numerics;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>An archer: at the clip's "arrow_attack" moment an arrow leaves the bow on an arc onto the target's chest.</summary>
public sealed class ArcherController : SoldierController
{
    public const string ATTACK_PARAMETER = "arrow_attack";
    public const string MOMENT_ARROW = "arrow_attack";
    /// <summary>The aim point above the target's feet, and the arc's rise above its feet' height.</summary>
    public static readonly Vector3 AIM_LIFT = new(0f, 1f, 0f);
    public const float ARC_RISE = 0.1f;
    private static readonly int ATTACK_HASH = AnimationController.NameToHash(ATTACK_PARAMETER);

    public SceneNode? arrowSpawnPoint;
    public Template? arrowSample;
    private Arrow? _arrow;

    public ArcherController() => attackAnimLenght = ARROW_ATTACK_ANIM_LENGHT;

    public override void attackStatus(bool status)
    {
        animator?.SetBool(ATTACK_HASH, status);
        base.attackStatus(status);
    }

    public override void onAnimTriggerEvent(string eventName)
    {
        if (isDeath || eventName != MOMENT_ARROW || target is null || target.Object.IsDestroyed || arrowSample is null) return;
        var spawn = arrowSpawnPoint ?? Node;
        var goal = target.Position;
        float g = (PhysicsWorld.Of(Runtime)?.Gravity ?? PhysicsWorld.DefaultGravity).Y;
        // A target no arc can reach is not shot at.
        if (!LaunchVelocity.compute(spawn.Position, goal + AIM_LIFT, goal.Y + ARC_RISE, g, out var velocity)) return;
        _arrow = ProjectilePool.take<Arrow>(arrowSample, spawn);
        _arrow.Node.LookAt(_arrow.Node.Position + spawn.Up);
        _arrow.throwIt(charStatInfo, velocity, team);
        _arrow = null;
    }
}
