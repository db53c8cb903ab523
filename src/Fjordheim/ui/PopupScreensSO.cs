/*
 * Carries popup settings from JSON to the popups. load reads the content, rejects bad values and
 * turns the easing names into Ease values; applyTexts then fills the caption fields with text
 * keys, which JSON never supplies. PopupWindows takes one PopupSetupSO per window, reads its
 * captions while building and calls applyTo to copy the animation settings onto the Popup.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.UI;

/// <summary>The designers' set-up of the game's popups and game screen (content/ui/popups.json).</summary>
public sealed class PopupScreensSO
{
    public const string CONTENT_PATH = "ui/popups.json";

    public List<PopupSetupSO> popups = new List<PopupSetupSO>();
    public GameOverSetupSO gameOver = new GameOverSetupSO();
    public HapticButtonSetupSO hapticButton = new HapticButtonSetupSO();
    public SavingNoticeSetupSO savingNotice = new SavingNoticeSetupSO();
    public HospitalSetupSO hospital = new HospitalSetupSO();

    /// <summary>
    /// The first entry with the id wins. An unknown id gets a new default set-up that is not added
    /// to the list, so applyTexts never reaches it and its captions stay empty.
    /// </summary>
    public PopupSetupSO popup(string id)
    {
        foreach (var p in popups)
            if (string.Equals(p.id, id, StringComparison.Ordinal)) return p;
        return new PopupSetupSO { id = id };
    }

    /// <summary>
    /// Names the words of every popup, the game-over screen and the vibration switch by
    /// their keys: the labels look them up, so they follow a change of language.
    /// </summary>
    public void applyTexts(TextTable texts)
    {
        foreach (var p in popups)
        {
            p.title = TextKeys.popup(p.id, "title");
            p.button = TextKeys.popup(p.id, "button");
            // The second button is optional: without a key in the table it stays empty, which
            // PopupWindows tests by length to choose another caption for some popups.
            var second = TextKeys.popup(p.id, "second");
            p.secondButton = texts.has(second) ? second : "";
        }
        gameOver.title = TextKeys.GAME_OVER_TITLE;
        gameOver.button = TextKeys.GAME_OVER_BUTTON;
        hapticButton.on = TextKeys.VIBRATION_ON;
        hapticButton.off = TextKeys.VIBRATION_OFF;
        savingNotice.title = TextKeys.SAVING_TITLE;
        savingNotice.detail = TextKeys.SAVING_DETAIL;
    }

    /// <summary>The running game's set-up, from its loaded content.</summary>
    public static PopupScreensSO shipped() => Content.GameContent.current.popups;

    /// <summary>
    /// Fails on the first bad value with a ContentException naming the field, so a set-up that is
    /// returned has passed these checks.
    /// </summary>
    public static PopupScreensSO load(ContentStore content)
    {
        var setup = content.LoadJson<PopupScreensSO>(CONTENT_PATH);
        if (setup.hospital.getLifeCoin < 0)
            throw new ContentException(CONTENT_PATH, null, "hospital.getLifeCoin", "a heal cannot cost less than 0 gold");
        foreach (var p in setup.popups)
        {
            p.opening = parseEase(p.animOpening, p.id, "animOpening");
            p.closing = parseEase(p.animClosing, p.id, "animClosing");
            // Written as a negated >= so that NaN is refused too; a plain "< 0" would let it
            // through. Zero passes.
            if (!(p.animDuration >= 0f) || !(p.animClosedDuration >= 0f))
                throw new ContentException(CONTENT_PATH, null, p.id, "animation durations must be 0 or more seconds");
        }
        return setup;
    }

    /// <summary>
    /// Names are case-sensitive: "OutBack" parses, "outback" throws. IsDefined is needed because
    /// TryParse also accepts numeric text that matches no member.
    /// </summary>
    private static Ease parseEase(string text, string id, string field) =>
        Enum.TryParse<Ease>(text, ignoreCase: false, out var ease) && Enum.IsDefined(ease)
            ? ease
            : throw new ContentException(CONTENT_PATH, null, id + "." + field, $"'{text}' is not one of {string.Join(", ", Enum.GetNames<Ease>())}");
}

public sealed class PopupSetupSO
{
    public string id = "";
    // The words come from the text table ("popup." + id + ".title" ...), not from this file.
    [System.Text.Json.Serialization.JsonIgnore] public string title = "";
    [System.Text.Json.Serialization.JsonIgnore] public string button = "";
    [System.Text.Json.Serialization.JsonIgnore] public string secondButton = "";
    public float animDuration = 0.25f;
    public string animOpening = nameof(Ease.OutBack);
    public float animClosedDuration = 0.15f;
    public string animClosing = nameof(Ease.InBack);
    public bool canAndroidBackClose = true;

    /// <summary>
    /// Derived by load from the two names above; a set-up that did not go through load keeps these
    /// defaults, whatever its names say.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public Ease opening = Ease.OutBack;
    [System.Text.Json.Serialization.JsonIgnore] public Ease closing = Ease.InBack;

    /// <summary>
    /// Copies the values once, so later changes here do not reach the popup.
    /// PopupWindows.villageProgress overrides canAndroidBackClose after this call and relies on
    /// that order.
    /// </summary>
    public void applyTo(Popup popup)
    {
        popup.animDuration = animDuration;
        popup.animClosedDuration = animClosedDuration;
        popup.animOpening = opening;
        popup.animClosing = closing;
        popup.canAndroidBackClose = canAndroidBackClose;
    }
}

/// <summary>The hospital's price of a full heal, in gold.</summary>
public sealed class HospitalSetupSO
{
    /// <summary>
    /// Zero is allowed; load throws on a negative price.
    /// </summary>
    public int getLifeCoin = 10;
}

public sealed class GameOverSetupSO
{
    [System.Text.Json.Serialization.JsonIgnore] public string title = "";
    [System.Text.Json.Serialization.JsonIgnore] public string button = "";
    public float fadeDuration = 1f;
}

/// <summary>The banner shown while saving fails; "{0}" in the detail is the system's reason.</summary>
public sealed class SavingNoticeSetupSO
{
    [System.Text.Json.Serialization.JsonIgnore] public string title = "";
    [System.Text.Json.Serialization.JsonIgnore] public string detail = "";
}

/// <summary>
/// Both fields hold text keys, not words, and are empty until applyTexts runs.
/// </summary>
public sealed class HapticButtonSetupSO
{
    [System.Text.Json.Serialization.JsonIgnore] public string on = "";
    [System.Text.Json.Serialization.JsonIgnore] public string off = "";
}
