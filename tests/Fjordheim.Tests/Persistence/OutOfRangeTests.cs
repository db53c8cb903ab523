/*
 * Puts one damaged file through real starts of the save store. Each row of cases() gives the file,
 * its JSON, a fragment of the warning, a reader and the expected value. The theory starts the
 * store once, replaces that file, then starts twice more over new record lists. The first of these
 * must correct the value and warn once; the second must read the same value in silence, which
 * shows that the correction reached the disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>Values no save of this game can hold, written into one file each and read at a start.</summary>
public class OutOfRangeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every row, so each row works in its own folder, and Dispose
    /// ends it.
    /// </summary>
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private const long FUTURE = 4_102_444_800; // 2100-01-01

    // (file, what the file holds, what the correction says, what the record holds after)
    public static IEnumerable<object[]> cases()
    {
        // The reader gets the whole list and picks the record by the number in the file name:
        // DataSO_0 is l[0], ShopOfferSO_4 is l[4].
        object[] row(string file, string json, string said, Func<List<BaseDataObject>, object> read, object expected) =>
            new object[] { file, json, said, read, expected };
        yield return row("DataSO_0.sdata", "{\"version\":2147483647}", "version 2147483647 -> 100000", l => ((DataSO)l[0]).version, SaveTestKit.BUILD_VERSION);
        yield return row("DataSO_0.sdata", "{\"version\":120000,\"level\":-4}", "level -4 -> 1", l => ((DataSO)l[0]).level, 1);
        // The corrected stamp depends on the clock, so the reader returns whether it is no later
        // than now instead of the stamp itself.
        yield return row("DataSO_0.sdata", $"{{\"version\":120000,\"firstLaunchTime\":{FUTURE}}}", "firstLaunchTime", l => ((DataSO)l[0]).firstLaunchTime <= DateTimeOffset.UtcNow.ToUnixTimeSeconds(), true);
        yield return row("InventorySO_1.sdata", "{\"health\":1e20}", "health", l => ((InventorySO)l[1]).health, 1f);
        // Zero is a valid health that stays, but a positive value this close to zero becomes 1.
        yield return row("InventorySO_1.sdata", "{\"health\":1e-30}", "health", l => ((InventorySO)l[1]).health, 1f);
        // Two bad values in one file: the reader checks both, yet they must share a single
        // warning.
        yield return row("BackPackSO_2.sdata", "{\"equipedWeaponItem\":{\"equipType\":77,\"inventoryItem\":{\"itemLevel\":-3}}}", "equipType 77 -> Sword",
            l => (((BackPackSO)l[2]).equipedWeaponItem.equipType, ((BackPackSO)l[2]).equipedWeaponItem.inventoryItem!.itemLevel), (EquipItemType.Sword, 1));
        yield return row("BackPackSO_2.sdata", "{\"inventoryItems\":[{\"itemLevel\":2000000000,\"equipItemId\":-5}]}", "inventoryItems[0].itemLevel 2000000000 -> 10000",
            l => (((BackPackSO)l[2]).inventoryItems[0].itemLevel, ((BackPackSO)l[2]).inventoryItems[0].equipItemId), (InventoryItem.MAX_ITEM_LEVEL, 0));
        yield return row("CreatureSaveSO_3.sdata", $"{{\"saveItems\":[{{\"id\":\"a\",\"deathTime\":{FUTURE}}}]}}", "saveItems[0].deathTime",
            l => ((CreatureSaveSO)l[3]).saveItems[0].deathTime <= DateTimeOffset.UtcNow.ToUnixTimeSeconds(), true);
        // A bad offer is not clamped; the list ends up empty. Here only the grade is wrong, in the
        // next row only the rate.
        yield return row("ShopOfferSO_4.sdata", "{\"selectedOfferList\":[{\"offerType\":9,\"offeredStone\":3}],\"offerIndex\":0}", "unknown grade",
            l => ((ShopOfferSO)l[4]).selectedOfferList.Count, 0);
        yield return row("ShopOfferSO_4.sdata", "{\"selectedOfferList\":[{\"offerType\":2,\"offeredStone\":-6}],\"offerIndex\":0}", "rate below 1",
            l => ((ShopOfferSO)l[4]).selectedOfferList.Count, 0);
        yield return row("BuildingDataSO_5.sdata", "{\"level\":99999}", "level 99999 -> 1000", l => ((BuildingDataSO)l[5]).level, BuildingDataSO.MAX_LEVEL);
        yield return row("BuildingDataSO_5.sdata", "{\"collectedStone\":500}", "collectedStone 500 -> 20", l => ((BuildingDataSO)l[5]).collectedStone, 20);
        yield return row("QuarryBuildingDataSO_6.sdata", $"{{\"lastSavedTimespan\":{FUTURE}}}", "lastSavedTimespan",
            l => ((QuarryBuildingDataSO)l[6]).lastSavedTimespan <= DateTimeOffset.UtcNow.ToUnixTimeSeconds(), true);
    }

    [Theory]
    [MemberData(nameof(cases))]
    public void A_value_out_of_range_is_corrected_logged_once_and_written_back(string file, string json, string said, Func<List<BaseDataObject>, object> read, object expected)
    {
        // This start must come before the damage. In the other order it would already correct the
        // file, and the loop's first start would have nothing to report.
        new SaveStore(SaveTestKit.gameList(), _folder.root).startUp();
        SaveTestKit.writeFile(_folder.path(file), SaveTestKit.fileOf(json));

        for (int start = 0; start < 2; start++)
        {
            // A new list for each start, so the values come from the disk and not from objects
            // corrected in memory.
            var list = SaveTestKit.gameList();
            using var log = CaptureLogSink.Install();
            new SaveStore(list, _folder.root).startUp();

            Assert.Equal(expected, read(list));
            var warnings = log.Sink.Messages(LogLevel.Warning).Where(m => m.Contains(file) && m.Contains("corrected")).ToArray();
            // Said at the first start; the file written back holds nothing to say at the second.
            if (start == 0) Assert.Contains(said, Assert.Single(warnings));
            else Assert.Empty(warnings);
        }
    }
}
