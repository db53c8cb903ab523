using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Navigation;

/// <summary>How far the agent's current path goes.</summary>
public enum NavPathStatus
{
    /// <summary>No path asked for, or it was reset.</summary>
    None,
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest it.</summary>
    Partial,
    /// <summary>The agent stands nowhere near walkable ground.</summary>
    Invalid,
}

/// <summary>
/// Walks its object over the walkable area to a destination, round obstacles
/// and other agents. The navigation step moves it once a frame, after tweens and
/// before physics. Enabling it puts its object on the nearest walkable point; a
/// disabled agent is never moved.
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 _destination;
    private float _radius = 0.5f;

    internal NavWorld? World;
    internal int Registration;
    internal int Class;
    internal Vector2 Pos;
    internal Vector2 Vel;
    internal Vector2 NewVel;
    internal bool Queued;
    /// <summary>Seconds it has wanted to walk and barely moved: a standoff to break.</summary>
    internal float StuckTime;
    internal bool NeedsPlacement;
    internal bool HasDestinationSet;
    internal Vector2 RequestedDestination;
    internal Vector2[] PathCorners = new Vector2[16];
    /// <summary>Length of the path from each corner to its end.</summary>
    internal float[] PathSuffix = new float[16];
    internal int PathCount;
    internal int PathNext;
    /// <summary>The heading the last turn left it at, and the rotation that turn gave its node.</summary>
    internal float Yaw;
    internal Quaternion TurnedTo;
    internal bool HasTurned;

    private float _speed = 3.5f;

    /// <summary>Top speed in metres per second (never below zero).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
    /// <summary>How fast (metres per second, per second) it gets up to speed and brakes.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>How fast it turns to face where it goes, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>It stops this far short of the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How much room it takes, in metres; picks the radius class of the ground it walks.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0.01f, value);
    }

    private float _baseOffset;

    /// <summary>
    /// How far above the walkable ground its object stands, in metres (0 unless set):
    /// a figure whose feet are kept just clear of the ground's surface says so here,
    /// so navigation and the figure agree on its height instead of each putting it back.
    /// </summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>While set, it stands where it is (others walk round it) but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where it is going; setting it asks for a path unless the point moved only a little.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>How it moved in the last step, in metres per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Length of the rest of its path (0 without one).</summary>
    public float RemainingDistance { get; internal set; }

    public bool HasPath => PathCount > 0;
    /// <summary>A path has been asked for and the search has not finished it yet.</summary>
    public bool PathPending { get; internal set; }
    public NavPathStatus PathStatus { get; internal set; }
    /// <summary>Whether it stands on the walkable area (false until there is one to stand on).</summary>
    public bool IsOnNavArea { get; internal set; }

    /// <summary>The corners of its path, start first.</summary>
    public int CornerCount => PathCount;
    /// <summary>The corner it walks towards.</summary>
    public int NextCorner => PathNext;

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)PathCount) throw new ArgumentOutOfRangeException(nameof(index));
        var c = PathCorners[index];
        return new Vector3(c.X, Node.Position.Y, c.Y);
    }

    /// <summary>Sends it to <paramref name="target"/>; false when it is not on the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            // A broken target would send it to the corner of the map; it keeps the one it had.
            Log.Warning($"Navigation: '{Name}' was sent to {target}, which is not a place; it keeps its destination.", this);
            return false;
        }
        _destination = target;
        HasDestinationSet = true;
        if (World is not { } w) return false;
        w.OnDestinationChanged(this);
        return IsOnNavArea;
    }

    /// <summary>Forgets the path and the destination; it brakes to a halt.</summary>
    public void ResetPath()
    {
        HasDestinationSet = false;
        PathCount = 0;
        PathNext = 0;
        PathPending = false;
        PathStatus = NavPathStatus.None;
        RemainingDistance = 0f;
        World?.CancelRequest(this);
    }

    /// <summary>Moves it at once to the walkable point nearest <paramref name="position"/>; false when there is none.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Warning($"Navigation: '{Name}' was warped to {position}, which is not a place; it stays where it is.", this);
            return false;
        }
        Node.Position = position;
        if (World is not { } w) return false;
        return w.Warp(this);
    }

    protected internal override void OnEnable() => NavWorld.Of(Runtime)?.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCreate()
    {
        // A copy of a live agent starts outside the world and owns its own path.
        World = null;
        Queued = false;
        PathCorners = new Vector2[16];
        PathSuffix = new float[16];
        PathCount = PathNext = 0;
        HasTurned = false;
    }

    internal void SetPath(List<Vector2> corners, NavPathStatus status)
    {
        int n = corners.Count;
        if (PathCorners.Length < n)
        {
            int cap = Math.Max(n, PathCorners.Length * 2);
            PathCorners = new Vector2[cap];
            PathSuffix = new float[cap];
        }
        for (int i = 0; i < n; i++) PathCorners[i] = corners[i];
        PathCount = n;
        PathNext = n > 1 ? 1 : 0;
        PathStatus = status;
        PathPending = false;
        RecomputeSuffix();
    }

    internal void RecomputeSuffix()
    {
        float sum = 0f;
        for (int i = PathCount - 1; i >= 0; i--)
        {
            PathSuffix[i] = sum;
            if (i > 0) sum += Vector2.Distance(PathCorners[i], PathCorners[i - 1]);
        }
    }
}
