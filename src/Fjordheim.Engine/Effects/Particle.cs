using System.Numerics;

namespace Fjordheim.Engine.Effects;

/// <summary>One live particle. Position and velocity are in world space or the emitter's space, per its settings.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float SizeFactor;
    /// <summary>A fixed random axis turn for tumbling looks, degrees.</summary>
    public float Spin;
    public Vector3 SpinAxis;

    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
