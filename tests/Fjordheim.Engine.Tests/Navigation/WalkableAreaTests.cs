/*
 * Checks which colliders take ground away from the navigation grid, and how much. The tests place
 * shapes, build the grid and then ask it about single cells, or about whole lines for a given
 * class of agent size. The last one adds a wall after the build, lets a step pick it up, and holds
 * the patched grid against one built in full from the same walls.
 */
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Navigation;

public sealed class WalkableAreaTests
{
    /// <summary>
    /// Two blocks with a gap between them round x = 0: a gap as wide as the agent
    /// is open to it, one a cell narrower is shut (quarter-metre cells).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, true)]
    [InlineData(0.2f, 0.25f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(1.0f, 0.5f, true)]
    [InlineData(2.0f, 1f, true)]
    [InlineData(1.7f, 1f, false)]
    public void AGapIsOpenOnlyToAgentsThatFitThroughIt(float gap, float radius, bool open)
    {
        using var f = new NavFixture(halfSize: 10f);
        // Each block is 4 m wide, so its centre sits 2 m beyond the edge of the gap. For a gap of
        // 0.5 the left one spans -4.25 to -0.25.
        f.Wall("left", -(gap / 2 + 2f), 0f, 4f, 1f);
        f.Wall("right", gap / 2 + 2f, 0f, 4f, 1f);
        f.Build();
        var grid = f.Nav.Grid;
        int cls = grid.ClassFor(radius);
        // The line passes right through the gap from z = -3 to 3. At x = 0.07 it keeps off the
        // multiples of a quarter metre, where a cell border could decide the result.
        Assert.Equal(open, grid.LineWalkable(new Vector2(0.07f, -3f), new Vector2(0.07f, 3f), cls));
    }

    [Fact]
    public void ShapesUnderfootOrOverheadTriggersAndBodiesDoNotBlock()
    {
        using var f = new NavFixture(halfSize: 10f);
        var kerb = new SceneObject("kerb");
        kerb.Node.Position = new Vector3(-4f, 0.1f, 0f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var bridge = new SceneObject("bridge");
        bridge.Node.Position = new Vector3(-1f, 3f, 0f);
        bridge.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        var zone = f.Wall("zone", 2f, 0f, 2f, 2f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = f.Wall("crate", 5f, 0f, 2f, 2f);
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        var turned = new SceneObject("turned rock");
        turned.Node.Position = new Vector3(0f, 1f, 6f);
        turned.Node.EulerAngles = new Vector3(0f, 45f, 0f);
        turned.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        f.Build();
        var grid = f.Nav.Grid;
        // This line crosses all four shapes on z = 0. The kerb's top is only 0.2 m up, the
        // bridge's underside is at 2.5 m, the zone is a trigger and the crate has a Rigidbody.
        Assert.True(grid.LineWalkable(new Vector2(-8f, 0f), new Vector2(8f, 0f), 0));
        // A box turned a quarter round its upright blocks its diamond, not its square bounds.
        Assert.False(grid.IsWalkable(new Vector2(0f, 6f), 0));
        // The turned box reaches √2, about 1.41 m, along the axes, so 1.2 m out is blocked
        // although an unturned box would end at 1 m. The point below is 1.1 m off on both axes:
        // within the square bounds, but past the slanted edge.
        Assert.False(grid.IsWalkable(new Vector2(1.2f, 6f), 0));
        Assert.True(grid.IsWalkable(new Vector2(1.1f, 7.1f), 0));
    }

    [Fact]
    public void AnAgentsOwnShapesDoNotBlockItsWay()
    {
        using var f = new NavFixture(halfSize: 10f);
        f.Build();
        var agent = f.Agent("walker", -5f, 0f);
        agent.Object.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        // The shield is an object of its own that hangs under the agent, so shapes on children are
        // covered as well as those on the agent itself.
        var shield = new SceneObject("shield");
        shield.Node.SetParent(agent.Node, keepWorldPose: false);
        shield.Node.LocalPosition = new Vector3(0f, 1f, 0.5f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        agent.Destination = new Vector3(5f, 0f, 0f);
        Assert.True(f.Host.RunUntil(() => NavFixture.Flat(agent.Node.Position, new Vector3(5f, 0f, 0f)) < 0.1f, 600));
        // The agent is standing here now, so a grid that counted its shapes would show this cell
        // as blocked.
        Assert.True(f.Nav.Grid.IsWalkable(new Vector2(5f, 0f), 0));
    }

    [Fact]
    public void ARebuildTouchesOnlyTheRegionRoundTheChangeAndMatchesAFullBuild()
    {
        using var f = new NavFixture(halfSize: 30f);
        for (int i = 0; i < 6; i++) f.Wall("house" + i, -20f + i * 8f, 10f, 4f, 4f);
        f.Build();
        int full = f.Nav.LastRebuiltCells;
        var tower = f.Wall("tower", 5f, -5f, 3f, 3f);
        f.Step();
        // The lower bound of 1 proves that the step noticed the new wall without a call to Build;
        // the upper one keeps the work to a tenth of the full build.
        Assert.InRange(f.Nav.LastRebuiltCells, 1, full / 10);

        // From here on f is only read, never stepped or added to, while g gets the same seven
        // walls before its single build.
        using var g = new NavFixture(halfSize: 30f);
        for (int i = 0; i < 6; i++) g.Wall("house" + i, -20f + i * 8f, 10f, 4f, 4f);
        g.Wall("tower", 5f, -5f, 3f, 3f);
        g.Build();
        // Clearance is compared exactly and over the whole grid, so an error at the rim of the
        // rebuilt region would show as well.
        for (int z = 0; z < f.Nav.Grid.Height; z++)
            for (int x = 0; x < f.Nav.Grid.Width; x++)
                Assert.Equal(g.Nav.Grid.Clearance(x, z), f.Nav.Grid.Clearance(x, z));
        _ = tower;
    }
}
