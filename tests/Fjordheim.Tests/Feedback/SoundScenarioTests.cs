/*
 * Plays the village and the arena on a silent device that records what is asked of it, and checks
 * clips, volumes and what is still playing. Sounds are caused by mining, building, scene changes
 * and taps, and read back from the device's list of played sounds. The last test runs two worlds
 * in turn on one save folder, to show that the sound switch outlives a restart.
 */
using System.Linq;
using System.Numerics;
using Fjordheim.Engine.Audio;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Feedback;

/// <summary>What the home village sounds like, played through the joystick and the settings screen.</summary>
public class SoundScenarioTests
{
    private static readonly Vector3 HQ = new(0f, 0f, 6f);
    /// <summary>
    /// The spots the hero visits to mine, passed to mineAcross in this order.
    /// </summary>
    private static readonly Vector3[] MINES = { new(-6f, 0f, -8f), new(5f, 0f, -8.5f), new(-4f, 0f, -10.5f), new(7f, 0f, -10.5f) };

    private static SilentAudioDevice device(VillageWorld w) => (SilentAudioDevice)w.services.Audio;

    /// <summary>
    /// Needs a village with no popup open, since the back key would close an open one instead. The
    /// 0.4 s run lets the popup finish opening.
    /// </summary>
    private static SettingsPopup openSettings(VillageWorld w)
    {
        w.runtime.Input.BackPressed = true;
        w.host.Step();
        w.host.RunFor(0.4f);
        Assert.Equal(PopupID.Settings, w.activePopupId);
        return (SettingsPopup)w.popups.GetPopupById(PopupID.Settings)!;
    }

    [Fact]
    public void Mining_and_building_are_heard_over_the_home_theme()
    {
        // The headquarters' need is lowered to six stones, so the six mined below are enough to
        // complete it.
        using var w = new VillageWorld(beforeScene: db => db.buildingRecord("hq")!.neededStone = 6);
        // The list keeps growing as the device plays, so this one reference also shows the sounds
        // made later in the test.
        var played = device(w).Played;
        var theme = Assert.Single(played, p => p.Clip == "home_theme");
        Assert.True(theme.Loop);
        Assert.True(MusicPlayer.instance.isPlaying);
        // It swells in, to its record's level at the default music volume (60 %).
        Assert.True(device(w).VolumeOf(theme.Voice) < 0.1f);
        w.host.RunFor(MusicPlayer.FADE_IN + 0.2f);
        // The record's level 0.5 times the music volume 0.6 gives 0.3 once the fade is over.
        Assert.Equal(0.5f * 0.6f, device(w).VolumeOf(theme.Voice)!.Value, 3);

        w.mineAcross(6, MINES);
        Assert.Contains(played, p => p.Clip.StartsWith("pickaxe_"));
        Assert.Contains(played, p => p.Clip.StartsWith("stone_clack_"));

        w.walkTo(HQ);
        // Waits for the building to finish rather than for a fixed time, and fails if the limit is
        // reached first.
        Assert.True(w.host.RunUntil(() => w.hq.buildingData.constructionCompleted, 600));
        w.host.RunFor(1f);
        Assert.Contains(played, p => p.Clip == "stone_land");
        Assert.Contains(played, p => p.Clip == "building_complete");
        // The info card of the next building opened with its own sound.
        Assert.Contains(played, p => p.Clip == "popup_open");
        // The theme plays once and keeps looping; nothing restarted it.
        Assert.Single(played, p => p.Clip == "home_theme");
        Assert.True(MusicPlayer.instance.isPlaying);
    }

    [Fact]
    public void Going_through_the_red_portal_changes_the_calm_theme_for_the_drums()
    {
        using var w = new VillageWorld();
        Assert.Equal("home_theme", MusicPlayer.instance.theme!.name);
        // The arena is loaded directly instead of walking the hero to the portal, so what is
        // tested is the change of scene.
        w.runtime.Scenes.LoadNow(Scenes.BattleArena);
        w.host.Step(3);
        Assert.Equal("battle_theme", MusicPlayer.instance.theme!.name);
        Assert.True(MusicPlayer.instance.isPlaying);
        // The village's theme went with its scene; only the battle one plays.
        var looping = device(w).Played.Where(p => p.Loop && device(w).IsPlaying(p.Voice)).Select(p => p.Clip);
        // The list also holds sounds that have ended, so the filter asks the device which looping
        // voices still play. The village theme would show up here if it had outlived its scene.
        Assert.Equal(new[] { "battle_theme" }, looping);
    }

