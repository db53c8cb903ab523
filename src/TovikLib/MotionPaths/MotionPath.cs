using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Moves its owner along a chain of cubic Bézier segments through the anchors.
/// The timing curve maps the elapsed fraction of the duration to the travelled
/// fraction of the whole path, and every segment gets an equal share of that
/// output whatever its length, so the owner passes anchor k exactly when the
/// curve reaches k / (anchors − 1).
/// </summary>
public class MotionPath : Component
{
    public const float CONTROL_POINT_DISTANCE = 0.5f;
    public const float DISTANCE_BETWEEN_ANCHOR = 2f;

    // Editing aids: how the path is drawn while it is laid out. Playback ignores them.
    public string _pathName = "PathName";
    public Color _pathColor = Color.Red;
    public bool _drawPath;
    public bool _showRelativeControlPoints;

    public SceneObject? _owner;
    public SceneObject? _target;
    public bool _orientedToPath;
    /// <summary>Put the owner back where it started, 0.5 s after the end.</summary>
    public bool _returnOriginalPos;
    /// <summary>Elapsed fraction to travelled fraction; it must reach 1 and hold it.</summary>
    public Curve _curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _duration = 5f;
    public List<AnchorPoint>? _anchorPoints;

    private AnchorPoint? _startAnchorPoint;
    private AnchorPoint? _endAnchorPoint;
    private Routine? _playback;

    public List<AnchorPoint> anchorPoints
    {
        get => _anchorPoints ??= new List<AnchorPoint>();
        set => _anchorPoints = value;
    }

    public Color pathColor => _pathColor;
    public SceneObject? owner => _owner;
    public SceneObject? target => _target;
    public bool orientedToPath => _orientedToPath;
    public bool drawPath => _drawPath;
    public bool showRelativeControlPoints => _showRelativeControlPoints;
    public Curve curve => _curve;
    public float duration => _duration;
    public AnchorPoint? startAnchorPoint => _startAnchorPoint;
    public AnchorPoint? endAnchorPoint => _endAnchorPoint;
    /// <summary>True while a playback is running.</summary>
    public bool isPlaying => _playback is { IsRunning: true };

    protected override void OnCreate()
    {
        _anchorPoints ??= new List<AnchorPoint>
        {
            AnchorPoint.zero,
            new AnchorPoint(new Vector3(DISTANCE_BETWEEN_ANCHOR, 0f, 0f), Quaternion.Identity),
        };
        requireTwoAnchors(_anchorPoints, "Awake");
        _startAnchorPoint = _anchorPoints[0];
        _endAnchorPoint = _anchorPoints[1];
    }

    // ---------------------------------------------------------------- building anchors

    /// <summary>A two-anchor path from the owner to the target (or 2 units along x without one).</summary>
    public void updateAnchors()
    {
        var start = ownerPosition();
        var end = _target != null ? _target.Node.Position : start + new Vector3(DISTANCE_BETWEEN_ANCHOR, 0f, 0f);
        setTwoAnchors(start, start + new Vector3(CONTROL_POINT_DISTANCE, CONTROL_POINT_DISTANCE, 0f),
            end, end + new Vector3(-CONTROL_POINT_DISTANCE, CONTROL_POINT_DISTANCE, 0f));
    }

    public void updateAnchorsWithTarget(Vector3 target)
    {
        var start = ownerPosition();
        setTwoAnchors(start, start + new Vector3(CONTROL_POINT_DISTANCE, CONTROL_POINT_DISTANCE, 0f),
            target, target + new Vector3(-CONTROL_POINT_DISTANCE, CONTROL_POINT_DISTANCE, 0f));
    }

    /// <summary>A two-anchor path to <paramref name="target"/> with handles offset from each end.</summary>
    public void updateAnchorsWithTarget(Vector3 target, Vector3 control0, Vector3 control1)
    {
        var start = ownerPosition();
        setTwoAnchors(start, start + control0, target, target + control1);
    }

    public void initializeAnchorPoints()
    {
        if (_anchorPoints is null || _anchorPoints.Count == 0) updateAnchors();
    }

    public void reset() => initializeAnchorPoints();

    private void setTwoAnchors(Vector3 start, Vector3 startHandle, Vector3 end, Vector3 endHandle)
    {
        _startAnchorPoint = new AnchorPoint(start, Quaternion.Identity, startHandle);
        _endAnchorPoint = new AnchorPoint(end, Quaternion.Identity, endHandle);
        _anchorPoints = new List<AnchorPoint> { _startAnchorPoint, _endAnchorPoint };
    }

    private Vector3 ownerPosition() => _owner != null ? _owner.Node.Position : Vector3.Zero;

    // ---------------------------------------------------------------- editing

    /// <summary>
    /// Appends an anchor 2 units further along z. The last anchor's incoming handle
    /// is mirrored through it to make its outgoing handle, so the path stays smooth.
    /// </summary>
    public void addNode()
    {
        var list = anchorPoints;
        if (list.Count == 0) { updateAnchors(); return; }
        var last = list[^1];
        var v = last.position - last.controlPoint0;
        last.controlPoint1 = last.position + v;
        var position = last.position + new Vector3(0f, 0f, DISTANCE_BETWEEN_ANCHOR);
        var added = new AnchorPoint(position, Quaternion.Identity, position + new Vector3(v.X, v.Y, -v.Z));
        list.Add(added);
        _endAnchorPoint = added;
    }

