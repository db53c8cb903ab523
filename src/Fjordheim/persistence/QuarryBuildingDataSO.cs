using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>The quarry's building record plus its stored production.</summary>
public class QuarryBuildingDataSO : BuildingDataSO
{
    public long storagedStone;
    /// <summary>Unix seconds of the last production update.</summary>
    public long lastSavedTimespan;

    public override void reset()
    {
        base.reset();
        storagedStone = 0;
        lastSavedTimespan = 0;
    }

    public override void checkLoadedValues(List<string> corrections)
    {
        base.checkLoadedValues(corrections);
        storagedStone = atLeastZero(storagedStone, nameof(storagedStone), corrections);
        lastSavedTimespan = stampUpToNow(lastSavedTimespan, nameof(lastSavedTimespan), corrections);
    }
}
