/*
 * Follows a full disk from the failing write up to what the player sees. FillingFileSystem sits
 * between the store and the real disk and can be switched to failing and back while the game runs.
 * The test saves through Database, steps the runtime so that the notice can react, and then reads
 * the notice and the captured log.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Tests.Persistence;

/// <summary>The real disk; while <see cref="full"/> is set, or for the files <see cref="refuses"/> names, writes fail as on a full disk.</summary>
public sealed class FillingFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _disk = SaveFileSystem.shared;
    public bool full;
    /// <summary>
    /// Receives the bare file name, not the path. When it is null nothing is refused, since the
    /// comparison with true treats null as no.
    /// </summary>
    public Func<string, bool>? refuses;

    public bool fileExists(string path) => _disk.fileExists(path);
    public bool directoryExists(string path) => _disk.directoryExists(path);
    public void createDirectory(string path) => _disk.createDirectory(path);
    public byte[] readAllBytes(string path) => _disk.readAllBytes(path);
    public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        // Thrown before the real disk is touched, so a failed write leaves existing files as they
        // were. The path is in the message so the test can check that the player's notice leaves
        // it out.
        if (full || refuses?.Invoke(Path.GetFileName(path)) == true) throw new IOException("No space left on device : '" + path + "'");
        _disk.writeAllBytes(path, bytes, flushToDisk);
    }
    public void move(string from, string to) => _disk.move(from, to);
    public void delete(string path) => _disk.delete(path);
    public string[] listFiles(string directory) => _disk.listFiles(directory);
}

public class SaveTroubleNoticeTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly CaptureLogSink.Scope _log = CaptureLogSink.Install();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void While_saving_fails_the_player_sees_the_notice_and_the_log_says_so_once()
    {
        var runtime = new Runtime(new RuntimeOptions { Services = PlatformServices.CreateFakes(_folder.root) });
        var disk = new FillingFileSystem();
        var list = SaveTestKit.gameList();
        // The database writes through the switchable disk, which still works at this point, so the
        // notice must stay hidden after the first step.
        var db = Database.open(runtime, new DatabaseOptions { saveData = list, fileSystem = disk, dataRoot = _folder.root });
        var notice = SaveTroubleNotice.ensure(runtime, db.store);
        runtime.Step(1f / 60f);
        Assert.False(notice.isShowing);

        disk.full = true;
        var inventory = (InventorySO)list[1];
        // The amount changes in each of the 30 rounds, so there is new data to save each time. The
        // steps add up to 30 × 1/60, half a second of game time.
        for (int second = 0; second < 30; second++)
        {
            inventory.goldCount += 1;
            db.saveGame(inventory);
            runtime.Step(1f / 60f);
        }
        Assert.True(notice.isShowing);
        Assert.Equal("The game keeps trying. (No space left on device)", notice.detailText);
        // Thirty failed saves may give only one such error, or a full disk would flood the log.
        Assert.Single(_log.Sink.Messages(LogLevel.Error), m => m.Contains("Could not write"));

        // Room again: the next change is saved and the notice goes.
        disk.full = false;
        inventory.goldCount += 1;
        db.saveGame(inventory);
        runtime.Step(1f / 60f);
        Assert.False(notice.isShowing);
        var reread = SaveTestKit.gameList();
        // A separate store on the normal disk reads the files back, so the final amount, 31 above
        // the one before the failures, is proved to be on disk and not just in memory.
        new SaveStore(reread, _folder.root).loadGame();
        Assert.Equal(inventory.goldCount, ((InventorySO)reread[1]).goldCount);
    }
}
