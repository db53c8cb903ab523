using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>One home-village building. The first five fields come from the shipped content.</summary>
public class BuildingDataSO : BaseDataObject
{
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
        collectedStone = atLeastZero(collectedStone, nameof(collectedStone), corrections);
        // Level 1 is the lowest there is; prices are looked up by level - 1.
        if (level < 1)
        {
            corrections.Add($"level {level} -> 1");
            level = 1;
        }
    }
}
