using System.Collections.Generic;
using Fjordheim.Persistence;

namespace Fjordheim.SaveCrashProbe;

/// <summary>The save list the probe writes and the test reads back; every field carries the round number.</summary>
public static class CrashProbeRecords
{
    public static List<BaseDataObject> make() => new()
    {
        new DataSO { version = 100000 },
        new InventorySO(),
        new BackPackSO(),
        // Sites that need more stone than any round number, so the collected stone can carry it.
        new BuildingDataSO { displayName = "Tower", buildingType = BuildingType.Tower, neededStone = int.MaxValue },
        new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry, neededStone = int.MaxValue },
    };

    public static void stamp(IReadOnlyList<BaseDataObject> records, int round)
    {
        foreach (var r in records)
            switch (r)
            {
                case DataSO d: d.initialPlayTime = round; d.firstLaunchTime = round; break;
                case InventorySO inv: inv.goldCount = round; inv.stoneCount = 2L * round; inv.swordmanCount = round % 1000; break;
                case BackPackSO bp:
                    bp.inventoryItems.Clear();
                    for (int i = 0; i < 1 + round % 7; i++) bp.inventoryItems.Add(new InventoryItem { id = "item-" + round, itemLevel = 1 + round % 100, equipItemId = i });
                    break;
                case QuarryBuildingDataSO q: q.storagedStone = round; q.lastSavedTimespan = round; q.collectedStone = round; break;
                case BuildingDataSO b: b.collectedStone = round; b.level = 1 + round % 9; break;
            }
    }

    /// <summary>The round a loaded record carries, or -1 when its fields disagree (a torn write).</summary>
    public static long roundOf(BaseDataObject r) => r switch
    {
        DataSO d => d.initialPlayTime == d.firstLaunchTime ? d.initialPlayTime : -1,
        InventorySO inv => inv.stoneCount == 2 * inv.goldCount && inv.swordmanCount == inv.goldCount % 1000 ? inv.goldCount : -1,
        BackPackSO bp => bp.inventoryItems.Count == 0 ? 0 : backPackRound(bp),
        QuarryBuildingDataSO q => q.storagedStone == q.lastSavedTimespan && q.collectedStone == q.storagedStone ? q.storagedStone : -1,
        BuildingDataSO b => b.collectedStone == 0 && b.level == 1 ? 0 : b.level == 1 + b.collectedStone % 9 ? b.collectedStone : -1,
        _ => -1,
    };

    // The round is in the items' ids; their count and level follow from it.
    private static long backPackRound(BackPackSO bp)
    {
        var first = bp.inventoryItems[0];
        if (!first.id.StartsWith("item-", System.StringComparison.Ordinal) || !long.TryParse(first.id[5..], out long round)) return -1;
        bool agree = bp.inventoryItems.Count == 1 + round % 7
            && bp.inventoryItems.TrueForAll(i => i.id == first.id && i.itemLevel == 1 + round % 100);
        return agree ? round : -1;
    }
}
