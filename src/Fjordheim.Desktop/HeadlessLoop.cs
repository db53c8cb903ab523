using Fjordheim.Desktop.Input;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using System.Diagnostics;

namespace Fjordheim.Desktop;

/// <summary>The game loop with no window and no sound, a fixed 1/60 s step, as fast as the machine runs it.</summary>
internal static class HeadlessLoop
{
    public static int Run(GameSession session, DesktopOptions options, StopSignal stop)
    {
        var runtime = session.Runtime;
        var input = new DesktopInput(options.HeldKeys);
        var stats = new FrameStats();
        {
            var sw = new Stopwatch();
            int frames = 0;
            while (!stop.Requested && !runtime.IsQuitting && (options.Frames is not { } limit || frames < limit))
            {
                sw.Restart();
                input.PollScripted(runtime.Input);
                session.AutoPlay?.beforeStep(runtime.Input);
                runtime.Step(HeadlessHost.DefaultDelta);
                stats.Add(sw.Elapsed.TotalMilliseconds);
                frames++;
                if (frames % 36000 == 0) Log.Info($"Headless: {frames} frames ({frames / 3600} game minutes).");
            }
            Log.Info(stats.Summary("Headless step", skipFirst: 10));
        }
        return 0;
    }
}
