using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Persistence;
using Fjordheim.Simulation;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Quarry;

namespace Fjordheim.Tests.Village;

/// <summary>
/// A stone leaving the hero is credited to the site in the same commit; its
/// flight is only a picture. A kill at any write of a delivery, inside the
/// completion window too, leaves stock plus site as they were plus nothing lost.
/// </summary>
public class DeliveryKillTests
{
    private const long STOCK = 25;
    private static readonly Vector3 HQ = HomeLayout.place(BuildingType.Main);
    // Short of the site's volume, on the path from the start.
    private static readonly Vector3 BEFORE_SITE = HQ - new Vector3(0f, 0f, 6f);

    /// <summary>Delivers to the headquarters site with the disk dying after <paramref name="writesLeft"/> record writes (null: never); returns the writes the delivery made.</summary>
    private static int deliver(SaveFolder folder, int? writesLeft)
    {
        var files = new KillableFileSystem();
        using var sim = Simulation.Simulation.create().dataFolder(folder.root)
            .withSaves(root => new DatabaseOptions { fileSystem = files, dataRoot = root })
            .before(db => { db.inventorySO.stoneCount = STOCK; db.saveGame(db.inventorySO); })
            .build();
        Assert.True(sim.walkTo(BEFORE_SITE, 0.5f));
        Assert.Equal(0, sim.db.buildingRecord("hq")!.collectedStone);
        files.committed.Clear();
        files.writesLeft = writesLeft;
        Assert.True(sim.walkTo(HQ, 0.5f));
        sim.host.RunUntil(() => sim.db.buildingRecord("hq")!.constructionCompleted, 600);
        sim.host.RunFor(1f);
        return files.committed.Count;
    }

    [Fact]
    public void A_kill_at_any_write_of_a_delivery_loses_no_stone_and_a_full_site_is_finished_at_the_next_start()
    {
        int writes;
        using (var reference = new SaveFolder()) writes = deliver(reference, null);
        Assert.True(writes >= 20, $"{writes} writes for 20 stones");

        var killPoints = new SortedSet<int> { 0, 1, 2, 3, writes / 2, writes / 2 + 1, writes - 3, writes - 2, writes - 1 };
        foreach (int kill in killPoints)
        {
            using var folder = new SaveFolder();
            deliver(folder, kill);

            // The process died; the game starts again on what reached the disk.
            using var again = Simulation.Simulation.create().dataFolder(folder.root).build();
            var hq = again.db.buildingRecord("hq")!;
            long stock = again.inventory.stoneCount;
            Assert.True(stock + hq.collectedStone == STOCK, $"kill after {kill} of {writes} writes: stock {stock} + site {hq.collectedStone} != {STOCK}");
            if (hq.collectedStone >= hq.neededStone)
                Assert.True(hq.constructionCompleted && again.hq.completed, $"kill after {kill}: a full site was not finished at the start");
        }
    }
}
