/*
 * Runs SaveStore against a real throw-away folder and checks what a start, a save, a failed write
 * or a lost file leaves on disk, in memory and in the log. A restart is played by making a fresh
 * gameList and a second store over the same folder, so values the test did not set on the new
 * records came from the files. File names join a record's type and its place in the list, so both
 * lists must have the same shape. SaveLossTests builds by hand the states that an interrupted save
 * or a vanished file leaves behind. xUnit creates the class anew for each test case, so no folder
 * is shared.
 */
using System;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class SaveStoreTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a store over this test's folder without starting it, so a test chooses between
    /// startUp, which reads or creates the files, and a bare saveGame. Calling it again over the
    /// same folder stands for the next launch of the game.
    /// </summary>
    private SaveStore open(System.Collections.Generic.List<BaseDataObject> list, ISaveFileSystem? fs = null) => new(list, _folder.root, null, fs);

    [Fact]
    public void A_first_start_resets_every_record_and_writes_one_file_each_named_by_type_and_place()
    {
        using var log = CaptureLogSink.Install();
        var list = SaveTestKit.gameList();
        ((InventorySO)list[1]).goldCount = 3;
        // This disk notes the target of each rename, which shows the order in which files got
        // their final names; a directory listing could not.
        var disk = new FaultyFileSystem();
        open(list, disk).startUp();

        Assert.Equal(SaveTestKit.GAME_LIST_FILES.OrderBy(n => n, StringComparer.Ordinal), _folder.names());
        // Files are written in list order, the data record's first.
        Assert.Equal(SaveTestKit.GAME_LIST_FILES, disk.renamedTo.ToArray());
        // The test set 3 before the start, so 100 proves that the record was reset and not just
        // left alone.
        Assert.Equal(100, ((InventorySO)list[1]).goldCount);
        Assert.Contains("[Database::versionCheck] First Installation.", log.Sink.Messages(LogLevel.Log));
        Assert.Contains("[Database::Awake] Database is working on Device Mode.", log.Sink.Messages(LogLevel.Log));
        Assert.Empty(SaveTestKit.errors(log.Sink));
        // The record is turned into text after the start, so the comparison includes whatever the
        // start itself changed in it.
        var text = SaveEnvelope.unwrap(File.ReadAllBytes(_folder.path("DataSO_0.sdata")));
        Assert.Equal(RecordJson.write(list[0]), text);
    }

    [Fact]
    public void Every_record_reads_back_as_it_was_saved()
    {
        var list = SaveTestKit.gameList();
        open(list).startUp();
        var data = (DataSO)list[0];
        data.firstLaunchTime = 1767225600; data.initialPlayTime = 1767229999; data.disableHaptic = true; data.sound = false; data.level = 3;
        var inv = (InventorySO)list[1];
        // The values are picked to expose lossy storage: 12.375 is exact in a float, and
        // 5,000,000,000 does not fit in an int.
        inv.health = 12.375f; inv.goldCount = 5_000_000_000; inv.stoneCount = 42; inv.swordmanCount = 3; inv.archerCount = 4;
        inv.soldierLossInWar = 2; inv.nextBuildingIdToDiscover = 5; inv.conqueredVillageProgress = 11; inv.mainBuildingAdCount = 2;
        var bp = (BackPackSO)list[2];
        bp.equipped = true; bp.badge = true;
        bp.equipedShieldItem.inventoryItem = InventoryItem.create(4, null);
        bp.equipedShieldItem.inventoryItem.equipItemId = 21;
        bp.inventoryItems.Add(InventoryItem.create(2, null));
        var creatures = (CreatureSaveSO)list[3];
        creatures.hasDeathBefore = true;
        creatures.saveItems.Add(new SaveItem { id = "forest_1", deathTime = 1767225000 });
        var shop = (ShopOfferSO)list[4];
        shop.selectedOfferList.Add(Offer.create(shop.potantialOffers[1]));
        shop.selectedOfferList[0].offeredStone = 9;
        shop.offerIndex = 0;
        var quarry = (QuarryBuildingDataSO)list[6];
        quarry.constructionCompleted = true; quarry.level = 4; quarry.collectedStone = 40; quarry.storagedStone = 17; quarry.lastSavedTimespan = 1767225601;
        ((BuildingDataSO)list[7]).collectedStone = 10;
        ((BuildingDataSO)list[8]).collectedStone = 30;
        // A second store over the same records overwrites the new-game files of the first start
        // with the values set above.
        var store = open(list);
        store.saveGame();

        // The fresh list has the same types in the same places, so each record finds its own file
        // again. Comparing the JSON of whole lists catches a lost field without naming it.
        var reread = SaveTestKit.gameList();
        open(reread).startUp();
        Assert.Equal(SaveTestKit.texts(list), SaveTestKit.texts(reread));
        // The two towers keep separate files.
        Assert.Equal((10, 30), (((BuildingDataSO)reread[7]).collectedStone, ((BuildingDataSO)reread[8]).collectedStone));
        // Empty slots come back as items that resolve to no template.
        var back = (BackPackSO)reread[2];
        Assert.NotNull(back.equipedWeaponItem.inventoryItem);
        Assert.False(back.equipedWeaponItem.inventoryItem!.hasItem);
        Assert.Equal(21, back.equipedShieldItem.inventoryItem!.equipItemId);
    }

    [Fact]
    public void Saving_one_record_writes_only_its_file_and_keeps_the_previous_one_as_backup()
    {
        var list = SaveTestKit.gameList();
        var store = open(list);
        store.startUp();
        // Taken after the first start, when each record has one file and no backup yet. The later
        // comparisons therefore see only what the single save did.
        var before = _folder.snapshot();
        ((InventorySO)list[1]).goldCount = 555;
        store.saveGame(list[1]);
        var after = _folder.snapshot();

        // The bytes that were current before the save must now be the backup, unchanged, while the
        // new value is in the main file.
        Assert.Equal(before["InventorySO_1.sdata"], after["InventorySO_1.sdata.bak"]);
        Assert.Contains("\"goldCount\":555", SaveEnvelope.unwrap(after["InventorySO_1.sdata"]));
        foreach (var name in before.Keys.Where(n => n != "InventorySO_1.sdata"))
            Assert.Equal(before[name], after[name]);
        // A leftover .tmp file would mean the new file never got its final name.
        Assert.DoesNotContain(after.Keys, n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_outside_the_list_is_not_written_and_says_so()
    {
        using var log = CaptureLogSink.Install();
        var store = open(SaveTestKit.gameList());
        // The list already holds an InventorySO, yet this one is refused: a record is matched as
        // an object, not by its type. The store was never started, so the folder must stay empty.
        store.saveGame(new InventorySO());
        Assert.Empty(_folder.names());
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("not in the save list"));
    }

    [Fact]
    public void A_failed_write_is_logged_with_the_file_and_reason_and_the_game_goes_on()
    {
        var list = SaveTestKit.gameList();
        open(list).startUp();
        var before = _folder.snapshot();
        // Installed after the healthy first start, so the single error counted below can only come
        // from the broken save.
        using var log = CaptureLogSink.Install();
        // Only writes for this one record fail, which lets the test see that the records before
        // and after it in the list are not held up.
        var broken = new FaultyFileSystem(failWritesTo: "InventorySO_1");
        var store = open(list, broken);
        ((InventorySO)list[1]).goldCount = 777;
        store.saveGame();

        var error = Assert.Single(SaveTestKit.errors(log.Sink));
        Assert.Contains("InventorySO_1.sdata", error);
        Assert.Contains("disk full", error);
        // A failed save must not roll back the running game: memory keeps 777 while the file keeps
        // its earlier bytes.
        Assert.Equal(777, ((InventorySO)list[1]).goldCount);
        Assert.Equal(before["InventorySO_1.sdata"], _folder.snapshot()["InventorySO_1.sdata"]);
        // The other records were still written.
        Assert.True(_folder.snapshot().ContainsKey("DataSO_0.sdata.bak"));
    }

    [Fact]
    public void A_missing_file_next_to_others_leaves_its_record_at_its_in_memory_values()
    {
        // The creature record gets a value that differs from a new game, so the test can tell a
        // normal load of the other files from a reset of the whole list.
        var list = SaveTestKit.gameList();
        open(list).startUp();
        ((CreatureSaveSO)list[3]).hasDeathBefore = true;
        open(list).saveGame();
        File.Delete(_folder.path("InventorySO_1.sdata"));
        // The backup has to go too, or the store would restore the record from it. File.Delete
        // does nothing when the file does not exist.
        File.Delete(_folder.path("InventorySO_1.sdata.bak"));

        var reread = SaveTestKit.gameList();
        ((InventorySO)reread[1]).goldCount = 1234;
        using var log = CaptureLogSink.Install();
        open(reread).startUp();
        // The 1234 set before the start survives. One missing file among others is not a first
        // installation, which would have set goldCount to 100.
        Assert.Equal(1234, ((InventorySO)reread[1]).goldCount);
        Assert.True(((CreatureSaveSO)reread[3]).hasDeathBefore);
        Assert.Empty(SaveTestKit.errors(log.Sink));
    }

    [Fact]
    public void A_file_lost_between_the_two_renames_comes_back_from_its_backup()
    {
        var list = SaveTestKit.gameList();
        var store = open(list);
        store.startUp();
        ((InventorySO)list[1]).goldCount = 321;
        store.saveGame(list[1]);
        // After the save the main file holds 321 and the backup the older 100. The two moves put
        // the 321 file in the backup's place and leave neither a main nor a temporary file, so 321
        // can only be read from the backup.
        File.Move(_folder.path("InventorySO_1.sdata"), _folder.path("InventorySO_1.sdata.tmp"), overwrite: true);
        File.Move(_folder.path("InventorySO_1.sdata.tmp"), _folder.path("InventorySO_1.sdata.bak"), overwrite: true);

        using var log = CaptureLogSink.Install();
        var reread = SaveTestKit.gameList();
        open(reread).startUp();
        Assert.Equal(321, ((InventorySO)reread[1]).goldCount);
        // Loading from the backup is not enough; the main file must also be back under its own
        // name.
        Assert.True(File.Exists(_folder.path("InventorySO_1.sdata")));
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("InventorySO_1.sdata is missing"));
    }

    [Fact]
    public void Out_of_range_values_in_a_file_are_corrected_on_load_with_a_warning()
    {
        // The version equals the one gameList gives its data record, so the start sees a save from
        // the same build.
        SaveTestKit.writeFile(_folder.path("DataSO_0.sdata"), SaveTestKit.fileOf("{\"version\":120000}"));
        // Each value breaks its limit in a different way: -9 becomes 0, NaN becomes 1 and 6 is cut
        // to 5. NaN is quoted because JSON has no such number.
        SaveTestKit.writeFile(_folder.path("InventorySO_1.sdata"), SaveTestKit.fileOf("{\"goldCount\":-9,\"health\":\"NaN\",\"mainBuildingAdCount\":6}"));
        using var log = CaptureLogSink.Install();
        var list = SaveTestKit.gameList();
        open(list).startUp();
        var inv = (InventorySO)list[1];
        Assert.Equal((0L, 1f, 5), (inv.goldCount, inv.health, inv.mainBuildingAdCount));
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("InventorySO_1.sdata") && m.Contains("goldCount -9 -> 0"));
    }

    [Fact]
    public void The_first_record_must_be_the_data_record()
    {
        // The constructor refuses both lists before anything is written: here the data record is
        // second, and below one object appears twice. Two records of the same type are fine, as
        // the two towers in gameList show.
        Assert.Throws<ArgumentException>(() => new SaveStore(new BaseDataObject[] { new InventorySO(), new DataSO() }, _folder.root));
        var inv = new InventorySO();
        Assert.Throws<ArgumentException>(() => new SaveStore(new BaseDataObject[] { new DataSO(), inv, inv }, _folder.root));
    }
}

