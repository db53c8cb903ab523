/*
 * Covers how agents ask for paths and what happens to a request: sharing and budgeting of
 * searches, goals that cannot be reached, small and large changes of destination, refused input
 * and warps. Each test builds its grid first, then sets destinations and lets the host step,
 * because searches are worked off during frames. LastSearchCells gives the work of the latest
 * frame, and the tests add it up or hold it against the budget.
 */
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Navigation;
using System.Numerics;
using static Fjordheim.Engine.Tests.Navigation.NavFixture;

namespace Fjordheim.Engine.Tests.Navigation;

public sealed class PathRequestTests
{
    [Fact]
    public void AHundredAgentsAskingAtOnceShareTheWorkAndNoFrameOpensMoreThanItsBudget()
    {
        var settings = new NavSettings { SearchBudget = 1500 };
        using var f = new NavFixture(halfSize: 30f, settings);
        // A long wall between the crowd and the goal, so every path must go round it.
        f.Wall("wall", 0f, 0f, 1f, 50f);
        f.Build();
        var agents = new NavAgent[100];
        for (int i = 0; i < agents.Length; i++)
        {
            // Ten rows of ten, 1.2 m apart, from (-20, -6) to (-9.2, 4.8), all on the same side of
            // the wall.
            agents[i] = f.Agent("walker" + i, -20f + i % 10 * 1.2f, -6f + i / 10 * 1.2f);
            agents[i].Destination = new Vector3(20f, 0f, 0f);
        }
        long opened = 0;
        int frames = 0;
        bool all = f.Host.RunUntil(() =>
        {
            Assert.InRange(f.Nav.LastSearchCells, 0, settings.SearchBudget);
            opened += f.Nav.LastSearchCells;
            frames++;
            // Having a path is not enough, since a newer request may still be waiting; both flags
            // must have settled.
            return Array.TrueForAll(agents, a => a.HasPath && !a.PathPending);
        }, 600);

        Assert.True(all, $"{f.Nav.PendingSearches} searches still waiting after {frames} frames");
        // Most of the crowd joins a path found for a neighbour: the hundred cost a few searches, not a hundred.
        long one = CellsForOneSearch(settings);
        Assert.True(opened < 10 * one, $"{opened} cells opened; one search opens {one}");
        foreach (var a in agents)
        {
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
            // The direct distance would lead through the wall. From (-20, -6) it is about 40.4 m,
            // while going round the wall's end at z = -25 takes about 59.6 m, so a margin of 1 m
            // tells them apart.
            Assert.True(a.RemainingDistance > Flat(a.Node.Position, new Vector3(20f, 0f, 0f)) + 1f, $"{a.Name} would walk through the wall");
        }
    }

    private static long CellsForOneSearch(NavSettings settings)
    {
        // Same ground, wall and settings as the crowd's, with the agent on the first walker's
        // spot, so that the two cell counts can be compared.
        using var f = new NavFixture(halfSize: 30f, settings);
        f.Wall("wall", 0f, 0f, 1f, 50f);
        f.Build();
        var agent = f.Agent("walker", -20f, -6f);
        agent.Destination = new Vector3(20f, 0f, 0f);
        long opened = 0;
        // The cells are added before the test for completion, so the frame that finishes the
        // search is counted too.
        f.Host.RunUntil(() => { opened += f.Nav.LastSearchCells; return agent.HasPath && !agent.PathPending; }, 600);
        return opened;
    }

