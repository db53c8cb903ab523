using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using System.Diagnostics;
using System.Runtime;

namespace Fjordheim.FrameBench;

/// <summary>
/// Frame-time harness: builds a named scene in the headless host, warms it up,
/// then times N frame steps. Prints p50, p99 and max step time, the bytes the
/// frame allocated on average in steady state, and the garbage collections of
/// the timed frames.
/// Usage: Fjordheim.FrameBench [scene] [frames] [--warmup N] [--alloc]
///   --warmup N  a fixed warm-up of N frames instead of waiting for the compiler to settle
///   --alloc     also print which types the timed frames allocated (sampled by the runtime)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var positional = new List<string>();
        int? fixedWarmUp = null;
        bool allocTypes = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[i + 1], out int w)) { fixedWarmUp = w; i++; }
            else if (args[i] == "--alloc") allocTypes = true;
            else positional.Add(args[i]);
        }
        string sceneName = positional.Count > 0 ? positional[0] : "objects1000";
        int frames = positional.Count > 1 && int.TryParse(positional[1], out int f) ? f : 3000;
        if (!BenchScenes.All.TryGetValue(sceneName, out var build))
        {
            Console.Error.WriteLine($"Unknown scene '{sceneName}'. Known: {string.Join(", ", BenchScenes.All.Keys)}");
            return 2;
        }

        var builder = Fjordheim.Simulation.Simulation.create().withSeed(7).scene(build);
        bool game = BenchScenes.GameScenes.Contains(sceneName);
        // The game's scenes look at the device's own network, as the desktop game does,
        // so a costly look shows here too.
        if (game) builder.withServices(s => s.Network = new Fjordheim.Engine.Platform.SystemReachability());
        using var sim = (game ? builder : builder.bare()).build();
        var host = sim.host;
        // As the desktop host plays: saves are written off the frame.
        if (game) sim.db.store.writeInBackground();
        if (BenchScenes.Drive.TryGetValue(sceneName, out var drive)) drive(host);

        var warm = Stopwatch.StartNew();
        int warmFrames = fixedWarmUp ?? WarmUntilSettled(host);
        if (fixedWarmUp is { } n) host.Step(n);
        Console.WriteLine(fixedWarmUp is null
            ? $"warm-up {warmFrames} frames, {warm.Elapsed.TotalSeconds:F1} s, until no method was compiled for {SettleFrames} frames and {SettleSeconds} s"
            : $"warm-up {warmFrames} frames (fixed), {warm.Elapsed.TotalSeconds:F1} s");
        // Start-up garbage goes now, as the game does before its first frame, so the run shows only its own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        using var sampler = allocTypes ? new AllocationSampler() : null;
        var times = new double[frames];
        long allocated = 0;
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        var gc = new GcWatch();
        var sw = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
            gc.Poll();
        }
        process.Refresh();
        double cpuPerFrame = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        long compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
        int worst = Array.IndexOf(times, times.Max());
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"scene {sceneName}, {frames} frames");
        Console.WriteLine($"step p50 {Percentile(sorted, 0.50):F4} ms, p99 {Percentile(sorted, 0.99):F4} ms, max {sorted[^1]:F4} ms (frame {worst + 1})");
        // On a machine shared with other work the wall clock counts the waits for a core too;
        // the processor time the run used counts only its own work, so ratios between scenes hold better.
        Console.WriteLine($"processor time {cpuPerFrame:F4} ms per frame (mean over the timed frames, all threads)");
        Console.WriteLine($"allocated {allocated / (double)frames:F1} bytes per frame ({allocated} in all)");
        Console.WriteLine(gc.Summary("garbage collection"));
        Console.WriteLine($"methods compiled during the timed frames: {compiled}");
        if (BenchScenes.Report.TryGetValue(sceneName, out var report)) Console.WriteLine(report(host));
        sampler?.Print(Console.Out);
        if (game) sim.db.store.stopWritingInBackground();
        return 0;
    }

    private const int SettleFrames = 1200;
    private const double SettleSeconds = 1.0;
    private const double GiveUpSeconds = 120.0;

    /// <summary>
    /// Steps until the runtime has stopped compiling: no method compiled (first
    /// compilation or a tier-up) for both a stretch of frames, so once-a-second
    /// work has been called often enough to tier up, and a stretch of wall time,
    /// so the compiler's background delay has passed. Returns the frames stepped.
    /// </summary>
    private static int WarmUntilSettled(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0, quietSince = 0;
        double quietFrom = 0;
        long last = JitInfo.GetCompiledMethodCount();
        while (clock.Elapsed.TotalSeconds < GiveUpSeconds)
        {
            host.Step(60);
            frames += 60;
            long now = JitInfo.GetCompiledMethodCount();
            if (now != last)
            {
                last = now;
                quietSince = frames;
                quietFrom = clock.Elapsed.TotalSeconds;
                continue;
            }
            if (frames - quietSince >= SettleFrames && clock.Elapsed.TotalSeconds - quietFrom >= SettleSeconds) return frames;
        }
        Console.WriteLine($"the compiler had not settled after {GiveUpSeconds} s of warm-up; timing anyway");
        return frames;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
