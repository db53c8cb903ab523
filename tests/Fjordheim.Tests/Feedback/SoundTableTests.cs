/*
 * Checks the shipped sound table from three sides: its references resolve, its entries are heard
 * when raised, and its clips keep to limits on loudness and length. The per-entry tests take their
 * cases from the table itself, so a new event, moment or record is tested without a change here.
 * Tests that play something build a SoundWorld of their own, so the device's list holds the sounds
 * of that case alone.
 */
using System.Collections.Generic;
using System.Linq;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Content;
using Fjordheim.Feedback;

namespace Fjordheim.Tests.Feedback;

/// <summary>The shipped sound table: every event and moment it lists is heard, within its record's ranges.</summary>
public class SoundTableTests
{
    /// <summary>
    /// Each case pairs an event's name with the name of the record it must play.
    /// </summary>
    public static IEnumerable<object[]> tableEvents() => SoundBank.shipped().events.Select(e => new object[] { e.Key, e.Value });
    public static IEnumerable<object[]> tableMoments() => SoundBank.shipped().moments.Select(e => new object[] { e.Key, e.Value });
    public static IEnumerable<object[]> tableRecords() => SoundBank.shipped().records.Keys.Select(k => new object[] { k });

    [Fact]
    public void The_shipped_table_loads_with_every_reference_resolved_and_covers_the_moments_the_game_names()
    {
        var table = SoundTableSO.load(new ContentStore());
        Assert.NotEmpty(table.events);
        // Game code asks for moments by plain strings, so a name missing from the table would not
        // be caught when compiling.
        foreach (var moment in new[] { "mining", "stone_on_site", "coin", "sword_hit", "bow_release", "arrow_hit", "stone_throw", "cannon_shot", "explosion", "creature_growl", "click", "popup_open" })
            Assert.True(table.moments.ContainsKey(moment), moment);
        Assert.Equal("home_theme", table.music[Fjordheim.UI.Scenes.Game]);
        Assert.Equal("battle_theme", table.music[Fjordheim.UI.Scenes.BattleArena]);
    }

    /// <summary>
    /// Each table breaks one rule and is sound otherwise, so the message must name that fault. In
    /// the second, for example, the volume range runs downwards, from 0.8 to 0.2.
    /// </summary>
    [Theory]
    [InlineData("""{"records":{"a":{"clips":["no_such_clip"]}}}""", "no sound is made")]
    [InlineData("""{"records":{"a":{"clips":["click"],"volume":[0.8,0.2]}}}""", "volume")]
    [InlineData("""{"records":{"a":{"clips":["click"]}},"events":{"ON_NOTHING_AT_ALL":"a"}}""", "no game event")]
    [InlineData("""{"records":{"a":{"clips":["click"]}},"moments":{"m":"b"}}""", "no record 'b'")]
    [InlineData("""{"records":{"a":{"clips":["click"],"group":"Voices"}}}""", "neither Effects nor Music")]
    public void A_table_with_a_broken_reference_is_refused_naming_the_fault(string json, string expected)
    {
        var table = ContentStore.ParseJson<SoundTableSO>(json, SoundTableSO.CONTENT_PATH);
        // Parsing accepts the broken table; it is check that refuses it.
        var e = Assert.Throws<ContentException>(table.check);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [MemberData(nameof(tableEvents))]
    public void Each_event_in_the_table_plays_its_record(string eventName, string recordName)
    {
        using var w = new SoundWorld();
        w.raise(eventName);
        // Exactly one sound may be played. Which clip is left open, as a record can list several.
        var played = Assert.Single(w.device.Played);
        Assert.Contains(played.Clip, w.table.records[recordName].clips);
    }

    [Theory]
    [MemberData(nameof(tableMoments))]
    public void Each_moment_in_the_table_plays_its_record(string moment, string recordName)
    {
        using var w = new SoundWorld();
        GameSounds.moment(moment);
        var played = Assert.Single(w.device.Played);
        Assert.Contains(played.Clip, w.table.records[recordName].clips);
    }

    [Theory]
    [MemberData(nameof(tableRecords))]
    public void Every_play_of_a_record_keeps_its_volume_and_pitch_within_their_ranges(string recordName)
    {
        using var w = new SoundWorld();
        var source = w.table.records[recordName];
        // The table's entry holds the expected ranges, while the bank's record of the same name is
        // what the manager plays.
        var record = w.sounds.bank.record(recordName)!;
        var seen = new List<PlayedSound>();
        // Forty plays give random picks a fair chance to leave the range. Stopping after each one
        // returns its source, so the pool's cap is not reached.
        for (int i = 0; i < 40; i++)
        {
            Assert.True(w.manager.playPooled(record));
            seen.Add(w.device.Played[^1]);
            w.manager.stopAllAudio();
        }
        Assert.All(seen, p =>
        {
            // The small margin allows for float rounding at the ends of the range.
            Assert.InRange(p.Volume, source.volume[0] - 1e-5f, source.volume[1] + 1e-5f);
            Assert.InRange(p.Pitch, source.pitch[0] - 1e-5f, source.pitch[1] + 1e-5f);
            Assert.Equal(source.loop, p.Loop);
        });
        // A record with a pitch range really varies it, and one without plays at its minimum.
        if (source.usePitch && source.pitch[1] > source.pitch[0]) Assert.True(seen.Select(p => p.Pitch).Distinct().Count() > 1);
        else Assert.All(seen, p => Assert.Equal(source.pitch[0], p.Pitch));
    }

    [Theory]
    [MemberData(nameof(tableRecords))]
    public void Every_sound_is_made_soft_short_and_clean(string recordName)
    {
        foreach (var clipName in SoundBank.shipped().records[recordName].clips)
        {
            var clip = SoundBank.clip(clipName)!;
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
            // Loud enough to hear, never at full scale: headroom for several at once.
            Assert.InRange(clip.Peak, 0.2f, 0.7f);
            bool theme = SoundBank.shipped().records[recordName].loop;
            // Looping records are taken as themes and may last 10 to 40 s; the others must end
            // within 1.6 s.
            if (theme) Assert.InRange(clip.Length, 10f, 40f);
            else
            {
                Assert.InRange(clip.Length, 0.05f, 1.6f);
                // Faded ends: a one-shot never starts or stops with a click.
                Assert.True(System.MathF.Abs(clip.Samples[0]) < 0.01f && System.MathF.Abs(clip.Samples[^1]) < 0.01f);
            }
        }
    }

    [Fact]
    public void A_burst_of_the_same_moment_is_thinned_to_its_record_s_interval_and_the_pool_never_grows_past_its_cap()
    {
        using var w = new SoundWorld();
        // No frame runs between the ten calls, so they fall at the same instant and the interval
        // lets one through.
        for (int i = 0; i < 10; i++) GameSounds.moment("mining");
        Assert.Single(w.device.Played);

        // Played straight through the manager, past the thinning of moments, so that the cap is
        // what limits the count.
        for (int i = 0; i < 40; i++) w.manager.playPooled(w.sounds.bank.record("building_complete")!);
        Assert.Equal(TovikLib.AudioManager.MAX_POOLED_SOURCES, w.manager._inUseAudioSources.Count);
        // One-shots last 1.6 s at most at normal pitch, so two seconds are enough for them to end.
        w.host.RunFor(2f);
        // Finished sounds hand their sources back.
        Assert.Empty(w.manager._inUseAudioSources);
        Assert.Empty(w.manager._playingAudioElements);
    }
}
