/*
 * Plays BasicAudioSO records through AudioManager onto a SilentAudioDevice and checks what that
 * device recorded. Every test starts with manager(), which fixes the stored sound setting while
 * the manager is obtained; records and sources are built after that. The device's Played list is a
 * history that keeps finished and stopped sounds, while PlayingCount and the manager's collections
 * show the present. Tests about finished sounds move the clock with run or Step, since tidying
 * happens as frames pass.
 */
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib.Tests;

/// <summary>Sound records and the sound service, heard on the recording device.</summary>
public sealed class AudioTests : WorldTest
{
    private sealed class Settings(bool sound) : ISoundSettingsRecord
    {
        public bool sound { get; } = sound;
    }

    private SilentAudioDevice device => (SilentAudioDevice)runtime.Services.Audio;

    /// <summary>
    /// At 1000 samples a second the default 0.5 s clip has 500 samples, so run(0.6f) is enough to
    /// outlast it.
    /// </summary>
    private static AudioClip clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Clips are named c0, c1 and so on, so the order of play can be read back by name. Zero clips
    /// gives an empty array, which the fault test relies on.
    /// </summary>
    private static BasicAudioSO record(int clips = 3) => new()
    {
        name = "test",
        _clips = Enumerable.Range(0, clips).Select(i => clip("c" + i)).ToArray(),
    };

    private AudioManager manager(bool? storedSound = true)
    {
        // The lookup is static, so it is set just before the manager is fetched and cleared in the
        // finally block; otherwise one test's setting would leak into the next. A null storedSound
        // leaves no lookup.
        AudioManager.settingsLookup = storedSound is { } on ? () => new Settings(on) : null;
        try { return AudioManager.instance; }
        finally { AudioManager.settingsLookup = null; }
    }

    private AudioSource source(string name = "Source") => new SceneObject(name).AddComponent<AudioSource>();

    [Fact]
    public void Round_robin_plays_the_clips_in_order_and_starts_over()
    {
        _ = manager();
        var r = record();
        var s = source();
        for (int i = 0; i < 4; i++) r.play(s);
        Assert.Equal(new[] { "c0", "c1", "c2", "c0" }, device.Played.Select(p => p.Clip));
        // The next clip in turn would be c1, so hearing c0 shows that the reset took effect.
        r.resetIndexes();
        r.play(s);
        Assert.Equal("c0", device.Played[^1].Clip);
    }

    [Fact]
    public void Stepped_pitch_rises_a_tenth_per_play_from_one_to_one_point_nine_then_starts_again()
    {
        _ = manager();
        var r = record(1);
        r._usePitch = true;
        r._pitch = new RangedFloat(1f, 2f);
        // Ten steps over a range of 1 to 2 are 0.1 each: play ten has pitch 1.9 and play eleven
        // wraps to 1, so 2 is not reached.
        r._pitchStepCount = 10;
        var s = source();
        for (int i = 0; i < 11; i++) r.play(s);
        var expected = Enumerable.Range(0, 10).Select(i => 1f + i / 10f).Append(1f);
        Assert.Equal(expected, device.Played.Select(p => p.Pitch), new FloatNear(1e-5f));
    }

    /// <summary>
    /// The second row fixes the volume with equal bounds and turns pitch use off; the pitch then
    /// stays at the range's minimum, 0.8, even though random pitch is set.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f, 0.9f, 1.3f, true)]
    [InlineData(0.5f, 0.5f, 0.8f, 1.2f, false)]
    public void Volume_is_random_in_its_range_and_pitch_too_when_asked(float vMin, float vMax, float pMin, float pMax, bool usePitch)
    {
        _ = manager();
        var r = record(1);
        r._volume = new RangedFloat(vMin, vMax);
        r._pitch = new RangedFloat(pMin, pMax);
        r._usePitch = usePitch;
        r._randomPitch = true;
        var s = source();
        for (int i = 0; i < 50; i++) r.play(s);
        Assert.All(device.Played, p => Assert.InRange(p.Volume, vMin, vMax));
        if (usePitch) Assert.All(device.Played, p => Assert.InRange(p.Pitch, pMin, pMax));
        else Assert.All(device.Played, p => Assert.Equal(pMin, p.Pitch));
    }

