using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;

namespace TovikLib.Tests;

/// <summary>A fresh world per test, with the log captured.</summary>
public abstract class WorldTest : IDisposable
{
    private readonly CaptureLogSink.Scope _capture;

    protected WorldTest()
    {
        runtime = new Runtime();
        _capture = CaptureLogSink.Install();
    }

    protected Runtime runtime { get; }
    protected CaptureLogSink log => _capture.Sink;

    protected IEnumerable<string> errors => log.Messages(LogLevel.Error);
    protected IEnumerable<string> warnings => log.Messages(LogLevel.Warning);
    protected IEnumerable<string> infos => log.Messages(LogLevel.Log);

    /// <summary>Steps the world for about <paramref name="seconds"/> of game time at 60 frames a second.</summary>
    protected void run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f - 1e-3f);
        for (int i = 0; i < frames; i++) runtime.Step(1f / 60f);
    }

    public virtual void Dispose() => _capture.Dispose();
}
