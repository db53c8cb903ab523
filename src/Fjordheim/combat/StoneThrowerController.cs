using System.Numerics;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>A stone thrower: picks a stone up at "take_stone" and slings it on a high arc at "throw_stone".</summary>
public sealed class StoneThrowerController : SoldierController
{
    public const string ATTACK_PARAMETER = "stone_attack";
    public const string MOMENT_TAKE = "take_stone";
    public const string MOMENT_THROW = "throw_stone";
    public static readonly Vector3 AIM_LIFT = new(0f, 2f, 0f);
    public const float ARC_RISE = 0.5f;
    private static readonly int ATTACK_HASH = AnimationController.NameToHash(ATTACK_PARAMETER);

    public SceneNode? stoneSpawnPoint;
    public Template? stoneSample;
    private ThrownStone? _stone;

    public StoneThrowerController() => attackAnimLenght = STONE_ATTACK_ANIM_LENGHT;

    /// <summary>The stone in hand, if any.</summary>
    public ThrownStone? heldStone => _stone;

    public override void attackStatus(bool status)
    {
        animator?.SetBool(ATTACK_HASH, status);
        base.attackStatus(status);
    }

    public override void onAnimTriggerEvent(string eventName)
    {
        if (isDeath) return;
        if (eventName == MOMENT_TAKE) takeStone();
        else if (eventName == MOMENT_THROW) throwStone();
    }

    private void takeStone()
    {
        if (stoneSample is null) return;
        // A stone still in hand from a throw that found no target is picked up again, not doubled.
        if (_stone is { IsDestroyed: false, isFlying: false }) return;
        _stone = ProjectilePool.take<ThrownStone>(stoneSample, stoneSpawnPoint ?? Node);
    }

    private void throwStone()
    {
        if (target is null || target.Object.IsDestroyed || _stone is null || _stone.IsDestroyed) return;
        var goal = target.Position;
        float g = (PhysicsWorld.Of(Runtime)?.Gravity ?? PhysicsWorld.DefaultGravity).Y;
        if (!LaunchVelocity.compute(_stone.Node.Position, goal + AIM_LIFT, goal.Y + ARC_RISE, g, out var velocity)) return;
        _stone.throwIt(charStatInfo, velocity, team);
        _stone = null;
    }

    protected override void OnDestroy()
    {
        // A stone in hand goes with the thrower.
        _stone = null;
        base.OnDestroy();
    }
}
