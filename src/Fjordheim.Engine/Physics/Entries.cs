using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Fjordheim.Engine.Physics;

/// <summary>What the world keeps about one collider while it takes part.</summary>
internal sealed class ColliderEntry : Scenes.IPoseWatcher
{
    public ColliderEntry(PhysicsWorld world, Collider collider, int registration)
    {
        World = world;
        Collider = collider;
        Registration = registration;
        IsMover = collider is CharacterMover;
        Node = collider.Node;
    }

    public readonly Scenes.SceneNode Node;

    public readonly PhysicsWorld World;
    public readonly Collider Collider;
    /// <summary>Order of joining the world; queries report in this order. A rejoining collider takes a new one.</summary>
    public int Registration;
    public readonly bool IsMover;

    public LocalShape Local;
    public WorldShape Shape;
    public Vector3 BuiltScale;
    /// <summary>The scale the simulation shape was made for.</summary>
    public Vector3 SimScale;
    /// <summary>The shape moved or changed since the simulation last heard of it.</summary>
    public bool SimStale;
    public bool ShapeDirty = true;
    public int NodeVersion = int.MinValue;

    /// <summary>The body it rides on, or null for a static collider.</summary>
    public BodyEntry? Body;
    /// <summary>The simulation shape of a solid collider (triggers have none).</summary>
    public JShape? SimShape;
    /// <summary>The fixed simulation body a static solid collider owns.</summary>
    public JBody? StaticBody;

    /// <summary>Left out of queries, triggers and the mover (the built-in ground).</summary>
    public bool Hidden;
    public bool InGrid;
    public bool InLargeList;
    public int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    public int Stamp;
    /// <summary>Place in the query grid's registration order, or -1 outside the grid.</summary>
    public int GridOrder = -1;
    public int PairCount;
    /// <summary>Waiting in the world's list of shapes to catch up with their nodes.</summary>
    public bool Pending;

    public void PoseMarked() => World.QueueCatchUp(this);

    /// <summary>
    /// What a switched-off collider keeps so that switching it on again makes
    /// nothing new: its last simulation shape (with what it was made for) and,
    /// for a static one, its own shapeless fixed body, still in the simulation.
    /// </summary>
    public JShape? SpareShape;
    public LocalShape SpareLocal;
    public Vector3 SpareOffset;
    public Quaternion SpareTurn;
    public JBody? SpareStatic;
    /// <summary>What <see cref="SimShape"/> was made for, so it can be kept as the spare.</summary>
    public Vector3 SimOffset;
    public Quaternion SimTurn;

    /// <summary>Makes a parked record fit to join the world again, as a newcomer.</summary>
    public void Rejoin(int registration)
    {
        Registration = registration;
        Local = default;
        Shape = default;
        BuiltScale = default;
        SimScale = default;
        SimStale = false;
        ShapeDirty = true;
        NodeVersion = int.MinValue;
        Body = null;
        SimShape = null;
        StaticBody = null;
        Hidden = false;
        InGrid = false;
        InLargeList = false;
        CellMinX = CellMinZ = CellMaxX = CellMaxZ = 0;
        Stamp = 0;
        GridOrder = -1;
        PairCount = 0;
    }

    public bool IsTrigger => Collider.IsTrigger;
    /// <summary>Triggers only report pairs where at least one side can move by itself.</summary>
    public bool CanMove => Body is not null || IsMover;
    // Read for every candidate of every query; kept here until some object's layer changes.
    private int _layer;
    private int _layerSeen = -1;

    public int Layer
    {
        get
        {
            int seen = Scenes.SceneObject.LayerChanges;
            if (_layerSeen != seen)
            {
                _layer = Collider.Object.Layer;
                _layerSeen = seen;
            }
            return _layer;
        }
    }
}

/// <summary>What the world keeps about one rigid body while it takes part.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsWorld world, Rigidbody rigidbody, JBody body)
    {
        World = world;
        Rigidbody = rigidbody;
        Sim = body;
        Node = rigidbody.Node;
    }

    public readonly Scenes.SceneNode Node;

    public readonly PhysicsWorld World;
    public readonly Rigidbody Rigidbody;
    public readonly JBody Sim;
    public readonly List<ColliderEntry> Colliders = new(1);
    public int NodeVersion = int.MinValue;
    /// <summary>Velocity change from forces, applied at the start of the next physics step.</summary>
    public Vector3 PendingLinear;
    public Vector3 PendingAngular;

    public bool IsDynamic => !Rigidbody.IsKinematic;
}
