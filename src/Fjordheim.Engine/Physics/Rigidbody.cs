using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>How a push given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,
    /// <summary>An acceleration acting over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of momentum, at once: the velocity changes by the amount divided by the mass.</summary>
    Impulse,
    /// <summary>A change of velocity, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>World axes a body may not move along or turn about. Stored as a bit mask: 72 = position z + rotation z.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a simulated body: the colliders on the object and below
/// it move with it. A dynamic body falls and is pushed; a kinematic one goes
/// where game code puts it and pushes others. Writing the node's position or
/// rotation moves the body there (keeping its velocity).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag;
    private RigidbodyConstraints _constraints;
    private float _maxAngularVelocity = float.PositiveInfinity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>The world's record of this body while it takes part; null otherwise.</summary>
    internal BodyEntry? Entry;
    /// <summary>The record (and its simulation body) kept while switched off, for the next time it joins.</summary>
    internal BodyEntry? Parked;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-7f ? value : 1e-7f;
            Entry?.World.OnBodyMassChanged(Entry);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Entry?.World.OnBodyKindChanged(Entry);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Entry?.World.OnBodySettingsChanged(Entry); }
    }

    /// <summary>Linear damping per second; 0 keeps the body's speed until something acts on it.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); Entry?.World.OnBodySettingsChanged(Entry); }
    }

    /// <summary>Angular damping per second; 0 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); Entry?.World.OnBodySettingsChanged(Entry); }
    }

    /// <summary>
    /// The fastest the body may spin, radians per second; unlimited unless set. Small
    /// light things given a hefty torque would otherwise turn so fast that every touch
    /// of the ground flings them off.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; Entry?.World.OnBodySettingsChanged(Entry); }
    }

    /// <summary>Linear velocity in world units per second. A kinematic body keeps none.</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? e.World.GetVelocity(e) : _velocity;
        set
        {
            _velocity = value;
            if (Entry is { } e) e.World.SetVelocity(e, value);
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? e.World.GetAngularVelocity(e) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Entry is { } e) e.World.SetAngularVelocity(e, value);
        }
    }

    public Vector3 Position => Node.Position;
    public Quaternion Rotation => Node.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Entry?.World.AddForce(Entry, force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Entry?.World.AddTorque(Entry, torque, mode);

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>: its velocity changes
    /// by <paramref name="strength"/> ÷ mass, falling off linearly to nothing at
    /// <paramref name="radius"/>. A centre on the body itself has no direction of
    /// its own, so the body flies away from its parent's position and upward
    /// (straight up without a parent). <paramref name="mode"/> Force spreads the
    /// push over one physics step instead.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, ForceMode mode = ForceMode.Impulse)
    {
        if (Entry is not { } e || strength == 0f || !(radius > 0f)) return;
        var pos = Node.Position;
        var away = pos - center;
        float distance = away.Length();
        if (distance >= radius) return;
        Vector3 dir;
        if (distance > 1e-4f) dir = away / distance;
        else
        {
            var parent = Node.Parent;
            var fromParent = parent is null ? Vector3.Zero : pos - parent.Position;
            fromParent.Y = 0f;
            dir = fromParent.LengthSquared() < 1e-8f
                ? Vector3.UnitY
                : Vector3.Normalize(Vector3.Normalize(fromParent) + Vector3.UnitY);
        }
        float falloff = 1f - distance / radius;
        e.World.AddForce(e, dir * (strength * falloff), mode);
    }

    /// <summary>Wakes the body if the simulation put it to rest.</summary>
    public void WakeUp() => Entry?.World.Wake(Entry);

    protected internal override void OnCreate()
    {
        // A copy of a live body starts outside the world, whatever its original had.
        Entry = null;
        Parked = null;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime)?.Register(this);

    protected internal override void OnDisable()
    {
        if (Entry is { } e)
        {
            _velocity = e.World.GetVelocity(e);
            _angularVelocity = e.World.GetAngularVelocity(e);
            e.World.Unregister(this, leavingForGood: Destroying || Object.Destroying);
        }
    }

    protected internal override void OnDestroy()
    {
        if (Parked is { } p) p.World.DropParked(p);
        Parked = null;
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;
}
