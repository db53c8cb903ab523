using Fjordheim.Engine.Rendering;
using System.Numerics;
using System.Text.Json.Serialization;

namespace Fjordheim.Engine.Effects;

[JsonConverter(typeof(JsonStringEnumConverter<EmitterShape>))]
public enum EmitterShape { Point, Sphere, Hemisphere, Cone, Disc }

/// <summary>How one particle is drawn.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ParticleLook>))]
public enum ParticleLook
{
    /// <summary>A soft round sprite facing the camera.</summary>
    Billboard,
    /// <summary>A small tumbling cube (stone chips).</summary>
    Cube,
    Sphere,
    /// <summary>An upright translucent column scaled by <see cref="BurstSettings.Stretch"/> (light beams).</summary>
    Beam,
}

[JsonConverter(typeof(JsonStringEnumConverter<SimulationSpace>))]
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were born while the emitter moves on.</summary>
    World,
}

/// <summary>
/// What a particle burst looks like, as content data. Colours are "#RRGGBB" or
/// "#RRGGBBAA"; speeds in units per second; gravity as a multiple of 9.81 down.
/// </summary>
public sealed class BurstSettings
{
    public string Name = "";
    /// <summary>Seconds of emission per play (a looping effect starts over after it).</summary>
    public float Duration = 1f;
    public bool Loop;
    public float StartDelay;
    /// <summary>Particles emitted at once at the start of each play.</summary>
    public int Burst = 20;
    /// <summary>Particles per second for the whole duration.</summary>
    public float Rate;
    public float LifetimeMin = 0.5f;
    public float LifetimeMax = 1f;
    public float SpeedMin = 1f;
    public float SpeedMax = 3f;
    public float Gravity = 1f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public float SizeStart = 0.2f;
    public float SizeEnd;
    /// <summary>Each particle's size is scaled by a random factor in [1 - this, 1].</summary>
    public float SizeJitter = 0.3f;
    public string ColorStart = "#FFFFFF";
    public string ColorEnd = "#FFFFFF00";
    public EmitterShape Shape = EmitterShape.Sphere;
    public float Radius = 0.1f;
    /// <summary>Half-angle of a cone emitter, degrees, around the emitter's up axis.</summary>
    public float ConeAngle = 25f;
    public ParticleLook Look = ParticleLook.Billboard;
    public Vector3 Stretch = Vector3.One;
    public SimulationSpace Space = SimulationSpace.World;
    public int MaxParticles = 256;
    /// <summary>Tumbling speed of cubes, degrees per second.</summary>
    public float Spin = 360f;

    private Color? _start, _end;

    public Color StartColor => _start ??= Parse(ColorStart);
    public Color EndColor => _end ??= Parse(ColorEnd);

    private static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    public BurstSettings Clone()
    {
        var copy = (BurstSettings)MemberwiseClone();
        copy._start = copy._end = null;
        return copy;
    }
}
