/*
 * Checks when an object marked SeeThrough fades: while it stands between the camera and the
 * target, or while it encloses the camera. World builds a camera with a SeeThroughView, a target
 * and one marked object; the tests then step the runtime and compare the marker's Fade with the
 * EffectiveAlpha of its renderer. The fade eases over several frames, so a settled value is read
 * only after half a second.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class SeeThroughTests
{
    /// <summary>A camera at (0, 6, -8) watching a target at the origin, and one marked object.</summary>
    private static (Runtime Rt, SeeThrough Marker, MeshRenderer Part, SceneObject Target) World(PrimitiveShape shape, Vector3 at, Vector3 scale)
    {
        var rt = new Runtime();
        var target = new SceneObject(rt, "target");
        var cam = new SceneObject(rt, "camera");
        cam.Node.Position = new Vector3(0f, 6f, -8f);
        cam.AddComponent<Camera>();
        cam.AddComponent<SeeThroughView>().Target = target.Node;
        // The marker sits on the root and the mesh on a child, so the fade has to reach renderers
        // below the marker.
        var root = new SceneObject(rt, "occluder");
        var marker = root.AddComponent<SeeThrough>();
        var child = new SceneObject(rt, "part");
        child.Node.SetParent(root.Node, keepWorldPose: false);
        child.Node.Position = at;
        child.Node.LocalScale = scale;
        var part = child.AddComponent<MeshRenderer>();
        part.Shape = shape;
        return (rt, marker, part, target);
    }

    /// <summary>
    /// The last value is the expected alpha: 1 untouched, 0.3 for hiding the target, 0 for holding
    /// the camera. The sight line runs from (0, 6, -8) to the origin, so at z = -3 it is at y = 6 ×
    /// 3 / 8 = 2.25, within the first wall. The last roof ends just behind the camera and still
    /// counts as holding it.
    /// </summary>
    public static TheoryData<string, PrimitiveShape, Vector3, Vector3, float> Placements => new()
    {
        { "a wall across the sight line", PrimitiveShape.Box, new Vector3(0f, 2f, -3f), new Vector3(4f, 4f, 0.5f), 0.3f },
        { "a tree trunk beside it", PrimitiveShape.Cylinder, new Vector3(3f, 2f, -3f), new Vector3(0.6f, 4f, 0.6f), 1f },
        { "a wall behind the target", PrimitiveShape.Box, new Vector3(0f, 2f, 3f), new Vector3(4f, 4f, 0.5f), 1f },
        { "a plane under the sight line", PrimitiveShape.Plane, new Vector3(0f, 0.5f, -3f), new Vector3(6f, 1f, 6f), 1f },
        { "a roof round the camera", PrimitiveShape.Box, new Vector3(0f, 6f, -8f), new Vector3(3f, 1f, 3f), 0f },
        { "a roof just short of the camera", PrimitiveShape.Box, new Vector3(0f, 6f, -9.6f), new Vector3(3f, 1f, 3f), 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void An_object_fades_only_while_it_hides_the_target_or_holds_the_camera(string name, PrimitiveShape shape, Vector3 at, Vector3 scale, float expected)
    {
        var (rt, marker, part, _) = World(shape, at, scale);
        Run(rt, 0.5f);
        Assert.True(MathF.Abs(marker.Fade - expected) < 1e-4f, $"{name}: fade {marker.Fade}");
        Assert.Equal(expected, part.EffectiveAlpha, 4);
    }

    [Fact]
    public void A_part_merged_into_a_static_mesh_still_hides_the_target_and_fades()
    {
        // Merged, its renderer is switched off and its merged mesh draws it; the view must still see it.
        var (rt, marker, part, _) = World(PrimitiveShape.Box, new Vector3(0f, 2f, -3f), new Vector3(4f, 4f, 0.5f));
        part.MergedInto = new SceneObject(rt, "merged").AddComponent<CombinedMesh>();
        part.Enabled = false;
        Run(rt, 0.5f);
        Assert.Equal(marker.HiddenAlpha, part.EffectiveAlpha, 4);

        // A part merely switched off hides nobody.
        var (rt2, marker2, part2, _) = World(PrimitiveShape.Box, new Vector3(0f, 2f, -3f), new Vector3(4f, 4f, 0.5f));
        part2.Enabled = false;
        Run(rt2, 0.5f);
        Assert.Equal(1f, marker2.Fade, 4);
    }

    [Fact]
    public void The_fade_comes_back_once_the_target_steps_out_and_leaves_game_fades_alone()
    {
        var (rt, marker, part, target) = World(PrimitiveShape.Box, new Vector3(0f, 2f, -3f), new Vector3(4f, 4f, 0.5f));
        // The game's own alpha is multiplied with the fade, not replaced by it: 0.5 × HiddenAlpha
        // once settled, and 0.5 again at the end.
        part.SetFloat("_Alpha", 0.5f);
        rt.Step(Dt);
        Assert.True(marker.Fade < 1f && marker.Fade > marker.HiddenAlpha, $"the fade eases in, not in one jump: {marker.Fade}");
        Run(rt, 0.5f);
        Assert.Equal(0.5f * marker.HiddenAlpha, part.EffectiveAlpha, 4);

        // The sight line now passes z = -3 at x = 8 × 5 / 8 = 5, clear of the wall, which is 4
        // wide around x = 0.
        target.Node.Position = new Vector3(8f, 0f, 0f);
        Run(rt, 0.5f);
        Assert.Equal(1f, marker.Fade);
        Assert.Equal(0.5f, part.EffectiveAlpha, 4);
    }
}
