using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Navigation;

/// <summary>
/// Marks a ground as walkable and lays the navigation over it on request, once
/// whatever stands on it has been placed: a layout loaded at run time asks for
/// it after its buildings stand, not before.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Low corner of the walkable ground (x, z).</summary>
    public Vector2 Min = new(-50f);
    /// <summary>High corner of the walkable ground (x, z).</summary>
    public Vector2 Max = new(50f);
    public float GroundY;

    /// <summary>Builds (or rebuilds) the runtime's navigation over this ground.</summary>
    public NavWorld BuildNavMesh()
    {
        var world = NavWorld.Of(Runtime) ?? NavWorld.Attach(Runtime);
        world.Build(Min, Max, GroundY);
        return world;
    }
}
