/*
 * Checks that a headless world can be replayed exactly and that RunUntil counts its frames. Run
 * builds a scene of one walker and twenty wanderers, drives it with scripted input and returns a
 * hash of the final state, which the first test compares between seeds.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Core;

public class HeadlessHostTests
{
    /// <summary>A small world that uses input, the seeded random source, routines and tweens.</summary>
    private static ulong Run(int seed, int frames)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        host.Runtime.Scenes.Register("play", _ =>
        {
            new SceneObject("walker").AddComponent<Walker>();
            for (int i = 0; i < 20; i++) new SceneObject("wanderer" + i).AddComponent<Wanderer>();
        });
        host.Runtime.Scenes.LoadNow("play");
        // The joystick depends on the frame number alone, so runs of equal length get equal input.
        host.InputScript = (frame, input) =>
            input.Joystick = new Vector2(MathF.Sin(frame * 0.05f), MathF.Cos(frame * 0.03f));
        host.Step(frames);
        return host.StateHash();
    }

    private sealed class Walker : Component
    {
        protected override void OnUpdate()
        {
            var j = Runtime.Input.Joystick;
            Node.Position += new Vector3(j.X, 0, j.Y) * 4f * Runtime.Clock.Delta;
        }
    }

    private sealed class Wanderer : Component
    {
        protected override void OnStart() => Hop();

        private void Hop()
        {
            // The wanderers draw from the runtime's one seeded source, and each finished tween
            // schedules the next hop. A change in the order of callbacks would therefore change
            // later draws and the hash.
            var target = Runtime.Random.InsideUnitSphere() * 10f;
            Node.TweenMove(target, Runtime.Random.Range(0.2f, 1f)).OnComplete(() => Invoke(Runtime.Random.Range(0f, 0.3f), Hop));
        }
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_world_and_another_seed_does_not()
    {
        ulong a = Run(7, 600), b = Run(7, 600), c = Run(8, 600);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_or_gives_up()
    {
        var host = new HeadlessHost();
        // One second takes 60 frames. The second call gives up after its 10, which still count,
        // hence 70.
        Assert.True(host.RunUntil(() => host.Runtime.Clock.Now >= 1f, 100));
        Assert.Equal(60, host.Frame);
        Assert.False(host.RunUntil(() => false, 10));
        Assert.Equal(70, host.Frame);
    }
}
