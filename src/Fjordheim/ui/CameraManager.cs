using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// Camera trips: the transaction camera flies from the main camera's view to a
/// point high above and behind a target, stays a moment and flies back while
/// the main camera keeps following the hero underneath. Requests that come in
/// during a trip wait in a queue and are visited one after another, each for
/// 0.5 s, before the single flight home.
/// </summary>
public class CameraManager : BaseSingleton<CameraManager>
{
    /// <summary>How far above and behind the target the camera stops, per axis.</summary>
    public const float VIEW_DISTANCE = 40f;
    /// <summary>A trip of this many units takes 1 / speed seconds; longer ones take the same time.</summary>
    public const float REFERENCE_DISTANCE = 56f;
    public const float QUEUED_STAY = 0.5f;

    public Camera? _transactionCamera;
    public Camera? _mainCamera;
    /// <summary>Designer value: trip progress per second for a 56-unit trip.</summary>
    public float _speed = 1f;

    private float _constSpeed;
    private bool _speedTaken;
    private Vector3 _initPosition;
    private Vector3 _targetPosition;
    private float _distanceToTarget;
    private float _timeForTimeBreak;
    private CameraMoveDirection _moveDirection = CameraMoveDirection.None;
    private bool _hasTransaction;
    public Queue<QueueData> queue = new Queue<QueueData>();

    public bool hasTransaction => _hasTransaction;
    public CameraMoveDirection moveDirection => _moveDirection;
    /// <summary>Trip progress, 0 at the start view and 1 at the target view.</summary>
    public float progress => _distanceToTarget;
    public Vector3 targetPosition => _targetPosition;
    public float timeForTimeBreak => _timeForTimeBreak;

    protected override void OnStart() => takeSpeed();

    private void takeSpeed()
    {
        if (_speedTaken) return;
        _constSpeed = _speed;
        _speedTaken = true;
    }

    /// <summary>
    /// Sends the transaction camera to look at <paramref name="target"/> for
    /// <paramref name="returnBackAfterTime"/> seconds. During a trip the request is
    /// queued. With <paramref name="isQuee"/> the trip starts from wherever the
    /// transaction camera is instead of from the main camera's view.
    /// </summary>
    public void go(Vector3 target, float returnBackAfterTime = 0.5f, bool isQuee = false)
    {
        // A target that is not a point would leave the camera stuck mid-air and block every later trip.
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"[CameraManager::go] Target {target} is not a point; no trip.", this);
            return;
        }
        if (_hasTransaction)
        {
            queue.Enqueue(new QueueData(target, 0f));
            return;
        }
        if (!camerasReady()) return;
        takeSpeed();
        var travel = _transactionCamera!;
        var main = _mainCamera!;
        if (!isQuee) travel.Node.Position = main.Node.Position;

        // The main camera stands by as an overlay so the travelling camera gives the picture.
        main.Role = CameraRole.Overlay;
        travel.Role = CameraRole.Base;
        if (!travel.Object.ActiveSelf) travel.Object.SetActive(true);
        travel.Enabled = true;

        _timeForTimeBreak = returnBackAfterTime;
        _distanceToTarget = 0f;
        _initPosition = travel.Node.Position;
        _moveDirection = CameraMoveDirection.Forward;
        _targetPosition = target + new Vector3(0f, 1f, -1f) * VIEW_DISTANCE;
        _hasTransaction = true;
        // The flight time is the same for near and far targets; a camera already on
        // the target would divide by zero, so it counts as a tiny distance.
        float distance = MathF.Max(Vector3.Distance(target, travel.Node.Position), 1e-3f);
        _speed = _constSpeed * REFERENCE_DISTANCE / distance;
    }

    private bool camerasReady()
    {
        if (_mainCamera == null) _mainCamera = Camera.Main;
        if (_transactionCamera != null && _mainCamera != null && _transactionCamera != _mainCamera) return true;
        Log.Error("[CameraManager::go] The main camera and a separate transaction camera must both be set; the trip is skipped.", this);
        return false;
    }

    protected override void OnLateUpdate()
    {
        if (_moveDirection == CameraMoveDirection.None || _transactionCamera == null || _mainCamera == null) return;
        float dt = Runtime.Clock.Delta;
        var travel = _transactionCamera.Node;

        if (_moveDirection == CameraMoveDirection.ReturnBack)
        {
            _distanceToTarget -= dt * _speed;
            bool home = _distanceToTarget < 0f;
            if (home) endTrip();
            // Home is wherever the main camera is now: it kept following the hero.
            travel.Position = VectorSlerp.slerp(_mainCamera.Node.Position, _targetPosition, _distanceToTarget);
            if (home && queue.Count > 0)
            {
                // A request that came in during the flight home would otherwise wait
                // for some later trip; it gets its own trip now.
                go(queue.Dequeue().target, QUEUED_STAY, false);
            }
            return;
        }

        if (_moveDirection == CameraMoveDirection.Forward)
        {
            _distanceToTarget += dt * _speed;
            if (_distanceToTarget > 1f)
            {
                _moveDirection = CameraMoveDirection.TimeBreak;
                _distanceToTarget = 1f;
            }
            travel.Position = VectorSlerp.slerp(_initPosition, _targetPosition, _distanceToTarget);
        }

        if (_moveDirection == CameraMoveDirection.TimeBreak)
        {
            _timeForTimeBreak -= dt;
            if (_timeForTimeBreak > 0f) return;
            if (queue.Count > 0)
            {
                _hasTransaction = false;
                go(queue.Dequeue().target, QUEUED_STAY, true);
            }
            else
            {
                _moveDirection = CameraMoveDirection.ReturnBack;
            }
        }
    }

    private void endTrip()
    {
        _moveDirection = CameraMoveDirection.None;
        _distanceToTarget = 0f;
        _transactionCamera!.Enabled = false;
        _mainCamera!.Role = CameraRole.Base;
        _hasTransaction = false;
    }
}
