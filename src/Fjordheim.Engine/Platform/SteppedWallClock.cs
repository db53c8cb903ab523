namespace Fjordheim.Engine.Platform;

/// <summary>
/// A wall clock that moves only with the game's frames: a start time plus the
/// frames stepped times the fixed step. A recorded session and its replay read
/// the same time at the same frame, however fast either machine ran, so the
/// quarry and the timed jobs pay out on the same frame in both.
/// </summary>
public sealed class SteppedWallClock : IWallClock
{
    private readonly double _step;

    public SteppedWallClock(long startUnixSeconds, float step)
    {
        if (!(step > 0f) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be a positive number of seconds.");
        StartUnixSeconds = startUnixSeconds;
        _step = step;
    }

    public long StartUnixSeconds { get; }

    /// <summary>Frames stepped since the start; the host counts each step it runs.</summary>
    public long Frames { get; private set; }

    public void Advance() => Frames++;

    // Whole seconds from the product, not a sum of rounded steps: a long session drifts by nothing.
    public long UnixSeconds => StartUnixSeconds + (long)Math.Floor(Frames * _step);

    public DateTime LocalNow => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds).UtcDateTime;
}
