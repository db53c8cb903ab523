/*
 * Opens the game database on a fake platform rooted in a test folder and checks what reaches
 * memory and disk. A first open creates the shipped records; a second open on the same folder
 * stands for a restart and reads them back. The last two tests swap in a content folder with a
 * faulty save list, once through Database.open and once through SaveCatalog.load directly.
 */
using System;
using System.IO;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class DatabaseTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call gives a new runtime over the same folder, so a second open sees the files of the
    /// first.
    /// </summary>
    private Runtime newRuntime() => new(new RuntimeOptions { Services = PlatformServices.CreateFakes(_folder.root) });

    /// <summary>
    /// The number in each name is the record's place in the save list, so inserting or moving a
    /// record changes the file names of others as well.
    /// </summary>
    private static readonly string[] SHIPPED_FILES =
    {
        "DataSO_0.sdata", "InventorySO_1.sdata", "BackPackSO_2.sdata", "CreatureSaveSO_3.sdata", "ShopOfferSO_4.sdata",
        "BuildingDataSO_5.sdata", "QuarryBuildingDataSO_6.sdata", "BuildingDataSO_7.sdata", "BuildingDataSO_8.sdata",
        "BuildingDataSO_9.sdata", "BuildingDataSO_10.sdata", "BuildingDataSO_11.sdata", "BuildingDataSO_12.sdata",
        "BuildingDataSO_13.sdata", "BuildingDataSO_14.sdata",
    };

    [Fact]
    public void Opening_on_a_fresh_device_builds_the_shipped_records_and_writes_them_all()
    {
        var db = Database.open(newRuntime());

        Assert.Same(db, Database.instance);
        // A missing file turns its entry into "missing ...", so the failure shows which one. The
        // count below rules out extra files.
        Assert.Equal(SHIPPED_FILES, Array.ConvertAll(SHIPPED_FILES, n => File.Exists(_folder.path(n)) ? n : "missing " + n));
        Assert.Equal(SHIPPED_FILES.Length, Directory.GetFiles(_folder.saveDir).Length);
        Assert.Equal(101000, db.dataSO.version);
        Assert.Equal(100, db.inventorySO.goldCount);
        Assert.Equal(4, db.shopOfferSO.potantialOffers.Count);
        var quarry = Assert.IsType<QuarryBuildingDataSO>(db.buildingRecord("quarry"));
        Assert.Equal((BuildingType.Quarry, 40), (quarry.buildingType, quarry.neededStone));
        Assert.Equal(BuildingType.Main, db.buildingRecords[0].buildingType);
        // Two towers must not share one object, or progress in one would show up in the other.
        Assert.NotSame(db.buildingRecord("tower2"), db.buildingRecord("tower3"));
    }

    [Fact]
    public void Reopening_reads_progress_back_while_designer_values_follow_the_build()
    {
        var first = Database.open(newRuntime());
        first.inventorySO.goldCount = 987;
        var hq = first.buildingRecord("hq")!;
        hq.level = 3;
        first.saveGame(first.inventorySO);
        first.saveGame(hq);
        // An older build shipped other texts and prices.
        string path = _folder.path("BuildingDataSO_5.sdata");
        // Edits the file to hold designer values other than the build's, while the saved level 3
        // stays in it.
        string old = SaveEnvelope.unwrap(File.ReadAllBytes(path)).Replace("\"neededStone\":20", "\"neededStone\":999").Replace("building.hq.name", "Old Hall");
        File.WriteAllBytes(path, SaveEnvelope.wrap(old));

        var again = Database.open(newRuntime());
        Assert.NotSame(first, again);
        Assert.Equal(987, again.inventorySO.goldCount);
        var reread = again.buildingRecord("hq")!;
        // Level 3 comes from disk; 20 and the name come from the build, in place of the 999 and
        // "Old Hall" in the file.
        Assert.Equal((3, 20, "building.hq.name"), (reread.level, reread.neededStone, reread.displayName));
    }

    [Fact]
    public void A_broken_save_list_stops_start_up_with_the_file_and_field()
    {
        string content = Path.Combine(_folder.root, "content");
        Directory.CreateDirectory(Path.Combine(content, "saves"));
        // The other two content files are copied unchanged, so the save list is the one thing
        // wrong.
        var shipped = new ContentStore();
        foreach (var f in new[] { SaveCatalog.BUILDINGS_FILE, SaveCatalog.SHOP_OFFERS_FILE })
            File.Copy(shipped.PathOf(f), Path.Combine(content, f));
        // DataSO is listed second here, while the lists in the next test start with it.
        File.WriteAllText(Path.Combine(content, SaveCatalog.SAVE_LIST_FILE), "{\"version\":100000,\"saveData\":[\"InventorySO\",\"DataSO\"]}");

        using var log = CaptureLogSink.Install();
        // Assert.Throws wants this exact type. Database.open is expected to throw
        // InvalidOperationException, while SaveCatalog.load in the next test throws
        // ContentException.
        var e = Assert.Throws<InvalidOperationException>(() => Database.open(newRuntime(), new DatabaseOptions { content = new ContentStore(content) }));
        Assert.Contains("saves/save_list.json", e.Message);
        Assert.Contains("saveData", e.Message);
        Assert.Contains(log.Sink.Messages(LogLevel.Error), m => m.Contains("saves/save_list.json"));
    }

    [Theory]
    [InlineData("{\"version\":100000,\"saveData\":[\"DataSO\",\"DataSO\"]}", "listed twice")]
    [InlineData("{\"version\":100000,\"saveData\":[\"DataSO\",\"building:nowhere\"]}", "no building 'nowhere'")]
    [InlineData("{\"version\":100000,\"saveData\":[\"DataSO\",\"GameStateSO\"]}", "not a saved record")]
    [InlineData("{\"version\":0,\"saveData\":[\"DataSO\"]}", "version")]
    public void Save_list_mistakes_are_named(string saveList, string expected)
    {
        string content = Path.Combine(_folder.root, "content");
        Directory.CreateDirectory(Path.Combine(content, "saves"));
        var shipped = new ContentStore();
        foreach (var f in new[] { SaveCatalog.BUILDINGS_FILE, SaveCatalog.SHOP_OFFERS_FILE })
            File.Copy(shipped.PathOf(f), Path.Combine(content, f));
        File.WriteAllText(Path.Combine(content, SaveCatalog.SAVE_LIST_FILE), saveList);
        var e = Assert.Throws<ContentException>(() => SaveCatalog.load(new ContentStore(content)));
        Assert.Contains(expected, e.Message);
    }
}
