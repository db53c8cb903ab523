using System;
using System.Collections;
using System.Numerics;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A point-to-point camera move: a stand-in object flies straight from one
/// object's placement to another's, then the second takes over. While it flies,
/// the object left behind rides along with the player.
/// </summary>
public class CustomTransition
{
    private SceneObject? _from;
    private SceneObject? _to;
    private SceneObject? _transition;
    private float _duration;
    private float _elapsedTime;
    private Action<SceneObject>? _onCompleteCallback;

    public float elapsedTime => _elapsedTime;

    /// <summary>Starts the move as a routine of the library camera registry.</summary>
    public Routine transition(SceneObject transition, SceneObject from, SceneObject to, float duration, Action<SceneObject>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transition);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        _transition = transition;
        _from = from;
        _to = to;
        _duration = duration;
        _onCompleteCallback = onComplete;
        return CameraManager.instance.StartRoutine(co_transition());
    }

    private IEnumerator co_transition()
    {
        var from = _from!;
        var to = _to!;
        var travel = _transition!;
        var oldParent = from.Node.Parent;
        travel.Node.Position = from.Node.Position;
        travel.Node.Rotation = from.Node.Rotation;
        var player = from.Runtime.FindWithTag(Tags.Player);
        if (player != null && player != from) from.Node.SetParent(player.Node, keepWorldPose: true);
        from.SetActive(false);
        travel.SetActive(true);
        _elapsedTime = 0f;

        while (true)
        {
            if (from.IsDestroyed || to.IsDestroyed || travel.IsDestroyed) yield break;
            _elapsedTime += _duration > 0f ? travel.Runtime.Clock.Delta / _duration : float.PositiveInfinity;
            float t = Math.Clamp(_elapsedTime, 0f, 1f);
            // Arrival is the end of the time, not a distance test: lerp by 1 can miss the
            // end point by a rounding step, and a path at one distance from the origin
            // would otherwise count as arrived on its first frame.
            if (t >= 1f)
            {
                travel.Node.Position = to.Node.Position;
                travel.Node.Rotation = to.Node.Rotation;
                break;
            }
            travel.Node.Position = Vector3.Lerp(from.Node.Position, to.Node.Position, t);
            travel.Node.Rotation = Quaternion.Lerp(from.Node.Rotation, to.Node.Rotation, t);
            yield return null;
        }

        from.Node.SetParent(oldParent, keepWorldPose: true);
        travel.SetActive(false);
        to.SetActive(true);
        _onCompleteCallback?.Invoke(to);
    }
}
