/*
 * Runs a village whose headquarters and quarry are already built, pauses the runtime in place of a
 * lost focus, and checks what stands still and what is paid on return. Stored stone, frame count
 * and clock are read just after the pause and serve as the baseline for both the frozen stretch
 * and the catch-up sum. The wall clock is moved by hand, so the payout can be worked out exactly.
 */
using System;
using System.IO;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Platform;
using Fjordheim.Periphery;
using Fjordheim.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.Village;

namespace Fjordheim.Tests.Feedback;

/// <summary>The window losing focus: the world stands, the sound holds, everything is saved, and the quarry catches up on return.</summary>
public class PauseTests
{
    [Fact]
    public void Focus_loss_pauses_the_frame_and_the_sound_saves_and_the_quarry_catches_up_on_return()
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
            var q = (QuarryBuildingDataSO)db.buildingRecord("quarry")!;
            q.storagedStone = 0;
            q.lastSavedTimespan = Fjordheim.Engine.Core.Runtime.Current.Services.WallClock.UnixSeconds;
        });
        var quarry = w.runtime.FindFirst<QuarryBuilding>()!;
        var record = (QuarryBuildingDataSO)quarry.buildingData;
        var device = (SilentAudioDevice)w.services.Audio;
        var clock = (ManualWallClock)w.services.WallClock;
        w.host.RunFor(3f);
        Assert.True(Fjordheim.Feedback.MusicPlayer.instance.isPlaying);

        // Back-dated by an hour, because a save made while the world was set up would otherwise
        // look like the one the pause must make.
        string inventoryFile = Directory.GetFiles(w.folder.saveDir, "InventorySO_*")[0];
        File.SetLastWriteTimeUtc(inventoryFile, DateTime.UtcNow.AddHours(-1));
        w.runtime.SetPaused(true);
        Assert.True(File.GetLastWriteTimeUtc(inventoryFile) > DateTime.UtcNow.AddMinutes(-1), "pausing did not save");
        Assert.Equal(1, PauseKeeper.instance.savesOnPause);
        Assert.True(device.IsPaused);

        long stored = record.storagedStone;
        int frames = w.runtime.Clock.FrameCount;
        float now = w.runtime.Clock.Now;
        w.host.Step(600);
        Assert.Equal(frames, w.runtime.Clock.FrameCount);
        Assert.Equal(now, w.runtime.Clock.Now);
        Assert.Equal(stored, record.storagedStone);
        Assert.Equal(clock.UnixSeconds, record.lastSavedTimespan);

        // Away for a while, well short of filling the store.
        var (_, capacity, perMin) = QuarryLinks.values(record.level);
        // Long enough to fill half the free room, but at least a minute. With 100 free at 30 a
        // minute: 50 * 60 / 30 = 100 s.
        long away = Math.Max(60, (long)((capacity - stored) / 2 * 60.0 / perMin));
        clock.Advance(away);
        w.runtime.SetPaused(false);
        // Part stones are dropped: 61 s at 30 a minute is 30.5, so 30 are expected.
        long expected = Math.Min(capacity, stored + (long)Math.Truncate(away * (perMin / 60.0)));
        Assert.Equal(expected, record.storagedStone);
        Assert.False(device.IsPaused);

        // And the world goes on from there, the theme still looping.
        w.host.RunFor(2f);
        Assert.True(w.runtime.Clock.FrameCount > frames);
        // Not an exact match, since the quarry may produce more during these two seconds.
        Assert.True(record.storagedStone >= expected);
        Assert.True(Fjordheim.Feedback.MusicPlayer.instance.isPlaying);
    }
}
