namespace Fjordheim.Engine.Effects;

/// <summary>The game's stock effects; each call returns a fresh copy to adjust.</summary>
public static class EffectPresets
{
    /// <summary>Stone chips jumping off a struck rock.</summary>
    public static BurstSettings MiningHit() => new()
    {
        Name = "mining_hit", Duration = 0.1f, Burst = 14, LifetimeMin = 0.5f, LifetimeMax = 0.9f,
        SpeedMin = 3f, SpeedMax = 6f, Gravity = 1.5f, SizeStart = 0.14f, SizeEnd = 0.06f,
        ColorStart = "#9A8F84", ColorEnd = "#6E655CC0", Shape = EmitterShape.Hemisphere, Radius = 0.2f, Look = ParticleLook.Cube,
    };

    /// <summary>A soft cloud of dust that swells and fades.</summary>
    public static BurstSettings DustPuff() => new()
    {
        Name = "dust_puff", Duration = 0.2f, Burst = 12, LifetimeMin = 0.8f, LifetimeMax = 1.4f,
        SpeedMin = 0.6f, SpeedMax = 1.6f, Gravity = -0.03f, Drag = 1.2f, SizeStart = 0.45f, SizeEnd = 1.3f,
        ColorStart = "#D9C7A3B0", ColorEnd = "#D9C7A300", Shape = EmitterShape.Disc, Radius = 0.6f, Look = ParticleLook.Billboard,
    };

    /// <summary>A tall shimmering column of light that marks a new site, with motes rising in it.</summary>
    public static BurstSettings LightBeam() => new()
    {
        Name = "light_beam", Duration = 1f, Loop = true, Burst = 1, Rate = 2f, LifetimeMin = 1.4f, LifetimeMax = 1.6f,
        SpeedMin = 0f, SpeedMax = 0f, Gravity = 0f, SizeStart = 0.9f, SizeEnd = 1.1f, SizeJitter = 0f,
        ColorStart = "#FFE9A060", ColorEnd = "#FFE9A000", Shape = EmitterShape.Point, Radius = 0f,
        Look = ParticleLook.Beam, Stretch = new(1f, 14f, 1f), MaxParticles = 16,
    };

    /// <summary>Droplets thrown out of a hit, falling fast.</summary>
    public static BurstSettings Blood() => new()
    {
        Name = "blood", Duration = 0.1f, Burst = 16, LifetimeMin = 0.4f, LifetimeMax = 0.8f,
        SpeedMin = 2f, SpeedMax = 4.5f, Gravity = 1.2f, SizeStart = 0.13f, SizeEnd = 0.05f,
        ColorStart = "#B01020", ColorEnd = "#60000880", Shape = EmitterShape.Sphere, Radius = 0.15f, Look = ParticleLook.Sphere,
    };

    /// <summary>Quick bright sparks (blades, coins, upgrades).</summary>
    public static BurstSettings Sparks() => new()
    {
        Name = "sparks", Duration = 0.1f, Burst = 24, LifetimeMin = 0.2f, LifetimeMax = 0.5f,
        SpeedMin = 4f, SpeedMax = 8f, Gravity = 0.6f, Drag = 2f, SizeStart = 0.1f, SizeEnd = 0f,
        ColorStart = "#FFF6C0", ColorEnd = "#FF9A2000", Shape = EmitterShape.Sphere, Radius = 0.05f, Look = ParticleLook.Billboard,
    };

    /// <summary>A fiery burst with smoke (cannon balls).</summary>
    public static BurstSettings Explosion() => new()
    {
        Name = "explosion", Duration = 0.1f, Burst = 40, LifetimeMin = 0.4f, LifetimeMax = 1f,
        SpeedMin = 2f, SpeedMax = 7f, Gravity = -0.1f, Drag = 2.5f, SizeStart = 0.7f, SizeEnd = 1.6f,
        ColorStart = "#FFB040E0", ColorEnd = "#40404000", Shape = EmitterShape.Sphere, Radius = 0.3f, Look = ParticleLook.Billboard,
    };

    public static BurstSettings? ByName(string name) => name switch
    {
        "mining_hit" => MiningHit(),
        "dust_puff" => DustPuff(),
        "light_beam" => LightBeam(),
        "blood" => Blood(),
        "sparks" => Sparks(),
        "explosion" => Explosion(),
        _ => null,
    };
}
