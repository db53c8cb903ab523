/*
 * Checks how a quarry fills its store: by frame time while running, by wall clock for time away,
 * and never beyond its capacity. Simulated frames and the world's clock are separate, so run alone
 * produces stone while Advance alone moves the save stamps. Tests set up the record first, then
 * build the quarry and step once, because the time away is credited at the start. Restarting the
 * world and building again shows what was really on disk. The rest covers completion, the rate's
 * effect on mined pieces, and faulty or extreme records.
 */
using System.IO;
using System.Numerics;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Village;

namespace Fjordheim.Tests.Quarry;

public class QuarryProductionTests : System.IDisposable
{
    private readonly QuarryWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void level_one_fills_ten_a_minute_and_reads_full_at_twenty()
    {
        _world.finished(stored: 0, lastSaved: QuarryWorld.START_TIME);
        var quarry = _world.build();
        _world.step();
        Assert.True(quarry.startedToProduction);
        // With the world's balance, level 1 gives 10 stones a minute, kept as 10/60 a second, and
        // room for 20. The store is therefore full after 120 seconds.
        Assert.Equal((20L, 10.0 / 60.0), (quarry.maxCapacity, quarry.stonePerSec));

        _world.run(60f);
        Assert.Equal(10, _world.record.storagedStone);
        Assert.Equal("10/20", quarry.storageText);

        _world.run(60f);
        Assert.Equal(20, _world.record.storagedStone);
        Assert.Equal(QuarryBuilding.FULL_TEXT, quarry.storageText);

        // Another 30 seconds would add 5 stones; the store has to stay at 20 rather than climb to
        // 25.
        _world.run(30f);
        Assert.Equal(20, _world.record.storagedStone);
        Assert.Equal(QuarryBuilding.FULL_TEXT, quarry.storageText);
    }

    [Fact]
    public void the_record_is_written_about_once_a_second_with_the_wall_clock()
    {
        _world.finished(stored: 0, lastSaved: QuarryWorld.START_TIME);
        _world.build();
        _world.step();
        _world.files.committed.Clear();
        for (int s = 0; s < 10; s++)
        {
            // The clock is moved along with the frames by hand, so each save has a new time to
            // stamp.
            _world.clock.Advance(1);
            _world.run(1f);
        }

        int writes = _world.files.count(QuarryWorld.QUARRY_FILE);
        // One write more or less is allowed, because a one-second save may fall just inside or
        // outside the ten seconds measured.
        Assert.InRange(writes, 9, 11);
        Assert.Equal(_world.clock.UnixSeconds, _world.record.lastSavedTimespan);
    }

    // (stored, seconds the clock moved since the last save, expected store at the next start)
    [Theory]
    [InlineData(5, 1800, 20)]    // half an hour away fills the store to its capacity
    [InlineData(0, 60, 10)]
    [InlineData(0, -60, 0)]      // a clock set back a minute counts as no time
    [InlineData(6, -3600, 6)]    // an hour back keeps the store as it was
    [InlineData(25, -10, 20)]    // a clock set back still brings a store above the capacity within it
    [InlineData(3, 30, 8)]
    [InlineData(4, 0, 4)]
    [InlineData(25, 10, 20)]     // a store above the capacity comes back within it
    public void time_away_is_produced_at_the_next_start(long stored, long away, long expected)
    {
        _world.finished(stored, lastSaved: QuarryWorld.START_TIME);
        // Moved before the quarry exists, so the whole gap counts as time away. At one stone every
        // six seconds, 30 seconds add 5 to a store of 3, giving 8; 1800 seconds would add 300, cut
        // to the capacity of 20.
        _world.clock.Advance(away);
        var quarry = _world.build();
        _world.step();

        Assert.Equal(expected, _world.record.storagedStone);
        Assert.Equal(expected < 20 ? expected + "/20" : QuarryBuilding.FULL_TEXT, quarry.storageText);
    }

    [Fact]
    public void moving_the_clock_back_and_forth_over_starts_pays_only_the_time_forward()
    {
        _world.finished(0, lastSaved: QuarryWorld.START_TIME);
        long collected = 0;
        for (int start = 0; start < 6; start++)
        {
            // Starts 0, 2 and 4 go back an hour and pay nothing; starts 1, 3 and 5 go forward
            // again. An hour is worth 600 stones, cut to 20.
            _world.clock.Advance(start % 2 == 0 ? -3600 : 3600);
            _world.build();
            _world.step();
            collected += _world.record.storagedStone;
            // Stands for a collection without a hero: the store is emptied and saved, so the next
            // start begins from zero.
            _world.record.storagedStone = 0;
            QuarryLinks.save(_world.record);
            _world.restart();
        }
        // Three starts an hour forward from a stamp an hour back: a full store each, nothing for the way back.
        Assert.Equal(3 * 20, collected);
    }

    [Fact]
    public void a_quarry_still_under_construction_produces_nothing_and_hides_its_label()
    {
        _world.record.storagedStone = 0;
        // A zero stamp would read as decades away and fill the store if an unfinished quarry were
        // credited.
        _world.record.lastSavedTimespan = 0;
        var quarry = _world.build();
        _world.run(5f);

        Assert.False(quarry.startedToProduction);
        Assert.Equal(0, _world.record.storagedStone);
        Assert.False(quarry._currentStorageText!.Object.ActiveSelf);
        // An unfinished quarry does not write its record in these five seconds either.
        Assert.Equal(0, _world.files.count(QuarryWorld.QUARRY_FILE));
    }

