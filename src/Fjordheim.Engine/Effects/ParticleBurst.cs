/*
 * Simulates a pool of particles on the CPU for a renderer to read. Play sizes the pool and resets
 * the timers; after that each frame's update calls Simulate, which first emits what is due and
 * then ages and moves what is alive. Emit appends particles behind the live ones, taking each
 * start offset and direction from Sample. Live particles fill the front of the array up to the
 * count, and the renderer's helpers work out colour, size and world position from the current
 * settings.
 */
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Effects;

/// <summary>
/// A particle-like effect: bursts and streams of small billboards or primitives
/// with a lifetime, speed, gravity and a colour and size over their life. Play
/// starts it (again), Stop ends the emission and lets what is alive finish.
/// </summary>
public sealed class ParticleBurst : Component
{
    private const float G = 9.81f;

    /// <summary>
    /// Empty until Play allocates it, so Emit adds nothing before then; slots from _count on hold
    /// stale data.
    /// </summary>
    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    private float _delayLeft;
    private float _rateCarry;
    private RandomSource? _random;
    private BurstSettings _settings = EffectPresets.DustPuff();

    /// <summary>
    /// Speed, lifetime and spawn position are fixed at birth, but gravity, drag, colour and size
    /// are read live, so new settings also change particles already in flight. A new MaxParticles
    /// waits for the next Play.
    /// </summary>
    public BurstSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool PlayOnStart { get; set; }
    /// <summary>Destroys the effect's object once it has played out (instantiated one-off effects).</summary>
    public bool DestroyWhenDone { get; set; }

    public bool IsEmitting { get; private set; }
    /// <summary>Emitting, waiting to start, or with particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;
    public int ParticleCount => _count;
    /// <summary>
    /// A view of the live array, not a copy; the next Simulate or Play can change what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // Seeded from the object, not the game's random source, so effects never shift the draws the rules make.
    protected internal override void OnCreate() => _random = new RandomSource(unchecked(Object.Id * 7919 + 17));

    protected internal override void OnStart()
    {
        if (PlayOnStart && !IsEmitting) Play();
    }

    public void Play()
    {
        var s = _settings;
        // Replaying at the same capacity keeps the particles still alive; a changed capacity drops
        // them.
        if (_particles.Length != Math.Max(1, s.MaxParticles)) { _particles = new Particle[Math.Max(1, s.MaxParticles)]; _count = 0; }
        IsEmitting = true;
        _elapsed = 0f;
        _rateCarry = 0f;
        _delayLeft = MathF.Max(0f, s.StartDelay);
        if (_delayLeft <= 0f) Emit(s.Burst);
    }

    /// <summary>Ends the emission; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Leaves the parent so the effect stays where it is while its owner moves or goes.</summary>
    public void DetachToWorld() => Node.SetParent(null, keepWorldPose: true);

    protected internal override void OnUpdate() => Simulate(Runtime.Clock.Delta);

    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var s = _settings;
        if (IsEmitting)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft <= 0f) Emit(s.Burst);
            }
            else
            {
                _elapsed += dt;
                if (s.Rate > 0f)
                {
                    // Carries the fraction between frames: at Rate 2 and steps of 0.2 s the carry
                    // runs 0.4, 0.8, 1.2, which emits one and leaves 0.2.
                    _rateCarry += s.Rate * dt;
                    int n = (int)_rateCarry;
                    _rateCarry -= n;
                    Emit(n);
                }
                if (_elapsed >= s.Duration)
                {
                    // Subtracting rather than zeroing keeps the overshoot, so loops don't drift:
                    // 1.02 s into a 1 s play restarts at 0.02.
                    if (s.Loop) { _elapsed -= s.Duration; Emit(s.Burst); }
                    else IsEmitting = false;
                }
            }
        }

        var gravity = new Vector3(0, -G * s.Gravity, 0);
        // Drag 1.2 over 0.1 s keeps 0.88 of the velocity; the floor at zero stops a long step from
        // reversing it.
        float keep = s.Drag > 0f ? MathF.Max(0f, 1f - s.Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Spin += s.Spin * dt;
            // Packs survivors to the front in order; w never passes i, so no unread particle is
            // overwritten.
            _particles[w++] = p;
        }
        _count = w;

        // Playback must have begun before the first update, or the object is destroyed unplayed;
        // OnStart runs early enough for PlayOnStart.
        if (DestroyWhenDone && !IsPlaying) SceneObject.Destroy(Object);
    }

    private void Emit(int n)
    {
        var s = _settings;
        var rnd = _random ??= new RandomSource(1);
        var rot = Node.Rotation;
        var origin = s.Space == SimulationSpace.World ? Node.Position : Vector3.Zero;
        // A full pool silently drops the rest of the request.
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            var (offset, dir) = Sample(s, rnd);
            // World particles take the emitter's rotation now; local ones get its transform in
            // WorldPositionOf.
            if (s.Space == SimulationSpace.World)
            {
                offset = Vector3.Transform(offset, rot);
                dir = Vector3.Transform(dir, rot);
            }
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * rnd.Range(s.SpeedMin, s.SpeedMax),
                Lifetime = MathF.Max(0.01f, rnd.Range(s.LifetimeMin, s.LifetimeMax)),
                SizeFactor = 1f - rnd.Value * Math.Clamp(s.SizeJitter, 0f, 1f),
                Spin = rnd.Range(0f, 360f),
                SpinAxis = SafeNormal(rnd.InsideUnitSphere()),
            };
        }
    }

    private static (Vector3 Offset, Vector3 Direction) Sample(BurstSettings s, RandomSource rnd)
    {
        switch (s.Shape)
        {
            case EmitterShape.Point:
                return (Vector3.Zero, SafeNormal(rnd.InsideUnitSphere()));
            case EmitterShape.Hemisphere:
            {
                var d = SafeNormal(rnd.InsideUnitSphere());
                d.Y = MathF.Abs(d.Y);
                return (d * s.Radius, d);
            }
            case EmitterShape.Cone:
            {
                float angle = rnd.Range(0f, s.ConeAngle) * MathF.PI / 180f, around = rnd.Range(0f, MathF.Tau);
                var d = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                // The offset grows with the tilt, so particles leaning outward also start further
                // out.
                return (new Vector3(d.X, 0, d.Z) * s.Radius, d);
            }
            case EmitterShape.Disc:
            {
                // The square root spreads particles evenly by area: a draw of 0.25 gives half the
                // radius, which encloses a quarter of the disc.
                float around = rnd.Range(0f, MathF.Tau), r = MathF.Sqrt(rnd.Value) * s.Radius;
                var flat = new Vector3(MathF.Cos(around), 0, MathF.Sin(around));
                return (flat * r, SafeNormal(flat + new Vector3(0, 0.6f, 0)));
            }
            default:
            {
                var d = SafeNormal(rnd.InsideUnitSphere());
                return (d * s.Radius * rnd.Value, d);
            }
        }
    }

    /// <summary>
    /// Falls back to up, since normalizing a zero vector would give NaN.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);

    // ---- what the renderer reads ----

    public Color ColorOf(in Particle p) => Color.Lerp(_settings.StartColor, _settings.EndColor, p.LifeFraction);

    public float SizeOf(in Particle p) => (_settings.SizeStart + (_settings.SizeEnd - _settings.SizeStart) * p.LifeFraction) * p.SizeFactor;

    public Vector3 WorldPositionOf(in Particle p) => _settings.Space == SimulationSpace.World ? p.Position : Node.TransformPoint(p.Position);
}
