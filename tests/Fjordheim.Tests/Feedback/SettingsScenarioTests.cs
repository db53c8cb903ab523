/*
 * Drives the settings popup through taps and key presses, then checks the result in the mixer, the
 * interface scale, the key bindings, the display and the stored settings. The restart tests build
 * two worlds in turn on one save folder: the first changes the settings and is disposed, the
 * second must come up with them. The last test needs no world and reads out-of-range numbers
 * straight from a store in memory.
 */
using System.Linq;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;
using Fjordheim.Periphery;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;

namespace Fjordheim.Tests.Feedback;

/// <summary>The settings screen, used with taps and key presses: every change is heard or seen at once and is there after a restart.</summary>
public class SettingsScenarioTests
{
    /// <summary>
    /// With no popup open, the back key brings up the settings. The 0.4 s run gives the popup time
    /// to open before its widgets are pressed.
    /// </summary>
    private static SettingsPopup open(VillageWorld w)
    {
        w.runtime.Input.BackPressed = true;
        w.host.Step();
        w.host.RunFor(0.4f);
        Assert.Equal(PopupID.Settings, w.activePopupId);
        return (SettingsPopup)w.popups.GetPopupById(PopupID.Settings)!;
    }

    /// <summary>
    /// Gives the mixer's value in decibels, not a fraction, and fails if the mixer has no such
    /// parameter.
    /// </summary>
    private static float level(VillageWorld w, string parameter)
    {
        Assert.True(AudioSystem.For(w.runtime).Mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// Looks the button up by object name, then takes the label on its "Caption" child; a missing
    /// object fails the test with a null reference.
    /// </summary>
    private static TextLabel caption(SettingsPopup p, string button) =>
        ScreenTaps.find(p, button)!.Object.Node.Find("Caption")!.Object.GetComponent<TextLabel>()!;

    [Fact]
    public void Every_setting_applies_at_once_and_survives_a_restart()
    {
        using var folder = new SaveFolder();
        // This block must end before the second world opens the same folder, as disposing the
        // first world stands for quitting the game.
        using (var w = new VillageWorld(folder, prefsOnDisk: true))
        {
            var p = open(w);
            var device = (SilentAudioDevice)w.services.Audio;
            // The voice is kept so that this same playing theme can be asked for its volume after
            // the switch is pressed.
            var music = device.Played.Single(x => x.Clip == "home_theme");

            // Effects to about a third, by pressing on the slider's track there.
            ScreenTaps.tap(w.host, p._effectsSlider!.GetComponent<Image>()!, alongX: 0.3f);
            // A press 0.3 along the track is stored as the whole percent 30, while the mixer gets
            // the same fraction in decibels.
            Assert.Equal(30, GameSettings.of(w.runtime).effectsVolume);
            Assert.Equal(AudioMixer.FractionToDecibels(0.3f), level(w, "EffectsVolume"), 3);
            Assert.Equal("30%", p._effectsValue!.Text);

            // Music off: the playing theme falls silent at once, without stopping.
            ScreenTaps.tap(w.host, p._musicSwitch!);
            Assert.Equal(AudioMixer.SilentDb, level(w, "MusicVolume"));
            Assert.Equal(0f, device.VolumeOf(music.Voice));

            // The plus button is a sibling of the caption, hence the way through its parent. One
            // press brings the scale to 1.05, which is stored as 105.
            ScreenTaps.tap(w.host, p._scaleCaption!.Object.Node.Parent!.Find("ScaleUp")!.Object.GetComponent<Image>()!);
            Assert.Equal(1.05f, UISystem.For(w.runtime).InterfaceScale, 3);

            // Rebinding: press the "walk up" button, then a key.
            ScreenTaps.tap(w.host, ScreenTaps.find(p, "KeyUp")!.Object.GetComponent<Image>()!);
            // The index of the direction waiting for a key, in the order up, down, left, right; -1
            // means that none is waiting.
            Assert.Equal(0, p.listeningFor);
            Assert.Equal("PRESS A KEY", p._keyCaptions[0]!.Text);
            w.runtime.Input.KeyPressed = Key.I;
            w.host.Step();
            Assert.Equal(-1, p.listeningFor);
            Assert.Equal(Key.I, w.runtime.Input.WalkKeys.Up);
            Assert.Equal("I", p._keyCaptions[0]!.Text);

            // Taking a key another direction has swaps them, so none is left unbound.
            ScreenTaps.tap(w.host, ScreenTaps.find(p, "KeyDown")!.Object.GetComponent<Image>()!);
            w.runtime.Input.KeyPressed = Key.I;
            w.host.Step();
            Assert.Equal(Key.I, w.runtime.Input.WalkKeys.Down);
            Assert.Equal(Key.S, w.runtime.Input.WalkKeys.Up);

            var display = (RecordingDisplay)w.services.Display;
            ScreenTaps.tap(w.host, ScreenTaps.find(p, "WindowSizeButton")!.Object.GetComponent<Image>()!);
            Assert.Equal((675, 1200), display.WindowSize);
            Assert.Equal("675 × 1200", p._windowCaption!.Text);
            ScreenTaps.tap(w.host, p._fullscreen!);
            Assert.True(display.IsFullscreen);

            ScreenTaps.tap(w.host, ScreenTaps.find(p, "VibrationButton")!.Object.GetComponent<Image>()!);
            // The flag is the reverse of the caption: true means vibration is off. It is kept in
            // the game's own data, not in GameSettings.
            Assert.True(w.db.dataSO.disableHaptic);
            Assert.Equal("OFF", caption(p, "VibrationButton").Text);
        }
        using (var again = new VillageWorld(folder, prefsOnDisk: true))
        {
            var s = GameSettings.of(again.runtime);
            Assert.Equal((30, false, 105, true), (s.effectsVolume, s.musicOn, s.interfaceScale, s.fullscreen));
            Assert.Equal((675, 1200), s.windowSize);
            Assert.Equal(AudioMixer.FractionToDecibels(0.3f), level(again, "EffectsVolume"), 3);
            Assert.Equal(AudioMixer.SilentDb, level(again, "MusicVolume"));
            Assert.Equal(1.05f, UISystem.For(again.runtime).InterfaceScale, 3);
            // The swapped pair must come back as a pair, Up on S and Down on I.
            Assert.Equal((Key.S, Key.I), (again.runtime.Input.WalkKeys.Up, again.runtime.Input.WalkKeys.Down));
            Assert.True(again.db.dataSO.disableHaptic);

            // The popup is opened again to check that its widgets are filled from the stored
            // values, not just that the values were loaded.
            var p = open(again);
            Assert.Equal(0.3f, p._effectsSlider!.Value, 3);
            Assert.False(p._musicSwitch!.state);
            Assert.Equal("105%", p._scaleCaption!.Text);
            Assert.Equal(new[] { "S", "I", "A", "D" }, p._keyCaptions.Select(c => c!.Text).ToArray());
            Assert.Equal("OFF", caption(p, "VibrationButton").Text);
        }
    }

    [Fact]
    public void The_low_power_switch_sets_the_frame_rate_at_once_and_is_kept_for_the_next_start()
    {
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, prefsOnDisk: true))
        {
            // The full rate at the start shows that the switch is off by default and this machine
            // is not treated as weak; the last step relies on both.
            Assert.Equal(DeviceManager.FULL_RATE, w.runtime.TargetFrameRate);
            var p = open(w);
            Assert.Equal("OFF", caption(p, "LowPowerSwitch").Text);
            ScreenTaps.tap(w.host, p._lowPower!);
            Assert.Equal(DeviceManager.LOW_RATE, w.runtime.TargetFrameRate);
            Assert.True(GameSettings.of(w.runtime).lowPower);
            Assert.Equal("ON", caption(p, "LowPowerSwitch").Text);
        }
        using (var again = new VillageWorld(folder, prefsOnDisk: true))
        {
            Assert.Equal(DeviceManager.LOW_RATE, again.runtime.TargetFrameRate);
            var p = open(again);
            Assert.True(p._lowPower!.state);
            // Off again goes back to full speed on a machine not listed as weak.
            ScreenTaps.tap(again.host, p._lowPower);
            Assert.Equal(DeviceManager.FULL_RATE, again.runtime.TargetFrameRate);
            Assert.False(GameSettings.of(again.runtime).lowPower);
        }
    }

    /// <summary>
    /// One stored number is used for three settings. -5 gives volume 0 and the smallest scale, 250
    /// gives volume 100 and the largest, and neither is a usable key code, so walking up stays on
    /// W.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(250, 100)]
    public void Stored_values_out_of_range_are_read_back_within_it(int stored, int expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameSettings.PREFIX + "EffectsVolume", stored);
        store.SetInt(GameSettings.PREFIX + "InterfaceScale", stored);
        store.SetInt(GameSettings.PREFIX + "KeyUp", stored);
        var s = new GameSettings(store);
        Assert.Equal(expected, s.effectsVolume);
        Assert.Equal(stored < 100 ? GameSettings.MIN_SCALE : GameSettings.MAX_SCALE, s.interfaceScale);
        // A key code no keyboard row has falls back to the usual one.
        Assert.Equal(Key.W, s.walkUp);
    }
}
