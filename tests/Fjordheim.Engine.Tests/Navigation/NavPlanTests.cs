/*
 * Compares grids baked from plain box lists with what a scene or a walker should get. The first
 * test places each box twice, as a collider in a fixture and as a NavBox in a list, and expects
 * the two grids to agree cell by cell. The second needs no scene: it bakes a room with a door and
 * floods the grid from outside, to see which agent sizes get in.
 */
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Navigation;

/// <summary>The walkable area drawn from a plan of boxes, before any scene stands.</summary>
public class NavPlanTests
{
    [Fact]
    public void a_plan_gives_the_same_walkable_cells_as_the_scene_built_from_the_same_boxes()
    {
        using var f = new NavFixture(halfSize: 12f);
        var boxes = new List<NavBox>();
        void wall(float x, float z, float w, float d, float yaw)
        {
            var o = f.Wall("wall", x, z, w, d);
            o.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, yaw, 0f));
            // The plan wants the box's own x direction on the ground, so it is taken from the
            // rotation the collider uses. That keeps both descriptions on the same turning sense.
            // NavBox takes half sizes, where Wall takes full ones.
            var axis = Vector3.Transform(Vector3.UnitX, o.Node.Rotation);
            boxes.Add(new NavBox(new Vector2(x, z), new Vector2(axis.X, axis.Z), new Vector2(w / 2f, d / 2f)));
        }
        wall(0f, 0f, 6f, 1f, 0f);
        wall(-5f, 4f, 3f, 2f, 30f);
        wall(6f, -6f, 1f, 8f, -65f);
        f.Step();
        f.Build();
        // The corners repeat the fixture's half size of 12; with other bounds the sizes and cell
        // indices would not line up.
        var plan = NavPlan.Bake(new Vector2(-12f), new Vector2(12f), boxes);
        var scene = f.Nav.Grid;
        Assert.Equal((scene.Width, scene.Height), (plan.Width, plan.Height));
        for (int cls = 0; cls < scene.ClassCount; cls++)
            for (int z = 0; z < scene.Height; z++)
                for (int x = 0; x < scene.Width; x++)
                    Assert.True(scene.IsWalkable(x, z, cls) == plan.IsWalkable(x, z, cls), $"cell ({x}, {z}) class {cls}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(1f, false)]
    public void reach_floods_through_openings_as_wide_as_the_walker(float radius, bool through)
    {
        // A room with a one-metre door in its south wall.
        var boxes = new List<NavBox>
        {
            new(new Vector2(0f, 5f), Vector2.UnitX, new Vector2(5f, 0.25f)),
            new(new Vector2(-5f, 0f), Vector2.UnitX, new Vector2(0.25f, 5f)),
            new(new Vector2(5f, 0f), Vector2.UnitX, new Vector2(0.25f, 5f)),
            new(new Vector2(-3f, -5f), Vector2.UnitX, new Vector2(2.5f, 0.25f)),
            new(new Vector2(3f, -5f), Vector2.UnitX, new Vector2(2.5f, 0.25f)),
        };
        // The south wall pieces end at x = -0.5 and x = 0.5, which leaves the one-metre door.
        // Radius 0.25 needs 0.5 m and passes; radius 1 needs 2 m and does not.
        var grid = NavPlan.Bake(new Vector2(-10f), new Vector2(10f), boxes);
        int cls = grid.ClassFor(radius);
        // The flood starts south of the door and marks cells by grid index, so the room's centre
        // is marked only if the door let it through.
        var reach = grid.ReachableFrom(new Vector2(0f, -8f), cls);
        bool inside = reach[grid.Index(grid.CellX(0f), grid.CellZ(0f))];
        Assert.Equal(through, inside);
        // Round the outside it is open either way.
        Assert.True(reach[grid.Index(grid.CellX(8f), grid.CellZ(8f))]);
        // From inside a wall nothing is reached.
        Assert.DoesNotContain(true, grid.ReachableFrom(new Vector2(0f, 5f), cls));
    }
}