    [Fact]
    public void AnUnreachableGoalOnWideGroundEndsNearItWithoutHoldingUpTheNextRequest()
    {
        // At 1000 cells a frame, a search that runs to its limit of 6000 takes six frames. The
        // eight steps below leave only two for the other agent's request, so a hopeless search
        // that ran on would show.
        var settings = new NavSettings { SearchBudget = 1000, MaxSearchCells = 6000 };
        using var f = new NavFixture(halfSize: 40f, settings);
        // A closed pen round (20, 0) on ground far larger than the search may comb.
        f.Wall("north", 20f, 3.25f, 7f, 0.5f);
        f.Wall("south", 20f, -3.25f, 7f, 0.5f);
        f.Wall("east", 23.25f, 0f, 0.5f, 7f);
        f.Wall("west", 16.75f, 0f, 0.5f, 7f);
        f.Build();
        var penned = f.Agent("penned", 10f, 0f);
        penned.Destination = new Vector3(20f, 0f, 0f);
        var other = f.Agent("other", -10f, 5f);
        other.Destination = new Vector3(-30f, 0f, -30f);
        f.Step(8);

        Assert.Equal(NavPathStatus.Partial, penned.PathStatus);
        var end = penned.GetCorner(penned.CornerCount - 1);
        // The pen's outer faces lie 3.5 m from its centre. An agent of radius 0.4 can stand about
        // 3.9 m away at the nearest, which falls inside this range.
        Assert.InRange(Flat(end, new Vector3(20f, 0f, 0f)), 3.5f, 4.5f);
        Assert.True(other.HasPath && !other.PathPending);
    }

    [Fact]
    public void ASmallMoveOfTheDestinationKeepsThePathAndShiftsItsEnd()
    {
        using var f = new NavFixture();
        f.Wall("wall", 0f, 0f, 1f, 12f);
        f.Build();
        var agent = f.Agent("walker", -5f, 0f);
        agent.Destination = new Vector3(5f, 0f, 0f);
        f.Step();
        int corners = agent.CornerCount;
        // A straight path has just a start and an end, so more than two corners shows that it
        // bends round the wall.
        Assert.True(corners > 2);

        agent.Destination = new Vector3(5.2f, 0f, 0.1f);
        // No frame is stepped after the change, so the setter itself must have moved the last
        // corner while leaving the others in place.
        Assert.False(agent.PathPending);
        Assert.Equal(corners, agent.CornerCount);
        Assert.Equal(new Vector3(5.2f, 0f, 0.1f), agent.GetCorner(corners - 1));

        // This goal lies on the agent's own side of the wall, over 10 m from the old one, so the
        // old path cannot be stretched to it.
        agent.Destination = new Vector3(-5f, 0f, 8f);
        Assert.True(agent.PathPending);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void ABrokenDestinationOrWarpIsRefusedAndTheAgentKeepsItsWay(float x, float z)
    {
        using var cap = CaptureLogSink.Install();
        using var f = new NavFixture();
        f.Build();
        var agent = f.Agent("walker", -5f, 0f);
        agent.Destination = new Vector3(5f, 0f, 0f);
        Assert.False(agent.SetDestination(new Vector3(x, 0f, z)));
        Assert.False(agent.Warp(new Vector3(x, 0f, z)));
        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Destination);
        Assert.True(f.Host.RunUntil(() => Flat(agent.Node.Position, new Vector3(5f, 0f, 0f)) < 0.1f, 600));
        // One warning for each refused call: SetDestination and Warp.
        Assert.Equal(2, cap.Sink.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void AWarpIntoAWallLandsBesideItAndAsksForThePathAgain()
    {
        using var f = new NavFixture();
        f.Wall("block", 0f, 0f, 4f, 4f);
        f.Build();
        var agent = f.Agent("walker", -8f, 0f);
        agent.Destination = new Vector3(8f, 0f, 0f);
        f.Step(5);
        // The block reaches from -2 to 2 on both axes, so this point is inside it, half a metre
        // from the face at z = 2.
        Assert.True(agent.Warp(new Vector3(0.5f, 0f, 1.5f)));
        var p = agent.Node.Position;
        Assert.False(f.InsideWall(p));
        // Measured from the nearest point of that face. The agent's radius takes 0.4 m of the
        // allowed 0.6, which leaves 0.2 for the grid's coarseness.
        Assert.True(Flat(p, new Vector3(0.5f, 0f, 2f)) < 0.6f, $"landed at {p}");
        Assert.True(f.Host.RunUntil(() => Flat(agent.Node.Position, new Vector3(8f, 0f, 0f)) < 0.1f, 600));
    }
}