public class SaveLossTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_complete_new_file_left_under_its_temporary_name_wins_over_the_backup()
    {
        var list = SaveTestKit.gameList();
        var store = new SaveStore(list, _folder.root);
        store.startUp();
        ((InventorySO)list[1]).goldCount = 321;
        store.saveGame(list[1]);
        // Killed after the old file became the backup, before the new one got its name.
        ((InventorySO)list[1]).goldCount = 654;
        // Copies the moment between the two renames of a save. The temporary file holds a complete
        // 654, the main file is gone, and the next line makes 321 the backup. The newest complete
        // file has to win.
        File.WriteAllBytes(_folder.path("InventorySO_1.sdata.tmp"), SaveEnvelope.wrap(RecordJson.write(list[1])));
        File.Move(_folder.path("InventorySO_1.sdata"), _folder.path("InventorySO_1.sdata.bak"), overwrite: true);

        var reread = SaveTestKit.gameList();
        new SaveStore(reread, _folder.root).startUp();
        Assert.Equal(654, ((InventorySO)reread[1]).goldCount);
        // The temporary file must be used up by the recovery, so that it cannot be taken for newer
        // data at a later start.
        Assert.False(File.Exists(_folder.path("InventorySO_1.sdata.tmp")));
    }

    [Fact]
    public void A_torn_new_file_under_its_temporary_name_leaves_the_backup_in_charge()
    {
        var list = SaveTestKit.gameList();
        var store = new SaveStore(list, _folder.root);
        store.startUp();
        ((InventorySO)list[1]).goldCount = 321;
        store.saveGame(list[1]);
        var whole = SaveEnvelope.wrap("{\"goldCount\":654}");
        // The envelope is 41 bytes, 17 of them JSON, so half is 20 bytes: the header and three
        // bytes of the string record head. The cut comes before the length at index 22, so unwrap
        // cannot accept it and the start must fall back to the backup's 321.
        File.WriteAllBytes(_folder.path("InventorySO_1.sdata.tmp"), whole[..(whole.Length / 2)]);
        File.Move(_folder.path("InventorySO_1.sdata"), _folder.path("InventorySO_1.sdata.bak"), overwrite: true);

        var reread = SaveTestKit.gameList();
        new SaveStore(reread, _folder.root).startUp();
        Assert.Equal(321, ((InventorySO)reread[1]).goldCount);
    }

    /// <summary>
    /// FolderInItsPlace puts a directory where the file should be, so the name exists but cannot be
    /// read as a file. FileAndBackupGone leaves nothing to read at all.
    /// </summary>
    public enum Loss { FolderInItsPlace, FileAndBackupGone }

    [Theory]
    [InlineData(Loss.FolderInItsPlace)]
    [InlineData(Loss.FileAndBackupGone)]
    public void A_record_lost_next_to_other_saves_is_reported_with_its_path(Loss loss)
    {
        new SaveStore(SaveTestKit.gameList(), _folder.root).startUp();
        string path = _folder.path("CreatureSaveSO_3.sdata");
        File.Delete(path);
        File.Delete(path + SaveStore.BACKUP_SUFFIX);
        if (loss == Loss.FolderInItsPlace) Directory.CreateDirectory(path);

        using (var log = CaptureLogSink.Install())
        {
            new SaveStore(SaveTestKit.gameList(), _folder.root).startUp();
            // Either level will do, as the two losses need not be reported alike; what counts is
            // that the message carries the full path.
            Assert.Contains(log.Sink.Messages(LogLevel.Warning).Concat(log.Sink.Messages(LogLevel.Error)), m => m.Contains(path));
        }
        // With a directory still in the way no file can take that name, so the check of a quiet
        // next start applies only to the vanished file.
        if (loss == Loss.FolderInItsPlace) return;
        // The vanished file was written again with new-game values: the next start has nothing to report.
        using var again = CaptureLogSink.Install();
        new SaveStore(SaveTestKit.gameList(), _folder.root).startUp();
        Assert.DoesNotContain(again.Sink.Messages(LogLevel.Warning), m => m.Contains(path));
    }
}
