/*
 * Runs the whole camera trip showcase scene in a headless world and checks that the camera flew
 * out, that both cameras gave the picture in turn, and that the recorder wrote one file per
 * picture. Screen capture is replaced by a fake whose requests can be inspected.
 */
using Fjordheim.Desktop.Probes;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;
using Fjordheim.UI;

namespace Fjordheim.Tests.UI;

public sealed class CameraTripSceneTests : GameWorldTest
{
    [Fact]
    public void the_showcase_flies_to_the_tower_and_back_and_records_what_the_player_saw()
    {
        var capture = new FakeScreenCapture();
        // The fake is in place before the scene loads, so the recorder's requests go to it from
        // the start.
        runtime.Services.ScreenCapture = capture;
        runtime.Input.ViewSize = new System.Numerics.Vector2(90, 160); // small pictures keep the test quick
        GameBoot.registerScenes(runtime);
        ProbeScenes.register(runtime);
        runtime.Scenes.LoadNow(CameraTripScene.SCENE_NAME);

        var seen = new HashSet<string>();
        bool flew = false;
        for (int f = 0; f < 600; f++)
        {
            host.Step();
            var trips = CameraManager.instance;
            flew |= trips.moveDirection == CameraMoveDirection.TimeBreak;
            if (CameraViews.PictureCamera(runtime) is { } picture) seen.Add(picture.Object.Name);
            // Stops early only once the trip has reached its target and ended, and never before
            // frame 300, which leaves time for pictures from the main camera too. Without a flight
            // the loop ends at 600 frames and the check below fails.
            if (flew && !trips.hasTransaction && f > 300) break;
        }

        Assert.True(flew);
        Assert.Equal(new[] { "Main Camera", "Transaction Camera" }, seen.OrderBy(n => n));
        var recorder = runtime.FindFirst<CameraTripRecorder>()!;
        Assert.True(recorder.picturesTaken > 10);
        var files = Directory.GetFiles(Path.Combine(runtime.Services.DataFolder.Root, "camera-trip"), "trip-*.png");
        Assert.Equal(recorder.picturesTaken, files.Length);
        Assert.Contains(capture.Requests, r => r.Camera.Object.Name == "Transaction Camera");
        Assert.Empty(errors);
    }
}
