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

/// <summary>A shape that takes part in physics: solid or a trigger volume.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and exit and does not push things.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public virtual Component? AttachedBody => null;
}

/// <summary>A contact between two solid colliders, from the receiver's side.</summary>
public sealed class Collision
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
