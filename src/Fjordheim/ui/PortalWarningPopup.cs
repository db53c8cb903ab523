using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// Asked before the hero leaves a fight by the "leave" button: yes takes him
/// home as a green portal does, the village not counted; no (or the back key)
/// keeps him fighting.
/// </summary>
public sealed class PortalWarningPopup : Popup
{
    public TextLabel? _infoText;
    public string _text = "";
    public int wrapChars = 30;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        if (_infoText is not null) _infoText.Text = AppUtility.wrapText(Texts.get(_text), wrapChars);
    }

    public override void closeFromBack() => Hide(true);

    public void onClick_Perform()
    {
        if (!isShowing) return;
        Hide(false);
        SceneChanger.greenPortalEntrance();
    }
}
