using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Physics;

public sealed class WarmUpTests
{
    /// <summary>A heap of bodies tumbling onto each other; warmed up (or not) once the world is running.</summary>
    private static (ulong Hash, bool CurrentKept) Tumble(bool warmUpMidway)
    {
        Layers.Reset();
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 });
        using var world = PhysicsWorld.Attach(host.Runtime);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("piece" + i);
            o.Node.Position = new Vector3(i % 4 * 0.6f, 0.5f + i / 4 * 0.7f, i % 3 * 0.3f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            else o.AddComponent<SphereCollider>().Radius = 0.3f;
            o.AddComponent<Rigidbody>().AngularVelocity = new Vector3(1f, 0.5f, -1f);
        }
        host.Step(20);
        bool kept = true;
        if (warmUpMidway)
        {
            PhysicsWarmUp.Run();
            kept = ReferenceEquals(Runtime.Current, host.Runtime);
        }
        host.Step(100);
        return (host.StateHash(), kept);
    }

    [Fact]
    public void The_warm_up_leaves_the_running_world_current_and_its_play_the_same()
    {
        var plain = Tumble(warmUpMidway: false);
        var warmed = Tumble(warmUpMidway: true);
        Assert.True(warmed.CurrentKept);
        Assert.Equal(plain.Hash, warmed.Hash);
    }

    [Fact]
    public void The_code_warm_up_gets_through_the_engine_and_the_physics_library()
    {
        Assert.True(CodeWarmUp.CompileAll(new[] { typeof(Runtime).Assembly, PhysicsWarmUp.LibraryAssembly }) > 500);
    }
}
