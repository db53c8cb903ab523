using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>A message with a close button ("info"). The first argument is the text.</summary>
public class InfoPopup : Popup
{
    public TextLabel? _infoText;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        if (_infoText is not null) _infoText.Text = firstArgument<string>(inData) ?? "";
    }
}
