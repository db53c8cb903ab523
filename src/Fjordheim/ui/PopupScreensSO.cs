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

    public PopupSetupSO popup(string id)
    {
        foreach (var p in popups)
            if (string.Equals(p.id, id, StringComparison.Ordinal)) return p;
        return new PopupSetupSO { id = id };
    }

    private static PopupScreensSO? _shipped;

    /// <summary>The shipped set-up, read once; a broken file is reported and the built-in values are used.</summary>
    public static PopupScreensSO shipped()
    {
        if (_shipped is not null) return _shipped;
        try { _shipped = load(new ContentStore()); }
        catch (ContentException e)
        {
            Fjordheim.Engine.Logging.Log.Error("[PopupScreensSO] " + e.Message);
            _shipped = new PopupScreensSO();
        }
        return _shipped;
    }

    public static PopupScreensSO load(ContentStore content)
    {
        var setup = content.LoadJson<PopupScreensSO>(CONTENT_PATH);
        foreach (var p in setup.popups)
        {
            p.opening = parseEase(p.animOpening, p.id, "animOpening");
            p.closing = parseEase(p.animClosing, p.id, "animClosing");
            if (!(p.animDuration >= 0f) || !(p.animClosedDuration >= 0f))
                throw new ContentException(CONTENT_PATH, null, p.id, "animation durations must be 0 or more seconds");
        }
        return setup;
    }

    private static Ease parseEase(string text, string id, string field) =>
        Enum.TryParse<Ease>(text, ignoreCase: false, out var ease) && Enum.IsDefined(ease)
            ? ease
            : throw new ContentException(CONTENT_PATH, null, id + "." + field, $"'{text}' is not one of {string.Join(", ", Enum.GetNames<Ease>())}");
}

public sealed class PopupSetupSO
{
    public string id = "";
    public string title = "";
    public string button = "OK";
    public string secondButton = "";
    public float animDuration = 0.25f;
    public string animOpening = nameof(Ease.OutBack);
    public float animClosedDuration = 0.15f;
    public string animClosing = nameof(Ease.InBack);
    public bool canAndroidBackClose = true;

    [System.Text.Json.Serialization.JsonIgnore] public Ease opening = Ease.OutBack;
    [System.Text.Json.Serialization.JsonIgnore] public Ease closing = Ease.InBack;

    public void applyTo(Popup popup)
    {
        popup.animDuration = animDuration;
        popup.animClosedDuration = animClosedDuration;
        popup.animOpening = opening;
        popup.animClosing = closing;
        popup.canAndroidBackClose = canAndroidBackClose;
    }
}

public sealed class GameOverSetupSO
{
    public string title = "GAME OVER";
    public string button = "PLAY AGAIN";
    public float fadeDuration = 1f;
}

/// <summary>The banner shown while saving fails; "{0}" in the detail is the system's reason.</summary>
public sealed class SavingNoticeSetupSO
{
    public string title = SaveTroubleNotice.TITLE;
    public string detail = SaveTroubleNotice.DETAIL;
}

public sealed class HapticButtonSetupSO
{
    public string on = "VIBRATION ON";
    public string off = "VIBRATION OFF";
}
