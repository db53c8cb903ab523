/*
 * Tests how navigation agents walk, stop, get out of obstacles and give way to other code that
 * moves them. Each test makes a NavFixture, places walls by centre and size on the ground plane,
 * calls Build, and then adds agents and gives them destinations. Time passes through f.Step or
 * through RunUntil, which steps the host until its condition holds or the frame limit runs out and
 * returns whether it held. Walls added, removed or switched off after Build must reach the agents
 * within a few steps, without another call to Build.
 */
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Navigation.NavFixture;

namespace Fjordheim.Engine.Tests.Navigation;

public sealed class AgentWalkTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void AnAgentWalksRoundAWallAndStopsWithinItsStoppingDistance(float stopping)
    {
        using var f = new NavFixture();
        f.Wall("wall", 0f, 0f, 1f, 12f);
        f.Build();
        var agent = f.Agent("walker", -5f, 0f);
        agent.StoppingDistance = stopping;
        var goal = new Vector3(5f, 0f, 0f);
        agent.Destination = goal;

        float widest = 0f;
        // The condition runs once per frame, so the assertion inside it checks the whole route and
        // not just the end. HasPath and PathPending come before the distance, so that a value read
        // before the path is ready cannot pass for arrival, and the low speed tells standing from
        // passing by.
        bool arrived = f.Host.RunUntil(() =>
        {
            var p = agent.Node.Position;
            widest = MathF.Max(widest, MathF.Abs(p.Z));
            Assert.False(f.InsideWall(p), $"inside the wall at {p}");
            return agent.HasPath && !agent.PathPending && agent.RemainingDistance <= stopping + 0.05f && agent.Velocity.LengthSquared() < 1e-4f;
        }, 60 * 20);

        Assert.True(arrived, $"stuck at {agent.Node.Position}, {agent.RemainingDistance} m to go");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The wall is 12 m long and centred on Z = 0, so its ends lie at 6 and -6, and any way
        // round it must go beyond 6.
        Assert.True(widest > 6f, "it went through the wall, not round it");
        float d = Flat(agent.Node.Position, goal);
        // A stopping distance of 2 allows 1.9 to 2.1 m. For 0 the lower bound is held at zero,
        // since a distance cannot be negative.
        Assert.InRange(d, MathF.Max(0f, stopping - 0.1f), stopping + 0.1f);
        Assert.Equal(0f, agent.Node.Position.Y);
        // It faces the way it last walked: towards the goal side.
        Assert.True(agent.Node.Forward.X > 0f);
    }

    [Fact]
    public void AnAgentWithABaseOffsetIsPlacedWalksAndStandsThatHighAndIsLeftAloneWhileStill()
    {
        using var f = new NavFixture();
        f.Build();
        var agent = f.Agent("walker", -3f, 0f);
        agent.BaseOffset = 0.015f;
        // The height of 1 passed in is not kept: the agent lands on the ground plus its base
        // offset.
        agent.Warp(new Vector3(-3f, 1f, 0f));
        Assert.Equal(0.015f, agent.Node.Position.Y);
        agent.Destination = new Vector3(3f, 0f, 0f);
        bool arrived = f.Host.RunUntil(() =>
        {
            Assert.Equal(0.015f, agent.Node.Position.Y);
            return agent.HasPath && !agent.PathPending && agent.RemainingDistance < 0.05f && agent.Velocity.LengthSquared() < 1e-6f;
        }, 60 * 10);
        Assert.True(arrived, $"stuck at {agent.Node.Position}");

        // Standing at its height, its object is not written again, so nothing that watches it has to catch up.
        int version = agent.Node.Version;
        f.Step(30);
        // Version changes when the node is written, so equality is stricter than an unchanged
        // position: writing the same value again would fail.
        Assert.Equal(version, agent.Node.Version);
        // Lifted by someone else, it is put back on its height.
        agent.Node.Position += new Vector3(0f, 0.5f, 0f);
        f.Step();
        Assert.Equal(0.015f, agent.Node.Position.Y);
    }

    [Fact]
    public void AnAgentSentIntoAClosedPenStopsAtTheNearestReachablePoint()
    {
        using var f = new NavFixture();
        // A pen 6 m across round (10, 0), closed on every side.
        f.Wall("north", 10f, 3.25f, 7f, 0.5f);
        f.Wall("south", 10f, -3.25f, 7f, 0.5f);
        f.Wall("east", 13.25f, 0f, 0.5f, 7f);
        f.Wall("west", 6.75f, 0f, 0.5f, 7f);
        f.Build();
        var agent = f.Agent("walker", -10f, 1f);
        var goal = new Vector3(10f, 0f, 0f);
        agent.Destination = goal;

        // RemainingDistance runs to the end of the path that was found, not to the goal, so it
        // drops to zero here although the goal is still several metres away inside the pen.
        bool settled = f.Host.RunUntil(() => agent.HasPath && !agent.PathPending && agent.RemainingDistance < 0.05f, 60 * 20);

        Assert.True(settled, $"still walking at {agent.Node.Position}");
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var p = agent.Node.Position;
        // Just outside one wall, level with the pen's middle: as close to the goal as the ground allows.
        Assert.False(MathF.Abs(p.X - 10f) < 3.5f && MathF.Abs(p.Z) < 3.5f, $"inside the pen at {p}");
        // The pen's outer faces are 3.5 m from its middle and the agent keeps about 0.4 m clear,
        // so some 3.9 m is expected and 3.75 to 4.4 m is accepted.
        Assert.InRange(Flat(p, goal), 3.5f + 0.4f - 0.15f, 3.5f + 0.5f + 0.4f);
        Assert.True(MathF.Abs(p.Z) < 0.5f || MathF.Abs(p.X - 10f) < 0.5f, $"beside a corner at {p}, not level with the middle");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RemovingAnObstacleOpensTheShorterPathAndAddingOneClosesIt(bool destroy)
    {
        using var f = new NavFixture();
        var wall = f.Wall("wall", 0f, 0f, 1f, 20f);
        f.Build();
        var agent = f.Agent("walker", -8f, 0f);
        var goal = new Vector3(8f, 0f, 0f);
        agent.Destination = goal;
        f.Step(2);
        Assert.True(agent.HasPath);
        float roundabout = agent.RemainingDistance;
        // Each half of the way round runs from 8 m before the wall to its end 10 m aside, about
        // 12.8 m, so the detour exceeds 25 m against 16 m straight. The limit of 24 leaves room
        // for the two steps already walked.
        Assert.True(roundabout > 24f, $"path {roundabout} m should go round the 20 m wall");

        // Destroying the wall and deactivating it must free the ground equally.
        if (destroy) SceneObject.Destroy(wall);
        else wall.SetActive(false);
        f.Step(3);

        float straight = Flat(agent.Node.Position, goal);
        Assert.Equal(straight, agent.RemainingDistance, 0.05f);
        // Two corners are just the agent's position and the goal, which means a straight line.
        Assert.Equal(2, agent.CornerCount);

        // A new obstacle on the straight way: the path bends round it again.
        f.Wall("tower", 0f, 0f, 3f, 3f);
        f.Step(3);
        Assert.True(agent.CornerCount > 2);
        Assert.True(agent.RemainingDistance > Flat(agent.Node.Position, goal) + 0.2f);
        Assert.True(f.Host.RunUntil(() => agent.RemainingDistance < 0.05f, 60 * 10));
    }

    [Fact]
    public void ADisabledAgentDoesNotMoveAndIsPlacedOnWalkableGroundWhenEnabled()
    {
        using var f = new NavFixture();
        f.Wall("wall", 0f, 0f, 2f, 2f);
        f.Build();
        var walker = f.Agent("walker", -6f, 0f);
        walker.Destination = new Vector3(6f, 0f, 0f);
        var sleeper = f.Agent("sleeper", 3f, 0f);
        sleeper.Enabled = false;
        // Standing inside the wall while disabled, and walked straight at.
        sleeper.Node.Position = new Vector3(0.3f, 0f, 0.2f);
        // A destination given to a disabled agent is remembered. The sleeper walks there once it
        // is enabled, without being told again.
        sleeper.Destination = new Vector3(-6f, 0f, 0f);
        f.Step(10);
        walker.Enabled = false;
        var held = walker.Node.Position;
        f.Step(60);

        // While disabled, the node belongs to whoever placed it, even inside a wall.
        Assert.Equal(new Vector3(0.3f, 0f, 0.2f), sleeper.Node.Position);
        Assert.Equal(held, walker.Node.Position);
        Assert.Equal(Vector3.Zero, walker.Velocity);

        sleeper.Enabled = true;
        // Checked with no step in between, because enabling itself must move the agent out. From
        // (0.3, 0.2) the nearest face is 0.7 m away, and with 0.4 m of clearance that makes about
        // 1.1 m, inside the 1.6 m allowed.
        Assert.False(f.InsideWall(sleeper.Node.Position));
        Assert.True(Flat(sleeper.Node.Position, new Vector3(0.3f, 0f, 0.2f)) < 1.6f);
        Assert.True(f.Host.RunUntil(() => Flat(sleeper.Node.Position, new Vector3(-6f, 0f, 0f)) < 0.1f, 60 * 10));
        walker.Enabled = true;
        Assert.True(f.Host.RunUntil(() => Flat(walker.Node.Position, new Vector3(6f, 0f, 0f)) < 0.1f, 60 * 10));
    }

    [Fact]
    public void AnAgentStandingWhereATowerGoesUpIsMovedOutOfIt()
    {
        using var f = new NavFixture();
        f.Build();
        var agent = f.Agent("bystander", 0.5f, 0.5f);
        f.Step();
        // The bystander has no destination, so the move out must come from the change of the
        // ground and not from walking.
        f.Wall("tower", 0f, 0f, 3f, 3f);
        f.Step(2);
        var p = agent.Node.Position;
        Assert.False(f.InsideWall(p), $"still inside the tower at {p}");
        // A metre to the nearest side, plus the room its radius class keeps from the wall.
        Assert.True(Flat(p, new Vector3(0.5f, 0f, 0.5f)) < 1f + 0.4f + 0.2f, $"moved too far, to {p}");
    }

    [Fact]
    public void AStoppedAgentHoldsItsPlaceAndResumes()
    {
        using var f = new NavFixture();
        f.Build();
        var agent = f.Agent("walker", -6f, 0f);
        agent.Destination = new Vector3(6f, 0f, 0f);
        f.Step(30);
        agent.IsStopped = true;
        // One step passes before the position is noted, so the stop has taken effect by then.
        f.Step();
        var held = agent.Node.Position;
        f.Step(30);
        Assert.Equal(held, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, which is why clearing IsStopped is enough to walk on without
        // setting the destination again.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Assert.True(f.Host.RunUntil(() => agent.RemainingDistance < 0.05f, 60 * 10));
    }

    [Fact]
    public void AnAgentTurnedByOtherCodeTurnsBackFromWhereItWasLeft()
    {
        using var f = new NavFixture();
        f.Build();
        var agent = f.Agent("walker", -15f, 0f);
        // A slow turn makes a half circle last many steps, so a gradual turn can be told from a
        // snap. The 30 m walk is long enough for the agent to be under way through all the checks.
        agent.AngularSpeed = 90f;
        agent.Destination = new Vector3(15f, 0f, 0f);
        f.Step(60);
        Assert.True(agent.Node.Forward.X > 0.99f, $"faces {agent.Node.Forward} while walking east");

        // A knock-back spins it to face west: it turns back at its own pace, not in one step.
        agent.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        // 0.99 allows about 8 degrees off the axis. An agent that turned on from a heading it had
        // remembered, and not from the node's present rotation, would face east again after this
        // one step.
        f.Step();
        Assert.True(agent.Node.Forward.X < -0.99f, $"faces {agent.Node.Forward} one step after being spun round");
        f.Step(150);
        Assert.True(agent.Node.Forward.X > 0.99f, $"faces {agent.Node.Forward} after turning back");
    }
}
