/*
 * Boots the whole game without a window, loads each quarry probe scene by name and checks what it
 * presents after 120 frames. The probe scenes must be registered after start-up and before
 * loading.
 */
using Fjordheim.Desktop.Probes;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Tests.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Tests.Quarry;

public class QuarryProbeSceneTests
{
    // (scene, popup shows the gate)
    [Theory]
    [InlineData(QuarryProbeScene.SCENE_NAME, false)]
    [InlineData(QuarryProbeScene.GATED_SCENE_NAME, true)]
    public void the_probe_opens_the_popup_over_a_producing_quarry_with_the_carriage_half_way(string scene, bool gated)
    {
        using var folder = new SaveFolder();
        using var log = CaptureLogSink.Install();
        // A fixed seed and fake platform services in a temporary folder keep the run repeatable
        // and away from real saves.
        var runtime = new Runtime(new RuntimeOptions { Seed = 7, Services = PlatformServices.CreateFakes(folder.root) });
        var host = new HeadlessHost(runtime);
        GameBoot.startUp(runtime);
        ProbeScenes.register(runtime);
        runtime.Scenes.LoadNow(scene);
        host.Step(120);

        var quarry = runtime.FindFirst<QuarryBuilding>()!;
        Assert.True(quarry.startedToProduction);
        var popup = runtime.FindFirst<QuarryPopup>(includeInactive: true)!;
        Assert.True(popup.isShowing);
        Assert.Equal(gated, popup._requiredImage!.ActiveSelf);
        var a = quarry._animation!;
        var half = Vector3.Lerp(a.endPoint!.Position, a.startPoint!.Position, 0.5f);
        // Measured as a distance in all three axes, so a carriage off its track fails as well.
        Assert.True(Vector3.Distance(half, a._carriage!.Node.Position) < 0.01f);
        Assert.Empty(log.Sink.Messages(LogLevel.Error));
    }
}
