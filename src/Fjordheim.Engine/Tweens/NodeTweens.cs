using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tweens;

/// <summary>The tween kinds behaviour code uses on scene nodes. Each belongs to the node's object.</summary>
public static class NodeTweens
{
    private static TweenScheduler Of(SceneNode n) => n.Object.Runtime.Tweens;

    // The common moves hold the node itself rather than a getter and a setter closing over
    // it: a stone flown to a site or a text floating up makes one object, not four.
    public static Tween TweenMove(this SceneNode n, Vector3 to, float duration) =>
        Of(n).Add(new NodeVectorTween(n, NodeVectorTween.Channel.Position, to, duration));

    public static Tween TweenLocalMove(this SceneNode n, Vector3 to, float duration) =>
        Of(n).Add(new NodeVectorTween(n, NodeVectorTween.Channel.LocalPosition, to, duration));

    /// <summary>Moves by an offset from wherever the node is when the tween begins.</summary>
    public static Tween TweenMoveBy(this SceneNode n, Vector3 offset, float duration)
    {
        Vector3 start = default;
        return Of(n).Add(new Vector3Tween(n.Object, () => start = n.Position, v => n.Position = v, () => start + offset, duration));
    }

    public static Tween TweenLocalMoveX(this SceneNode n, float to, float duration) =>
        Of(n).Add(new FloatTween(n.Object, () => n.LocalPosition.X, x => n.LocalPosition = n.LocalPosition with { X = x }, to, duration));

    public static Tween TweenLocalMoveY(this SceneNode n, float to, float duration) =>
        Of(n).Add(new FloatTween(n.Object, () => n.LocalPosition.Y, y => n.LocalPosition = n.LocalPosition with { Y = y }, to, duration));

    public static Tween TweenRotate(this SceneNode n, Quaternion to, float duration) =>
        Of(n).Add(new QuaternionTween(n.Object, () => n.Rotation, q => n.Rotation = q, to, duration));

    public static Tween TweenRotateEuler(this SceneNode n, Vector3 eulerDegrees, float duration) =>
        n.TweenRotate(EulerMath.FromEuler(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this SceneNode n, Vector3 eulerDegrees, float duration) =>
        Of(n).Add(new QuaternionTween(n.Object, () => n.LocalRotation, q => n.LocalRotation = q, EulerMath.FromEuler(eulerDegrees), duration));

    /// <summary>Turns to face a point; the aim is fixed when the tween begins.</summary>
    public static Tween TweenLookAt(this SceneNode n, Vector3 point, float duration) =>
        Of(n).Add(new QuaternionTween(n.Object, () => n.Rotation, q => n.Rotation = q,
            () => (point - n.Position).LengthSquared() < 1e-12f ? n.Rotation : EulerMath.LookRotation(point - n.Position, Vector3.UnitY), duration));

    public static Tween TweenScale(this SceneNode n, float to, float duration) => n.TweenScale(new Vector3(to), duration);

    public static Tween TweenScale(this SceneNode n, Vector3 to, float duration) =>
        Of(n).Add(new NodeVectorTween(n, NodeVectorTween.Channel.LocalScale, to, duration));

    public static Tween TweenJump(this SceneNode n, Vector3 to, float power, int jumps, float duration) =>
        Of(n).Add(new JumpTween(n.Object, () => n.Position, v => n.Position = v, to, power, jumps, duration));

    /// <summary>Kills the node's tweens (all tweens owned by its object).</summary>
    public static int KillTweens(this SceneNode n, bool complete = false) => Of(n).KillAll(n.Object, complete);

    /// <summary>A tween of a plain value with a step callback, owned by <paramref name="owner"/>.</summary>
    public static Tween TweenValue(this Runtime runtime, EngineObject? owner, float from, float to, float duration, Action<float> step) =>
        runtime.Tweens.Add(new FloatTween(owner, from, to, duration, step));

    public static Tween TweenFloat(this Runtime runtime, EngineObject? owner, Func<float> get, Action<float> set, float to, float duration) =>
        runtime.Tweens.Add(new FloatTween(owner, get, set, to, duration));
}

/// <summary>A move or scale of a node, from wherever it is when the tween begins; owned by the node's object.</summary>
public sealed class NodeVectorTween : Tween
{
    public enum Channel { Position, LocalPosition, LocalScale }

    private readonly SceneNode _node;
    private readonly Channel _channel;
    private readonly Vector3 _to;
    private Vector3 _from;

    public NodeVectorTween(SceneNode node, Channel channel, Vector3 to, float duration) : base(node.Object, duration)
    {
        _node = node;
        _channel = channel;
        _to = to;
    }

    protected override void Begin() => _from = _channel switch
    {
        Channel.Position => _node.Position,
        Channel.LocalPosition => _node.LocalPosition,
        _ => _node.LocalScale,
    };

    protected override void Apply(float eased)
    {
        var v = _from + (_to - _from) * eased;
        switch (_channel)
        {
            case Channel.Position: _node.Position = v; break;
            case Channel.LocalPosition: _node.LocalPosition = v; break;
            default: _node.LocalScale = v; break;
        }
    }
}
