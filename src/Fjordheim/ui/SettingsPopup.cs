/*
 * Reads and changes the player's settings through the controls that SettingsWindow.build creates
 * and wires to the handlers here. A handler takes one control's new value, writes it to
 * GameSettings or hands it to the sound, display, language or power code, and then redraws the
 * screen through refresh; the sound switch only calls SoundSwitch. Rebinding a walk key takes two
 * steps: onKeyButton notes the direction in _listeningFor, then OnUpdate watches the following
 * frames for a usable key. Opening and hiding both clear that wait.
 */
using System.Globalization;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The settings screen. It shows the stored choices each time it opens, and
/// every change is stored and applied at once: there is no "apply" to forget.
/// </summary>
public sealed class SettingsPopup : Popup
{
    /// <summary>
    /// The control fields are filled by SettingsWindow.build. They may be null, and refresh skips
    /// those that are.
    /// </summary>
    public UIStateButton? _sound;
    public Slider? _effectsSlider;
    public UIStateButton? _effectsSwitch;
    public TextLabel? _effectsValue;
    public Slider? _musicSlider;
    public UIStateButton? _musicSwitch;
    public TextLabel? _musicValue;
    public TextLabel? _languageCaption;
    public UIStateButton? _fullscreen;
    public UIStateButton? _lowPower;
    public TextLabel? _windowCaption;
    public TextLabel? _scaleCaption;
    /// <summary>
    /// One caption per direction, in the order of DIRECTIONS; build fills the slots by the same
    /// indices.
    /// </summary>
    public TextLabel?[] _keyCaptions = new TextLabel?[4];
    public Image? _vibrationBackground;
    public SettingsTextsSO _texts = SettingsTextsSO.shipped();

    /// <summary>
    /// The names passed to GameSettings.bind. Their order must match _keyCaptions, the keys array
    /// in refresh and the direction numbers given to keyButton.
    /// </summary>
    private static readonly string[] DIRECTIONS = ["up", "down", "left", "right"];
    private int _listeningFor = -1;

    public GameSettings settings => GameSettings.of(Runtime);

    /// <summary>The direction waiting for a key (0 up, 1 down, 2 left, 3 right), or -1.</summary>
    public int listeningFor => _listeningFor;

    public override void OnShowing(object?[]? inData)
    {
        _listeningFor = -1;
        refresh();
    }

    protected override void OnEnable() => this.addListener<bool>(Events.ON_HAPTIC_STATUS_CHANGE, onHapticStatusChange);

    protected override void OnDisable() => this.removeListener<bool>(Events.ON_HAPTIC_STATUS_CHANGE, onHapticStatusChange);

    /// <summary>
    /// The vibration button changes its setting without calling this popup, so the event is what
    /// brings its background colour up to date.
    /// </summary>
    public void onHapticStatusChange(object sender, Event<bool> e) => refresh();

    /// <summary>
    /// Copies the current state into the controls. Sliders are set without notifying, otherwise
    /// each redraw would call the volume handlers, which redraw again.
    /// </summary>
    public void refresh()
    {
        var s = settings;
        // With no game data loaded the comparison with true fails and the button is green; the
        // sound switch below likewise falls back to on.
        if (_vibrationBackground is not null)
            _vibrationBackground.Color = GameRecords.tryDataSO()?.disableHaptic == true ? PopupWindows.RED : PopupWindows.GREEN;
        _sound?.setState(GameRecords.tryDataSO()?.sound ?? true);
        _effectsSlider?.SetValueWithoutNotify(s.effectsVolume / 100f);
        _effectsSwitch?.setState(s.effectsOn);
        if (_effectsValue is not null) _effectsValue.Text = percent(s.effectsVolume);
        _musicSlider?.SetValueWithoutNotify(s.musicVolume / 100f);
        _musicSwitch?.setState(s.musicOn);
        if (_musicValue is not null) _musicValue.Text = percent(s.musicVolume);
        if (_languageCaption is not null) _languageCaption.Text = Localization.of(Runtime).name;
        // Read from the display itself, not from the stored choice, so the switch shows the mode
        // the window is really in.
        _fullscreen?.setState(Runtime.Services.Display.IsFullscreen);
        _lowPower?.setState(s.lowPower);
        if (_windowCaption is not null)
        {
            var (w, h) = Runtime.Services.Display.WindowSize;
            _windowCaption.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
        }
        if (_scaleCaption is not null) _scaleCaption.Text = percent(s.interfaceScale);
        Key[] keys = [s.walkUp, s.walkDown, s.walkLeft, s.walkRight];
        for (int i = 0; i < _keyCaptions.Length; i++)
            if (_keyCaptions[i] is { } caption) caption.Text = i == _listeningFor ? _texts.pressKey : WalkKeys.NameOf(keys[i]);
    }

