using System;
using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>One home-village building. The first five fields come from the shipped content.</summary>
public class BuildingDataSO : BaseDataObject
{
    /// <summary>No building is raised this far; beyond it the price and output tables overflow.</summary>
    public const int MAX_LEVEL = 1000;

    [DesignerOwned] public string displayName = "";
    [DesignerOwned] public BuildingType buildingType;
    [DesignerOwned] public string description = "";
    [DesignerOwned] public bool showDescription = true;
    [DesignerOwned] public int neededStone;
    public int level = 1;
    public bool constructionCompleted;
    public int collectedStone;

    public override void reset()
    {
        level = 1;
        constructionCompleted = false;
        collectedStone = 0;
    }

    public override void checkLoadedValues(List<string> corrections)
    {
        // A site never holds more than it needs; the extra would be stone from nowhere.
        collectedStone = within(collectedStone, 0, Math.Max(0, neededStone), nameof(collectedStone), corrections);
        // Level 1 is the lowest there is; prices are looked up by level - 1.
        level = within(level, 1, MAX_LEVEL, nameof(level), corrections);
    }
}
