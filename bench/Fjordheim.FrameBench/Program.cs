using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using System.Diagnostics;

namespace Fjordheim.FrameBench;

/// <summary>
/// Frame-time harness: builds a named scene in the headless host, warms it up,
/// then times N frame steps. Prints p50, p99 and max step time and the bytes
/// the frame allocated on average in steady state.
/// Usage: Fjordheim.FrameBench [scene] [frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string sceneName = args.Length > 0 ? args[0] : "objects1000";
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 3000;
        if (!BenchScenes.All.TryGetValue(sceneName, out var build))
        {
            Console.Error.WriteLine($"Unknown scene '{sceneName}'. Known: {string.Join(", ", BenchScenes.All.Keys)}");
            return 2;
        }

        var builder = Fjordheim.Simulation.Simulation.create().withSeed(7).scene(build);
        using var sim = (BenchScenes.GameScenes.Contains(sceneName) ? builder : builder.bare()).build();
        var host = sim.host;
        host.Step(300); // warm-up: JIT, first starts, list growth

        var times = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"scene {sceneName}, {frames} frames");
        Console.WriteLine($"step p50 {Percentile(times, 0.50):F4} ms, p99 {Percentile(times, 0.99):F4} ms, max {times[^1]:F4} ms");
        Console.WriteLine($"allocated {allocated / (double)frames:F1} bytes per frame");
        return 0;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
