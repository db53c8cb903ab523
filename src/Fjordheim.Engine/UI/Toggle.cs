namespace Fjordheim.Engine.UI;

/// <summary>An on/off switch: a click flips it and reports the new value. Its check mark shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UIEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is not null) Checkmark.Enabled = value;
    }

    protected override void Press() => IsOn = !IsOn;
}
