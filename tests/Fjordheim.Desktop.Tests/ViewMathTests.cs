/*
 * Checks that the matrices ViewMath builds for the GPU agree with the camera's own WorldToScreen.
 * The two pose tests build a camera through MakeCamera from a shared table, multiply view by
 * projection in that order, and compare pixels in a 540 by 960 view. The depth test needs no
 * camera and takes the projection from plain numbers.
 */
using Fjordheim.Desktop.Rendering;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

public class ViewMathTests
{
    public static TheoryData<Vector3, Vector3, float> CameraPoses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(0, 6.5f, -7.5f), new Vector3(35, 0, 0), 55f },
        { new Vector3(2, 3, -4), new Vector3(15, 20, 0), 60f },
        { new Vector3(-10, 1, 5), new Vector3(-10, 200, 15), 40f },
    };

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov)
    {
        // The SceneObject below is given no runtime, so one is constructed first although nothing
        // here keeps the reference.
        new Runtime();
        var o = new SceneObject("cam");
        o.Node.Position = position;
        o.Node.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void The_GPU_projection_puts_points_where_the_camera_says(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(position, euler, fov);
        var viewSize = new Vector2(540, 960);
        var vp = ViewMath.View(cam) * ViewMath.Projection(cam, viewSize);
        // Offsets along the camera's right, up and forward axes; Z stays positive, so the points
        // lie in front of it.
        Vector3[] local = [new(0, 0, 10), new(5, 0, 10), new(-3, 2, 8), new(1, -4, 20), new(0.5f, 0.5f, 1f)];
        foreach (var l in local)
        {
            var world = cam.Node.Position + cam.Node.Right * l.X + cam.Node.Up * l.Y + cam.Node.Forward * l.Z;
            var expected = cam.WorldToScreen(world, viewSize);
            var actual = ViewMath.ToViewPixels(world, vp, viewSize);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 0.05f, $"{l}: camera {expected}, GPU {actual}");
        }
    }

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void The_camera_right_lands_on_the_right_half_and_the_view_mirrors(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(position, euler, fov);
        var viewSize = new Vector2(540, 960);
        var view = ViewMath.View(cam);
        var vp = view * ViewMath.Projection(cam, viewSize);
        var right = ViewMath.ToViewPixels(cam.Node.Position + cam.Node.Right * 2 + cam.Node.Forward * 10, vp, viewSize);
        var up = ViewMath.ToViewPixels(cam.Node.Position + cam.Node.Up * 2 + cam.Node.Forward * 10, vp, viewSize);
        // 270 and 480 are half of the view's width and height. Pixel Y grows downward, so a point
        // above the centre has the smaller Y.
        Assert.True(right.X > 270f, $"right went to {right}");
        Assert.True(up.Y < 480f, $"up went to {up}");
        // The left-handed world reaches OpenGL mirrored, so the renderer must cull the other face.
        Assert.True(ViewMath.Mirrors(view));
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        var p = ViewMath.Projection(60f, 0.5625f, 0.3f, 200f);
        float Ndc(float dist)
        {
            // View space looks down negative Z, hence -dist. Dividing by W gives the normalised
            // depth: 0.3 maps to -1 and 200 to 1.
            var c = Vector4.Transform(new Vector4(0, 0, -dist, 1), p);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.3f), 3);
        Assert.Equal(1f, Ndc(200f), 3);
        Assert.True(Ndc(10f) < Ndc(20f));
    }
}
