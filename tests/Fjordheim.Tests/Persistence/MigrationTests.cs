/*
 * Checks that a save from an older data version is brought up to the current one, and that a
 * failure or crash on the way loses nothing. writeOldSave puts a version 110000 save on disk, and
 * newBuild then starts a store at 120000 with a manager carrying the test steps. The steps note
 * their calls in the static StepLog, so tests can check which ran, over which file and in what
 * order. Folder snapshots and the captured log show the rest.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class MigrationTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly Runtime _runtime = new(new RuntimeOptions { Seed = 3 });

    public MigrationTests()
    {
        // StepLog is static and outlives a test, so calls or a failure left by an earlier one
        // would leak in. The constructor runs before each test.
        StepLog.calls.Clear();
        StepLog.failOn = null;
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(110000, 110)]
    [InlineData(1200, 120)]
    [InlineData(1234567, 123)]
    [InlineData(99999, 999)]
    [InlineData(100000, 100)]
    [InlineData(0, 0)]
    public void Versions_compare_by_their_first_three_digits(int version, int threeDigits)
    {
        // Digits are taken from the left, whatever the length: 1200 gives 120 and 1234567 gives
        // 123. So 99999, with 999, ranks above 100000, with 100.
        Assert.Equal(threeDigits, DBMigrationManager.bringThreeDigitsVersion(version));
    }

    /// <summary>A migration manager whose template carries the steps in a jumbled order.</summary>
    private DBMigrationManager manager(bool withSteps = true)
    {
        var mm = new SceneObject(_runtime, "migrations").AddComponent<DBMigrationManager>();
        if (withSteps)
            mm.versionTemplate = new Template(_runtime, "Versions", () =>
            {
                // The steps are not added in version order and CleanupStep has no version, so the
                // manager has to sort and skip by itself.
                var o = new SceneObject(_runtime, "Versions");
                o.AddComponent<V120>();
                o.AddComponent<V105>();
                o.AddComponent<CleanupStep>();
                o.AddComponent<V116>();
                o.AddComponent<V110>();
                o.AddComponent<V111>();
                return o;
            });
        return mm;
    }

    /// <summary>A save written by data version 110000 with some progress in it.</summary>
    private List<BaseDataObject> writeOldSave()
    {
        // 110000 is older than the 120000 that gameList gives by default, so a later start with
        // that list has to migrate.
        var old = SaveTestKit.gameList(110000);
        var store = new SaveStore(old, _folder.root);
        store.startUp();
        ((InventorySO)old[1]).goldCount = 4321;
        ((BuildingDataSO)old[7]).collectedStone = 12;
        store.saveGame();
        return old;
    }

    private SaveStore newBuild(List<BaseDataObject> list, IMigrationManager? mm) => new(list, _folder.root, () => mm);

    [Fact]
    public void An_older_save_runs_the_newer_steps_in_version_order_over_every_file()
    {
        writeOldSave();
        using var log = CaptureLogSink.Install();
        var list = SaveTestKit.gameList();
        newBuild(list, manager()).startUp();

        var logs = log.Sink.Messages(LogLevel.Log).ToList();
        Assert.Contains("[Database::versionCheck] UPDATE NEEDED! From Version 'v110000' To Version: 'v120000' ", logs);
        // Each file goes through all its steps before the next file starts. V105 and V110 are
        // absent because the save is already at 110.
        var expected = SaveTestKit.GAME_LIST_FILES
            .Select(f => f[..f.IndexOf('_')])
            .SelectMany(type => new[] { "V111 " + type, "V116 " + type, "V120 " + type });
        Assert.Equal(expected, StepLog.calls);
        Assert.Contains(logs, m => m.StartsWith("[DBMigrationManager::initialize] 'CleanupStep'", StringComparison.Ordinal));
        Assert.Contains($"[Database::migrateDB] Total {SaveTestKit.GAME_LIST_FILES.Length} files are updated!", logs);
        Assert.Contains("[DBMigrationManager::release] Released.", logs);

        var inv = (InventorySO)list[1];
        // 999 is one run of V120 on a count of 0; a second run would give 1998.
        Assert.Equal((4321L, 999L), (inv.goldCount, inv.stoneCount));
        Assert.Equal(120000, ((DataSO)list[0]).version);
        Assert.Contains("\"version\":120000", SaveEnvelope.unwrap(File.ReadAllBytes(_folder.path("DataSO_0.sdata"))));
        Assert.Empty(SaveTestKit.errors(log.Sink));

        // Stamped: the next start only loads.
        StepLog.calls.Clear();
        newBuild(SaveTestKit.gameList(), manager()).startUp();
        Assert.Empty(StepLog.calls);
    }

    [Fact]
    public void Without_steps_an_older_save_is_rewritten_with_the_new_version_and_the_same_data()
    {
        var old = writeOldSave();
        using var log = CaptureLogSink.Install();
        var list = SaveTestKit.gameList();
        newBuild(list, manager(withSteps: false)).startUp();

        ((DataSO)old[0]).version = 120000;
        // With the version evened out on the old list, any other difference in the texts is data
        // changed by the rewrite.
        Assert.Equal(SaveTestKit.texts(old), SaveTestKit.texts(list));
        Assert.Contains("\"version\":120000", SaveEnvelope.unwrap(File.ReadAllBytes(_folder.path("DataSO_0.sdata"))));
        Assert.Empty(SaveTestKit.errors(log.Sink));
    }

    [Fact]
    public void A_zero_length_first_file_counts_as_a_first_installation()
    {
        writeOldSave();
        File.WriteAllBytes(_folder.path("DataSO_0.sdata"), Array.Empty<byte>());
        // With the backup gone too, the old version cannot be found there.
        File.Delete(_folder.path("DataSO_0.sdata.bak"));
        using var log = CaptureLogSink.Install();
        var store = newBuild(SaveTestKit.gameList(), manager());
        Assert.False(store.versionCheck());
        Assert.Contains("[Database::getPreviousVersionNumber] file.Length = 0 ", log.Sink.Messages(LogLevel.Log));
        Assert.Contains("[Database::versionCheck] First Installation.", log.Sink.Messages(LogLevel.Log));
    }

    [Fact]
    public void A_damaged_first_file_does_not_hide_an_older_save_from_migration()
    {
        writeOldSave();
        byte[] good = File.ReadAllBytes(_folder.path("DataSO_0.sdata"));
        File.WriteAllBytes(_folder.path("DataSO_0.sdata.bak"), good);
        // The file is cut to 20 bytes, not emptied, so it must not count as a first installation;
        // the old version is still readable in the backup.
        File.WriteAllBytes(_folder.path("DataSO_0.sdata"), good[..20]);
        var list = SaveTestKit.gameList();
        newBuild(list, manager()).startUp();

        Assert.Contains("V120 InventorySO", StepLog.calls);
        Assert.Equal(999, ((InventorySO)list[1]).stoneCount);
        Assert.Equal(120000, ((DataSO)list[0]).version);
        Assert.True(File.Exists(_folder.path("DataSO_0.sdata.damaged")));
    }

    [Fact]
    public void A_failing_step_leaves_every_file_as_it_was_and_the_next_start_tries_again()
    {
        writeOldSave();
        // Holds names as well as bytes. Equal names after the failed start also show that no
        // working copies were left behind.
        var before = _folder.snapshot();
        // BuildingDataSO comes after DataSO and InventorySO in the list, so files have already
        // been through their steps when V116 throws.
        StepLog.failOn = nameof(BuildingDataSO);
        using var log = CaptureLogSink.Install();
        var list = SaveTestKit.gameList();
        newBuild(list, manager()).startUp();

        var after = _folder.snapshot();
        Assert.Equal(before.Keys.OrderBy(k => k), after.Keys.OrderBy(k => k));
        foreach (var name in before.Keys) Assert.True(before[name].SequenceEqual(after[name]), name);
        Assert.Contains(SaveTestKit.errors(log.Sink), m => m.Contains("V116 cannot read BuildingDataSO"));
        Assert.Contains(SaveTestKit.errors(log.Sink), m => m.Contains("put back as it was"));
        // The game still starts, from the unmigrated data.
        Assert.Equal((4321L, 0L, 110000), (((InventorySO)list[1]).goldCount, ((InventorySO)list[1]).stoneCount, ((DataSO)list[0]).version));

        StepLog.failOn = null;
        StepLog.calls.Clear();
        // Trying again works only if the files on disk still carry version 110000.
        var retried = SaveTestKit.gameList();
        newBuild(retried, manager()).startUp();
        Assert.Contains("V120 BuildingDataSO", StepLog.calls);
        Assert.Equal((999L, 120000), (((InventorySO)retried[1]).stoneCount, ((DataSO)retried[0]).version));
    }

    [Fact]
    public void A_migration_cut_short_starts_again_from_the_copied_originals()
    {
        writeOldSave();
        var before = _folder.snapshot();
        // The first attempt dies after rewriting the inventory; the copies and their list stay behind.
        var dying = new SaveStore(SaveTestKit.gameList(), _folder.root, () => manager(), new CrashAfterStepFileSystem());
        // Called directly, without the rest of startUp, so the folder stays as the dead process
        // would leave it.
        dying.migrateDB();
        // Proves that the inventory was rewritten before the crash; otherwise there would be no
        // half-done migration to recover from.
        Assert.NotEqual(before["InventorySO_1.sdata"], _folder.snapshot()["InventorySO_1.sdata"]);

        // Without this, the V120 call of the first attempt would count too, and the check for a
        // single call would fail.
        StepLog.calls.Clear();
        var list = SaveTestKit.gameList();
        using var log = CaptureLogSink.Install();
        newBuild(list, manager()).startUp();
        // V120 ran over the original inventory, not a second time over the half-migrated one.
        Assert.Single(StepLog.calls, c => c == "V120 InventorySO");
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("did not finish"));
        Assert.Equal((4321L, 999L, 120000), (((InventorySO)list[1]).goldCount, ((InventorySO)list[1]).stoneCount, ((DataSO)list[0]).version));
    }

    /// <summary>Stands for a process that dies at the first migration error: every later file operation fails.</summary>
    private sealed class CrashAfterStepFileSystem : ISaveFileSystem
    {
        private readonly ISaveFileSystem _disk = SaveFileSystem.shared;
        /// <summary>
        /// Worked out from StepLog at each use: the disk dies once V111 has noted BackPackSO, by
        /// which time the inventory is already rewritten.
        /// </summary>
        private bool dead => StepLog.calls.Contains("V111 " + nameof(BackPackSO));

        /// <summary>
        /// Runs before an operation is passed on, so a dead disk changes nothing more.
        /// </summary>
        private void check() { if (dead) throw new IOException("process gone"); }
        public bool fileExists(string path) { check(); return _disk.fileExists(path); }
        public bool directoryExists(string path) { check(); return _disk.directoryExists(path); }
        public void createDirectory(string path) { check(); _disk.createDirectory(path); }
        public byte[] readAllBytes(string path) { check(); return _disk.readAllBytes(path); }
        public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk) { check(); _disk.writeAllBytes(path, bytes, flushToDisk); }
        public void move(string from, string to) { check(); _disk.move(from, to); }
        public void delete(string path) { check(); _disk.delete(path); }
        public string[] listFiles(string directory) { check(); return _disk.listFiles(directory); }
    }
}
