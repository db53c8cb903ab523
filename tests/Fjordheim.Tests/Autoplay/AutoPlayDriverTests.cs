/*
 * Runs a headless host with two empty scenes to check how AutoPlayDriver gives a scene its player
 * and turns a tap into pointer input. On a step the host hands the frame number and input to a
 * script, which lets the driver write first and then records the pointer edges. An advert overlay
 * provides something to tap, and a later scene change shows that the old player is destroyed and a
 * single new one takes its place.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;
using Fjordheim.Periphery;

namespace Fjordheim.Tests.Autoplay;

/// <summary>The scripted player follows the scenes, and writes a tap as a press then a release.</summary>
public class AutoPlayDriverTests
{
    [Fact]
    public void Every_loaded_scene_gets_its_own_player_and_a_tap_is_a_press_then_a_release_on_the_same_spot()
    {
        var services = PlatformServices.CreateFakes();
        var adverts = new OverlayAdverts();
        services.Adverts = adverts;
        var host = new HeadlessHost(new RuntimeOptions { Seed = 7, Services = services });
        var runtime = host.Runtime;
        try
        {
            runtime.Scenes.Register("First", _ => { });
            runtime.Scenes.Register("Second", _ => { });
            runtime.Scenes.LoadNow("First");
            using var driver = new AutoPlayDriver(runtime);
            var taps = new List<(int frame, bool pressed, bool released, bool down, Vector2 at)>();
            host.InputScript = (frame, input) =>
            {
                // The driver must write before the pointer is read, or the list would miss this
                // frame's edges.
                driver.beforeStep(input);
                var p = input.Pointer;
                if (p.Pressed || p.Released) taps.Add((frame, p.Pressed, p.Released, p.IsDown, p.Position));
            };
            host.Step();
            var first = driver.player!;
            Assert.Equal("First", first.Object.Scene!.Name);
            // Nothing to see, nothing to do: the stick stays still.
            Assert.Equal(Vector2.Zero, runtime.Input.Joystick);

            adverts.ShowInterstitial();
            var overlay = runtime.FindFirst<AdvertOverlay>()!;
            Assert.True(host.RunUntil(() => !overlay.IsShowing, 120));
            // One tap leaves two entries: Pressed with IsDown set, then Released with IsDown clear
            // on the very next frame.
            Assert.Equal(2, taps.Count);
            Assert.Equal((true, false, true), (taps[0].pressed, taps[0].released, taps[0].down));
            Assert.Equal((false, true, false), (taps[1].pressed, taps[1].released, taps[1].down));
            Assert.Equal(taps[0].frame + 1, taps[1].frame);
            Assert.Equal(taps[0].at, taps[1].at);

            runtime.Scenes.Load("Second");
            // The scene asked for with Load gets two steps, so the swap and the new player are in
            // place before the checks.
            host.Step(2);
            Assert.True(first.IsDestroyed);
            Assert.Equal("Second", driver.player!.Object.Scene!.Name);
            Assert.Single(runtime.FindAll<AutoPlayer>());
        }
        finally
        {
            runtime.Quit();
        }
    }
}
