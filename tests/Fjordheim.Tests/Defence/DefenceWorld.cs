using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Village;
using Fjordheim.Village;

namespace Fjordheim.Tests.Defence;

/// <summary>The home village with its first buildings finished, and raiders placed by hand.</summary>
public static class DefenceWorld
{
    /// <summary>The save-list keys of the order, in order.</summary>
    public static readonly string[] ORDER = { "hq", "quarry", "tower1", "hospital", "barracks", "portal", "shop", "blacksmith", "tower2", "tower3" };

    /// <summary>A village whose first <paramref name="finished"/> buildings stand finished, with the one after them found but not built.</summary>
    public static VillageWorld withFinished(int finished, Action<Database>? more = null, bool nextFound = true) =>
        new(beforeScene: db =>
        {
            for (int i = 0; i < finished; i++)
            {
                var r = db.buildingRecord(ORDER[i])!;
                r.constructionCompleted = true;
                r.collectedStone = r.neededStone;
            }
            db.buildingRecord("hq")!.level = 5;
            db.inventorySO.nextBuildingIdToDiscover = Math.Min(ORDER.Length, finished + (nextFound ? 1 : 0));
            more?.Invoke(db);
            // As a play before this one left it on disk.
            db.saveGame();
        });

    /// <summary>The placed building of save-list key <paramref name="key"/>.</summary>
    public static BaseBuilding? placed(this VillageWorld w, string key) => w.sim.building(key);

    /// <summary>An enemy swordsman standing at <paramref name="at"/>, waiting (he searches for no one).</summary>
    public static SoldierController raider(Vector3 at)
    {
        var s = SoldierCreator.create(SoldierType.Swordsman, Team.Villein)!;
        s.Node.Position = at;
        s.setOrderPosition(at);
        return s;
    }
}
