/*
 * Checks the engine's cameras, camera following and keyframe curves against values worked out by
 * hand. The projection tests build a fresh Runtime, put a Camera on a scene object and convert
 * points between world, view and viewport without stepping the runtime. The follow tests do need
 * steps: the target moves during the step and the camera's position is read once it has finished.
 * The curve tests use no runtime at all and evaluate curves built in code or parsed from JSON.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// Columns are camera position, camera Euler angles, field of view and the world point to
    /// project.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { new Vector3(0, 10, -8), new Vector3(50, 0, 0), 60f, new Vector3(1, 0, 3) },
        { new Vector3(3, 2, 1), new Vector3(10, 135, 5), 40f, new Vector3(-4, 1, -2) },
        { new Vector3(-20, 30, 15), new Vector3(80, -60, 0), 65f, new Vector3(-18, 0, 20) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenToWorldRoundTrips(Vector3 camPos, Vector3 camEuler, float fov, Vector3 world)
    {
        var rt = new Runtime();
        var cam = new SceneObject(rt, "cam").AddComponent<Camera>();
        cam.Node.Position = camPos;
        cam.Node.EulerAngles = camEuler;
        cam.FieldOfView = fov;
        // Aim roughly at the point so it is in front of the camera.
        cam.Node.LookAt(world + new Vector3(0.3f, -0.2f, 0.1f));
        // Both views have the same 9:16 shape, so the second size shows that the round trip does
        // not depend on resolution.
        foreach (var view in new[] { new Vector2(540, 960), new Vector2(1080, 1920) })
        {
            // The result carries depth in Z, which ScreenToWorld needs to find the one point along
            // the ray. A point behind the camera would give no usable depth, hence the check
            // before converting back.
            var screen = cam.WorldToScreen(world, view);
            Assert.True(screen.Z > 0);
            var back = cam.ScreenToWorld(screen, view);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
            // The viewport-aware conversions must agree with the plain ones here, because this
            // camera keeps its default viewport.
            var viaViewport = CameraViews.ViewToWorld(cam, CameraViews.WorldToView(cam, world, view), view);
            Assert.True(Vector3.Distance(world, viaViewport) < 1e-3f);
        }
    }

    [Fact]
    public void ScreenRightAndUpMatchTheLeftHandedBasis()
    {
        var rt = new Runtime();
        var cam = new SceneObject(rt, "cam").AddComponent<Camera>(); // at the origin looking down +Z
        var view = new Vector2(540, 960);
        var centre = cam.WorldToScreen(new Vector3(0, 0, 10), view);
        var right = cam.WorldToScreen(new Vector3(1, 0, 10), view);
        var up = cam.WorldToScreen(new Vector3(0, 1, 10), view);
        // A point straight ahead lands in the middle of the view: 540 / 2 = 270 and 960 / 2 = 480.
        Assert.Equal(new Vector2(270, 480), new Vector2(centre.X, centre.Y));
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y); // pixels count down from the top
    }

    [Fact]
    public void LetterboxViewportShiftsProjectionIntoItsBand()
    {
        var rt = new Runtime();
        var cam = new SceneObject(rt, "cam").AddComponent<Camera>();
        // The viewport is origin then size, as fractions of the view. In a 500 by 1000 view it
        // starts 100 pixels down and is 800 tall, so its middle is 100 + 800 / 2 = 500.
        cam.Viewport = new Vector4(0, 0.1f, 1, 0.8f);
        var view = new Vector2(500, 1000);
        var centre = CameraViews.WorldToView(cam, new Vector3(0, 0, 10), view);
        Assert.Equal(250f, centre.X, 3);
        Assert.Equal(500f, centre.Y, 3);
        var (origin, size) = CameraViews.ViewportPixels(cam, view);
        Assert.True(Vector2.Distance(new Vector2(0, 100), origin) < 1e-3f && Vector2.Distance(new Vector2(500, 800), size) < 1e-3f);
    }

    [Fact]
    public void PictureComesFromTheDeepestEnabledBaseCamera()
    {
        var rt = new Runtime();
        var main = new SceneObject(rt, "main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        var travel = new SceneObject(rt, "travel").AddComponent<Camera>();
        travel.Depth = 5;
        // The greater depth alone must not win: an overlay camera is passed over, so the main
        // camera still supplies the picture.
        travel.Role = CameraRole.Overlay;
        Assert.Same(main, CameraViews.PictureCamera(rt));
        travel.Role = CameraRole.Base;
        Assert.Same(travel, CameraViews.PictureCamera(rt));
        // Deactivating the object takes its camera out of the running even though its depth is
        // still the greatest.
        travel.Object.SetActive(false);
        Assert.Same(main, CameraViews.PictureCamera(rt));
        Assert.Same(main, Camera.Main);
    }

    /// <summary>
    /// The hero ends the step at (2, 0, 5) and the follow's default offset is left in place. In
    /// world space that offset adds 9 to Y and -7 to Z, giving (2, 9, -2). With the hero yawed by
    /// 90 degrees the same 7 units come off X, giving (-5, 9, 5).
    /// </summary>
    [Theory]
    [InlineData(FollowSpace.World, 0f, 2f, 9f, -7f + 5f)]
    [InlineData(FollowSpace.TargetLocal, 90f, 2f - 7f, 9f, 5f)] // turned right: "behind" is -X
    public void FollowKeepsTheOffsetAfterMovement(FollowSpace space, float targetYaw, float x, float y, float z)
    {
        var rt = new Runtime();
        var hero = new SceneObject(rt, "hero");
        var cam = new SceneObject(rt, "cam").AddComponent<CameraFollow>();
        cam.Target = hero.Node;
        cam.Space = space;
        // The hero only moves during the step, and its mover is added after the camera. The follow
        // must therefore read the target after updates have run, or the camera would sit one step
        // behind.
        hero.AddComponent<Walker>();
        hero.Node.EulerAngles = new Vector3(0, targetYaw, 0);
        rt.Step(Dt);
        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, cam.Node.Position) < 1e-4f, $"{cam.Node.Position}");
    }

    [Fact]
    public void SmoothFollowClosesTheGapWithoutOvershoot()
    {
        var rt = new Runtime();
        var hero = new SceneObject(rt, "hero");
        var follow = new SceneObject(rt, "cam").AddComponent<CameraFollow>();
        follow.Target = hero.Node;
        follow.Offset = Vector3.Zero;
        follow.Sharpness = 5f;
        hero.Node.Position = new Vector3(10, 0, 0);
        rt.Step(Dt);
        float first = follow.Node.Position.X;
        // The gap is 10 units. A first step must cover part of it, neither standing still nor
        // jumping to the target.
        Assert.InRange(first, 0.1f, 2f);
        Run(rt, 3f);
        // The upper bound of exactly 10 is what catches an overshoot; the lower one demands that
        // the gap is nearly closed after three more seconds.
        Assert.InRange(follow.Node.Position.X, 9.9f, 10f);
    }

    /// <summary>
    /// With flat ends the smooth curve is 3t² - 2t³, so at 0.25 it gives 0.1875 - 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(TangentMode.Linear, 0.25f, 0.25f)]
    [InlineData(TangentMode.Smooth, 0.25f, 0.15625f)] // flat ends: smoothstep
    [InlineData(TangentMode.Flat, 0.5f, 0.5f)]
    [InlineData(TangentMode.Linear, -1f, 0f)]         // holds the first value before the keys
    [InlineData(TangentMode.Smooth, 7f, 1f)]          // and the last after them
    public void TwoKeyCurves(TangentMode mode, float t, float expected)
    {
        var c = new Curve(new CurveKey(0, 0, mode), new CurveKey(1, 1, mode));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void SmoothInnerKeyHasNoKinkAndKeysAreHitExactly()
    {
        var c = new Curve().AddKey(1f, 1f).AddKey(0f, 0f).AddKey(0.5f, 0.8f); // out of order on purpose
        // Hitting 0.8 here depends on the keys being put in time order, since the middle key was
        // added last.
        Assert.Equal(0.8f, c.Evaluate(0.5f), 6);
        float h = 1e-3f;
        // Slopes just before and just after the inner key, by finite difference; a kink would show
        // as two different values.
        float left = (c.Evaluate(0.5f) - c.Evaluate(0.5f - h)) / h;
        float right = (c.Evaluate(0.5f + h) - c.Evaluate(0.5f)) / h;
        Assert.Equal(left, right, 1);
        Assert.Equal(1f, c.Evaluate(1f));
    }

    [Fact]
    public void CurveLoadsFromContentJson()
    {
        var c = Content.ContentStore.ParseJson<Curve>("""{ "Keys": [ { "Time": 0, "Value": 0, "Mode": "Linear" }, { "Time": 2, "Value": 1, "Mode": "Linear" } ] }""", "curve.json");
        // Time 1 is halfway between the keys at 0 and 2, so the linear value is halfway between 0
        // and 1.
        Assert.Equal(0.5f, c.Evaluate(1f), 6);
    }

    private sealed class Walker : Component
    {
        /// <summary>
        /// Sets a fixed position rather than adding to it, so the expected result does not depend
        /// on the step length or the number of steps.
        /// </summary>
        protected override void OnUpdate() => Node.Position = new Vector3(2, 0, 5);
    }
}
