using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>The physics world as the frame loop sees it.</summary>
public interface IPhysicsStage
{
    void Step(float dt);
    /// <summary>Delivers the trigger and collision notifications gathered by the step.</summary>
    void DispatchContacts();
}

/// <summary>
/// A shape that takes part in physics: solid or a trigger volume. It joins the
/// world when enabled and leaves it when disabled or destroyed. It moves with
/// the nearest enabled <see cref="Rigidbody"/> on its object or above it;
/// without one it is static (moving its node still moves it).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>The world's record of this collider while it takes part; null otherwise.</summary>
    internal ColliderEntry? Entry;
    /// <summary>The record kept while switched off, for the next time it joins.</summary>
    internal ColliderEntry? Parked;

    /// <summary>A trigger reports enter and exit and does not push things.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public virtual Component? AttachedBody => AttachedRigidbody;

    public Rigidbody? AttachedRigidbody => Entry?.Body?.Rigidbody;

    /// <summary>The world-space box around the shape as the physics last saw it.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => Entry is { } e ? (e.Shape.Min, e.Shape.Max) : (Node.Position, Node.Position);

    /// <summary>The shape in the object's frame, scaled by the object's world scale.</summary>
    internal abstract LocalShape BuildShape(Vector3 scale);

    /// <summary>Size fields call this so the world rebuilds the shape.</summary>
    protected void ShapeChanged()
    {
        if (Entry is { } e) e.World.OnColliderShapeChanged(e);
    }

    protected internal override void OnCreate()
    {
        // A copy of a live collider starts outside the world, whatever its original had.
        Entry = null;
        Parked = null;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime)?.Register(this);

    protected internal override void OnDisable() => Entry?.World.Unregister(this, leavingForGood: Destroying || Object.Destroying);

    protected internal override void OnDestroy()
    {
        if (Parked is { } p) p.World.DropParked(p);
        Parked = null;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A contact between two solid colliders, from the receiver's side.</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public Collider Other { get; }
    public SceneObject OtherObject => Other.Object;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Something a character mover bumped into while moving.</summary>
public readonly record struct MoverHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection)
{
    public SceneObject Object => Collider.Object;
}
