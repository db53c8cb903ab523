using System;
using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>
/// Base of every persistent record. Public instance fields are the saved data,
/// written in declaration order (base class first); properties are derived values.
/// </summary>
public class BaseDataObject
{
    /// <summary>Puts the record into the state of a new game.</summary>
    public virtual void reset() { }

    /// <summary>
    /// Called after the record was read from disk. Values a tampered or broken
    /// file could carry that the game cannot live with are put back in range; each
    /// correction is described in <paramref name="corrections"/> for the log.
    /// </summary>
    public virtual void checkLoadedValues(List<string> corrections) { }

    // The clock of the store that is loading, set around each check.
    [ThreadStatic] internal static Func<long>? loadingClock;

    /// <summary>Unix seconds now, by the loading store's clock (the real one when it has none).</summary>
    protected static long unixNow() => loadingClock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>A Unix-seconds stamp kept between 0 and now: a stamp in the future would pay or wait for time that never passed.</summary>
    protected static long stampUpToNow(long value, string name, List<string> corrections)
    {
        long now = unixNow();
        if (value < 0)
        {
            corrections.Add($"{name} {value} -> 0");
            return 0;
        }
        if (value <= now) return value;
        corrections.Add($"{name} {value} (in the future) -> {now}");
        return now;
    }

    protected static int within(int value, int min, int max, string name, List<string> corrections)
    {
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        corrections.Add($"{name} {value} -> {clamped}");
        return clamped;
    }

    protected static long atLeastZero(long value, string name, List<string> corrections)
    {
        if (value >= 0) return value;
        corrections.Add($"{name} {value} -> 0");
        return 0;
    }

    protected static int atLeastZero(int value, string name, List<string> corrections)
    {
        if (value >= 0) return value;
        corrections.Add($"{name} {value} -> 0");
        return 0;
    }
}
