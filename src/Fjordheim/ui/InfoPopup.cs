using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>A message with a close button ("info"). The first argument is the text.</summary>
public class InfoPopup : Popup
{
    public TextLabel? _infoText;
    /// <summary>Characters per line of the shown text; the window has no room for more.</summary>
    public int wrapChars = 30;
    private string _message = "";

    /// <summary>The text of the current showing, as given.</summary>
    public string message => _message;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        _message = firstArgument<string>(inData) ?? "";
        if (_infoText is not null) _infoText.Text = AppUtility.wrapText(_message, wrapChars);
    }
}
