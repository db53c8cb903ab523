using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>Saves handed to the writer thread: the same files, in the same order, as saving on the frame.</summary>
public class BackgroundSaveTests : IDisposable
{
    private readonly SaveFolder _sync = new();
    private readonly SaveFolder _background = new();

    public void Dispose()
    {
        _sync.Dispose();
        _background.Dispose();
    }

    private static InventorySO inventory(List<BaseDataObject> list) => (InventorySO)list[1];
    private static BuildingDataSO headquarters(List<BaseDataObject> list) => (BuildingDataSO)list[5];

    /// <summary>A play's worth of saves: single records, a commit, changes made right after a save.</summary>
    private static void play(SaveStore store, List<BaseDataObject> list)
    {
        for (int i = 0; i < 30; i++)
        {
            inventory(list).goldCount += 7;
            store.saveGame(inventory(list));
            // Changed again before the writer can have written the save above: that save keeps its own value.
            inventory(list).stoneCount += 3;
            if (i % 10 == 4)
            {
                headquarters(list).level += 1;
                inventory(list).goldCount -= 5;
                Assert.True(store.commit(inventory(list), headquarters(list)));
            }
        }
        inventory(list).goldCount = 999; // never saved
    }

    [Fact]
    public void A_play_saved_in_the_background_leaves_every_record_file_byte_for_byte_as_saving_on_the_frame_does()
    {
        var syncList = SaveTestKit.gameList();
        var syncStore = new SaveStore(syncList, _sync.root);
        syncStore.startUp();
        play(syncStore, syncList);

        var list = SaveTestKit.gameList();
        var store = new SaveStore(list, _background.root);
        store.startUp();
        store.writeInBackground();
        play(store, list);
        store.stopWritingInBackground();
        Assert.False(store.writesInBackground);

        var expected = _sync.snapshot();
        var written = _background.snapshot();
        Assert.Equal(expected.Keys.OrderBy(k => k, StringComparer.Ordinal), written.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // The backups may hold an older state than on the frame: a save that waited behind the
        // same record's newer one was never written. The records' own files are the same.
        foreach (var (name, bytes) in expected)
            if (!name.EndsWith(SaveStore.BACKUP_SUFFIX, StringComparison.Ordinal)) Assert.True(bytes.AsSpan().SequenceEqual(written[name]), name);

        // A new process reads what was saved, not what was changed after.
        var again = SaveTestKit.gameList();
        new SaveStore(again, _background.root).startUp();
        Assert.Equal(100 + 30 * 7 - 3 * 5, inventory(again).goldCount);
        Assert.Equal(headquarters(syncList).level, headquarters(again).level);
    }

    [Fact]
    public void A_commit_cut_short_on_the_writer_is_reported_and_finished_by_the_next_save()
    {
        var list = SaveTestKit.gameList();
        new SaveStore(list, _background.root).startUp();
        var disk = new SwitchableFullDisk("BuildingDataSO_5");
        var store = new SaveStore(list, _background.root, null, disk);
        store.loadGame();
        store.writeInBackground();
        using var log = CaptureLogSink.Install();
        try
        {
            inventory(list).goldCount = 40;
            headquarters(list).level = 2;
            Assert.True(store.commit(inventory(list), headquarters(list))); // handed over; the disk's answer comes later
            store.flush();
            Assert.True(store.savingFails);
            Assert.True(File.Exists(_background.path(CommitJournal.FILE_NAME)));
            Assert.Contains(SaveTestKit.errors(log.Sink), e => e.Contains("BuildingDataSO_5"));

            // Room again. The headquarters changes once more in memory, but only the inventory is saved:
            // the retry writes the headquarters as it was committed, the one thing the writer may know of it.
            disk.full = false;
            headquarters(list).level = 3;
            inventory(list).goldCount = 25;
            store.saveGame(inventory(list));
            store.flush();
            Assert.False(store.savingFails);
            Assert.False(File.Exists(_background.path(CommitJournal.FILE_NAME)));
        }
        finally
        {
            store.stopWritingInBackground();
        }
        var again = SaveTestKit.gameList();
        new SaveStore(again, _background.root).startUp();
        Assert.Equal((25L, 2), (inventory(again).goldCount, headquarters(again).level));
    }

    [Fact]
    public void Saving_on_the_frame_allocates_nothing_once_the_writer_has_its_buffers()
    {
        var list = SaveTestKit.gameList();
        var store = new SaveStore(list, _background.root);
        store.startUp();
        store.writeInBackground();
        try
        {
            for (int i = 0; i < 5; i++)
            {
                inventory(list).goldCount += 1;
                store.saveGame(inventory(list));
                store.flush();
            }
            long allocated = 0;
            for (int i = 0; i < 50; i++)
            {
                inventory(list).goldCount += 1;
                long before = GC.GetAllocatedBytesForCurrentThread();
                store.saveGame(inventory(list));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                store.flush();
            }
            Assert.Equal(0, allocated);
        }
        finally
        {
            store.stopWritingInBackground();
        }
        var again = SaveTestKit.gameList();
        new SaveStore(again, _background.root).startUp();
        Assert.Equal(155, inventory(again).goldCount);
    }

    /// <summary>The real disk, full for one file until told otherwise.</summary>
    private sealed class SwitchableFullDisk(string fullFor) : ISaveFileSystem
    {
        private readonly ISaveFileSystem _disk = SaveFileSystem.shared;
        public volatile bool full = true;

        public bool fileExists(string path) => _disk.fileExists(path);
        public bool directoryExists(string path) => _disk.directoryExists(path);
        public void createDirectory(string path) => _disk.createDirectory(path);
        public byte[] readAllBytes(string path) => _disk.readAllBytes(path);
        public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
        {
            if (full && Path.GetFileName(path).StartsWith(fullFor, StringComparison.Ordinal)) throw new IOException("disk full");
            _disk.writeAllBytes(path, bytes, flushToDisk);
        }
        public void move(string from, string to) => _disk.move(from, to);
        public void delete(string path) => _disk.delete(path);
        public string[] listFiles(string directory) => _disk.listFiles(directory);
    }
}
