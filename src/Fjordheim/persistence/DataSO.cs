using Fjordheim.Engine.Logging;

namespace Fjordheim.Persistence;

/// <summary>Game-wide settings and bookkeeping. Always the first record of the save list.</summary>
public class DataSO : BaseDataObject
{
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
}
