using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI.BackPack;

/// <summary>The area over the hero on the backpack screen: a finger dragged across it turns him.</summary>
public sealed class UICharacterArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Degrees of turn per view pixel of sideways movement; negative so he follows the finger.</summary>
    public const float DEGREES_PER_PIXEL = -0.1f;

    public SceneObject? _player;
    private Vector2 _initTouchPos;
    private Vector3 _initRot;
    public float lastDistance;

    protected override void OnEnable() => _player = Runtime.FindWithTag(Tags.Player);

    public void OnBeginDrag(PointerEvent e)
    {
        if (_player is null || _player.IsDestroyed) _player = Runtime.FindWithTag(Tags.Player);
        _initTouchPos = e.Position;
        if (_player is not null) _initRot = _player.Node.EulerAngles;
    }

    public void OnDrag(PointerEvent e)
    {
        if (_player is null || _player.IsDestroyed) return;
        float d = e.Position.X - _initTouchPos.X;
        _initRot.Y += (d - lastDistance) * DEGREES_PER_PIXEL;
        lastDistance = d;
        _player.Node.EulerAngles = _initRot;
    }

    public void OnEndDrag(PointerEvent e) => lastDistance = 0f;
}
