/*
 * Plays the demo scene in a host without a window and checks how the figure walks and how the
 * camera follows. LoadDemo builds a fresh host for each case; the test then sets an InputScript
 * that holds the joystick, steps a fixed number of frames and compares positions. No real clock or
 * display is involved.
 */
using Fjordheim.Desktop.Probes;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

public class DemoSceneTests
{
    private static (HeadlessHost Host, SceneObject Figure) LoadDemo()
    {
        // A fixed seed keeps runs alike. Both sets of scenes are registered before LoadNow asks
        // for one by name.
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 });
        GameBoot.registerScenes(host.Runtime);
        ProbeScenes.register(host.Runtime);
        host.Runtime.Scenes.LoadNow(DemoSceneBuilder.SCENE_NAME);
        var figure = host.Runtime.FindWithTag(Tags.Player)!;
        Assert.NotNull(figure);
        return (host, figure);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void The_joystick_steers_the_figure_along_world_x_and_z(float jx, float jy)
    {
        // Installed before the scene loads, so errors logged during loading count as well as those
        // from the walk.
        using var cap = CaptureLogSink.Install();
        var (host, figure) = LoadDemo();
        var start = figure.Node.Position;
        host.InputScript = (_, input) => input.Joystick = new Vector2(jx, jy);
        host.Step(60);
        var moved = figure.Node.Position - start;
        // Full tilt for 60 steps should cover 4 units: joystick (0, -1) must end near (0, 0, -4),
        // within 0.2. Joystick y maps to world z, and height must not change.
        Assert.True(Vector3.Distance(moved, new Vector3(jx, 0, jy) * 4f) < 0.2f, $"moved {moved}");
        // It turns to face where it walks.
        Assert.True(Vector3.Dot(figure.Node.Forward, new Vector3(jx, 0, jy)) > 0.95f);
        Assert.Empty(cap.Sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_camera_follows_from_behind_and_above_looking_forward_and_down()
    {
        var (host, figure) = LoadDemo();
        host.InputScript = (_, input) => input.Joystick = new Vector2(0.7f, 0.7f);
        host.Step(240);
        var cam = Camera.Main!;
        Assert.NotNull(cam);
        var toFigure = figure.Node.Position - cam.Node.Position;
        // The figure walks diagonally, yet the camera must stay on its -Z side, more than 3 units
        // back and 3 up: it follows the position and does not swing round with the figure's
        // heading.
        Assert.True(toFigure.Z > 3f && cam.Node.Position.Y > figure.Node.Position.Y + 3f, $"camera at {cam.Node.Position}, figure at {figure.Node.Position}");
        Assert.True(cam.Node.Forward.Y < -0.3f && cam.Node.Forward.Z > 0.5f);
        // The figure stays in view.
        var onScreen = cam.WorldToScreen(figure.Node.Position + Vector3.UnitY, new Vector2(540, 960));
        // The point tested lies one unit above the figure's position, in a view of 540 by 960.
        Assert.InRange(onScreen.X, 0f, 540f);
        Assert.InRange(onScreen.Y, 0f, 960f);
    }
}
