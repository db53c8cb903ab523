/*
 * Checks how DrawCallOptimizer gathers the box shapes under its object into combined meshes. The
 * small tests build a root with boxes, add the optimizer last and step the runtime once, which is
 * when the merge happens; they then read its combined list and its count of merged renderers.
 * Between them they cover the copied vertices and indices, which shapes are left out, the empty
 * root, the copy helper and the split at the vertex limit. The last test runs the same merge on
 * the whole home village.
 */
using System.Linq;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Periphery;

namespace Fjordheim.Tests.Village;

/// <summary>The static shapes of a scene merged into one mesh per colour at its start.</summary>
public class DrawCallOptimizerTests
{
    /// <summary>
    /// The box is placed in its parent's space: the old world pose is dropped on parenting and the
    /// position is set as a local one, so moving the root moves the box in the world.
    /// </summary>
    private static MeshRenderer box(SceneNode parent, Vector3 at, Color colour, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Node.SetParent(parent, keepWorldPose: false);
        o.Node.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Color = colour;
        return r;
    }

    [Fact]
    public void Two_cubes_become_one_mesh_in_world_space_with_the_second_indices_offset_and_their_renderers_off()
    {
        var rt = new Runtime();
        var root = new SceneObject("Root");
        // A root away from the origin makes the test fail if vertices are copied in local space,
        // because every expected position below carries this 10 on X.
        root.Node.LocalPosition = new Vector3(10f, 0f, 0f);
        var a = box(root.Node, Vector3.Zero, Color.White);
        var b = box(root.Node, new Vector3(0f, 0f, 5f), Color.White);
        var opt = root.AddComponent<DrawCallOptimizer>();
        rt.Step(1f / 60f);

        var cube = PrimitiveMeshes.Of(PrimitiveShape.Box);
        Assert.Equal(24, cube.Positions.Length);
        Assert.Equal(36, cube.Indices.Length);
        var mesh = Assert.Single(opt.combined).Mesh!;
        Assert.Equal(48, mesh.Positions.Length);
        Assert.Equal(72, mesh.Indices.Length);
        // The second cube's vertices start at 24 in the merged mesh, so its 36 indices, which
        // follow the first cube's, must each be raised by 24 or they would draw the first cube
        // again.
        for (int i = 0; i < 36; i++) Assert.Equal(cube.Indices[i] + 24, mesh.Indices[36 + i]);
        Assert.Equal(cube.Positions[0] + new Vector3(10f, 0f, 0f), mesh.Positions[0]);
        Assert.Equal(cube.Positions[0] + new Vector3(10f, 0f, 5f), mesh.Positions[24]);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        // Their objects stay on: a collider beside a shape keeps working.
        Assert.True(a.Object.ActiveSelf);
    }

    [Fact]
    public void Colours_keep_apart_and_what_is_switched_off_or_may_change_is_left_alone()
    {
        var rt = new Runtime();
        var root = new SceneObject("Root");
        var white = box(root.Node, Vector3.Zero, Color.White);
        box(root.Node, Vector3.One, new Color(1f, 0f, 0f));
        var off = box(root.Node, Vector3.One, Color.White, "Off");
        off.Object.SetActive(false);
        var see = box(root.Node, Vector3.One, new Color(1f, 1f, 1f, 0.5f), "SeeThrough");
        var moving = box(root.Node, Vector3.One, Color.White, "Moving");
        moving.Object.AddComponent<Fjordheim.Hero.StonePiece>();
        // A blob shadow is still drawn from its renderer, and the view's fade draws a faded shape on its own:
        // both merge while solid.
        var shadowed = box(root.Node, Vector3.One, Color.White, "Shadowed");
        shadowed.CastsBlobShadow = true;
        var fading = box(root.Node, new Vector3(2f, 0f, 0f), Color.White, "Fading");
        fading.Object.AddComponent<SeeThrough>();
        var opt = root.AddComponent<DrawCallOptimizer>();
        rt.Step(1f / 60f);

        // The white, shadowed and fading boxes share one mesh and the red one has its own, which
        // makes two meshes from four renderers. The inactive box, the half transparent one and the
        // one with a StonePiece are not counted.
        Assert.Equal(2, opt.combined.Count);
        Assert.Equal(4, opt.mergedRenderers);
        Assert.All(new[] { off, see, moving }, r => Assert.True(r.Enabled && r.MergedInto is null, r.Object.Name));
        Assert.False(off.Object.ActiveSelf);
        Assert.All(new[] { white, shadowed, fading }, r => Assert.True(!r.Enabled && r.MergedInto == opt.combined[0], r.Object.Name));
        // Each merged shape knows its run of indices, one after the other in the order they were copied.
        var parts = opt.combined[0].Parts;
        Assert.Equal(new[] { white, shadowed, fading }, parts.Select(p => p.Renderer));
        Assert.Equal(new[] { 0, 36, 72 }, parts.Select(p => p.FirstIndex));
        Assert.All(parts, p => Assert.Equal(36, p.IndexCount));
        Assert.Equal(108, opt.combined[0].IndexCount);
    }

