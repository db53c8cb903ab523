using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// The settings switch for vibration. It shows the saved choice as soon as it is
/// enabled (a panel opened long after the start must not show a stale state) and
/// follows every change announced afterwards.
/// </summary>
public sealed class HapticButton : Component
{
    public Image? _image;
    /// <summary>Icon shown while haptics are on.</summary>
    public string _activeSprite = "vibration_on";
    /// <summary>Icon shown while haptics are off.</summary>
    public string _passiveSprite = "vibration_off";
    public TextLabel? _caption;
    // Text keys (or plain words): the caption looks them up in the current language.
    public string _activeText = UI.TextKeys.VIBRATION_ON;
    public string _passiveText = UI.TextKeys.VIBRATION_OFF;

    private Button? _button;
    private bool _showsDisabled;

    public bool showsDisabled => _showsDisabled;

    protected override void OnEnable()
    {
        var settings = GameRecords.tryDataSO();
        if (settings is not null) show(settings.disableHaptic);
        this.addListener<bool>(Events.ON_HAPTIC_STATUS_CHANGE, onHapticStatusChange);
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(onClick);
    }

    protected override void OnDisable()
    {
        this.removeListener<bool>(Events.ON_HAPTIC_STATUS_CHANGE, onHapticStatusChange);
        _button?.OnClick.RemoveListener(onClick);
    }

    public void onClick() => GameDataManager.instance?.changeHapticStatus();

    public void onHapticStatusChange(object sender, Event<bool> e) => show(e.data);

    private void show(bool disabled)
    {
        _showsDisabled = disabled;
        if (_image is not null) _image.Icon = disabled ? _passiveSprite : _activeSprite;
        if (_caption is not null) _caption.Text = disabled ? _passiveText : _activeText;
    }
}
