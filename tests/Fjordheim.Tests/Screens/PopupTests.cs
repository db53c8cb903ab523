/*
 * Shows popups by id in a simulated world and checks their animation, their order in the open
 * list, the answer given to the caller and the texts they display. A test first registers a popup
 * under an id, because Show ignores an id it does not know, and then closes it through Hide, a
 * button handler, the manager or the back key. Hide answers the caller and shortens the open list
 * at once, while the object stays on until the closing animation has run. Checks on scale, key
 * presses and scene changes therefore need the world to run or step first. The last tests cover
 * the shipped popup setup, its error message and text wrapping.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Feedback;
using Fjordheim.Rules;
using Fjordheim.Tests.Economy;
using Fjordheim.UI;

namespace Fjordheim.Tests.Screens;

public class PopupTests : IDisposable
{
    private readonly EconomyWorld _world = new();
    /// <summary>
    /// Keeps the callbacks in order of arrival, so a test can see both how each popup was closed
    /// and whether one answered twice.
    /// </summary>
    private readonly List<(bool cancelled, object?[]? outData)> _answers = new();

    /// <summary>
    /// Sets up a click row with no spacing, because one test counts clicks at the device. Without a
    /// manager and this row the request would be dropped and the count would stay at zero.
    /// </summary>
    public PopupTests()
    {
        var haptics = PhaseBasedHapticManager.instance;
        var profile = new HapticSO { title = "test" };
        profile.phaseHaptics.Add(new HapticItem { id = "click", frequency = 0f, feedbackType = HapticFeedbackType.FeedbackSelection });
        haptics.init(_world.dataSO, new HapticGroupSO { hapticProfiles = { profile } });
    }

    public void Dispose() => _world.Dispose();

    private static PopupManager popups => PopupManager.instance;

    private void answer(bool cancelled, object?[]? outData) => _answers.Add((cancelled, outData));

    [Fact]
    public void a_popup_scales_in_from_a_fifth_and_out_to_a_tenth_then_switches_off()
    {
        var info = PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        Assert.False(info.Object.ActiveSelf);

        popups.Show(PopupID.Info, new object?[] { "Hello" });

        Assert.True(info.Object.ActiveSelf);
        // Read before the world has moved, so this is the starting scale that Show sets itself.
        // The runs below last 0.05 seconds longer than the animation, so that it has finished when
        // the scale is checked.
        Assert.Equal(new Vector3(0.2f), info.Node.LocalScale);
        _world.run(info.animDuration + 0.05f);
        Assert.Equal(new Vector3(1f), info.Node.LocalScale);

        info.Hide(false);
        // Hiding only starts the closing animation; the object must stay on until that ends, or
        // the popup would vanish without shrinking.
        Assert.True(info.Object.ActiveSelf);
        _world.run(info.animClosedDuration + 0.05f);
        Assert.Equal(0.1f, info.Node.LocalScale.X, 4);
        Assert.False(info.Object.ActiveSelf);
    }

    [Fact]
    public void the_same_id_twice_in_a_row_is_shown_once()
    {
        var info = PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        int showings = 0;
        // The callbacks add different amounts so the total tells which was kept: 1 means only the
        // first, 10 only the second, 11 both.
        popups.Show(PopupID.Info, (c, o) => showings++);
        popups.Show(PopupID.Info, (c, o) => showings += 10);

        Assert.Single(popups.activePopups);
        info.Hide(false);
        Assert.Equal(1, showings);
        Assert.Empty(popups.activePopups);
    }

    [Fact]
    public void a_popup_shown_again_under_another_is_listed_twice_and_removed_once_per_hiding()
    {
        var info = PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        var question = PopupFixture.addTracked<YesNoPopup>(PopupID.YesNo);
        popups.Show(PopupID.Info);
        popups.Show(PopupID.YesNo);
        // The info popup is open but not on top, so the guard against repeats lets it through and
        // the list becomes info, question, info. Hiding removes the last entry only, which leaves
        // info below question.
        popups.Show(PopupID.Info);
        Assert.Equal(new Popup[] { info, question, info }, popups.activePopups);

        info.Hide(false);

        Assert.Equal(new Popup[] { info, question }, popups.activePopups);
    }

    [Fact]
    public void unknown_ids_do_nothing()
    {
        // A caller gets no answer for an unknown id, so code that waits for the callback would
        // wait forever.
        popups.Show("nothing_here", new object?[] { "x" }, answer);
        Assert.Empty(popups.activePopups);
        Assert.Empty(_answers);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void a_cancelled_hide_clicks_and_a_confirmed_one_does_not(bool cancelled, int clicks)
    {
        var info = PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        popups.Show(PopupID.Info, answer);

        info.Hide(cancelled);

        // The count also covers Show, so the zero in the confirmed case proves that opening does
        // not click either. Hide passes no data of its own, which is why outData is null.
        Assert.Equal(clicks, _world.vibration.Calls.Count);
        Assert.Equal(new[] { (cancelled, (object?[]?)null) }, _answers);
    }

    [Fact]
    public void yes_and_no_answer_the_caller_and_leaving_answers_no()
    {
        var question = PopupFixture.addTracked<YesNoPopup>(PopupID.YesNo);
        popups.Show(PopupID.YesNo, new object?[] { "Sure?" }, answer);
        // The recorded flag means cancelled: Yes gives false, No gives true, and closing from
        // outside counts as No. Each new Show comes while the previous closing animation is still
        // unfinished, and it must still open and answer.
        question.onClick_Yes();
        popups.Show(PopupID.YesNo, new object?[] { "Sure?" }, answer);
        question.onClick_No();
        popups.Show(PopupID.YesNo, new object?[] { "Sure?" }, answer);
        popups.CloseActivePopup();

        Assert.Equal(new[] { false, true, true }, _answers.ConvertAll(a => a.cancelled));
        Assert.Empty(popups.activePopups);
    }

    [Fact]
    public void the_back_key_closes_a_message_as_not_cancelled()
    {
        PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        popups.Show(PopupID.Info, new object?[] { "Hi" }, answer);

        // The key is only input state until the world steps, so nothing closes before that. A
        // message has nothing to refuse, so leaving it answers false where the yes and no popup
        // answers true.
        _world.runtime.Input.BackPressed = true;
        _world.step();

        Assert.Equal(new[] { false }, _answers.ConvertAll(a => a.cancelled));
        Assert.Empty(popups.activePopups);
    }

    [Fact]
    public void a_second_press_during_the_closing_animation_answers_once()
    {
        var question = PopupFixture.addTracked<YesNoPopup>(PopupID.YesNo);
        popups.Show(PopupID.YesNo, answer);

        // The world is not stepped between the presses, so all three land before the closing
        // animation ends, and only the first may reach the caller.
        question.onClick_Yes();
        question.onClick_Yes();
        question.onClick_No();

        Assert.Single(_answers);
    }

    [Fact]
    public void showing_again_during_the_closing_animation_keeps_the_popup_on_screen()
    {
        var info = PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        popups.Show(PopupID.Info);
        _world.run(0.5f);
        info.Hide(false);
        _world.step();

        // One step has set the closing animation going. Showing again has to stop it, or its end
        // would switch the object off during the following second.
        popups.Show(PopupID.Info);
        _world.run(1f);

        Assert.True(info.Object.ActiveSelf);
        Assert.Equal(new Vector3(1f), info.Node.LocalScale);
    }

    [Fact]
    public void the_progress_popup_ignores_the_back_key_and_its_button_takes_a_dead_hero_home()
    {
        // An empty scene is enough: the button's load needs a registered target to become the
        // active scene.
        _world.runtime.Scenes.Register(Scenes.Game, _ => { });
        var progress = PopupFixture.addTracked<VillageProgressPopup>(PopupID.VillageProgress);
        GameManager.playerLocationType = LocationType.EnemyVillage;
        popups.Show(PopupID.VillageProgress, new object?[] { false });

        // Both ways of closing from outside must be refused, since leaving without the button
        // would skip the trip home.
        popups.CloseActivePopup();
        _world.runtime.Input.BackPressed = true;
        _world.step();
        Assert.True(progress.isShowing);

        // The location changes at the press, while the scene change waits for the next step. The
        // second press must do no harm in between.
        progress.onClick_Perform();
        progress.onClick_Perform();
        Assert.Equal(LocationType.Home, GameManager.playerLocationType);
        _world.step();
        Assert.Equal(Scenes.Game, _world.runtime.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]  // the same form already on top
    [InlineData(false)] // another popup on top
    public void the_death_form_shows_whatever_is_open_and_the_earlier_listener_still_hears_the_close(bool sameOnTop)
    {
        var progress = PopupFixture.addTracked<VillageProgressPopup>(PopupID.VillageProgress);
        PopupFixture.addTracked<InfoPopup>(PopupID.Info);
        GameManager.playerLocationType = LocationType.EnemyVillage;
        if (sameOnTop) popups.Show(PopupID.VillageProgress, new object?[] { true }, answer);
        else popups.Show(PopupID.Info, new object?[] { "hello" }, answer);

        // When the same form is on top, the guard against repeats would skip a plain Show and
        // leave the completed text standing. The death has to get past it, turn completed to false
        // and still keep the first caller's callback, which then fires once on Hide.
        InventoryManager.instance.onPlayerDeath(LocationType.EnemyVillage);

        Assert.Same(progress, popups.activePopups[^1]);
        Assert.True(progress.isShowing);
        Assert.False(progress.completed);
        Assert.Equal(VillageProgressPopup.DIED_TEXT, progress.message);
        if (sameOnTop)
        {
            progress.Hide(false);
            Assert.Single(_answers);
        }
    }

    [Theory]
    [InlineData(true, "You have completed the process.")]
    [InlineData(false, "YOU DIED!\n\nYou'll return to your village. You can heal yourself and revive dead soldiers from hospital.")]
    public void the_progress_popup_says_how_the_fight_ended(bool completed, string text)
    {
        var progress = PopupFixture.addTracked<VillageProgressPopup>(PopupID.VillageProgress);
        // The label is attached before Show because Show fills it in. The message keeps the raw
        // text, and only the label gets the wrapped one.
        progress._infoText = new SceneObject("Text").AddComponent<Fjordheim.Engine.UI.TextLabel>();

        popups.Show(PopupID.VillageProgress, new object?[] { completed });

        Assert.Equal(text, progress.message);
        Assert.Equal(AppUtility.wrapText(text, progress.wrapChars), progress._infoText.Text);
    }

    [Fact]
    public void a_completed_campaign_closes_without_leaving_the_scene()
    {
        // With the scene registered a load could go ahead, so the absence of a pending one shows
        // that none was asked for.
        _world.runtime.Scenes.Register(Scenes.Game, _ => { });
        var progress = PopupFixture.addTracked<VillageProgressPopup>(PopupID.VillageProgress);
        popups.Show(PopupID.VillageProgress, new object?[] { true });

        progress.onClick_Perform();

        Assert.False(_world.runtime.Scenes.HasPendingLoad);
        Assert.Empty(popups.activePopups);
    }

    [Fact]
    public void a_building_popup_takes_its_title_and_description_from_the_record()
    {
        var popup = PopupFixture.addTracked<BuildingInfoPopup>(PopupID.BuildingInfo);
        // Both labels must exist before Show, which fills them from the building record passed as
        // the first argument.
        popup._titleText = new SceneObject("Title").AddComponent<Fjordheim.Engine.UI.TextLabel>();
        popup._descriptionText = new SceneObject("Body").AddComponent<Fjordheim.Engine.UI.TextLabel>();

        popups.Show(PopupID.BuildingInfo, new object?[] { _world.quarry });

        Assert.Same(_world.quarry, popup.buildingData);
        Assert.Equal("Quarry", popup._titleText.Text);
        Assert.Equal("Produces stone.", popup._descriptionText.Text);
    }

    [Fact]
    public void the_shipped_popup_setup_covers_the_game_popups_and_keeps_the_progress_popup_off_the_back_key()
    {
        var setup = PopupScreensSO.load(new Fjordheim.Engine.Content.ContentStore());
        foreach (var id in new[] { PopupID.Info, PopupID.YesNo, PopupID.BuildingInfo, PopupID.VillageProgress })
            Assert.Contains(setup.popups, p => p.id == id);
        // This popup's button is what sends a dead hero home, so the back key must not be able to
        // close it.
        Assert.False(setup.popup(PopupID.VillageProgress).canAndroidBackClose);
        Assert.Equal(Fjordheim.Engine.Tweens.Ease.OutBack, setup.popup(PopupID.Info).opening);
    }

    [Fact]
    public void an_unknown_ease_in_the_setup_names_the_popup()
    {
        // A fresh folder name keeps parallel runs apart, and the finally block deletes the folder
        // even when an assertion fails.
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fjordheim-ui-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(dir, "ui"));
        // Wobbly is not the name of an ease, and the error must point to both the popup and the
        // field, as info.animOpening.
        System.IO.File.WriteAllText(System.IO.Path.Combine(dir, PopupScreensSO.CONTENT_PATH), "{ \"popups\": [ { \"id\": \"info\", \"animOpening\": \"Wobbly\" } ] }");
        try
        {
            var e = Assert.Throws<Fjordheim.Engine.Content.ContentException>(() => PopupScreensSO.load(new Fjordheim.Engine.Content.ContentStore(dir)));
            Assert.Contains("info.animOpening", e.Message);
        }
        finally { System.IO.Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A line may fill the width exactly: "one two" is 7 characters and stays whole at width 7. At
    /// width 12 "You'll return" would need 13, so return moves down, and the space after the text's
    /// own break is dropped. A word longer than the width is left unsplit.
    /// </summary>
    [Theory]
    [InlineData("short", 30, "short")]
    [InlineData("one two three", 7, "one two\nthree")]
    [InlineData("YOU DIED!\n\n You'll return home.", 12, "YOU DIED!\n\nYou'll\nreturn home.")]
    [InlineData("averyveryverylongword fits", 6, "averyveryverylongword\nfits")]
    public void long_texts_are_broken_at_spaces_and_keep_their_own_breaks(string text, int width, string expected)
    {
        Assert.Equal(expected, AppUtility.wrapText(text, width));
    }
}