    [Fact]
    public void A_root_without_shapes_gives_an_empty_mesh_and_a_copy_without_a_source_says_so()
    {
        var rt = new Runtime();
        var opt = new SceneObject("Empty").AddComponent<DrawCallOptimizer>();
        rt.Step(1f / 60f);
        // With nothing to merge the list still holds one mesh, with no vertices and no indices.
        var mesh = Assert.Single(opt.combined).Mesh!;
        Assert.Empty(mesh.Positions);
        Assert.Empty(mesh.Indices);

        using var capture = CaptureLogSink.Install();
        var dest = new int[3];
        DrawCallOptimizer.Copy(dest, null, 0, 3);
        Assert.Contains("Null ref error", capture.Sink.Messages(LogLevel.Error));
        Assert.Equal(new int[3], dest);
        // Writes two values from index 1 of dest on, each passed through the function: 1 and 2
        // land as 10 and 20, and slot 0 keeps its 0.
        DrawCallOptimizer.Copy(dest, new[] { 1, 2 }, 1, 2, x => x * 10);
        Assert.Equal(new[] { 0, 10, 20 }, dest);
    }

    [Fact]
    public void Many_shapes_split_before_a_mesh_passes_the_sixteen_bit_vertex_limit()
    {
        var rt = new Runtime();
        var root = new SceneObject("Root");
        // A box has 24 vertices, so the whole division gives the most boxes that fit under the
        // limit. Five more must open a second mesh of 5 * 24 = 120 vertices, with no box cut in
        // two.
        int perMesh = CombinedMesh.MaxVertices / 24;
        for (int i = 0; i < perMesh + 5; i++) box(root.Node, new Vector3(i, 0f, 0f), Color.White);
        var opt = root.AddComponent<DrawCallOptimizer>();
        rt.Step(1f / 60f);
        Assert.Equal(2, opt.combined.Count);
        Assert.Equal(perMesh * 24, opt.combined[0].VertexCount);
        Assert.Equal(5 * 24, opt.combined[1].VertexCount);
        Assert.All(opt.combined, c => Assert.True(c.VertexCount <= CombinedMesh.MaxVertices));
    }

    [Fact]
    public void The_home_village_sends_its_ground_and_hills_as_a_few_meshes()
    {
        using var w = new VillageWorld();
        w.host.Step(2);
        var opt = w.runtime.FindFirst<DrawCallOptimizer>()!;
        Assert.True(opt.mergedRenderers >= 40, $"only {opt.mergedRenderers} merged");
        // The division drops the remainder: 40 merged shapes would allow at most 9 meshes.
        Assert.True(opt.combined.Count < opt.mergedRenderers / 4, $"{opt.combined.Count} meshes for {opt.mergedRenderers} shapes");
        Assert.All(opt.combined, c => Assert.NotNull(c.Mesh));
    }
}
