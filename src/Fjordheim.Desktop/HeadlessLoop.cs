using Fjordheim.Desktop.Input;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using System.Diagnostics;

namespace Fjordheim.Desktop;

/// <summary>The game loop with no window and no sound, a fixed 1/60 s step, as fast as the machine runs it.</summary>
internal static class HeadlessLoop
{
    /// <summary>The frames before the allocation count starts: first starts, first lists filled.</summary>
    private const int WarmFrames = 600;

    public static int Run(GameSession session, DesktopOptions options, StopSignal stop)
    {
        var runtime = session.Runtime;
        var input = new DesktopInput(options.HeldKeys) { DeveloperTools = options.DeveloperToolsAllowed };
        var stats = new FrameStats();
        // Collections are counted from the first frame on: what start-up left is not the game's.
        var gc = new GcWatch();
        float step = options.FixedStep ?? HeadlessHost.DefaultDelta;
        // Once a game minute: the interval the soak's figures are read at.
        int soakEvery = Math.Max(1, (int)MathF.Round(60f / step));
        using var soak = options.SoakLogPath is { } soakPath
            ? new SoakLog(soakPath, runtime.Services.DataFolder.Root, Path.Combine(runtime.Services.DataFolder.Root, Fjordheim.Persistence.SaveStore.SAVE_FOLDER), step,
                options.Record ? Path.Combine(runtime.Services.DataFolder.Root, ReplayRecorder.FOLDER) : null)
            : null;
        soak?.Sample(runtime, 0);
        {
            var sw = new Stopwatch();
            int frames = 0, worstFrame = 0;
            double worst = 0;
            long allocatedFrom = 0;
            // The slowest frames after the first, slowest first: where a hitch is, to look for its cause.
            var slowMs = new double[SlowestKept];
            var slowFrame = new int[SlowestKept];
            var slowJitMs = new double[SlowestKept];
            var slowJitCount = new int[SlowestKept];
            while (!stop.Requested && !runtime.IsQuitting && (options.Frames is not { } limit || frames < limit))
            {
                if (frames == 1) Log.Info($"Start-up: first frame stepped {StartUpTimes.SinceProcessStart():F2} s after the process started.");
                if (frames == WarmFrames) allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long jitCountBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                sw.Restart();
                input.PollScripted(runtime.Input);
                session.BeforeStep();
                runtime.Step(step);
                double ms = sw.Elapsed.TotalMilliseconds;
                stats.Add(ms);
                gc.Poll();
                frames++;
                if (frames > 1 && ms > worst) { worst = ms; worstFrame = frames; }
                if (frames > 1 && ms > slowMs[SlowestKept - 1])
                {
                    // How much of a slow frame the main thread spent compiling: what a warm-up could take off it.
                    double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
                    int jitCount = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitCountBefore);
                    keepSlow(slowMs, slowFrame, slowJitMs, slowJitCount, ms, frames, jitMs, jitCount);
                }
                if (frames % 36000 == 0) Log.Info($"Headless: {frames} frames ({frames / 3600} game minutes).");
                if (soak is not null && frames % soakEvery == 0)
                {
                    // The sample's full collection is no frame's cost: the next frame's timer starts after it.
                    soak.Sample(runtime, frames);
                }
            }
            Log.Info(stats.Summary("Headless step", skipFirst: 10));
            if (frames > 1) Log.Info($"Headless step max after the first frame: {worst:F2} ms (frame {worstFrame}).");
            if (frames > 1) Log.Info("Headless slowest frames: " + describeSlow(slowMs, slowFrame, slowJitMs, slowJitCount) + ".");
            if (frames > WarmFrames)
                Log.Info($"Headless allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedFrom) / (double)(frames - WarmFrames):F1} bytes per frame after frame {WarmFrames}.");
            Log.Info(gc.Summary("Headless garbage collection"));
            if (soak is not null) Log.Info(soak.Summary());
        }
        return 0;
    }

    private const int SlowestKept = 6;

    private static void keepSlow(double[] ms, int[] frame, double[] jitMs, int[] jitCount, double value, int at, double jit, int compiled)
    {
        int i = ms.Length - 1;
        while (i > 0 && ms[i - 1] < value)
        {
            ms[i] = ms[i - 1]; frame[i] = frame[i - 1]; jitMs[i] = jitMs[i - 1]; jitCount[i] = jitCount[i - 1];
            i--;
        }
        ms[i] = value;
        frame[i] = at;
        jitMs[i] = jit;
        jitCount[i] = compiled;
    }

    private static string describeSlow(double[] ms, int[] frame, double[] jitMs, int[] jitCount)
    {
        var parts = new List<string>();
        for (int i = 0; i < ms.Length && frame[i] > 0; i++)
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame {frame[i]} {ms[i]:F2} ms (compiling {jitMs[i]:F2} ms, {jitCount[i]} methods)"));
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}
