using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// The home camera: it follows the hero from behind and above, and on request
/// flies to a place, looks at it for a while and flies back.
/// </summary>
public sealed class VillageCamera : BaseSingleton<VillageCamera>
{
    public const float FLIGHT_TIME = 1f;

    public SceneNode? target;
    public Vector3 offset = new(0f, 11f, -10f);
    public Vector3 lookOffset = new(0f, 1f, 2f);
    public float sharpness = 6f;

    private readonly List<Vector3> _trips = new();
    private readonly Queue<(Vector3 at, float hold)> _queue = new();
    private Vector3 _tripTarget;
    private float _hold;
    private float _phaseTime;
    private int _phase; // 0 follow, 1 out, 2 hold, 3 back
    private Vector3 _from;

    /// <summary>Every place the camera was sent to since the scene started.</summary>
    public IReadOnlyList<Vector3> trips => _trips;

    public bool onTrip => _phase != 0;

    public void go(Vector3 at, float returnBackAfterTime, bool isQuee)
    {
        _trips.Add(at);
        if (isQuee && _phase != 0)
        {
            _queue.Enqueue((at, returnBackAfterTime));
            return;
        }
        begin(at, returnBackAfterTime);
    }

    private void begin(Vector3 at, float hold)
    {
        _tripTarget = at;
        _hold = hold;
        _from = Node.Position;
        _phase = 1;
        _phaseTime = 0f;
    }

    public void snap()
    {
        if (target is null) return;
        Node.Position = target.Position + offset;
        Node.LookAt(target.Position + lookOffset, Vector3.UnitY);
    }

    protected override void OnLateUpdate()
    {
        float dt = Runtime.Clock.UnscaledDelta;
        var follow = target is null ? Node.Position : target.Position + offset;
        var followLook = target is null ? Node.Position + Node.Forward : target.Position + lookOffset;
        switch (_phase)
        {
            case 0:
                float k = 1f - System.MathF.Exp(-sharpness * dt);
                Node.Position = Vector3.Lerp(Node.Position, follow, k);
                Node.LookAt(followLook, Vector3.UnitY);
                return;
            case 1:
            {
                _phaseTime += dt;
                float t = smooth(_phaseTime / FLIGHT_TIME);
                var goal = _tripTarget + offset;
                Node.Position = Vector3.Lerp(_from, goal, t);
                Node.LookAt(Vector3.Lerp(followLook, _tripTarget + lookOffset, t), Vector3.UnitY);
                if (_phaseTime >= FLIGHT_TIME) { _phase = 2; _phaseTime = 0f; }
                return;
            }
            case 2:
                _phaseTime += dt;
                Node.Position = _tripTarget + offset;
                Node.LookAt(_tripTarget + lookOffset, Vector3.UnitY);
                if (_phaseTime >= _hold)
                {
                    if (_queue.Count > 0) { var (at, hold) = _queue.Dequeue(); begin(at, hold); return; }
                    _phase = 3;
                    _phaseTime = 0f;
                    _from = Node.Position;
                }
                return;
            default:
            {
                _phaseTime += dt;
                float t = smooth(_phaseTime / FLIGHT_TIME);
                Node.Position = Vector3.Lerp(_from, follow, t);
                Node.LookAt(Vector3.Lerp(_tripTarget + lookOffset, followLook, t), Vector3.UnitY);
                if (_phaseTime >= FLIGHT_TIME) _phase = 0;
                return;
            }
        }
    }

    private static float smooth(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