    public void onSoundChanged(bool on) => SoundSwitch.set(this, on);

    /// <summary>
    /// Turns the slider's fraction into a whole percentage: 0.37 becomes 37. An exact half goes to
    /// the even number, so 0.125 gives 12. The refresh then puts the slider on the rounded value.
    /// </summary>
    public void onEffectsVolume(float value)
    {
        var s = settings;
        s.effectsVolume = (int)System.MathF.Round(value * 100f);
        // Moving the slider means the player wants to hear it.
        if (!s.effectsOn && s.effectsVolume > 0) s.effectsOn = true;
        applyAndRefresh(s);
        // Played after the settings are applied, so the click follows the new volume.
        GameSounds.moment(GameSounds.MOMENT_CLICK);
    }

    public void onEffectsSwitch(bool on) { var s = settings; s.effectsOn = on; applyAndRefresh(s); }

    public void onMusicVolume(float value)
    {
        var s = settings;
        s.musicVolume = (int)System.MathF.Round(value * 100f);
        // Tested on the rounded value: 0.004 becomes 0 and leaves a switched-off music switch off.
        if (!s.musicOn && s.musicVolume > 0) s.musicOn = true;
        applyAndRefresh(s);
    }

    public void onMusicSwitch(bool on) { var s = settings; s.musicOn = on; applyAndRefresh(s); }

    /// <summary>The next shipped language, shown at once and kept for the next start.</summary>
    public void onLanguage()
    {
        var languages = Content.GameContent.of(Runtime).languages;
        // Wraps from the last language to the first: with three tables, index 2 gives 3 % 3 = 0.
        // At least one table is needed, as the remainder by zero throws.
        int next = (languages.indexOf(Localization.of(Runtime).code) + 1) % languages.tables.Count;
        settings.language = next;
        Localization.use(Runtime, languages.tables[next]);
        refresh();
    }

    public void onFullscreen(bool on)
    {
        settings.fullscreen = on;
        Runtime.Services.Display.SetFullscreen(on);
        refresh();
    }

    public void onLowPower(bool on)
    {
        Periphery.DeviceManager.setLowPower(Runtime, on);
        refresh();
    }

    public void onWindowSize()
    {
        var display = Runtime.Services.Display;
        var s = settings;
        // A size only means something for a window: choosing one leaves fullscreen.
        if (display.IsFullscreen)
        {
            display.SetFullscreen(false);
            s.fullscreen = false;
        }
        // The next size is worked out from the window's present size, so it is read only after
        // fullscreen has been left.
        var next = GameSettings.nextWindowSize(display.WindowSize);
        display.SetWindowSize(next.Width, next.Height);
        s.windowSize = next;
        refresh();
    }

    /// <summary>
    /// The direction is -1 or +1, from the two scale buttons, and moves the scale by one step.
    /// </summary>
    public void onScale(int direction)
    {
        var s = settings;
        s.interfaceScale += direction * GameSettings.SCALE_STEP;
        applyAndRefresh(s);
    }

    public void onKeyButton(int direction)
    {
        // A second press on the same button cancels the wait, and a press on another moves it:
        // with 0 waiting, pressing 2 gives 2, and pressing 2 again gives -1.
        _listeningFor = _listeningFor == direction ? -1 : direction;
        refresh();
    }

    protected override void OnUpdate()
    {
        if (_listeningFor < 0) return;
        var key = Runtime.Input.KeyPressed;
        // A key that cannot be bound is ignored and the wait goes on.
        if (!WalkKeys.IsBindable(key)) return;
        var s = settings;
        s.bind(DIRECTIONS[_listeningFor], key);
        // Cleared after bind has used the index but before the redraw, so that the caption shows
        // the new key's name and not the prompt.
        _listeningFor = -1;
        applyAndRefresh(s);
    }

    public override void OnHiding()
    {
        // Ends a pending wait, so a key pressed after the popup starts to hide is not taken as a
        // binding.
        _listeningFor = -1;
        base.OnHiding();
    }

    private void applyAndRefresh(GameSettings s)
    {
        s.apply(Runtime);
        refresh();
    }

    private static string percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
