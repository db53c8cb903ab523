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
            while (!stop.Requested && !runtime.IsQuitting && (options.Frames is not { } limit || frames < limit))
            {
                if (frames == 1) Log.Info($"Start-up: first frame stepped {StartUpTimes.SinceProcessStart():F2} s after the process started.");
                if (frames == WarmFrames) allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                input.PollScripted(runtime.Input);
                session.BeforeStep();
                runtime.Step(step);
                double ms = sw.Elapsed.TotalMilliseconds;
                stats.Add(ms);
                gc.Poll();
                frames++;
                if (frames > 1 && ms > worst) { worst = ms; worstFrame = frames; }
                if (frames % 36000 == 0) Log.Info($"Headless: {frames} frames ({frames / 3600} game minutes).");
                if (soak is not null && frames % soakEvery == 0)
                {
                    // The sample's full collection is no frame's cost: the next frame's timer starts after it.
                    soak.Sample(runtime, frames);
                }
            }
            Log.Info(stats.Summary("Headless step", skipFirst: 10));
            if (frames > 1) Log.Info($"Headless step max after the first frame: {worst:F2} ms (frame {worstFrame}).");
            if (frames > WarmFrames)
                Log.Info($"Headless allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedFrom) / (double)(frames - WarmFrames):F1} bytes per frame after frame {WarmFrames}.");
            Log.Info(gc.Summary("Headless garbage collection"));
            if (soak is not null) Log.Info(soak.Summary());
        }
        return 0;
    }
}
