using System.Collections.Generic;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Persistence;

/// <summary>Game-wide settings and bookkeeping. Always the first record of the save list.</summary>
public class DataSO : BaseDataObject
{
    /// <summary>Data versions have six digits; the first data version there was.</summary>
    public const int FIRST_VERSION = 100000;
    public const int MAX_VERSION = 999999;

    public int level = 1;
    /// <summary>Data version of the build that last wrote the save (six digits, first three = major).</summary>
    public int version;
    public long firstLaunchTime;
    public long initialPlayTime;
    public bool disableAds;
    public bool disableHaptic;
    public bool sound = true;

    public override void reset()
    {
        Log.Info("[DataSO::reset]");
        level = 1;
        firstLaunchTime = 0;
        initialPlayTime = 0;
        disableAds = false;
        disableHaptic = false;
        sound = true;
    }

    /// <summary>
    /// A stored version beyond six digits is damage, not a newer build: read as the
    /// first data version, so no migration is skipped over it.
    /// </summary>
    public static int checkedVersion(int version) => version is < 0 or > MAX_VERSION ? FIRST_VERSION : version;

    public override void checkLoadedValues(List<string> corrections)
    {
        level = within(level, 1, int.MaxValue, nameof(level), corrections);
        int v = checkedVersion(version);
        if (v != version)
        {
            corrections.Add($"version {version} -> {v}");
            version = v;
        }
        firstLaunchTime = stampUpToNow(firstLaunchTime, nameof(firstLaunchTime), corrections);
        initialPlayTime = stampUpToNow(initialPlayTime, nameof(initialPlayTime), corrections);
    }
}
