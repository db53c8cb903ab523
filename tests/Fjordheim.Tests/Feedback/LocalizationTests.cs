/*
 * Checks which language a simulation starts in and that the texts on screen follow a later switch.
 * The order of precedence is the command line, then the player's stored choice, then the system
 * locale, with English when the locale's language is not shipped. A label keeps the key it was
 * given in RawText and shows the translation in Text, so the tests can find a label by key and
 * compare its words before and after a switch. The two helpers build a home with a finished
 * headquarters and open its popup, which supplies the texts for the first two tests.
 */
using System.Linq;
using Fjordheim.Content;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Tests.Content;
using Fjordheim.Tests.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;

namespace Fjordheim.Tests.Feedback;

/// <summary>The player reads the game in his system's language, or the one he asks for, and can switch it in the settings.</summary>
public class LocalizationTests
{
    /// <summary>
    /// The record is completed before the build, so the scene starts with a finished headquarters.
    /// The collected stone is set to the full need so that the record agrees with its completed
    /// flag.
    /// </summary>
    private static Simulation.Simulation homeWithHeadquarters(Simulation.SimulationBuilder b) =>
        b.before(db => { var hq = db.buildingRecord("hq")!; hq.constructionCompleted = true; hq.collectedStone = hq.neededStone; }).build();

    /// <summary>
    /// Opens the headquarters popup as a side effect and leaves it open; callers rely on that when
    /// they look for its other labels afterwards.
    /// </summary>
    private static string upgradeCaption(Simulation.Simulation sim)
    {
        sim.popups.Show(PopupID.Headquarters, new object?[] { sim.db.buildingRecord("hq") });
        sim.host.Step(2);
        var button = sim.runtime.FindFirst<HeadquartersPopup>()!._upgradeButton!;
        return button.Object.Node.Find("Caption")!.Object.GetComponent<TextLabel>()!.Text;
    }

    /// <summary>
    /// Region and encoding do not matter: nb_NO.UTF-8 gives nb and de_AT gives de. The general code
    /// no is mapped to nb, while fr and a missing locale both end in English.
    /// </summary>
    [Theory]
    [InlineData("nb_NO.UTF-8", "nb", "OPPGRADER", "Nivå 2")]
    [InlineData("de_AT", "de", "AUSBAUEN", "Stufe 2")]
    [InlineData("no_NO", "nb", "OPPGRADER", "Nivå 2")]
    [InlineData("fr_FR", "en", "UPGRADE", "Level 2")]
    [InlineData(null, "en", "UPGRADE", "Level 2")]
    public void The_system_locale_picks_the_language_and_english_stands_in_for_one_not_shipped(string? locale, string code, string upgrade, string level)
    {
        using var sim = homeWithHeadquarters(Simulation.Simulation.create().language(system: locale));

        Assert.Equal(code, Localization.of(sim.runtime).code);
        Assert.Equal(upgrade, upgradeCaption(sim));
        // Must come after upgradeCaption, which opens the popup holding this text.
        Assert.Contains(sim.runtime.FindAll<TextLabel>(includeInactive: true), t => t.Text == level);
    }

    [Fact]
    public void A_popup_open_during_the_switch_composes_its_words_again()
    {
        using var sim = homeWithHeadquarters(Simulation.Simulation.create());
        Assert.Equal("UPGRADE", upgradeCaption(sim));
        // The label is kept across the switch, so the check below shows that the open popup
        // rewrote this same label and was not simply replaced by a new one.
        var level = sim.runtime.FindFirst<HeadquartersPopup>()!._nextLevelText!;
        Assert.Equal("Level 2", level.Text);

        Localization.use(sim.runtime, sim.content.languages.best("de")!);
        sim.host.Step();

        Assert.Equal(("Stufe 2", "Hauptquartier"), (level.Text, sim.runtime.FindFirst<HeadquartersPopup>()!._titleText!.Text));
    }

    [Theory]
    [InlineData(null, "nb_NO.UTF-8", null, "nb")]
    [InlineData(null, "nb_NO.UTF-8", 2, "de")]
    [InlineData("en", "nb_NO.UTF-8", 2, "en")]
    [InlineData("de-CH", null, null, "de")]
    public void The_command_line_outranks_the_players_choice_which_outranks_the_system(string? asked, string? system, int? chosen, string code)
    {
        var prefs = new MemoryKeyValueStore();
        // The choice is stored as an index, where 2 is German. With null nothing is written, so
        // the store stays as it is for a player who never chose, and the system locale decides.
        if (chosen is { } c) new GameSettings(prefs).language = c;
        using var sim = Simulation.Simulation.create().withServices(s => s.KeyValues = prefs).language(asked, system).build();

        Assert.Equal(code, Localization.of(sim.runtime).code);
    }

