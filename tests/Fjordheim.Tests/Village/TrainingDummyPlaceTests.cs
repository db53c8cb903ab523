using System.Numerics;
using Fjordheim.Simulation;

namespace Fjordheim.Tests.Village;

/// <summary>The training dummy counts as an opponent; near a rock it would stop the hero mining from that side.</summary>
public class TrainingDummyPlaceTests
{
    [Fact]
    public void The_rock_nearest_the_dummy_can_be_mined_from_the_side_that_faces_it()
    {
        using var sim = Simulation.Simulation.home();
        var dummy = sim.trainingDummy;
        var rock = sim.rocksNear(dummy, 1)[0];
        var towardDummy = Vector3.Normalize(new Vector3(dummy.X - rock.X, 0f, dummy.Z - rock.Z));

        // Up the path between the rocks first, then in to the rock from the dummy's side only.
        sim.walkTo(new Vector3(0f, 0f, dummy.Z), 0.5f);
        sim.host.RunFor(3f);
        long before = sim.inventory.stoneCount;
        sim.walkTo(rock + towardDummy * 2.2f, 0.5f);
        // The rock stops him before its middle.
        sim.walkTo(rock, 0.3f, 120);
        Assert.True(sim.host.RunUntil(() => sim.inventory.stoneCount > before, 600),
            $"no stone mined at {sim.hero.Node.Position} beside the rock at {rock}, the dummy at {dummy}");
    }
}
