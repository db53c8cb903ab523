/*
 * Checks that a commit of two records, the inventory and the headquarters, reaches the disk as a
 * whole or not at all. Each test writes through a store, often over a file system that fails on
 * purpose, and then reads the folder again with new records and a new store, as a restarted game
 * would. The journal file is the link between the two: a commit leaves it behind when cut short,
 * and the next start or save must finish or discard it. Memory is never taken as proof of what was
 * saved.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class CommitTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call makes a separate store over the same folder, so a list can be loaded through one
    /// and committed through another.
    /// </summary>
    private SaveStore open(List<BaseDataObject> list, ISaveFileSystem? fs = null) => new(list, _folder.root, null, fs);

    /// <summary>
    /// The positions 1 and 5 are also the numbers in the file names InventorySO_1 and
    /// BuildingDataSO_5 used below.
    /// </summary>
    private static InventorySO inventory(List<BaseDataObject> list) => (InventorySO)list[1];
    private static BuildingDataSO headquarters(List<BaseDataObject> list) => (BuildingDataSO)list[5];

    /// <summary>A fresh process reads the folder: the gold and the headquarters level it finds.</summary>
    private (long gold, int level, string[] errors) restart()
    {
        var list = SaveTestKit.gameList();
        using var log = CaptureLogSink.Install();
        // Starting up is what recovers a journal left in the folder, so a call to this method can
        // change the files and not only read them.
        open(list).startUp();
        return (inventory(list).goldCount, headquarters(list).level, SaveTestKit.errors(log.Sink));
    }

    [Theory]
    [InlineData(CrashKind.Before)]
    [InlineData(CrashKind.Truncated)]
    [InlineData(CrashKind.After)]
    public void A_kill_at_any_step_of_a_commit_leaves_every_record_changed_or_none(CrashKind kind)
    {
        var seed = SaveTestKit.gameList();
        open(seed).startUp();
        int crashAt = 0;
        // Moves the kill one file operation further on each pass and ends with the first commit
        // that runs to its end, so no step count has to be known beforehand.
        for (bool crashed = true; crashed; crashAt++)
        {
            // Read anew on each pass, because an earlier killed commit may have been completed at
            // restart. If gold went from 100 to 90 there, this pass accepts 90 or 80.
            var (goldBefore, levelBefore, _) = restart();
            var list = SaveTestKit.gameList();
            // Loading goes through the ordinary disk, so the kill counter of the file system below
            // is spent on the commit alone.
            open(list).loadGame();
            var fs = new CrashingFileSystem(crashAt, kind, 0.5);
            using (CaptureLogSink.Install())
            {
                inventory(list).goldCount -= 10;
                headquarters(list).level += 1;
                // The result is ignored: after a kill only the state found by the restart counts.
                open(list, fs).commit(inventory(list), headquarters(list));
            }
            crashed = fs.crashed;

            var (gold, level, errors) = restart();
            bool none = (gold, level) == (goldBefore, levelBefore);
            bool both = (gold, level) == (goldBefore - 10, levelBefore + 1);
            Assert.True(none || both, $"kill at step {crashAt} ({kind}): gold {goldBefore} -> {gold}, level {levelBefore} -> {level}");
            if (!crashed) Assert.True(both);
            // A kill is an expected event, so recovery from it must not log errors, leave journal
            // files or set records aside as damaged.
            Assert.Empty(errors);
            Assert.DoesNotContain(_folder.names(), n => n.StartsWith(CommitJournal.FILE_NAME, StringComparison.Ordinal));
            Assert.DoesNotContain(_folder.names(), n => n.Contains(".damaged", StringComparison.Ordinal));
        }
        // The journal's write and rename, two files of a write and two renames each, the journal's removal.
        Assert.True(crashAt > 7, $"only {crashAt} steps");
    }

    // The file the full disk refuses: the journal itself, or a record file after it.
    [Theory]
    [InlineData(CommitJournal.FILE_NAME)]
    [InlineData("BuildingDataSO_5")]
    public void A_commit_cut_short_by_a_full_disk_is_finished_by_the_next_save_and_never_undone_by_its_journal(string refused)
    {
        var list = SaveTestKit.gameList();
        var disk = new FillingFileSystem();
        var store = open(list, disk);
        store.startUp();
        using var log = CaptureLogSink.Install();
        // Set only after the start, which needs a working disk. Matching by prefix also refuses
        // names that add a suffix to the record's or journal's name.
        disk.refuses = name => name.StartsWith(refused, StringComparison.Ordinal);
        inventory(list).goldCount = 40;
        headquarters(list).level = 2;
        Assert.False(store.commit(inventory(list), headquarters(list)));
        Assert.True(store.savingFails);

        // Room again; the next change is a single record, later than the operation.
        disk.refuses = null;
        inventory(list).goldCount = 25;
        // Saves the inventory alone, yet must also bring the unfinished commit's headquarters
        // level to the disk.
        store.saveGame(inventory(list));

        Assert.False(store.savingFails);
        Assert.False(File.Exists(_folder.path(CommitJournal.FILE_NAME)));
        var (gold, level, _) = restart();
        // Gold of 40 would mean the journal had overwritten the later save; a level other than 2
        // would mean half of the commit was lost.
        Assert.Equal((25L, 2), (gold, level));
    }

    [Fact]
    public void A_journal_writes_only_files_of_the_save_list()
    {
        var list = SaveTestKit.gameList();
        open(list).startUp();
        inventory(list).goldCount = 55;
        // Real record bytes, so the first entry can be turned down only for its name. The second
        // entry must still be applied, which is why 55 is expected.
        var bytes = File.ReadAllBytes(_folder.path("InventorySO_1.sdata"));
        File.WriteAllBytes(_folder.path(CommitJournal.FILE_NAME), CommitJournal.encode(new List<(string, byte[])>
        {
            ("../outside.sdata", bytes),
            ("InventorySO_1.sdata", SaveEnvelope.wrap("{\"goldCount\":55}")),
        }));

        // Installed around the restart, which has a capture of its own but returns only errors;
        // the warning is read from this one.
        using var log = CaptureLogSink.Install();
        var (gold, _, _) = restart();
        Assert.Equal(55, gold);
        Assert.False(File.Exists(Path.Combine(_folder.root, "outside.sdata")));
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("../outside.sdata"));
    }

    [Fact]
    public void A_damaged_journal_is_kept_aside_and_reported_and_the_records_stay_as_they_were()
    {
        var list = SaveTestKit.gameList();
        open(list).startUp();
        var journal = CommitJournal.encode(new List<(string, byte[])> { ("InventorySO_1.sdata", SaveEnvelope.wrap("{\"goldCount\":55}")) });
        // Flipping all bits changes the last byte whatever its value and keeps the length, so the
        // checksum is what has to catch it.
        journal[^1] ^= 0xFF;
        File.WriteAllBytes(_folder.path(CommitJournal.FILE_NAME), journal);

        var (gold, _, errors) = restart();
        // 100 is the gold of a new game; 55 would mean the damaged journal had been applied.
        Assert.Equal(100, gold);
        Assert.Contains(errors, e => e.Contains(CommitJournal.FILE_NAME) && e.Contains("checksum"));
        Assert.Contains(CommitJournal.FILE_NAME + SaveStore.DAMAGED_SUFFIX, _folder.names());
    }
}
