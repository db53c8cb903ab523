using System;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Village;

/// <summary>One stone riding on the quarry's carriage; it hops onto the pile and comes back hidden.</summary>
public sealed class CarriedStone : Component
{
    public const float JUMP_POWER = 3f;
    public const float JUMP_TIME = 0.5f;

    public Vector3 _initPosition;

    private bool _recorded;
    private Tween? _jump;

    public bool isJumping => _jump is { IsAlive: true };

    // A copy must not keep handlers bound to the stone it was copied from.
    protected override void OnCreate()
    {
        _landed = null;
        _afterLanding = null;
    }

    protected override void OnStart() => record();

    private void record()
    {
        if (_recorded) return;
        _recorded = true;
        _initPosition = Node.LocalPosition;
    }

    /// <summary>
    /// Jumps to <paramref name="position"/> (world); on landing the stone goes back
    /// to its seat on the carriage, hidden, and <paramref name="action"/> runs.
    /// </summary>
    public void jumpThatPosition(Vector3 position, Action? action)
    {
        // Asked before its first frame: the seat is where it stands now.
        record();
        _jump?.Kill();
        _afterLanding = action;
        _jump = Node.TweenJump(position, JUMP_POWER, 1, JUMP_TIME).OnComplete(_landed ??= landed);
    }

    // One handler for every hop (the carriage unloads every few seconds); the hop's own follow-up is kept beside it.
    private Action? _landed;
    private Action? _afterLanding;

    private void landed()
    {
        _jump = null;
        Node.LocalPosition = _initPosition;
        Object.SetActive(false);
        var then = _afterLanding;
        _afterLanding = null;
        then?.Invoke();
    }

    protected override void OnDestroy()
    {
        _jump?.Kill();
        _jump = null;
        Node.KillTweens();
    }
}
