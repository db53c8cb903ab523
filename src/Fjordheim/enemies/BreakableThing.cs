using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Enemies;

/// <summary>
/// Something that stands in one piece and falls apart when it is destroyed: its
/// pieces hang still on kinematic bodies until then, fall for a few seconds, and
/// are then left lying as plain scenery, so the rubble costs no physics.
/// </summary>
public sealed class BreakableThing : Component
{
    public const float VFX_SECONDS = 1f;
    public const float SETTLE_SECONDS = 3f;

    /// <summary>
    /// Pieces stacked true stay stacked once they may fall: a kick outward from the
    /// middle of the thing and a twist make it come down as a heap, not stand on.
    /// </summary>
    public float _burstStrength = 3f;
    public float _burstRadius = 10f;
    public float _burstTwist = 3f;
    /// <summary>Where the kick comes from, above the thing's foot.</summary>
    public float _burstHeight = 2.5f;

    public List<SceneObject> _pieces = new();
    public ParticleBurst? _vfx;
    public SceneNode? _endPointVfx;

    public bool broken { get; private set; }
    public bool settled { get; private set; }

    public void onDestroyed()
    {
        if (broken) return;
        broken = true;
        var centre = Node.Position + Vector3.UnitY * _burstHeight;
        foreach (var p in _pieces)
        {
            if (p == null || p.GetComponent<Rigidbody>() is not { } body) continue;
            // A flag that flutters on as it falls reads as a flag, not as wreckage.
            if (p.GetComponent<Sway>() is { } sway) sway.Enabled = false;
            body.IsKinematic = false;
            body.AddExplosionForce(_burstStrength, centre, _burstRadius);
            body.AddTorque(Runtime.Random.InsideUnitSphere() * _burstTwist, ForceMode.Impulse);
        }
        if (_vfx is not null)
        {
            _vfx.Object.SetActive(true);
            _vfx.Play();
            if (_endPointVfx is not null) _vfx.Node.TweenMove(_endPointVfx.Position, VFX_SECONDS).SetEase(Ease.Linear);
        }
        Invoke(SETTLE_SECONDS, HidePieces);
    }

    /// <summary>Leaves the debris where it fell: no body, no collider.</summary>
    public void HidePieces()
    {
        settled = true;
        foreach (var p in _pieces)
        {
            if (p == null) continue;
            if (p.GetComponent<Rigidbody>() is { } body) SceneObject.Destroy(body);
            if (p.GetComponent<Collider>() is { } shape) SceneObject.Destroy(shape);
        }
    }
}