    [Fact]
    public void The_gear_and_Esc_open_the_settings_and_Esc_closes_them_again()
    {
        using var w = new VillageWorld();
        var gear = w.runtime.FindAll<Fjordheim.Engine.UI.Button>().Single(b => b.Object.Name == "SettingsButton");
        ScreenTaps.tap(w.host, gear);
        w.host.RunFor(0.4f);
        Assert.Equal(PopupID.Settings, w.activePopupId);
        Assert.Contains(device(w).Played, p => p.Clip == "click");

        // With the settings open, the same key closes them; the call at the end shows that it
        // opens them once more.
        w.runtime.Input.BackPressed = true;
        w.host.Step();
        w.host.RunFor(0.4f);
        Assert.Null(w.activePopupId);
        openSettings(w);
    }

    [Fact]
    public void Switching_the_sound_off_silences_everything_is_saved_and_holds_after_a_restart()
    {
        using var folder = new SaveFolder();
        var heard = new System.Collections.Generic.List<bool>();
        using (var w = new VillageWorld(folder))
        {
            // Collects each announced state, so one tap must give exactly one event, carrying
            // false.
            Dispatcher.instance.add<bool>(Events.SETTINGS_SOUND_STATE_CHANED, (_, e) => heard.Add(e.data));
            var settings = openSettings(w);
            Assert.True(MusicPlayer.instance.isPlaying);

            ScreenTaps.tap(w.host, settings._sound!);
            Assert.Equal(new[] { false }, heard);
            Assert.False(w.db.dataSO.sound);
            Assert.False(settings._sound!.state);
            Assert.False(AudioManager.instance.isSoundOn);
            Assert.Equal(0, device(w).PlayingCount);
            Assert.True(AudioSystem.For(w.runtime).Mixer.GetFloat(AudioManager.ExposedVolumeParam, out float master));
            Assert.Equal(AudioMixer.SilentDb, master);

            // The count is taken after the switch, so a moment that still reached the device would
            // raise it, even if played at no volume.
            int before = device(w).Played.Count;
            GameSounds.moment("mining");
            GameSounds.moment("coin");
            w.host.RunFor(1f);
            Assert.Equal(before, device(w).Played.Count);
        }
        using (var again = new VillageWorld(folder))
        {
            // The stored switch holds from the first frame: not a sound, not even the theme.
            Assert.False(AudioManager.instance.isSoundOn);
            // A full second is run so that a theme starting late would be caught too.
            again.host.RunFor(1f);
            Assert.Empty(device(again).Played);
            Assert.False(MusicPlayer.instance.isPlaying);
            Assert.True(AudioSystem.For(again.runtime).Mixer.GetFloat(AudioManager.ExposedVolumeParam, out float master));
            Assert.Equal(AudioMixer.SilentDb, master);

            // The switch shows off and clicks silently; turned on, the theme comes back.
            var settings = openSettings(again);
            Assert.False(settings._sound!.state);
            ScreenTaps.tap(again.host, settings._sound!);
            // The tap that turns the sound on makes no click itself.
            Assert.DoesNotContain(device(again).Played, p => p.Clip == "click");
            Assert.True(again.db.dataSO.sound);
            // The theme is given two frames to start after the switch.
            again.host.Step(2);
            Assert.True(MusicPlayer.instance.isPlaying);
            Assert.True(AudioSystem.For(again.runtime).Mixer.GetFloat(AudioManager.ExposedVolumeParam, out master));
            // 0 dB leaves the signal unchanged, so the master is back at full level.
            Assert.Equal(0f, master);
        }
    }
}
