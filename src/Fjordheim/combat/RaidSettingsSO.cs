using System.Collections.Generic;

namespace Fjordheim.Combat;

/// <summary>When the home village is raided (combat/raids.json).</summary>
public sealed class RaidSettingsSO
{
    public const string FILE = "combat/raids.json";

    /// <summary>Seconds at home between one raid's end (or the first home visit) and the next raid.</summary>
    public float attackInverval = 240f;
    /// <summary>Raids begin once this many enemy villages are conquered.</summary>
    public int attackAfterLevel = 2;

    /// <summary>Faults a designer can make here, as field and message.</summary>
    public List<(string field, string message)> check()
    {
        var faults = new List<(string, string)>();
        if (!float.IsFinite(attackInverval) || attackInverval < MIN_INTERVAL)
            faults.Add((nameof(attackInverval), $"the time between raids must be at least {MIN_INTERVAL} seconds"));
        if (attackAfterLevel < 0)
            faults.Add((nameof(attackAfterLevel), "the number of conquered villages before raids cannot be negative"));
        return faults;
    }

    /// <summary>Shorter than this and one raid's last raider would hardly be down before the next came.</summary>
    public const float MIN_INTERVAL = 10f;
}