    [Fact]
    public void a_quarry_completed_here_starts_empty_with_its_clock_stamped_and_saved()
    {
        _world.record.collectedStone = 39;
        var quarry = _world.build();
        _world.step();
        // Moves the clock after the start, so the stamp below has to be taken at completion and
        // not when the quarry was built.
        _world.clock.Advance(100);

        quarry.onBuildingCompleted();

        Assert.True(_world.record.constructionCompleted);
        Assert.Equal((0L, _world.clock.UnixSeconds), (_world.record.storagedStone, _world.record.lastSavedTimespan));
        Assert.Contains(QuarryWorld.QUARRY_FILE, _world.files.committed);
        Assert.True(quarry.startedToProduction);
        Assert.True(quarry._currentStorageText!.Object.ActiveSelf);
    }

    [Fact]
    public void a_crash_in_the_first_second_after_completion_credits_no_time_since_1970()
    {
        _world.record.collectedStone = 39;
        var quarry = _world.build();
        _world.step();
        quarry.onBuildingCompleted();
        // From here nothing reaches the disk, so the restart sees only what completion itself
        // saved. Had it not saved the stamp, the restart would credit all time since 1970 and fill
        // the store to 20 instead of the 10 that a minute is worth.
        _world.files.writesLeft = 0;      // killed before the first one-second save
        _world.step(30);

        _world.clock.Advance(60);
        _world.restart();
        _world.build();
        _world.step();

        Assert.True(_world.record.constructionCompleted);
        Assert.Equal(10, _world.record.storagedStone);
    }

    [Fact]
    public void a_site_left_full_but_unfinished_by_a_crash_is_finished_at_start_and_starts_empty()
    {
        // All the stone is delivered but the completed flag is still unset, the state a crash
        // leaves between the last delivery and completion.
        _world.record.collectedStone = _world.record.neededStone;
        _world.record.lastSavedTimespan = 0;
        var quarry = _world.build();
        _world.step();

        Assert.True(_world.record.constructionCompleted);
        Assert.True(quarry.startedToProduction);
        // The old zero stamp must be replaced as the site is finished; otherwise the quarry would
        // start full.
        Assert.Equal((0L, _world.clock.UnixSeconds), (_world.record.storagedStone, _world.record.lastSavedTimespan));
    }

    [Fact]
    public void the_quarry_rate_sets_the_value_of_a_mined_piece()
    {
        Assert.Equal(1, GameMathManager.getMinedStoneValues());     // no quarry yet

        _world.finished(stored: 0, lastSaved: QuarryWorld.START_TIME, level: 5);
        var quarry = _world.build();
        _world.step();
        // 10 × 1.5^4 = 50.6 → 51 a minute; a tenth of it, rounded up, is 6.
        Assert.Equal(51f, GameDataManager.instance.stonePerMin);
        Assert.Equal(6, GameMathManager.getMinedStoneValues());

        // Changing the record alone does not refresh the rate, so updateQuarryData is called by
        // hand. Level 6 gives 10 × 1.5^5 = 75.9, rounded to 76; a tenth, 7.6, rounds up to 8.
        _world.record.level = 6;
        quarry.updateQuarryData();
        Assert.Equal(76f, GameDataManager.instance.stonePerMin);
        Assert.Equal(8, GameMathManager.getMinedStoneValues());
    }

    [Fact]
    public void a_record_that_is_not_a_quarry_record_is_reported_and_produces_nothing()
    {
        // This building is added without a quarry record. Awake reports that, and the building
        // stays idle through the later frames.
        var root = new Fjordheim.Engine.Scenes.SceneObject(_world.runtime, "Wrong");
        var quarry = root.AddComponent<QuarryBuilding>();
        _world.step(3);
        Assert.False(quarry.startedToProduction);
        Assert.Contains(_world.log.Messages(Fjordheim.Engine.Logging.LogLevel.Error), m => m.Contains("[QuarryBuilding::Awake]"));
    }

    [Fact]
    public void a_scene_that_gave_the_balance_no_records_still_gets_a_producing_quarry()
    {
        // A second world beside the fixture's own; everything below must go through this one,
        // whose balance was left unset.
        using var world = new QuarryWorld(setBalance: false);
        world.finished(stored: 0, lastSaved: QuarryWorld.START_TIME);
        var quarry = world.build();
        world.step();

        // The shipped level 1: 12 a minute into a store of 24.
        Assert.True(quarry.startedToProduction);
        Assert.Equal(24, quarry.maxCapacity);
        Assert.Equal("0/24", quarry.storageText);
        Assert.Contains(world.log.Messages(Fjordheim.Engine.Logging.LogLevel.Warning), m => m.Contains("[QuarryLinks::values]"));
    }

    [Fact]
    public void a_store_at_the_64_bit_limit_reads_full_and_never_wraps_negative()
    {
        _world.finished(stored: 0, lastSaved: QuarryWorld.START_TIME, level: 130);
        var quarry = _world.build();
        _world.step();
        // At level 130 the capacity formula goes far beyond 64 bits, so it is held at the largest
        // long instead of overflowing.
        Assert.Equal(long.MaxValue, quarry.maxCapacity);

        // The rate is the largest 64-bit value a minute: a minute fills it.
        for (int s = 0; s < 14; s++)
        {
            // Fourteen runs of 5 seconds make 70, ten more than the minute needed, so the store is
            // also pushed against its limit. Checking after each run catches a wrap that a later
            // one might hide.
            _world.run(5f);
            Assert.True(_world.record.storagedStone >= 0);
        }
        Assert.Equal(long.MaxValue, _world.record.storagedStone);
        Assert.Equal(QuarryBuilding.FULL_TEXT, quarry.storageText);
    }
}
