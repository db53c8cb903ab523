using Fjordheim.Engine.Core;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Diagnostics;
using System.Numerics;

namespace Fjordheim.FrameBench;

/// <summary>
/// A 120 × 120 m village of 60 obstacles (houses, some turned, rocks and trees)
/// with a crowd walking between the lane crossings: every agent that comes near
/// its place heads for another, so path searches never stop. The driver
/// prints the navigation step's own p50 and p99 every 1,000 frames; the
/// harness's figures are for the whole frame.
/// </summary>
internal static class NavArena
{
    public const float Half = 60f;

    public static void Build(int agents)
    {
        var runtime = Runtime.Current;
        PhysicsWorld.Attach(runtime);
        var nav = NavWorld.Attach(runtime);
        var random = new Fjordheim.Engine.Mathematics.RandomSource(19);
        int placed = 0;
        for (int row = 0; row < 8 && placed < 60; row++)
        {
            for (int column = 0; column < 8 && placed < 60; column++)
            {
                if ((row == 3 || row == 4) && (column == 3 || column == 4)) continue; // the square in the middle
                float x = -52.5f + column * 15f + random.Range(-3f, 3f);
                float z = -52.5f + row * 15f + random.Range(-3f, 3f);
                var o = new SceneObject("obstacle" + placed);
                switch (placed % 6)
                {
                    case 4:
                        o.Node.Position = new Vector3(x, 1f, z);
                        o.AddComponent<SphereCollider>().Radius = random.Range(1f, 2.5f);
                        break;
                    case 5:
                        o.Node.Position = new Vector3(x, 2f, z);
                        var trunk = o.AddComponent<CapsuleCollider>();
                        trunk.Radius = 0.6f;
                        trunk.Height = 4f;
                        break;
                    default:
                        o.Node.Position = new Vector3(x, 1.5f, z);
                        o.Node.EulerAngles = new Vector3(0f, placed % 3 == 0 ? random.Range(0f, 90f) : 0f, 0f);
                        o.AddComponent<BoxCollider>().Size = new Vector3(random.Range(4f, 9f), 3f, random.Range(4f, 9f));
                        break;
                }
                placed++;
            }
        }
        // The first build pays for compiling the code; the second is what a village load costs.
        var watch = Stopwatch.StartNew();
        nav.Build(new Vector2(-Half), new Vector2(Half));
        double first = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        nav.Build(new Vector2(-Half), new Vector2(Half));
        watch.Stop();
        Console.WriteLine($"walkable area {nav.Grid.Width} × {nav.Grid.Height} cells round {placed} obstacles built in {watch.Elapsed.TotalMilliseconds:F2} ms (first build {first:F2} ms)");

        var driver = new SceneObject("nav driver").AddComponent<NavDriver>();
        // The crossings of the lanes between the houses: 49 places, each shared by many walkers.
        driver.Goals = new Vector3[49];
        for (int g = 0; g < 49; g++) driver.Goals[g] = new Vector3(-45f + g % 7 * 15f, 0f, -45f + g / 7 * 15f);
        driver.Agents = new NavAgent[agents];
        driver.Next = new int[agents];
        for (int i = 0; i < agents; i++)
        {
            var o = new SceneObject("walker" + i);
            o.Node.Position = new Vector3(random.Range(-Half + 2f, Half - 2f), 0f, random.Range(-Half + 2f, Half - 2f));
            var agent = o.AddComponent<NavAgent>();
            agent.Radius = 0.4f;
            agent.Speed = 3f + (i % 5) * 0.25f;
            agent.StoppingDistance = 1f;
            driver.Agents[i] = agent;
            driver.Next[i] = i * 11 % 49;
            agent.Destination = driver.Goals[driver.Next[i]];
        }
    }

    private sealed class NavDriver : Component
    {
        public NavAgent[] Agents = [];
        public Vector3[] Goals = [];
        public int[] Next = [];
        private readonly double[] _times = new double[1000];
        private int _frame;

        protected override void OnUpdate()
        {
            for (int i = 0; i < Agents.Length; i++)
            {
                var a = Agents[i];
                if (a.PathPending || !a.HasPath || a.RemainingDistance > 3f) continue;
                Next[i] = (Next[i] * 5 + 3 + i % 7) % Goals.Length;
                a.Destination = Goals[Next[i]];
            }
        }

        protected override void OnLateUpdate()
        {
            _times[_frame++ % _times.Length] = NavWorld.Current.LastStepMilliseconds;
            if (_frame % _times.Length != 0) return;
            Array.Sort(_times);
            Console.WriteLine($"navigation step over the last {_times.Length} frames: p50 {_times[499]:F4} ms, p99 {_times[989]:F4} ms, max {_times[999]:F4} ms; {NavWorld.Current.PendingSearches} searches waiting");
        }
    }
}
