using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tweens;

/// <summary>The tween kinds behaviour code uses on scene nodes. Each belongs to the node's object.</summary>
public static class NodeTweens
{
    private static TweenScheduler Of(SceneNode n) => n.Object.Runtime.Tweens;

    public static Tween TweenMove(this SceneNode n, Vector3 to, float duration) =>
        Of(n).Add(new Vector3Tween(n.Object, () => n.Position, v => n.Position = v, to, duration));

    public static Tween TweenLocalMove(this SceneNode n, Vector3 to, float duration) =>
        Of(n).Add(new Vector3Tween(n.Object, () => n.LocalPosition, v => n.LocalPosition = v, to, duration));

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
        Of(n).Add(new Vector3Tween(n.Object, () => n.LocalScale, v => n.LocalScale = v, to, duration));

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
