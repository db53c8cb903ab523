using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.UI;

public enum PortalGateType { Red, Green }

/// <summary>
/// A portal the hero walks into: red leads to the enemy village, green leads home.
/// It watches the object tagged "Player" and fires at most once a second.
/// </summary>
public sealed class PortalGate : Component
{
    public PortalGateType portalType = PortalGateType.Green;
    public float radius = 1.6f;

    private SceneObject? _player;
    private float _lastHitTime = float.NegativeInfinity;

    protected override void OnUpdate()
    {
        if (_player == null) _player = Runtime.FindWithTag(Tags.Player);
        if (_player == null) return;
        var d = _player.Node.Position - Node.Position;
        if (new Vector2(d.X, d.Z).LengthSquared() > radius * radius) return;
        float now = Runtime.Clock.Now;
        if (now - _lastHitTime <= 1f) return;
        _lastHitTime = now;
        enter();
    }

    public bool enter() => portalType == PortalGateType.Red ? SceneChanger.redPortalEntrance() : SceneChanger.greenPortalEntrance();
}
