using System.Collections.Generic;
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

    public List<SceneObject> _pieces = new();
    public ParticleBurst? _vfx;
    public SceneNode? _endPointVfx;

    public bool broken { get; private set; }
    public bool settled { get; private set; }

    public void onDestroyed()
    {
        if (broken) return;
        broken = true;
        foreach (var p in _pieces)
            if (p != null && p.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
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
