namespace Fjordheim.Engine.Core;

/// <summary>Game and real time of one runtime, advanced once per frame step.</summary>
public sealed class Clock
{
    /// <summary>Game seconds of the current frame (scaled).</summary>
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Game seconds since the runtime started.</summary>
    public float Now => (float)NowPrecise;
    public double NowPrecise { get; private set; }
    /// <summary>Real seconds since the runtime started; unaffected by the time scale.</summary>
    public float RealNow => (float)RealNowPrecise;
    public double RealNowPrecise { get; private set; }
    public float Scale { get; set; } = 1f;
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        UnscaledDelta = realDelta;
        Delta = realDelta * Scale;
        NowPrecise += Delta;
        RealNowPrecise += realDelta;
        FrameCount++;
    }
}

/// <summary>Shortcuts to the clock of the current runtime, for behaviour code.</summary>
public static class Time
{
    public static float Delta => Runtime.Current.Clock.Delta;
    public static float UnscaledDelta => Runtime.Current.Clock.UnscaledDelta;
    public static float Now => Runtime.Current.Clock.Now;
    public static float RealNow => Runtime.Current.Clock.RealNow;
    public static int FrameCount => Runtime.Current.Clock.FrameCount;
}
