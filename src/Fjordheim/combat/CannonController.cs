using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>
/// A tower's cannon: it idles round slowly, swings onto a target in 0.4 s and
/// lobs a ball that comes down on it. The ball's arc rises <see cref="_extraHeight"/>
/// above the aim point's height.
/// </summary>
public sealed class CannonController : Component
{
    public const float IDLE_TURN_DEGREES_PER_SECOND = 10f;
    public const float AIM_TIME = 0.4f;

    public Template? _cannonBall;
    public SceneNode? _spawnPoint;
    public SceneNode? _rotator;
    public float _extraHeight = 3f;
    public Vector3 _targetLastPosition;
    public Team _team = Team.Innocent;

    private Tween? _aim;

    /// <summary>Balls fired so far (a shot skipped for want of an arc is not counted).</summary>
    public int shotsFired { get; private set; }

    /// <summary>Raised with the aim point of every ball fired.</summary>
    public event System.Action<Vector3>? fired;

    public bool isAiming => _aim is { IsAlive: true };

    public void init(Team team) => _team = team;

    protected override void OnUpdate()
    {
        if (_rotator is null || isAiming) return;
        _rotator.Rotate(new Vector3(0f, IDLE_TURN_DEGREES_PER_SECOND * Runtime.Clock.Delta, 0f), worldSpace: true);
    }

    /// <summary>
    /// Swings onto the target and fires when the swing ends: at where the target
    /// stands then, or at the remembered aim point when it has fallen or gone
    /// meanwhile, so a dead target is never asked anything.
    /// </summary>
    public void lockOnTheTarget(AttackableObject target, CharStatInfo statInfo)
    {
        var at = target.Node.Position;
        float height = _rotator?.Position.Y ?? Node.Position.Y;
        var aimPoint = new Vector3(at.X, height, at.Z);
        _targetLastPosition = at;
        _aim?.Kill();
        if (_rotator is null)
        {
            fireAt(target, at, statInfo);
            return;
        }
        _aim = _rotator.TweenLookAt(aimPoint, AIM_TIME).OnComplete(_ =>
        {
            _aim = null;
            if (IsDestroyed) return;
            fireAt(target, at, statInfo);
        });
    }

    private void fireAt(AttackableObject target, Vector3 lastSeen, CharStatInfo statInfo)
    {
        bool standing = !target.IsDestroyed && !target.Object.IsDestroyed && !target.isDeath;
        var point = standing ? target.Node.Position : lastSeen;
        fire(point, EnumsHelperExtension.opponent(_team), statInfo);
    }

    /// <summary>A ball from the muzzle onto <paramref name="targetPosition"/>; no ball when no arc can land there.</summary>
    public void fire(Vector3 targetPosition, Team opponent, CharStatInfo statInfo)
    {
        if (_cannonBall is null) return;
        var muzzle = _spawnPoint ?? Node;
        if (!CalculateInitialVelocity(targetPosition, out var velocity)) return;
        var ball = ProjectilePool.take<CannonBall>(_cannonBall, null);
        ball.Node.Position = muzzle.Position;
        ball.Node.Rotation = Quaternion.Identity;
        ball.setStats(statInfo, opponent);
        ball.fire(velocity);
        shotsFired += 1;
        fired?.Invoke(targetPosition);
    }

    /// <summary>
    /// The launch velocity onto <paramref name="point"/>; false (and no shot) when the
    /// arc has no real flight time. A point the asked arc cannot reach takes the lowest arc that does.
    /// </summary>
    public bool CalculateInitialVelocity(Vector3 point, out Vector3 velocity)
    {
        var from = (_spawnPoint ?? Node).Position;
        float g = (PhysicsWorld.Of(Runtime)?.Gravity ?? PhysicsWorld.DefaultGravity).Y;
        return LaunchVelocity.compute(from, point, point.Y + _extraHeight, g, out velocity);
    }
}
