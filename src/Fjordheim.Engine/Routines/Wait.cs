namespace Fjordheim.Engine.Routines;

/// <summary>What a routine yields to say how long it waits. Yielding null waits one frame.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

/// <summary>Waits a number of game seconds (or real seconds).</summary>
public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds, bool realTime = false)
    {
        Seconds = seconds;
        RealTime = realTime;
    }

    public float Seconds { get; }
    public bool RealTime { get; }
}

/// <summary>Resumes after the frame's after-every-frame hooks, before destroys.</summary>
public sealed class WaitEndOfFrame : WaitInstruction
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Resumes once the condition holds (checked each frame in the routine phase).</summary>
public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitSeconds RealSeconds(float s) => new(s, realTime: true);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
