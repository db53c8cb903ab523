using System;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// A button with three looks: selected (its "on" icon, no caption), unselected
/// (its "off" icon and caption) and disabled (nothing shown, no clicks).
/// </summary>
public sealed class UISwitch : Component
{
    /// <summary>Icon names.</summary>
    public string _on = "";
    public string _off = "";
    public Button? _button;
    public Image? _image;
    public TextLabel? _text;
    public Action<UISwitchState>? onStateChange;
    public UISwitchState _state;

    public UISwitchState state => _state;

    protected override void OnCreate()
    {
        if (_button is not null) hook(_button);
    }

    /// <summary>Makes <paramref name="button"/> this switch's button: a click applies the current state again.</summary>
    public void hook(Button button)
    {
        _button = button;
        _image ??= button.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
    }

    private void onClick() => setState(_state);

    public void setState(UISwitchState s)
    {
        _state = s;
        switch (s)
        {
            case UISwitchState.Disabled:
                if (_image is not null) _image.Enabled = false;
                if (_text is not null) _text.Enabled = false;
                if (_button is not null) _button.Interactable = false;
                break;
            case UISwitchState.Unselected:
                look(_off, textOn: true);
                break;
            case UISwitchState.Selected:
                look(_on, textOn: false);
                break;
        }
        onStateChange?.Invoke(s);
    }

    private void look(string icon, bool textOn)
    {
        if (_image is not null)
        {
            _image.Enabled = true;
            _image.Icon = icon;
        }
        if (_text is not null) _text.Enabled = textOn;
        if (_button is not null) _button.Interactable = true;
    }
}