    /// <summary>Drops the last anchor. A path keeps at least two, so the last two stay.</summary>
    public void removeNode()
    {
        var list = anchorPoints;
        if (list.Count <= 2)
        {
            Log.Warning($"[MotionPath::removeNode] '{_pathName}' needs at least 2 anchor points; nothing removed.", this);
            return;
        }
        list.RemoveAt(list.Count - 1);
        _endAnchorPoint = list[^1];
        _endAnchorPoint.controlPoint1 = Vector3.Zero;
    }

    /// <summary>
    /// Takes over another path's look, target, timing and anchors (the same list,
    /// shared); the owner becomes this component's own object.
    /// </summary>
    public void copy(MotionPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var list = path.anchorPoints;
        requireTwoAnchors(list, "copy");
        _pathColor = path._pathColor;
        _target = path._target;
        _orientedToPath = path._orientedToPath;
        _drawPath = path._drawPath;
        _curve = path._curve;
        _duration = path._duration;
        _showRelativeControlPoints = path._showRelativeControlPoints;
        _anchorPoints = list;
        _owner = Object;
        _startAnchorPoint = list[0];
        _endAnchorPoint = list[1];
    }

    private void requireTwoAnchors(List<AnchorPoint> list, string method)
    {
        if (list.Count < 2)
            throw new InvalidOperationException(
                $"[MotionPath::{method}] '{_pathName}' on '{Object?.Name}' has {list.Count} anchor point(s); a path needs at least 2.");
    }

    // ---------------------------------------------------------------- playback

    /// <summary>
    /// Plays the path over <paramref name="duration"/> seconds (exactly −1: the path's
    /// own duration, which is then kept). A playback already running stops first.
    /// </summary>
    public Routine play(float duration = -1f, Action? onComplete = null)
    {
        if (duration != -1f) _duration = duration;
        StopRoutine(_playback);
        _playback = StartRoutine(co_play(_duration, onComplete));
        return _playback;
    }

    /// <summary>Stops a running playback where the owner is.</summary>
    public void stop()
    {
        StopRoutine(_playback);
        _playback = null;
    }

    private IEnumerator co_play(float duration, Action? onComplete)
    {
        var mover = _owner;
        if (mover == null)
        {
            // The path has nothing to move; say so without blaming anyone.
            Log.Info("", this);
            yield break;
        }
        var startPosition = mover.Node.Position;
        var startRotation = mover.Node.Rotation;
        var anchors = anchorPoints;
        int segments = anchors.Count - 1;
        if (segments < 1) yield break;
        float elapsed = 0f;
        int k = 0;
        while (true)
        {
            if (mover.IsDestroyed) yield break;
            elapsed += Runtime.Clock.Delta;
            // A zero or negative duration is over at once rather than stuck at the start.
            float c = _curve.Evaluate(duration > 0f ? elapsed / duration : float.PositiveInfinity);

            // The frame's travelled fraction can finish several segments; the next one
            // takes its first step in the same frame, with the same time.
            bool done = false;
            while (true)
            {
                if (k + 1 >= anchors.Count) { done = true; break; }
                segmentPoints(anchors, k, out var p0, out var p1, out var p2, out var p3);
                // Share boundaries as k / segments: the last one is exactly 1, which the curve reaches.
                float t = FMath.InverseLerp(k / (float)segments, (k + 1) / (float)segments, c);
                var point = getPoint(p0, p1, p2, p3, t);
                mover.Node.Position = point;
                if (_orientedToPath) mover.Node.Rotation = getOrientation3D(p0, p1, p2, p3, t);
                if (Vector3.Distance(point, p3) > float.Epsilon) break;
                k++;
                if (k >= segments) { done = true; break; }
            }
            if (done) break;
            yield return null;
        }

        onComplete?.Invoke();
        if (!_returnOriginalPos) yield break;
        yield return Wait.Seconds(0.5f);
        if (mover.IsDestroyed) yield break;
        mover.Node.Position = startPosition;
        mover.Node.Rotation = startRotation;
    }

    /// <summary>The four Bézier points of segment <paramref name="k"/>.</summary>
    public static void segmentPoints(IReadOnlyList<AnchorPoint> anchors, int k, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        var a = anchors[k];
        var b = anchors[k + 1];
        p0 = a.position;
        // The first anchor has one handle only, kept in its first slot.
        p1 = k == 0 ? a.controlPoint0 : a.controlPoint1;
        p2 = b.controlPoint0;
        p3 = b.position;
    }

    // ---------------------------------------------------------------- curve functions

    /// <summary>The point at t; written term by term so that t = 1 gives p3 exactly.</summary>
    public static Vector3 getPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The unit direction of travel at t.</summary>
    public static Vector3 getTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        var d = -u * u * p0 + (3f * u * u - 2f * u) * p1 + (2f * t - 3f * t * t) * p2 + t * t * p3;
        float len = d.Length();
        return len > 0f ? d / len : Vector3.Zero;
    }

    public static Vector3 getNormal3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var tangent = getTangent(p0, p1, p2, p3, t);
        return Vector3.Cross(tangent, Vector3.Cross(Vector3.UnitY, tangent));
    }

    public static Quaternion getOrientation3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var tangent = getTangent(p0, p1, p2, p3, t);
        if (tangent == Vector3.Zero) return Quaternion.Identity;
        return EulerMath.LookRotation(tangent, getNormal3D(p0, p1, p2, p3, t));
    }

    public static Vector3 getNormal2D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var tangent = getTangent(p0, p1, p2, p3, t);
        return new Vector3(-tangent.Y, tangent.X, 0f);
    }

    public static Quaternion getOrientation2D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var tangent = getTangent(p0, p1, p2, p3, t);
        if (tangent == Vector3.Zero) return Quaternion.Identity;
        return EulerMath.LookRotation(tangent, getNormal2D(p0, p1, p2, p3, t));
    }
}
