/*
 * Checks how the camera is adapted to tall screens, in two separate ways. CameraAspectController
 * shrinks the viewport and leaves bands, while CameraAspectFitter widens the field of view. Both
 * measure against a width to height ratio of 750/1334, about 0.5622, but they differ at exactly
 * 1:2, which the controller leaves alone and the fitter treats as tall.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.UI;

namespace Fjordheim.Tests.UI;

public sealed class CameraAspectTests : GameWorldTest
{
    /// <summary>
    /// Expected values are the viewport's X, Y, width and height as fractions of the screen. For
    /// 900 × 2000 the height is 0.45 / 0.5622 = 0.8004, and the rest is split evenly: (1 − 0.8004)
    /// / 2 = 0.0998.
    /// </summary>
    [Theory]
    [InlineData(900, 2000, 0f, 0.0998f, 1f, 0.8004f)] // 9 × 20: bands above and below
    [InlineData(500, 1000, 0f, 0f, 1f, 1f)]            // exactly 1:2 is left alone
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]           // the design shape
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]           // landscape
    public void a_very_tall_screen_letterboxes_the_camera(float w, float h, float x, float y, float width, float height)
    {
        runtime.Input.ViewSize = new Vector2(w, h);
        var o = new SceneObject("Cam");
        var camera = o.AddComponent<Camera>();
        o.AddComponent<CameraAspectController>();
        host.Step();
        var v = camera.Viewport;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(width, v.Z, 3);
        Assert.Equal(height, v.W, 3);
    }

    [Theory]
    [InlineData(900, 2000, 13.4663f)] // 2 × 60 × (750/1334 − 0.45)
    [InlineData(1000, 2000, 7.4663f)] // 1:2 counts as tall
    [InlineData(1080, 1920, 0f)]
    public void tall_screens_widen_the_main_and_listed_cameras_by_the_same_angle(float w, float h, float added)
    {
        runtime.Input.ViewSize = new Vector2(w, h);
        // The fitter's camera fields are filled inside Construct, and no frame is stepped
        // afterwards: the angles must already be widened when it returns.
        var (main, other) = runtime.Construct(() =>
        {
            var m = new SceneObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            m.FieldOfView = 60f;
            var o = new SceneObject("Other").AddComponent<Camera>();
            o.FieldOfView = 40f;
            var fitter = new SceneObject("Fitter").AddComponent<CameraAspectFitter>();
            fitter._mainCamera = m;
            fitter._otherCameras.Add(o);
            return (m, o);
        });
        Assert.Equal(60f + added, main.FieldOfView, 3);
        Assert.Equal(40f + added, other.FieldOfView, 3);
    }

    [Fact]
    public void the_fitter_without_any_camera_does_nothing()
    {
        runtime.Input.ViewSize = new Vector2(900, 2000);
        new SceneObject("Fitter").AddComponent<CameraAspectFitter>();
        host.Step();
        Assert.Empty(errors);
    }
}
