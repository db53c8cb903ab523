namespace Fjordheim.UI;

/// <summary>One entry of the popup list: the id callers use and the popup it opens.</summary>
public sealed class PopupInfo
{
    public string popupId = "";
    public Popup? popup;
}