    [Fact]
    public void The_same_record_on_the_same_source_twice_is_one_playing_entry_and_finished_sounds_are_tidied()
    {
        var m = manager();
        var r = record(1);
        var s = source();
        r.play(s);
        r.play(s);
        Assert.Single(m._playingAudioElements);
        Assert.True(m.isPlaying(r));
        run(0.6f);
        Assert.Empty(m._playingAudioElements);
        Assert.False(m.isPlaying(r));
    }

    [Fact]
    public void A_destroyed_source_is_dropped_at_the_next_frame_and_pooled_sources_go_back_to_the_stack()
    {
        var m = manager();
        var r = record(1);
        var s = source();
        r.play(s);
        Assert.True(m.playPooled(r));
        Assert.Single(m._inUseAudioSources);
        SceneObject.DestroyNow(s.Object);
        // One frame drops the destroyed source's entry, while the pooled sound, with most of its
        // 0.5 s left, remains as the single entry.
        runtime.Step(1f / 60f);
        Assert.Single(m._playingAudioElements);
        run(0.6f);
        Assert.Empty(m._inUseAudioSources);
        Assert.Single(m._availableAudioSources);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, AudioMixer.SilentDb)]
    public void The_stored_switch_sets_the_master_level_from_the_start(bool stored, float expectedDb)
    {
        var m = manager(stored);
        Assert.Equal(stored, m.isSoundOn);
        Assert.True(AudioSystem.For(runtime).Mixer.GetFloat(AudioManager.ExposedVolumeParam, out float db));
        Assert.Equal(expectedDb, db);
    }

    [Fact]
    public void Without_a_settings_record_the_sound_stays_on_and_the_fault_is_logged()
    {
        var m = manager(storedSound: null);
        Assert.True(m.isSoundOn);
        Assert.Contains(warnings, w => w.Contains("settings record is missing"));
    }

    [Fact]
    public void Switching_off_by_event_stops_everything_and_nothing_plays_until_it_is_back_on()
    {
        var m = manager();
        var r = record(1);
        // A looping sound does not end by itself, so the count can fall to zero only through the
        // switch.
        r._loop = true;
        var s = source();
        r.play(s);
        Assert.Equal(1, device.PlayingCount);

        m.dispatchEvent(new Event<bool>(Events.SETTINGS_SOUND_STATE_CHANED, false));
        Assert.False(m.isSoundOn);
        Assert.Equal(0, device.PlayingCount);
        Assert.Empty(m._playingAudioElements);
        r.play(s);
        Assert.Single(device.Played);

        // Switching back on does not restart the stopped loop; the second entry in Played comes
        // from the next play call.
        m.isSoundOn = true;
        r.play(s);
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void Faults_are_logged_and_play_nothing()
    {
        _ = manager();
        record(0).play(source());
        record(1).play(null);
        Assert.Empty(device.Played);
        Assert.Contains("[BasicAudioSO::play(AudioSource)] No audio clip available.", errors);
        Assert.Contains("[BasicAudioSO::play] Source is null!", errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_state_button_flips_its_sprite_and_reports_but_clicks_only_while_the_sound_is_on(bool soundOn)
    {
        _ = manager(soundOn);
        var o = new SceneObject("Switch");
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var state = o.AddComponent<UIStateButton>();
        state._image = image;
        state._clickSound = record(1);
        var reported = new List<bool>();
        state.onStateChanged = reported.Add;
        // The callback is already attached here, yet the list later holds just the click's false:
        // setting the state directly does not report.
        state.setState(true);

        button.Click();
        Assert.Equal("close", image.Icon);
        Assert.Equal(new[] { false }, reported);
        Assert.Equal(soundOn ? 1 : 0, device.Played.Count);
        button.Click();
        Assert.Equal("check", image.Icon);
        Assert.Equal(new[] { false, true }, reported);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Nearness is not transitive, so a constant hash is the simple way to give equal values
        /// equal hashes.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
