using System.Numerics;
using Xunit;

namespace Fjordheim.Tests.Village;

/// <summary>The hero steered off the map stops at its edge: never into the sea, the fjord or the hills.</summary>
public class VillageEdgeTests
{
    [Theory]
    // Out east into the sea, north into the fjord, west up into the hills, south off the land.
    [InlineData(60f, -12f, 23.2f, float.NaN)]
    [InlineData(5f, 90f, float.NaN, 42.6f)]
    [InlineData(-80f, -12f, -29f, float.NaN)]
    [InlineData(0f, -90f, float.NaN, -34f)]
    public void Walking_off_the_map_stops_at_its_edge(float towardX, float towardZ, float edgeX, float edgeZ)
    {
        using var w = new VillageWorld();
        Assert.False(w.sim.walkTo(new Vector3(towardX, 0f, towardZ), maxFrames: 900));
        var at = w.hero.Node.Position;
        if (!float.IsNaN(edgeX)) Assert.InRange(MathF.Abs(at.X - edgeX), 0f, 1.5f);
        if (!float.IsNaN(edgeZ)) Assert.InRange(MathF.Abs(at.Z - edgeZ), 0f, 1.5f);
    }
}
