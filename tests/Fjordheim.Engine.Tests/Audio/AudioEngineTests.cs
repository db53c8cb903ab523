/*
 * Tests sound from the silent device up through the mixer, audio sources, WAV encoding and
 * synthesis, together with the UI slider and click announcements. Playback tests start a voice or
 * source, advance time by hand and ask the device what still plays, so no sound hardware is
 * involved. The UI tests instead set pointer state and step the runtime, or click a widget
 * directly, and then compare the recorded events.
 */
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using System.Buffers.Binary;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Audio;

public class AudioEngineTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The samples are zeros because these tests depend on length and not on content: 1 s at a rate
    /// of 1000 gives 1000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => new("c", new float[(int)(seconds * rate)], rate);

    [Theory]
    [InlineData(1f, false, 0.5f, true)]
    [InlineData(1f, false, 1.1f, false)]
    [InlineData(2f, false, 0.6f, false)]  // twice the pitch, half the length
    [InlineData(1f, true, 30f, true)]
    public void A_silent_voice_lasts_its_clip_at_its_pitch_and_a_loop_lasts_until_stopped(float pitch, bool loop, float after, bool playing)
    {
        var device = new SilentAudioDevice();
        int v = device.Play(Clip(1f), 0.5f, pitch, loop);
        // Time moves in whole frames, so the device may run up to about one frame past the
        // requested time. The rows keep well clear of the clip's end for that reason: 0.5 s
        // against 1 s, and 0.6 s against 0.5 s at double pitch.
        for (float t = 0; t < after; t += Dt) device.Update(Dt);
        Assert.Equal(playing, device.IsPlaying(v));
        // Stop is also called on voices that have already run out, so it has to accept a finished
        // voice.
        device.Stop(v);
        Assert.False(device.IsPlaying(v));
    }

    [Fact]
    public void Mixer_levels_reach_live_voices_at_once_and_the_master_silences_every_group()
    {
        var rt = new Runtime();
        var mixer = AudioSystem.For(rt).Mixer;
        // The cast holds because a runtime built without options gets the silent device.
        var device = (SilentAudioDevice)rt.Services.Audio;
        var effect = new SceneObject(rt, "Effect").AddComponent<AudioSource>();
        var music = new SceneObject(rt, "Music").AddComponent<AudioSource>();
        music.Group = AudioMixer.Music;
        // Only the music source is given a group. The effect source keeps its default, which the
        // EffectsVolume setting below must reach.
        effect.Clip = music.Clip = Clip(5f);
        effect.Volume = 0.8f;
        effect.Play();
        music.Play();

        // Half as a fraction goes to decibels and back to a gain of 0.5, and 0.5 times the source
        // volume 0.8 gives 0.4. Played lists voices in the order they started, so index 0 is the
        // effect and index 1 the music, which must stay at 1.
        mixer.SetFloat("EffectsVolume", AudioMixer.FractionToDecibels(0.5f));
        Assert.Equal(0.4f, device.VolumeOf(device.Played[0].Voice)!.Value, 4);
        Assert.Equal(1f, device.VolumeOf(device.Played[1].Voice)!.Value, 4);
        mixer.SetFloat("MasterVolume", AudioMixer.SilentDb);
        // Compared without a tolerance: SilentDb must become a gain of exactly zero, not a very
        // small one.
        Assert.Equal(0f, device.VolumeOf(device.Played[0].Voice));
        Assert.Equal(0f, device.VolumeOf(device.Played[1].Voice));
        // An unknown parameter name is answered with false rather than an exception.
        Assert.False(mixer.SetFloat("NoSuchVolume", 0f));
        Assert.Equal(new[] { "Master" }, mixer.FindMatchingGroups("Master"));
    }

    /// <summary>
    /// The scale is 20 times log10 of the fraction, so 0.5 gives about -6.02 dB. Zero has no finite
    /// logarithm, and both it and NaN land on SilentDb.
    /// </summary>
    [Theory]
    [InlineData(0f, AudioMixer.SilentDb)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(float.NaN, AudioMixer.SilentDb)]
    public void Slider_fractions_map_to_decibels_by_ear(float fraction, float db) =>
        Assert.Equal(db, AudioMixer.FractionToDecibels(fraction), 3);

    [Fact]
    public void A_source_stops_with_its_object()
    {
        var rt = new Runtime();
        var device = (SilentAudioDevice)rt.Services.Audio;
        var source = new SceneObject(rt, "S").AddComponent<AudioSource>();
        source.Clip = Clip(5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // DestroyNow works at once, so no step is needed before the device is asked. Asking the
        // device shows that the voice itself ended.
        SceneObject.DestroyNow(source.Object);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void Pausing_the_world_holds_frames_routines_and_sound_and_tells_components_either_way()
    {
        var rt = new Runtime();
        var host = new Hosting.HeadlessHost(rt);
        var probe = new SceneObject(rt, "P").AddComponent<PauseProbe>();
        var source = probe.Object.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        // Two frames let the probe start and tick, so the counts saved below come from a running
        // world.
        host.Step(2);
        source.Play();
        int ticks = probe.ticks, frames = rt.Clock.FrameCount;

        rt.SetPaused(true);
        // 120 frames are about two seconds, twice the clip's length; a device that kept advancing
        // would have finished the sound.
        host.Step(120);
        Assert.Equal((ticks, frames), (probe.ticks, rt.Clock.FrameCount));
        Assert.True(source.IsPlaying, "a held sound must not run out while paused");
        rt.SetPaused(false);
        host.Step(2);
        Assert.Equal(new[] { true, false }, probe.pauses);
        Assert.True(probe.ticks > ticks);
        // 1.1 s is longer than the whole clip, so the sound must end now that time runs again.
        host.RunFor(1.1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Counts updates and records the argument of each pause hook in order, so one pause and one
    /// resume read as true, false.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public int ticks;
        public List<bool> pauses = new();
        protected override void OnUpdate() => ticks++;
        protected override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    [Fact]
    public void A_wav_file_has_the_standard_header_and_the_samples_rounded_and_clamped()
    {
        var clip = new AudioClip("w", [0f, 0.5f, -1f, 2f], 22050);
        var bytes = WavEncoder.Encode(clip);
        // Header offsets: 0 holds the RIFF tag, 4 the file length less 8, 8 the WAVE and fmt tags,
        // 24 the sample rate and 40 the data size, here 4 samples of 2 bytes. Samples begin at 44.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        short[] samples = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2)))];
        // Samples scale by 32767: 0.5 gives 16383.5, which rounds to 16384, and -1 gives -32767.
        // The input 2 is out of range and clamps to 32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, samples);
    }

    [Fact]
    public void Synth_layers_are_deterministic_bounded_and_wrap_round_in_a_loop()
    {
        // The random sources are created inside, with fixed seeds, so each call draws the same
        // noise. Sharing one source between calls would make the second buffer differ.
        float[] Make(bool wrap)
        {
            var b = Synth.Buffer(0.5f);
            Synth.Tone(b, 0.4f, 0.3f, 440f, 220f, Waveform.Saw, 0.5f, Envelope.Percussive(0.01f, 0.1f), wrap: wrap);
            Synth.Noise(b, 0f, 0.2f, 0.3f, Envelope.Adsr(0.01f, 0.05f, 0.5f, 0.05f), new RandomSource(3), cutoff: 2000f, highPass: 200f, wrap: wrap);
            Synth.Pluck(b, 0.1f, 0.3f, 330f, 0.4f, new RandomSource(4), wrap: wrap);
            Synth.Room(b, 0.2f, wrap: wrap);
            // Normalising comes last, because any layer or room effect added after it would move
            // the peak away from 0.5.
            Synth.Normalize(b, 0.5f);
            return b;
        }
        var a = Make(false);
        Assert.Equal(a, Make(false));
        Assert.Equal(0.5f, a.Max(MathF.Abs), 4);
        // The tone starting at 0.4 s runs past the end: dropped, or heard again at the start.
        var wrapped = Make(true);
        Assert.Contains(wrapped.Take(1000).Zip(a.Take(1000)), p => MathF.Abs(p.First - p.Second) > 1e-3f);
    }

    /// <summary>
    /// The attack rises in proportion to time: 0.05 s into 0.1 s gives 0.5, and its end gives the
    /// peak of 1. A time before the start gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(0.05f, 0.1f, 0.5f)]
    [InlineData(0.1f, 0.1f, 1f)]
    [InlineData(-1f, 0.1f, 0f)]
    public void A_percussive_envelope_rises_through_its_attack_then_falls(float t, float attack, float level) =>
        Assert.Equal(level, Envelope.Percussive(attack, 0.2f).At(t, 1f), 4);

    [Fact]
    public void A_slider_takes_the_value_where_it_is_pressed_follows_the_drag_and_snaps_to_its_step()
    {
        var rt = new Runtime();
        rt.Input.ViewSize = new Vector2(1080, 1920);
        var canvas = UIBuilder.ScreenCanvas(rt, "C");
        var track = UIBuilder.Image(canvas.Node, "Track", new Vector2(0.5f), new Vector2(1000, 100), Color.White);
        var slider = track.Object.AddComponent<Slider>();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // One step before any input, so the slider is already running when the press arrives.
        rt.Step(Dt);

        // The track spans x 40..1040 in the view; the pointer goes down at a quarter and drags to 0.62.
        rt.Input.Pointer = new PointerState { Position = new Vector2(290, 960), IsDown = true, Pressed = true };
        // (290 - 40) / 1000 gives 0.25, which the press alone must set, before any movement.
        rt.Step(Dt);
        rt.Input.Pointer = new PointerState { Position = new Vector2(660, 960), IsDown = true };
        // (660 - 40) / 1000 gives 0.62, which snaps to 0.6.
        rt.Step(Dt);
        // The release lies far outside the track. It ends the drag and must not report a third
        // value.
        rt.Input.Pointer = new PointerState { Position = new Vector2(2000, 960), Released = true };
        rt.Step(Dt);
        Assert.Equal(new[] { 0.25f, 0.6f }, values);
        Assert.False(slider.IsDragging);
        // NaN fails every ordered comparison, so a plain range check could let it through; the
        // slider must turn it into 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Clicks_are_announced_unless_the_widget_makes_its_own_sound()
    {
        var rt = new Runtime();
        var heard = new List<string>();
        UISystem.For(rt).Clicked += w => heard.Add(w.Object.Name);
        var canvas = UIBuilder.ScreenCanvas(rt, "C");
        var loud = UIBuilder.Button(canvas.Node, "Loud", "", new Vector2(0.5f), new Vector2(100, 100), Color.White);
        var quiet = UIBuilder.Button(canvas.Node, "Quiet", "", new Vector2(0.5f), new Vector2(100, 100), Color.White);
        quiet.AnnouncesClicks = false;
        loud.Click();
        quiet.Click();
        // The third click hits a disabled button, so Loud is heard once although it is clicked
        // twice.
        loud.Interactable = false;
        loud.Click();
        Assert.Equal(new[] { "Loud" }, heard);
    }
}
