using Fjordheim.Persistence;
using Fjordheim.Village;

namespace Fjordheim.Tests.Village;

/// <summary>The quarry of the home village is the working one, not a plain building.</summary>
public class HomeQuarryTests
{
    [Fact]
    public void A_finished_quarry_in_the_home_village_produces_and_opens_its_popup()
    {
        using var w = new VillageWorld(beforeScene: db =>
        {
            foreach (var key in new[] { "hq", "quarry" })
            {
                var r = db.buildingRecord(key)!;
                r.constructionCompleted = true;
                r.collectedStone = r.neededStone;
            }
            db.inventorySO.nextBuildingIdToDiscover = 2;
            // Saved just now and empty, so no offline catch-up fills it before we watch.
            var q = (QuarryBuildingDataSO)db.buildingRecord("quarry")!;
            q.storagedStone = 0;
            q.lastSavedTimespan = Fjordheim.Engine.Core.Runtime.Current.Services.WallClock.UnixSeconds;
        });

        var quarry = w.runtime.FindFirst<QuarryBuilding>();
        Assert.NotNull(quarry);
        Assert.True(Fjordheim.UI.PopupManager.instance.GetPopupById("quarry") is not null);

        var record = (QuarryBuildingDataSO)quarry!.buildingData;
        long before = record.storagedStone;
        w.host.RunFor(30f);
        Assert.True(record.storagedStone > before, "the quarry should have produced stone in 30 s");
    }
}
