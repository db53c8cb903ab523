using Fjordheim.Combat;
using System.Numerics;
using Fjordheim.Engine.Animation;

namespace Fjordheim.Hero;

/// <summary>Standing still; the joystick starts a run.</summary>
public sealed class IdleState : State
{
    public IdleState(PlayerFSM fsm, PlayerController? c, AnimationController? a) : base(fsm, c, a, PlayerState.Idle) { }

    public override void OnEnter()
    {
        base.OnEnter();
        _animController?.SetTrigger("idle");
    }

    public override void OnUpdate()
    {
        if (_controller is null) return;
        _controller.characterController?.Move(Vector3.Zero);
        if (_controller.rockFacing is { } rock) _controller.turnToward(rock, _controller.Runtime.Clock.Delta);
        if (_controller.anyMovement) _playerFSM.SetState(PlayerState.Run);
    }

    public override void OnLateUpdate() => _controller?.pinHeight();
}

/// <summary>
/// Running where the joystick points, facing the nearest enemy while one is
/// close. The axes move the hero one frame after they are read.
/// </summary>
public sealed class RunState : State
{
    private float _horizontal;
    private float _vertical;

    public RunState(PlayerFSM fsm, PlayerController? c, AnimationController? a) : base(fsm, c, a, PlayerState.Run) { }

    public override void OnEnter()
    {
        base.OnEnter();
        _animController?.SetTrigger("running");
    }

    public override void OnUpdate()
    {
        var c = _controller;
        if (c is null) return;
        float dt = c.Runtime.Clock.Delta;
        var move = new Vector3(_horizontal, 0f, _vertical);
        c.characterController?.Move(move * dt * c.movementSpeed);

        Vector3 facing = move;
        var sight = c.detectionInRange;
        if (sight.hasAnyInCircle && sight.nearestInCircle is { } enemy)
        {
            facing = enemy.Position - c.Node.Position;
            facing.Y = 0f;
        }
        // Pushing into a rock at a slant turns him to the rock, not along it, so it comes into his mining cone.
        else if (c.rockFacing is { } rock && Vector3.Dot(rock, move) > 0f) facing = rock;
        if (facing.LengthSquared() > 1e-8f)
        {
            var look = Fjordheim.Engine.Scenes.EulerMath.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
            float t = System.Math.Clamp(dt * c.rotationSpeed, 0f, 1f);
            c.Node.Rotation = Quaternion.Lerp(c.Node.Rotation, look, t);
        }

        if (c.anyMovement)
        {
            var stick = c.joystick;
            _vertical = stick.Y;
            _horizontal = stick.X;
        }
        else
        {
            _playerFSM.SetState(PlayerState.Idle);
        }
    }

    public override void OnLateUpdate() => _controller?.pinHeight();
}

/// <summary>Registered for completeness: the hero mines through his animation layers, in any state.</summary>
public sealed class MiningState : State
{
    public MiningState(PlayerFSM fsm, PlayerController? c, AnimationController? a) : base(fsm, c, a, PlayerState.Mining) { }
}

/// <summary>Final: the overlay layers go quiet and the fall plays.</summary>
public sealed class DeathState : State
{
    public DeathState(PlayerFSM fsm, PlayerController? c, AnimationController? a) : base(fsm, c, a, PlayerState.Death) { }

    public override void OnEnter()
    {
        base.OnEnter();
        _animController?.SetLayerWeight(1, 0f);
        _animController?.SetLayerWeight(2, 0f);
        _animController?.SetTrigger("death");
    }
}
