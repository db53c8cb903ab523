using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using System.Numerics;

namespace Fjordheim.Engine.Navigation;

/// <summary>
/// The navigation of one runtime: the walkable area, the path searches and the
/// agents. <see cref="Build(Vector2, Vector2, float)"/> lays the area over a
/// ground once its obstacles stand; after that it follows the fixed solid
/// colliders of the physics world by itself, rebuilding only the region round
/// one that appears, moves or goes. Agents are stepped in the order they were
/// enabled, so the same scene and requests give the same walk every run.
/// </summary>
public sealed partial class NavWorld : INavigationStage
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<ObstacleRecord> _obstacles = new();
    private readonly List<ObstacleRecord> _fresh = new();
    private readonly List<NavFootprint> _footprints = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _dirty = new();
    private int _seenStaticVersion = -1;
    private int _nextRegistration;
    /// <summary>Goes up whenever an agent joins or leaves, which renumbers the ones after it.</summary>
    private int _agentsVersion;
    private bool _disposed;

    private struct ObstacleRecord
    {
        public int Registration;
        public NavFootprint Footprint;
    }

    public NavWorld(Runtime runtime, NavSettings? settings = null)
    {
        Runtime = runtime;
        Settings = settings ?? new NavSettings();
        var classes = Settings.RadiusClasses is { Length: > 0 } c ? (float[])c.Clone() : [0.5f];
        if (classes.Length > 8) Array.Resize(ref classes, 8);
        Array.Sort(classes);
        Grid = new NavGrid(Settings.CellSize > 0.01f ? Settings.CellSize : 0.25f, classes);
    }

    /// <summary>Creates navigation for <paramref name="runtime"/> and attaches it (or returns the one attached).</summary>
    public static NavWorld Attach(Runtime runtime, NavSettings? settings = null)
    {
        if (runtime.Navigation is NavWorld existing && !existing._disposed) return existing;
        var world = new NavWorld(runtime, settings);
        runtime.Navigation = world;
        foreach (var a in runtime.FindAll<NavAgent>()) if (a.IsActiveAndEnabled && a.World is null) world.Register(a);
        return world;
    }

    public static NavWorld? Of(Runtime runtime) => runtime.Navigation as NavWorld is { _disposed: false } w ? w : null;

    public static NavWorld Current =>
        Of(Runtime.Current) ?? throw new InvalidOperationException("No navigation is attached to the running runtime (call NavWorld.Attach).");

    public Runtime Runtime { get; }
    public NavSettings Settings { get; }
    public NavGrid Grid { get; }

    /// <summary>Goes up every time the walkable area changes, for views that draw it.</summary>
    public int Version { get; private set; }

    /// <summary>The enabled agents, in the order they are stepped.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Cells rebuilt by the last build or region rebuild, for measuring.</summary>
    public int LastRebuiltCells { get; private set; }

    public void Detach()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var a in _agents) a.World = null;
        _agents.Clear();
        if (Runtime.Navigation == this) Runtime.Navigation = null;
    }

    // ================================================================ building

    /// <summary>Lays the walkable area over the ground between <paramref name="min"/> and <paramref name="max"/> (x, z) at height <paramref name="groundY"/>.</summary>
    public void Build(Vector2 min, Vector2 max, float groundY = 0f)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        if (!(hi.X - lo.X > Grid.CellSize) || !(hi.Y - lo.Y > Grid.CellSize) || !float.IsFinite(lo.X + lo.Y + hi.X + hi.Y))
        {
            Log.Warning($"Navigation: the ground from {min} to {max} is too small to walk on; nothing was built.");
            return;
        }
        Grid.Resize(lo, hi, groundY);
        _bucketsX = 0; // the neighbour buckets are laid out afresh over the new ground
        _obstacles.Clear();
        GatherObstacles(_obstacles);
        _seenStaticVersion = PhysicsWorld.Of(Runtime)?.StaticVersion ?? -1;
        FootprintsOf(_obstacles);
        Grid.Rebuild(0, 0, Grid.Width - 1, Grid.Height - 1, _footprints);
        LastRebuiltCells = Grid.Width * Grid.Height;
        OnAreaChanged();
        for (int i = 0; i < _agents.Count; i++) Place(_agents[i]);
    }

    /// <summary>Lays the walkable area over the top of a ground collider.</summary>
    public void Build(Collider ground)
    {
        PhysicsWorld.Of(Runtime)?.CatchUpQueryShapes();
        var (min, max) = ground.Bounds;
        Build(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y);
    }

    /// <summary>The walkable point for an agent of <paramref name="radius"/> nearest <paramref name="position"/>, within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, float radius, out Vector3 hit)
    {
        hit = position;
        if (!Grid.IsBuilt) return false;
        int cls = Grid.ClassFor(radius);
        var p = new Vector2(position.X, position.Z);
        if (Grid.IsWalkable(p, cls)) { hit = new Vector3(p.X, Grid.GroundY, p.Y); return true; }
        int cell = Grid.NearestWalkableCell(p, cls, maxDistance);
        if (cell < 0) return false;
        var c = Grid.CellCentre(cell);
        hit = new Vector3(c.X, Grid.GroundY, c.Y);
        return true;
    }

    private void GatherObstacles(List<ObstacleRecord> into)
    {
        into.Clear();
        if (PhysicsWorld.Of(Runtime) is not { } physics) return;
        physics.CatchUpQueryShapes();
        var entries = physics.Entries;
        float floor = Grid.GroundY + Settings.StepHeight, ceiling = Grid.GroundY + Settings.AgentHeight;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.StaticBody is null || e.Hidden || e.IsMover || e.IsTrigger) continue;
            if ((Settings.ObstacleLayers & (1 << e.Layer)) == 0) continue;
            if (e.Shape.Max.Y <= floor || e.Shape.Min.Y >= ceiling) continue;
            // An agent's own shapes (on it or on its parts) are not in its way.
            if (e.Collider.Object.GetComponentInParent<NavAgent>() is not null) continue;
            into.Add(new ObstacleRecord { Registration = e.Registration, Footprint = FootprintOf(e.Shape) });
        }
    }

    private void FootprintsOf(List<ObstacleRecord> records)
    {
        _footprints.Clear();
        for (int i = 0; i < records.Count; i++) _footprints.Add(records[i].Footprint);
    }

    internal static NavFootprint FootprintOf(in WorldShape s)
    {
        var centre = new Vector2(s.Position.X, s.Position.Z);
        switch (s.Local.Kind)
        {
            case ShapeKind.Sphere:
                return NavFootprint.Circle(centre, s.Local.Radius);
            case ShapeKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, s.Rotation) * s.Local.HalfSegment;
                return NavFootprint.Capsule(centre - new Vector2(axis.X, axis.Z), centre + new Vector2(axis.X, axis.Z), s.Local.Radius);
            }
            case ShapeKind.Box:
            {
                var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
                if (MathF.Abs(up.Y) > 0.999f)
                {
                    var ax = Vector3.Transform(Vector3.UnitX, s.Rotation);
                    var axis = new Vector2(ax.X, ax.Z);
                    if (axis.LengthSquared() > 1e-8f)
                        return NavFootprint.Rect(centre, Vector2.Normalize(axis), new Vector2(s.Local.HalfExtents.X, s.Local.HalfExtents.Z));
                }
                goto default;
            }
            default:
            {
                // Tipped boxes and hulls block the ground under their bounds.
                var lo = new Vector2(s.Min.X, s.Min.Z);
                var hi = new Vector2(s.Max.X, s.Max.Z);
                return NavFootprint.Rect((lo + hi) * 0.5f, Vector2.UnitX, (hi - lo) * 0.5f);
            }
        }
    }

    /// <summary>Compares the fixed solids with what the area was built from and rebuilds round each difference.</summary>
    private void FollowObstacles()
    {
        if (PhysicsWorld.Of(Runtime) is not { } physics) return;
        if (physics.StaticVersion == _seenStaticVersion) return;
        _seenStaticVersion = physics.StaticVersion;
        GatherObstacles(_fresh);
        _dirty.Clear();
        // Both lists run in registration order, so one walk pairs them up.
        int a = 0, b = 0;
        while (a < _obstacles.Count || b < _fresh.Count)
        {
            if (b >= _fresh.Count || (a < _obstacles.Count && _obstacles[a].Registration < _fresh[b].Registration))
            {
                MarkDirty(_obstacles[a].Footprint);
                a++;
            }
            else if (a >= _obstacles.Count || _fresh[b].Registration < _obstacles[a].Registration)
            {
                MarkDirty(_fresh[b].Footprint);
                b++;
            }
            else
            {
                if (!_obstacles[a].Footprint.Equals(_fresh[b].Footprint))
                {
                    MarkDirty(_obstacles[a].Footprint);
                    MarkDirty(_fresh[b].Footprint);
                }
                a++; b++;
            }
        }
        _obstacles.Clear();
        _obstacles.AddRange(_fresh);
        if (_dirty.Count == 0) return;
        FootprintsOf(_obstacles);
        int cells = 0;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var (x0, z0, x1, z1) = Grid.AffectedCells(_dirty[i].Min, _dirty[i].Max);
            Grid.Rebuild(x0, z0, x1, z1, _footprints);
            cells += Math.Max(0, Math.Min(x1, Grid.Width - 1) - Math.Max(x0, 0) + 1) * Math.Max(0, Math.Min(z1, Grid.Height - 1) - Math.Max(z0, 0) + 1);
        }
        LastRebuiltCells = cells;
        OnAreaChanged();
    }

    private void MarkDirty(in NavFootprint f) => _dirty.Add((f.Min, f.Max));

    /// <summary>Paths made on the old area may cross a new wall or miss a new opening: everyone asks again.</summary>
    private void OnAreaChanged()
    {
        Version++;
        ClearCache();
        AbortSearch();
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].HasDestinationSet) RequestPath(_agents[i]);
    }

    // ================================================================ agents

    internal void Register(NavAgent agent)
    {
        if (_disposed || agent.World is not null || agent.IsDestroyed) return;
        agent.World = this;
        agent.Registration = _nextRegistration++;
        agent.Velocity = Vector3.Zero;
        agent.Vel = Vector2.Zero;
        agent.PathCount = agent.PathNext = 0;
        agent.PathStatus = NavPathStatus.None;
        _agents.Add(agent);
        _agentsVersion++;
        Place(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (agent.World != this) return;
        CancelRequest(agent);
        _agents.Remove(agent);
        _agentsVersion++;
        agent.World = null;
        agent.IsOnNavArea = false;
        agent.Velocity = Vector3.Zero;
        agent.Vel = Vector2.Zero;
    }

    /// <summary>Puts the agent on the walkable point nearest its object, and asks for its path.</summary>
    private void Place(NavAgent agent)
    {
        if (!Grid.IsBuilt) { agent.NeedsPlacement = true; return; }
        agent.NeedsPlacement = false;
        agent.Class = Grid.ClassFor(agent.Radius);
        var p = agent.Node.Position;
        if (!SamplePosition(p, Settings.SnapDistance, agent.Radius, out var hit))
        {
            agent.IsOnNavArea = false;
            agent.PathStatus = NavPathStatus.Invalid;
            Log.Warning($"Navigation: '{agent.Name}' stands nowhere near walkable ground at {p}; it will not move.", agent);
            return;
        }
        agent.IsOnNavArea = true;
        agent.Node.Position = new Vector3(hit.X, hit.Y + agent.BaseOffset, hit.Z);
        agent.Pos = new Vector2(hit.X, hit.Z);
        if (agent.HasDestinationSet) RequestPath(agent);
    }

    internal bool Warp(NavAgent agent)
    {
        agent.Vel = Vector2.Zero;
        agent.Velocity = Vector3.Zero;
        agent.PathCount = agent.PathNext = 0;
        Place(agent);
        return agent.IsOnNavArea;
    }
}
