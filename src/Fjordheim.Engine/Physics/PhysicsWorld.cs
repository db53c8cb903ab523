using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fjordheim.Engine.Physics;

/// <summary>
/// The physics of one runtime: rigid bodies, colliders, trigger volumes, queries
/// and character movers. The frame calls <see cref="Step"/> and then
/// <see cref="DispatchContacts"/>. The simulation advances in fixed steps of
/// <see cref="FixedStep"/> seconds, so one sequence of frames and inputs gives
/// one result. Every scene stands on a solid ground plane at y = 0 (see
/// <see cref="GroundEnabled"/>).
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStage, IDisposable
{
    /// <summary>Every layer: a mask that lets everything through.</summary>
    public const int AllLayers = -1;
    public const string GroundName = "Physics Ground";

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private const int MaxStepsPerFrame = 8;

    private readonly World _sim;
    private readonly List<ColliderEntry> _colliders = new();
    /// <summary>
    /// Colliders whose node moved, or whose simulation shape still waits for the
    /// step, since the last catch-up: a query in a crowd then costs what moved,
    /// not every collider in the world.
    /// </summary>
    private List<ColliderEntry> _pending = new();
    private List<ColliderEntry> _pendingSpare = new();
    private readonly List<ColliderEntry> _triggers = new();
    private readonly List<BodyEntry> _bodies = new();
    private readonly Dictionary<ulong, ColliderEntry> _byShape = new();
    private readonly QueryGrid _grid = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextRegistration;
    private int _stamp;
    private int _simEpoch = -1;
    private int _queryEpoch = -1;
    private double _accumulator;
    private Vector3 _gravity = DefaultGravity;
    private bool _disposed;
    private SceneObject? _groundObject;
    private BoxCollider? _ground;

    public PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _sim = new World
        {
            Gravity = GeometryJ(DefaultGravity),
            SubstepCount = 1,
            SolverIterations = (8, 4),
            BroadPhaseFilter = new LayerFilter(this),
            // The library finds touching pairs in an order that changes from process to process (its pair
            // table hashes with a per-process seed). In this mode it sorts the contacts before solving, so the
            // same frames give the same world in every run: a replay ends where its recording did.
            SolveMode = SolveMode.Deterministic,
        };
        _onBeginCollide = OnBeginCollide;
        CreateGround();
        AdoptExisting();
    }

    /// <summary>Creates a world for <paramref name="runtime"/> and attaches it (or returns the one attached).</summary>
    public static PhysicsWorld Attach(Runtime runtime)
    {
        if (runtime.Physics is PhysicsWorld existing && !existing._disposed) return existing;
        var world = new PhysicsWorld(runtime);
        runtime.Physics = world;
        return world;
    }

    /// <summary>The world attached to <paramref name="runtime"/>, if any.</summary>
    public static PhysicsWorld? Of(Runtime runtime) => runtime.Physics as PhysicsWorld is { _disposed: false } w ? w : null;

    /// <summary>The world of the running runtime; game code asks its queries here.</summary>
    public static PhysicsWorld Current =>
        Of(Runtime.Current) ?? throw new InvalidOperationException("No physics world is attached to the running runtime (call PhysicsWorld.Attach).");

    public Runtime Runtime { get; }

    /// <summary>Length of one simulation step in seconds.</summary>
    public float FixedStep { get; set; } = 1f / 120f;

    /// <summary>World gravity; game formulas for throws read its vertical part.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; _sim.Gravity = GeometryJ(value); }
    }

    /// <summary>The solid plane at y = 0 under every scene. It is not found by queries.</summary>
    public bool GroundEnabled
    {
        get => _ground is { IsDestroyed: false } g && g.Enabled;
        set { if (_ground is { } g && !g.IsDestroyed) g.Enabled = value; }
    }

    /// <summary>The collider that stands for the ground in collision reports.</summary>
    public Collider? Ground => _ground;

    /// <summary>Simulation steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal int ColliderCount => _colliders.Count;

    /// <summary>
    /// Counts every change to the fixed solid shapes (one joins, leaves, moves or
    /// changes size), so the walkable area can tell cheaply when to look again.
    /// </summary>
    internal int StaticVersion { get; private set; }

    /// <summary>Every collider in the world, in the order it joined; navigation reads the fixed solid ones.</summary>
    internal List<ColliderEntry> Entries => _colliders;

    /// <summary>Brings query shapes up to where their nodes are now.</summary>
    internal void CatchUpQueryShapes() => SyncQueryShapes();
    internal int BodyCount => _bodies.Count;

    private static JVector GeometryJ(Vector3 v) => WorldShape.ToJ(v);

    // ================================================================ setup

    private void CreateGround()
    {
        var o = new SceneObject(Runtime, GroundName);
        if (o.Parent is null) o.DontDestroyOnLoad();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 20f, 4000f);
        box.Center = new Vector3(0f, -10f, 0f);
        _groundObject = o;
        _ground = box;
        if (box.IsActiveAndEnabled && box.Entry is null) Register(box);
    }

    private void AdoptExisting()
    {
        var bodies = Runtime.FindAll<Rigidbody>();
        foreach (var b in bodies) if (b.IsActiveAndEnabled && b.Entry is null) Register(b);
        var colliders = Runtime.FindAll<Collider>();
        foreach (var c in colliders) if (c.IsActiveAndEnabled && c.Entry is null) Register(c);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders)
        {
            c.Collider.Entry = null;
            c.Node.Unwatch(c);
        }
        _pending.Clear();
        foreach (var b in _bodies) b.Rigidbody.Entry = null;
        _colliders.Clear();
        _bodies.Clear();
        _triggers.Clear();
        if (Runtime.Physics == this) Runtime.Physics = null;
        if (_groundObject is { } g && !g.IsDestroyed) SceneObject.DestroyNow(g);
        _sim.Dispose();
    }

    // ================================================================ registration

    internal void Register(Collider collider)
    {
        if (_disposed || collider.Entry is not null || collider.IsDestroyed) return;
        ColliderEntry e;
        if (collider.Parked is { } parked && parked.World == this)
        {
            // Switched on again: the record it left with joins again, as a newcomer.
            e = parked;
            e.Rejoin(_nextRegistration++);
        }
        else e = new ColliderEntry(this, collider, _nextRegistration++);
        collider.Parked = null;
        e.Hidden = ReferenceEquals(collider, _ground);
        collider.Entry = e;
        _colliders.Add(e);
        if (e.IsTrigger) _triggers.Add(e);
        RebuildShape(e);
        e.Node.Watch(e);
        AttachToHolder(e, FindBody(collider));
        if (!e.Hidden) _grid.Insert(e);
    }

    internal void QueueCatchUp(ColliderEntry e)
    {
        if (e.Pending || _disposed) return;
        e.Pending = true;
        _pending.Add(e);
    }

    internal void Unregister(Collider collider, bool leavingForGood)
    {
        if (collider.Entry is not { } e || e.World != this) return;
        EndPairsOf(e, leavingForGood);
        if (e.StaticBody is not null) WakeBodiesNear(e);
        DetachFromHolder(e, keepSpare: !leavingForGood);
        _grid.Remove(e);
        e.Node.Unwatch(e);
        _colliders.Remove(e);
        if (e.IsTrigger || _triggers.Contains(e)) _triggers.Remove(e);
        collider.Entry = null;
        // A collider switched off (a pooled piece, a hidden building) is likely to come back:
        // keeping its record and shapes spares the simulation a new body and shape each time.
        if (leavingForGood) ReleaseSpares(e);
        else collider.Parked = e;
    }

    /// <summary>A parked collider or body is going for good: what it kept leaves the simulation.</summary>
    internal void DropParked(ColliderEntry e)
    {
        if (e.World != this || _disposed) return;
        ReleaseSpares(e);
    }

    internal void DropParked(BodyEntry b)
    {
        if (b.World != this || _disposed) return;
        b.Sim.BeginCollide -= _onBeginCollide;
        _sim.Remove(b.Sim);
    }

    private void ReleaseSpares(ColliderEntry e)
    {
        if (e.SpareStatic is { } sb && !_disposed)
        {
            sb.BeginCollide -= _onBeginCollide;
            _sim.Remove(sb);
        }
        e.SpareStatic = null;
        e.SpareShape = null;
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (_disposed || rigidbody.Entry is not null || rigidbody.IsDestroyed) return;
        BodyEntry b;
        if (rigidbody.Parked is { } parked && parked.World == this)
        {
            // The body it left with waits in the simulation, shapeless and fixed.
            b = parked;
            b.Colliders.Clear();
            b.PendingLinear = Vector3.Zero;
            b.PendingAngular = Vector3.Zero;
        }
        else
        {
            var created = _sim.CreateRigidBody();
            b = new BodyEntry(this, rigidbody, created);
            created.Tag = b;
            created.BeginCollide += _onBeginCollide;
        }
        rigidbody.Parked = null;
        var sim = b.Sim;
        rigidbody.Entry = b;
        _bodies.Add(b);
        sim.Damping = (0f, 0f);
        var node = rigidbody.Node;
        sim.Position = GeometryJ(node.Position);
        sim.Orientation = WorldShape.ToJ(node.Rotation);
        b.NodeVersion = node.Version;
        ApplySettings(b);
        ApplyKind(b);
        UpdateMass(b);
        SetVelocity(b, rigidbody.PendingVelocity);
        SetAngularVelocity(b, rigidbody.PendingAngularVelocity);
        // Colliders already in the world on this object or below now ride on it.
        ReattachSubtree(rigidbody.Object);
    }

    internal void Unregister(Rigidbody rigidbody, bool leavingForGood = true)
    {
        if (rigidbody.Entry is not { } b || b.World != this) return;
        rigidbody.Entry = null;
        _bodies.Remove(b);
        var riders = _riderScratch;
        riders.Clear();
        riders.AddRange(b.Colliders);
        foreach (var c in riders) DetachFromHolder(c, keepSpare: true);
        if (leavingForGood)
        {
            b.Sim.BeginCollide -= _onBeginCollide;
            _sim.Remove(b.Sim);
        }
        else
        {
            // Parked, not removed: the simulation cannot take a removed body back, and a
            // pooled piece of rock is switched off and on again all through play.
            // Still, asleep and shapeless, it takes part in nothing until it rejoins.
            // (Kinematic, not fixed: a body made fixed does not wake again as a moving one.)
            b.Sim.MotionType = MotionType.Kinematic;
            b.Sim.Velocity = JVector.Zero;
            b.Sim.AngularVelocity = JVector.Zero;
            b.Sim.SetActivationState(false);
            b.PendingLinear = Vector3.Zero;
            b.PendingAngular = Vector3.Zero;
            rigidbody.Parked = b;
        }
        for (int i = 0; i < riders.Count; i++)
        {
            var c = riders[i];
            // Riders that are going away anyway need no new holder.
            if (c.Collider.Entry != c || c.Collider.Destroying || c.Collider.Object.Destroying) continue;
            AttachToHolder(c, FindBody(c.Collider));
        }
        riders.Clear();
    }

    private readonly List<ColliderEntry> _riderScratch = new();

    private void ReattachSubtree(SceneObject root)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var e = _colliders[i];
            if (!IsInSubtree(e.Collider.Object, root)) continue;
            var body = FindBody(e.Collider);
            if (e.Body == body) continue;
            // A collider switched on just before its body stood alone for a moment; its fixed
            // body and shape are kept for that moment next time.
            DetachFromHolder(e, keepSpare: true);
            AttachToHolder(e, body);
        }
    }

    private static bool IsInSubtree(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    private BodyEntry? FindBody(Collider collider)
    {
        for (var o = collider.Object; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Entry is { } b && b.World == this) return b;
        }
        return null;
    }

    private void AttachToHolder(ColliderEntry e, BodyEntry? body)
    {
        e.Body = body;
        e.SimScale = e.BuiltScale;
        e.SimStale = false;
        body?.Colliders.Add(e);
        if (e.IsTrigger) return;
        if (body is null)
        {
            var sim = e.SpareStatic;
            e.SpareStatic = null;
            if (sim is null)
            {
                sim = _sim.CreateRigidBody();
                sim.MotionType = MotionType.Static;
                sim.Tag = e;
                sim.BeginCollide += _onBeginCollide;
            }
            sim.Position = GeometryJ(e.Shape.Position);
            sim.Orientation = WorldShape.ToJ(e.Shape.Rotation);
            var shape = TakeSimShape(e, Vector3.Zero, Quaternion.Identity);
            sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
            e.StaticBody = sim;
            StaticVersion++;
            e.SimShape = shape;
            _byShape[shape.ShapeId] = e;
        }
        else
        {
            var node = body.Rigidbody.Node;
            var inv = Quaternion.Conjugate(node.Rotation);
            var relPos = Vector3.Transform(e.Shape.Position - node.Position, inv);
            var relRot = Quaternion.Normalize(inv * e.Shape.Rotation);
            var shape = TakeSimShape(e, relPos, relRot);
            body.Sim.AddShape(shape, MassInertiaUpdateMode.Preserve);
            e.SimShape = shape;
            _byShape[shape.ShapeId] = e;
            UpdateMass(body);
        }
    }

    private void DetachFromHolder(ColliderEntry e, bool keepSpare = false)
    {
        if (e.SimShape is { } shape)
        {
            _byShape.Remove(shape.ShapeId);
            if (e.StaticBody is { } sb)
            {
                if (keepSpare && e.SpareStatic is null)
                {
                    sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    e.SpareStatic = sb;
                }
                else
                {
                    sb.BeginCollide -= _onBeginCollide;
                    _sim.Remove(sb);
                }
                StaticVersion++;
            }
            else if (e.Body is { } b && shape.RigidBody == b.Sim)
            {
                b.Sim.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            if (keepSpare && shape.RigidBody is null)
            {
                e.SpareShape = shape;
                e.SpareLocal = e.Local;
                e.SpareOffset = e.SimOffset;
                e.SpareTurn = e.SimTurn;
            }
        }
        e.SimShape = null;
        e.StaticBody = null;
        if (e.Body is { } body)
        {
            body.Colliders.Remove(e);
            if (body.Rigidbody.Entry == body) UpdateMass(body);
        }
        e.Body = null;
    }

    /// <summary>The collider's kept shape when it was made for the same size and place; a new one otherwise.</summary>
    private static RigidBodyShape TakeSimShape(ColliderEntry e, Vector3 offset, Quaternion turn)
    {
        var spare = e.SpareShape;
        e.SpareShape = null;
        e.SimOffset = offset;
        e.SimTurn = turn;
        if (spare is not null && spare.RigidBody is null && SameShape(e.SpareLocal, e.Local) && SamePlacement(e.SpareOffset, e.SpareTurn, offset, turn))
            return spare;
        return MakeSimShape(e.Local, offset, turn);
    }

    private static bool Moved(Vector3 offset) => offset.LengthSquared() > 1e-12f;
    private static bool Turned(Quaternion turn) => MathF.Abs(MathF.Abs(turn.W) - 1f) > 1e-6f;

    /// <summary>Whether a shape made for one placement serves the other: both plain (as <see cref="MakeSimShape"/> judges it), or the same within rounding.</summary>
    private static bool SamePlacement(Vector3 offsetA, Quaternion turnA, Vector3 offsetB, Quaternion turnB)
    {
        bool plainA = !Moved(offsetA) && !Turned(turnA), plainB = !Moved(offsetB) && !Turned(turnB);
        if (plainA || plainB) return plainA == plainB;
        return Vector3.DistanceSquared(offsetA, offsetB) < 1e-10f && MathF.Abs(Quaternion.Dot(turnA, turnB)) > 1f - 1e-6f;
    }

    private static bool SameShape(in LocalShape a, in LocalShape b) =>
        a.Kind == b.Kind && a.Kind != ShapeKind.Hull
        && a.HalfExtents == b.HalfExtents && a.Radius == b.Radius && a.HalfSegment == b.HalfSegment;

    private static RigidBodyShape MakeSimShape(in LocalShape local, Vector3 offset, Quaternion turn)
    {
        RigidBodyShape inner = local.Kind switch
        {
            ShapeKind.Box => new BoxShape(WorldShape.ToJ(local.HalfExtents * 2f)),
            ShapeKind.Sphere => new SphereShape(local.Radius),
            ShapeKind.Capsule when local.HalfSegment > 1e-5f => new CapsuleShape(local.Radius, local.HalfSegment * 2f),
            ShapeKind.Capsule => new SphereShape(local.Radius),
            _ => new PointCloudShape(ToJ(local.Points!)),
        };
        bool moved = Moved(offset);
        bool turned = Turned(turn);
        if (!moved && !turned) return inner;
        var rot = JMatrix.CreateFromQuaternion(WorldShape.ToJ(turn));
        return new TransformedShape(inner, WorldShape.ToJ(offset), rot);
    }

    private static JVector[] ToJ(Vector3[] points)
    {
        var result = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = WorldShape.ToJ(points[i]);
        return result;
    }

    // ================================================================ shapes and poses

    /// <summary>Works out where the collider's shape is now from its node.</summary>
    private void RebuildShape(ColliderEntry e)
    {
        var node = e.Collider.Node;
        var scale = node.LossyScale;
        if (e.ShapeDirty || scale != e.BuiltScale)
        {
            e.Local = e.Collider.BuildShape(scale);
            e.BuiltScale = scale;
            e.ShapeDirty = false;
        }
        var rot = node.Rotation;
        var pos = node.Position + Vector3.Transform(e.Local.Offset, rot);
        e.Shape.Place(e.Local, pos, Quaternion.Normalize(rot * e.Local.Turn));
        e.NodeVersion = node.Version;
    }

    internal void OnColliderShapeChanged(ColliderEntry e)
    {
        // A size, centre or trigger change: the simplest sound thing is to rejoin.
        var c = e.Collider;
        bool wasTrigger = _triggers.Contains(e);
        if (wasTrigger == c.IsTrigger)
        {
            e.ShapeDirty = true;
            var body = e.Body;
            DetachFromHolder(e);
            RebuildShape(e);
            AttachToHolder(e, body);
            if (!e.Hidden) _grid.Update(e);
            return;
        }
        Unregister(c, leavingForGood: false);
        Register(c);
    }

    /// <summary>
    /// Brings the simulation up to date with poses written by game code: a moved
    /// node moves its body or static collider. Runs at the start of every step.
    /// </summary>
    public void SyncTransforms()
    {
        // Nothing anywhere moved since the last pass: nothing to catch up with.
        int epoch = SceneNode.PoseEpoch;
        if (epoch == _simEpoch) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var node = b.Node;
            int v = node.Version;
            if (v == b.NodeVersion) continue;
            b.NodeVersion = v;
            var p = node.Position;
            if (!IsFinite(p))
            {
                // A broken pose would spread through every contact; keep the body where it was.
                Log.Warning($"Body '{b.Rigidbody.Name}' was given a position that is not a number; the physics keeps its last one.", b.Rigidbody);
                continue;
            }
            b.Sim.Position = GeometryJ(p);
            b.Sim.Orientation = WorldShape.ToJ(node.Rotation);
            // Awake, so what it was put against notices (a kinematic body at rest may sleep too).
            b.Sim.SetActivationState(true);
        }
        CatchUpShapes(simulationToo: true);
        _simEpoch = _queryEpoch = epoch;
    }

    /// <summary>What queries need: every collider's shape where its node is now. The simulation waits for the step.</summary>
    private void SyncQueryShapes()
    {
        int epoch = SceneNode.PoseEpoch;
        if (epoch == _queryEpoch) return;
        CatchUpShapes(simulationToo: false);
        _queryEpoch = epoch;
    }

    private static bool InRegistrationOrder(List<ColliderEntry> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
            if (span[i - 1].Registration > span[i].Registration) return false;
        return true;
    }

    private void CatchUpShapes(bool simulationToo)
    {
        var list = _pending;
        if (list.Count == 0) return;
        // Registration order, as a walk over every collider would meet them; a crowd
        // stepped in order usually queues itself in order already.
        if (!InRegistrationOrder(list)) SortByRegistration(list);
        _pending = _pendingSpare;
        _pendingSpare = list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            e.Pending = false;
            if (!ReferenceEquals(e.Collider.Entry, e)) continue; // left the world while waiting
            bool moved = e.ShapeDirty || e.Node.Version != e.NodeVersion;
            if (moved)
            {
                var oldScale = e.BuiltScale;
                RebuildShape(e);
                if (!e.Hidden) _grid.Update(e);
                if (e.StaticBody is not null) StaticVersion++;
                if (e.BuiltScale != oldScale && !e.IsTrigger) e.SimStale = true;
                else if (e.StaticBody is not null) e.SimStale = true;
            }
            if (!e.SimStale) continue;
            // A query only needs the shape; the simulation hears of it at the next step.
            if (!simulationToo) { QueueCatchUp(e); continue; }
            e.SimStale = false;
            if (e.BuiltScale != e.SimScale)
            {
                var body = e.Body;
                DetachFromHolder(e);
                AttachToHolder(e, body);
            }
            else if (e.StaticBody is { } sb)
            {
                sb.Position = GeometryJ(e.Shape.Position);
                sb.Orientation = WorldShape.ToJ(e.Shape.Rotation);
                WakeBodiesNear(e);
            }
        }
        list.Clear();
    }

    // ================================================================ stepping

    public void Step(float dt)
    {
        if (_disposed) return;
        _beginKeys.Clear();
        SyncTransforms();
        int epochBefore = SceneNode.PoseEpoch;
        float h = FixedStep > 1e-5f ? FixedStep : 1f / 120f;
        _accumulator += Math.Max(0f, dt);
        int steps = 0;
        while (_accumulator >= h - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= h;
            steps++;
            ApplyPendingForces();
            _sim.Step(h, false);
            StepCount++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > h)
            _accumulator = 0; // a long stall: drop the backlog rather than spiral
        if (steps > 0)
        {
            bool wasSynced = _simEpoch == epochBefore && _queryEpoch == epochBefore;
            WriteBackPoses();
            // Our own write-back leaves everything matching what we recorded.
            if (wasSynced && SceneNode.PoseEpoch != epochBefore) _simEpoch = _queryEpoch = SceneNode.PoseEpoch;
        }
        UpdateTriggerPairs();
    }

    private void ApplyPendingForces()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.PendingLinear == Vector3.Zero && b.PendingAngular == Vector3.Zero) continue;
            if (b.IsDynamic)
            {
                b.Sim.Velocity += GeometryJ(Mask(b.PendingLinear, b.Rigidbody.Constraints, angular: false));
                b.Sim.SetActivationState(true);
                if (b.PendingAngular != Vector3.Zero) SetAngularVelocity(b, GetAngularVelocity(b) + b.PendingAngular);
            }
            b.PendingLinear = Vector3.Zero;
            b.PendingAngular = Vector3.Zero;
        }
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDynamic) continue;
            var node = b.Node;
            var p = WorldShape.FromJ(b.Sim.Position);
            var q = Quaternion.Normalize(WorldShape.FromJ(b.Sim.Orientation));
            if (p != node.Position || q != node.Rotation)
            {
                node.Rotation = q;
                node.Position = p;
            }
            b.NodeVersion = node.Version;
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var e = b.Colliders[k];
                RebuildShape(e);
                if (!e.Hidden) _grid.Update(e);
            }
        }
    }

    // ================================================================ body settings

    internal void OnBodyKindChanged(BodyEntry b)
    {
        ApplyKind(b);
        UpdateMass(b);
    }

    internal void OnBodyMassChanged(BodyEntry b) => UpdateMass(b);

    internal void OnBodySettingsChanged(BodyEntry b) => ApplySettings(b);

    private static void ApplyKind(BodyEntry b)
    {
        var sim = b.Sim;
        if (b.Rigidbody.IsKinematic)
        {
            sim.MotionType = MotionType.Kinematic;
            sim.Velocity = JVector.Zero;
            sim.AngularVelocity = JVector.Zero;
        }
        else
        {
            sim.MotionType = MotionType.Dynamic;
            sim.SetActivationState(true);
        }
    }

    private void ApplySettings(BodyEntry b)
    {
        var rb = b.Rigidbody;
        b.Sim.AffectedByGravity = rb.UseGravity;
        float h = FixedStep;
        b.Sim.Damping = (1f - MathF.Exp(-rb.Drag * h), 1f - MathF.Exp(-rb.AngularDrag * h));
        var allowed = MotionAxes.All;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        b.Sim.AllowedMotion = allowed;
        if (b.IsDynamic)
        {
            b.Sim.Velocity = GeometryJ(Mask(WorldShape.FromJ(b.Sim.Velocity), c, angular: false));
            b.Sim.AngularVelocity = GeometryJ(Mask(WorldShape.FromJ(b.Sim.AngularVelocity), c, angular: true));
            b.Sim.SetActivationState(true);
        }
    }

    private static void UpdateMass(BodyEntry b)
    {
        float mass = b.Rigidbody.Mass;
        if (b.Sim.Shapes.Count > 0) b.Sim.SetMassInertia(mass);
        else
        {
            // No solid shape: treat it as a small ball so it still turns sensibly.
            float i = 0.4f * mass * 0.25f;
            b.Sim.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), mass, false);
        }
    }

    private static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool angular)
    {
        int shift = angular ? 4 : 1;
        if (((int)c & (1 << shift)) != 0) v.X = 0f;
        if (((int)c & (2 << shift)) != 0) v.Y = 0f;
        if (((int)c & (4 << shift)) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 GetVelocity(BodyEntry b) => WorldShape.FromJ(b.Sim.Velocity);

    internal Vector3 GetAngularVelocity(BodyEntry b) => WorldShape.FromJ(b.Sim.AngularVelocity);

    internal void SetVelocity(BodyEntry b, Vector3 v)
    {
        if (!b.IsDynamic) return;
        b.Sim.Velocity = GeometryJ(Mask(v, b.Rigidbody.Constraints, angular: false));
        b.Sim.SetActivationState(true);
    }

    internal void SetAngularVelocity(BodyEntry b, Vector3 w)
    {
        if (!b.IsDynamic) return;
        float cap = b.Rigidbody.MaxAngularVelocity;
        if (w.LengthSquared() > cap * cap) w = Vector3.Normalize(w) * cap;
        b.Sim.AngularVelocity = GeometryJ(Mask(w, b.Rigidbody.Constraints, angular: true));
        b.Sim.SetActivationState(true);
    }

    /// <summary>Bodies asleep on a static collider that goes away must not hang in the air.</summary>
    private void WakeBodiesNear(ColliderEntry e)
    {
        if (e.Hidden)
        {
            foreach (var b in _bodies) Wake(b);
            return;
        }
        var pad = new Vector3(0.1f);
        var min = e.Shape.Min - pad;
        var max = e.Shape.Max + pad;
        _candidates.Clear();
        var pool = _grid.Query(min, max, ++_stamp, _candidates) ? _candidates : _colliders;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].Body is { } b && pool[i].Shape.BoundsOverlap(min, max)) Wake(b);
        _candidates.Clear();
    }

    internal void Wake(BodyEntry b)
    {
        if (b.IsDynamic) b.Sim.SetActivationState(true);
    }

    internal void AddForce(BodyEntry b, Vector3 force, ForceMode mode)
    {
        if (!b.IsDynamic || !IsFinite(force)) return;
        float m = b.Rigidbody.Mass;
        float h = FixedStep;
        switch (mode)
        {
            case ForceMode.Force: b.PendingLinear += force * (h / m); break;
            case ForceMode.Acceleration: b.PendingLinear += force * h; break;
            case ForceMode.Impulse: SetVelocity(b, GetVelocity(b) + force / m); break;
            default: SetVelocity(b, GetVelocity(b) + force); break;
        }
    }

    internal void AddTorque(BodyEntry b, Vector3 torque, ForceMode mode)
    {
        if (!b.IsDynamic || !IsFinite(torque)) return;
        float h = FixedStep;
        switch (mode)
        {
            case ForceMode.Force: b.PendingAngular += ApplyInverseInertia(b, torque) * h; break;
            case ForceMode.Acceleration: b.PendingAngular += torque * h; break;
            case ForceMode.Impulse: SetAngularVelocity(b, GetAngularVelocity(b) + ApplyInverseInertia(b, torque)); break;
            default: SetAngularVelocity(b, GetAngularVelocity(b) + torque); break;
        }
    }

    /// <summary>World inverse inertia times a vector: R · I⁻¹ · Rᵀ · v.</summary>
    private static Vector3 ApplyInverseInertia(BodyEntry b, Vector3 v)
    {
        var q = Quaternion.Normalize(WorldShape.FromJ(b.Sim.Orientation));
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var i = b.Sim.InverseInertia;
        var r = new Vector3(
            i.M11 * local.X + i.M12 * local.Y + i.M13 * local.Z,
            i.M12 * local.X + i.M22 * local.Y + i.M23 * local.Z,
            i.M13 * local.X + i.M23 * local.Y + i.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Lets the simulation skip pairs whose layers do not collide.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _world;
        public LayerFilter(PhysicsWorld world) => _world = world;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!_world._byShape.TryGetValue(a.ShapeId, out var ea) || !_world._byShape.TryGetValue(b.ShapeId, out var eb)) return true;
            return Layers.Collide(ea.Layer, eb.Layer);
        }
    }

    internal static void LogHookFault(Exception e, Component c) => Log.Exception(e, c);
}