    [Fact]
    public void A_key_without_text_shows_the_key_and_plain_words_show_as_they_are()
    {
        using var fixture = new ContentFixture();
        // The key file has rows of id and key, so this takes the id from the row whose second
        // column is the wanted key. First throws if there is no such row.
        int id = fixture.read(TextTable.KEYS_FILE).Split('\n').Select(l => l.Split(',')).First(r => r.Length == 2 && r[1] == TextKeys.HQ_UPGRADE)[0] is var s ? int.Parse(s) : 0;
        // The line breaks on both sides are part of the match, so id 12 cannot hit the end of a
        // row with id 112. One break is put back to keep the neighbouring rows apart.
        fixture.replace(TextTable.fileOf("de"), $"\n{id},AUSBAUEN\n", "\n");
        var content = GameContent.load(fixture.root);

        var german = content.languages.best("de-DE")!;
        // A missing text gives back its key, not the English words, while other keys in the same
        // table still translate.
        Assert.Equal(TextKeys.HQ_UPGRADE, german.get(TextKeys.HQ_UPGRADE));
        Assert.Equal("VOLL", german.get(TextKeys.QUARRY_FULL));
        // The content check will not let such a table ship.
        Assert.Contains(content.faults, f => f.File == TextTable.fileOf("de") && f.Message.Contains(TextKeys.HQ_UPGRADE));

        // No language is asked for here, so the known key comes out in English. Text that matches
        // no key is shown unchanged, whether it looks like a key or is made of numbers.
        using var sim = Simulation.Simulation.create().build();
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "no.such.key";
        Assert.Equal("no.such.key", label.Text);
        label.Text = "12 / 20";
        Assert.Equal("12 / 20", label.Text);
        label.Text = TextKeys.QUARRY_FULL;
        Assert.Equal("FULL", label.Text);
    }

    [Fact]
    public void The_settings_language_button_switches_every_label_at_once_and_the_choice_survives_a_restart()
    {
        // Both simulations share this folder. The inner using block closes the first world before
        // the second one reads the preferences it left there.
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, prefsOnDisk: true))
        {
            w.runtime.Input.BackPressed = true;
            w.host.Step();
            w.host.RunFor(0.4f);
            var p = (SettingsPopup)w.popups.GetPopupById(PopupID.Settings)!;
            var language = ScreenTaps.find(p, "LanguageButton")!.Object;
            var caption = language.Node.Find("Caption")!.Object.GetComponent<TextLabel>()!;
            // Looking up by RawText works in whichever language is shown, and Single requires
            // exactly one such label. Inactive labels are included, so the hint is found even
            // while hidden.
            var hint = w.runtime.FindAll<TextLabel>(includeInactive: true).Single(t => t.RawText == TextKeys.START_MOVE);
            Assert.Equal(("ENGLISH", "WASD OR ARROWS, OR DRAG, TO MOVE"), (caption.Text, hint.Text));

            // Each tap moves on to the next language, English to Norwegian to German, and both
            // labels held above must change without being looked up again.
            ScreenTaps.tap(w.host, language.GetComponent<Image>()!);
            Assert.Equal(("NORSK", "WASD, PILTASTER ELLER DRA FOR Å GÅ"), (caption.Text, hint.Text));
            Assert.Contains(w.runtime.FindAll<TextLabel>(), t => t.Text == "INNSTILLINGER");

            ScreenTaps.tap(w.host, language.GetComponent<Image>()!);
            Assert.Equal("DEUTSCH", caption.Text);
            Assert.Equal("AN", p._sound!._caption!.Text);
            // Two taps from English, index 0, end at 2, the value that the restart below has to
            // read back.
            Assert.Equal(2, GameSettings.of(w.runtime).language);
        }
        // A locale that says otherwise does not undo the player's choice.
        using var again = Simulation.Simulation.create().dataFolder(folder.root)
            .withServices(s => s.KeyValues = new FileKeyValueStore(System.IO.Path.Combine(folder.root, "prefs.json")))
            .language(system: "nb_NO.UTF-8").build();
        // The locale alone would give nb, so de can only come from the stored index.
        Assert.Equal("de", Localization.of(again.runtime).code);
        Assert.Contains(again.runtime.FindAll<TextLabel>(includeInactive: true), t => t.Text == "WASD, PFEILTASTEN ODER ZIEHEN ZUM LAUFEN");
    }
}
