using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;

namespace Fjordheim.Village;

/// <summary>
/// One thrown coin: it lies where it fell for a moment, then flies into the
/// hero once he comes within reach and pays its value. It never expires.
/// </summary>
public sealed class Coin : Component
{
    public const float REACH = 30f;
    public const float COLLECT_DISTANCE = 1f;
    // Looking the hero up walks the scene; a coin without one asks once a second.
    private const float LOOK_AGAIN_SECONDS = 1f;

    public PlayerController? _player;
    public float _speed = 15f;
    public float _distance;
    public Vector3 _initPos;
    public bool _isStart;
    public float _delayTo = 1f;
    public float _savedTime;
    public int _coinValue;

    private bool _collected;
    private float _nextLook;

    public int coinValue => _coinValue;
    public bool isFlying => _isStart;

    public void init(int value)
    {
        _coinValue = value;
        _player = Runtime.FindFirst<PlayerController>();
        _savedTime = Runtime.Clock.Now;
    }

    protected override void OnUpdate()
    {
        if (_collected) return;
        float now = Runtime.Clock.Now;
        if (now - _savedTime < _delayTo) return;
        // The hero of another scene, or one removed since the throw, is no one to pay.
        if (_player is null || _player.IsDestroyed)
        {
            _player = null;
            if (now < _nextLook) return;
            _nextLook = now + LOOK_AGAIN_SECONDS;
            _player = Runtime.FindFirst<PlayerController>();
            if (_player is null) return;
        }
        var hero = _player.Node.Position;
        if (Vector3.DistanceSquared(Node.Position, hero) > REACH * REACH) return;
        if (!_isStart)
        {
            _isStart = true;
            _initPos = Node.Position;
            // Steered from here on: the physics would fight the flight.
            if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
            if (GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.IsKinematic = true;
            }
        }
        _distance += Runtime.Clock.Delta * _speed;
        var position = Vector3.Lerp(_initPos, hero, _distance > 1f ? 1f : _distance);
        Node.Position = position;
        if (Vector3.DistanceSquared(position, hero) > COLLECT_DISTANCE * COLLECT_DISTANCE) return;
        _collected = true;
        _player.onCoinCollected(_coinValue);
        SceneObject.Destroy(Object);
    }
}
