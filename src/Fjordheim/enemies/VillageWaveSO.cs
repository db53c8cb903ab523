using System.Collections.Generic;

namespace Fjordheim.Enemies;

/// <summary>How many waves a village of a number range defends itself with (designer data).</summary>
public sealed class VillageWave
{
    public int minLevel;
    public int maxLevel;
    public int waveCount;
}

/// <summary>
/// The wave table and the pause before every wave after the first, as the
/// designers keep them in combat/village_waves.json.
/// </summary>
public sealed class VillageWaveSO
{
    public const string FILE = "combat/village_waves.json";

    public List<VillageWave> villageWaves = new();
    /// <summary>Seconds of countdown before each wave after the first; a countdown of T lasts T + 1 s.</summary>
    public int nextWaveTime = 3;

    /// <summary>The wave count of the first range holding <paramref name="villageId"/>, else of the last entry.</summary>
    public int waveCountOf(int villageId)
    {
        foreach (var w in villageWaves)
            if (w.minLevel <= villageId && villageId <= w.maxLevel) return w.waveCount;
        return villageWaves.Count > 0 ? villageWaves[^1].waveCount : 1;
    }

    /// <summary>Faults a designer can make in the table, as field and message.</summary>
    public List<(string field, string message)> check()
    {
        var faults = new List<(string, string)>();
        if (villageWaves.Count == 0) faults.Add(("villageWaves", "the table needs at least one entry: without one no village has a wave count"));
        for (int i = 0; i < villageWaves.Count; i++)
        {
            var w = villageWaves[i];
            if (w.waveCount < 1) faults.Add(($"villageWaves[{i}].waveCount", "a village needs at least one wave"));
            if (w.minLevel > w.maxLevel) faults.Add(($"villageWaves[{i}]", $"minLevel {w.minLevel} is above maxLevel {w.maxLevel}"));
        }
        return faults;
    }
}
