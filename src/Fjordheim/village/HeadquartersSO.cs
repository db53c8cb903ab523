using System.Collections.Generic;

namespace Fjordheim.Village;

/// <summary>The headquarters' upgrade prices: entry i is the stone for level i + 1 to i + 2.</summary>
public sealed class HeadquartersSO
{
    public List<int> upgradeStones = new();

    public int maxUpgradeLevel => upgradeStones.Count;
}
