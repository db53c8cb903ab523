/*
 * Checks crowd steering on a scene of sixty agents that swap sides past two pillars.
 * CrossingCrowds builds the world and gives out the destinations, and both tests start from it.
 * One test watches distances on each polled frame until the crowd has arrived. The other plays the
 * scene twice in fresh fixtures and compares the final positions bit by bit. The caller owns the
 * returned fixture and has to dispose it.
 */
using Fjordheim.Engine.Navigation;
using System.Numerics;
using static Fjordheim.Engine.Tests.Navigation.NavFixture;

namespace Fjordheim.Engine.Tests.Navigation;

public sealed class CrowdTests
{
    private const float Radius = 0.4f;
    private const float Tolerance = 0.05f;

    /// <summary>Two blocks of 30 (5 deep, 6 wide, 2 m apart) that swap sides, past two pillars in the middle.</summary>
    private static (NavFixture Fixture, NavAgent[] Agents, Vector3[] Goals) CrossingCrowds()
    {
        var f = new NavFixture(halfSize: 25f);
        f.Wall("pillar north", 0f, 5f, 2f, 2f);
        f.Wall("pillar south", 0f, -5f, 2f, 2f);
        f.Build();
        var agents = new NavAgent[60];
        var goals = new Vector3[60];
        for (int i = 0; i < 60; i++)
        {
            int side = i < 30 ? -1 : 1;
            int k = i % 30;
            // Columns run outwards from the middle and rows along z: west k = 0 stands at (-12,
            // -5) and k = 29 at (-20, 5). Each goal mirrors x only, so it is the starting spot of
            // the agent with the same k on the other side.
            float x = side * (12f + (k / 6) * 2f), z = (k % 6 - 2.5f) * 2f;
            agents[i] = f.Agent((side < 0 ? "west" : "east") + k, x, z, Radius);
            agents[i].StoppingDistance = 0.1f;
            goals[i] = new Vector3(-x, 0f, z);
            agents[i].Destination = goals[i];
        }
        return (f, agents, goals);
    }

    [Fact]
    public void TwoCrowdsCrossHeadOnWithoutOverlappingOrEnteringObstacles()
    {
        var (f, agents, goals) = CrossingCrowds();
        using var _ = f;
        float closest = float.MaxValue;
        int frames = 0;
        // The predicate measures as well as decides. Walls and pairs are checked for the whole
        // crowd before the arrival loop can return early, so no polled frame goes unmeasured.
        bool allArrived = f.Host.RunUntil(() =>
        {
            frames++;
            for (int i = 0; i < agents.Length; i++)
            {
                var p = agents[i].Node.Position;
                Assert.False(f.InsideWall(p), $"{agents[i].Name} inside a pillar at {p}");
                for (int j = i + 1; j < agents.Length; j++) closest = MathF.Min(closest, Flat(p, agents[j].Node.Position));
            }
            for (int i = 0; i < agents.Length; i++)
                if (Flat(agents[i].Node.Position, goals[i]) > 0.1f + 0.15f) return false;
            return true;
        }, 60 * 40);

        // Two bodies of radius 0.4 touch at 0.8 m, so with the tolerance centres may come as close
        // as 0.75 m.
        Assert.True(closest >= 2 * Radius - Tolerance, $"two agents came within {closest} m");
        int late = 0;
        for (int i = 0; i < agents.Length; i++) if (Flat(agents[i].Node.Position, goals[i]) > 0.25f) late++;
        Assert.True(allArrived, $"{late} agents had not arrived after {frames} frames");
    }

    [Fact]
    public void TwoRunsOfTheSameSceneEndBitForBitAlike()
    {
        static Vector3[] Run()
        {
            var (f, agents, _) = CrossingCrowds();
            using var _f = f;
            f.Step(60 * 6);
            var at = new Vector3[agents.Length];
            for (int i = 0; i < agents.Length; i++) at[i] = agents[i].Node.Position;
            return at;
        }

        var first = Run();
        var second = Run();
        for (int i = 0; i < first.Length; i++)
        {
            // Comparing raw bits allows no rounding at all and even tells 0 from -0.
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].X), BitConverter.SingleToInt32Bits(second[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i].Z), BitConverter.SingleToInt32Bits(second[i].Z));
        }
    }
}
