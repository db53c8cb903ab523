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
