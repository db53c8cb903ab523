using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>
/// A released piece of rock: it tumbles for a moment, then waits on the ground
/// until the hero comes within reach and flies into him, worth a few stones.
/// </summary>
public sealed class StonePiece : Component
{
    public const float TUMBLE_SECONDS = 0.7f;
    public const float REACH = 4f;
    public const float COLLECT_DISTANCE = 1f;
    public const float HOMING_RATE = 14f;
    private const float LOOK_AGAIN_SECONDS = 1f;

    private float _timer;
    private SceneNode? _player;
    private Collider? _collider;
    private Rigidbody? _body;
    private float _nextLook;
    private bool _homing;
    private bool _collected;
    private Template? _heap;

    /// <summary>
    /// Lets a piece of rock go: it starts tumbling now and, once collected, goes
    /// back to the pool for a later heap of <paramref name="heap"/>'s kind.
    /// </summary>
    public static StonePiece letGo(SceneObject piece, MineBlock? heap)
    {
        var flying = piece.GetComponent<StonePiece>() ?? piece.AddComponent<StonePiece>();
        flying._timer = flying.Runtime.Clock.Now;
        flying._homing = false;
        flying._collected = false;
        flying._nextLook = 0f;
        flying._heap = heap?.pooledFrom;
        flying.Enabled = true;
        return flying;
    }

    /// <summary>
    /// A rock grew back over this piece while it lay on the ground: the rock takes
    /// it back (the player never owned it; his stock only grows as pieces reach him).
    /// </summary>
    public void takenBackByRock()
    {
        if (_collected || _homing) return;
        _collected = true;
        if (_body is not null) { _body.Velocity = Vector3.Zero; _body.AngularVelocity = Vector3.Zero; _body.IsKinematic = true; }
        MinePool.releasePiece(Object, _heap);
    }

    /// <summary>The hero's node; found by the "Player" tag when not given.</summary>
    public SceneNode? player { get => _player; set => _player = value; }

    public bool isHoming => _homing;

    protected override void OnCreate()
    {
        _timer = Runtime.Clock.Now;
        _collider = GetComponent<Collider>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        if (_collected) return;
        float now = Runtime.Clock.Now;
        if (now - _timer < TUMBLE_SECONDS) return;
        if (_player is null || _player.Object.IsDestroyed)
        {
            // Looking up the hero costs a scene walk; a piece without one asks once a second.
            if (now < _nextLook) return;
            _nextLook = now + LOOK_AGAIN_SECONDS;
            _player = Runtime.FindWithTag(Tags.Player)?.Node;
            if (_player is null) return;
        }
        var target = _player.Position + Vector3.UnitY;
        var position = Node.Position;
        if (Vector3.DistanceSquared(position, target) > REACH * REACH) return;

        if (!_homing)
        {
            _homing = true;
            if (_collider is not null) _collider.Enabled = false;
            // From here on the piece is steered, not simulated: gravity would
            // otherwise keep building up speed against the steering.
            if (_body is not null) { _body.Velocity = Vector3.Zero; _body.AngularVelocity = Vector3.Zero; _body.IsKinematic = true; }
        }
        float t = Runtime.Clock.Delta * HOMING_RATE;
        if (t > 1f) t = 1f;
        position = Vector3.Lerp(position, target, t);
        Node.Position = position;
        if (Vector3.DistanceSquared(position, target) < COLLECT_DISTANCE * COLLECT_DISTANCE)
        {
            _collected = true;
            MinePool.releasePiece(Object, _heap);
            this.dispatchEvent(new Event<int>(Events.ON_STONE_COLLECTED, HeroServices.minedStoneValue()));
        }
    }
}
