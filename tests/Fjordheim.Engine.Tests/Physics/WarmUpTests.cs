/*
 * Checks that warming up physics and code early has no side effect on play and really compiles
 * what it should. The physics half runs the same seeded simulation twice through Tumble, once with
 * a warm-up in the middle, and compares state hashes. The code half counts compiled methods, using
 * the small nested generic types as a target that nothing else runs beforehand.
 */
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
        // Layer rules are static and may be left changed by another test, so both runs start from
        // a reset table.
        Layers.Reset();
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 });
        using var world = PhysicsWorld.Attach(host.Runtime);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("piece" + i);
            // Integer division picks the row: piece 7 gets x = 3 * 0.6, y = 0.5 + 1 * 0.7 and z =
            // 1 * 0.3.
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
            // Compares references, because a warm-up that swapped in another runtime and did not
            // restore it would leave later code talking to the wrong world.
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

    /// <summary>
    /// Being a struct matters here: the runtime compiles generic code separately for each value
    /// type, whereas reference types share one compiled body.
    /// </summary>
    private readonly struct Payload(int value) { public int Value { get; } = value; }

    private static class Relay<T>
    {
        public static int Pass(T item) => Deliver(item);
        private static int Deliver<U>(U item) => item is null ? 0 : 1;
    }

    private static class Caller
    {
        // Never run before the check: only the warm-up can have compiled what it calls.
        public static int Use() => Relay<Payload>.Pass(new Payload(3));
    }

    [Fact]
    public void The_code_warm_up_also_compiles_generic_code_called_over_a_struct_and_what_that_calls()
    {
        CodeWarmUp.CompileAll(new[] { typeof(WarmUpTests).Assembly });
        // The count is per thread, so compilation by tests running in parallel does not disturb
        // the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = Caller.Use();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(1, result);
        Assert.Equal(0, compiled);
    }
}
