using Fjordheim.Engine.Logging;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// The end of a fight ("village_progress"): the campaign is complete, or the hero
/// died and goes home. It cannot be closed by the back key: a dead hero must take
/// the way home through its button.
/// </summary>
public sealed class VillageProgressPopup : Popup
{
    public static string COMPLETED_TEXT => Texts.get(TextKeys.VILLAGE_COMPLETED);
    // The tables hold one line per text, so the headline and its own paragraph are two texts.
    public static string DIED_TEXT => Texts.get(TextKeys.VILLAGE_DIED_TITLE) + "\n\n" + Texts.get(TextKeys.VILLAGE_DIED);

    public TextLabel? _infoText;
    public TextLabel? _buttonCaption;
    public Image? _badge;
    public Image? _badgeIcon;
    public string _completedCaption = TextKeys.popup(PopupID.VillageProgress, "button");
    public string _diedCaption = TextKeys.popup(PopupID.VillageProgress, "second");
    public int wrapChars = 32;
    private bool _completed;

    public VillageProgressPopup() => canAndroidBackClose = false;

    public bool completed => _completed;

    /// <summary>The text of the current showing, before it is broken into lines.</summary>
    public string message => _completed ? COMPLETED_TEXT : DIED_TEXT;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        if (inData is { Length: > 0 } && inData[0] is bool given) _completed = given;
        else
        {
            // Without the flag, closing must not move the hero anywhere.
            Log.Warning("[VillageProgressPopup::OnShowing] No completed flag given; shown as completed.");
            _completed = true;
        }
        if (_infoText is not null) _infoText.Text = AppUtility.wrapText(message, wrapChars);
        if (_buttonCaption is not null) _buttonCaption.Text = _completed ? _completedCaption : _diedCaption;
        if (_badge is not null) _badge.Color = _completed ? PopupWindows.GREEN : PopupWindows.FRAME;
        if (_badgeIcon is not null) _badgeIcon.Icon = _completed ? "star" : "heart";
    }

    public void onClick_Perform()
    {
        if (!isShowing) return;
        Hide(false);
        if (!_completed) SceneChanger.respawn();
    }
}
