/*
 * Creates the settings window, its controls and the SettingsPopup component that answers them, and
 * returns that popup. The build method goes down the panel with a running row number, which the
 * helpers turn into a vertical position through top, so a label and its controls line up. Control
 * callbacks lead to the popup's handlers, except for vibration, which a HapticButton handles.
 * Controls and captions that must change later are kept in the popup's fields, and
 * SettingsPopup.refresh fills them with the real values when the popup opens.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// Builds the settings popup in the look of the other popups: a label on the
/// left of each row and its control on the right, sized for a thumb at 540 × 960.
/// </summary>
public static class SettingsWindow
{
    public static readonly Vector2 PANEL = new(980, 1720);
    // Twelve rows and the OK button share the panel, which cannot grow: at the largest
    // interface size it already fills the portrait view.
    private const float ROW = 102f;
    /// <summary>
    /// Distance from the panel's top to the first row, leaving room above the rows for the window's
    /// heading.
    /// </summary>
    private const float FIRST_ROW = 330f;
    /// <summary>
    /// Height of a row's label and buttons. It must stay below ROW: 102 - 90 leaves a gap of 12
    /// between rows.
    /// </summary>
    private const float HEIGHT = 90f;
    private const float LABEL_X = 60f;
    /// <summary>
    /// Left edge of the control column. Controls reach at most 500 further, to 920 of the panel's
    /// 980, which leaves the same 60 at the right as LABEL_X leaves at the left.
    /// </summary>
    private const float CONTROL_X = 420f;
    private const float LABEL_FONT = 40f;
    private static readonly Color TRACK = Color.FromBytes(120, 96, 70);
    private static readonly Color DARK = Color.FromBytes(84, 64, 46);

    /// <summary>
    /// The popup component must exist before the rows are built, because their callbacks are bound
    /// to its methods. The texts are also handed to the popup, which needs the key prompt in
    /// refresh.
    /// </summary>
    public static SettingsPopup build(SceneNode parent, PopupSetupSO setup, SettingsTextsSO texts)
    {
        var w = PopupWindows.window(parent, "SettingsPopup", modal: true, PANEL, texts.title, "gear", PopupWindows.BLUE);
        var popup = w.root.AddComponent<SettingsPopup>();
        setup.applyTo(popup);
        popup.animContainer = w.panel.Rect.Node;
        popup._texts = texts;
        var panel = w.panel.Rect.Node;
        // Without a running GameSounds the click record is null, and the switches are built with
        // no click sound.
        var click = GameSounds.hasInstance ? GameSounds.instance?.bank.record(GameSounds.MOMENT_CLICK) : null;

        // Each later label call raises the row number before using it, and the controls after it
        // reuse that number. A new row put in between therefore moves all the rows below it down
        // by 102.
        int row = 0;
        label(panel, row, texts.sound);
        popup._sound = stateButton(panel, "SoundSwitch", row, 0f, 260f, texts, click, popup.onSoundChanged);

        label(panel, ++row, texts.effects);
        (popup._effectsSlider, popup._effectsValue) = slider(panel, "EffectsSlider", row, popup.onEffectsVolume);
        // The slider is 350 wide, so an offset of 370 leaves a gap of 20, and a width of 130 ends
        // the switch at 500.
        popup._effectsSwitch = stateButton(panel, "EffectsSwitch", row, 370f, 130f, texts, click, popup.onEffectsSwitch);

        label(panel, ++row, texts.music);
        (popup._musicSlider, popup._musicValue) = slider(panel, "MusicSlider", row, popup.onMusicVolume);
        popup._musicSwitch = stateButton(panel, "MusicSwitch", row, 370f, 130f, texts, click, popup.onMusicSwitch);

        label(panel, ++row, texts.vibration);
        var vibration = button(panel, "VibrationButton", row, 0f, 260f, texts.on, PopupWindows.GREEN);
        var haptic = vibration.Object.AddComponent<HapticButton>();
        haptic._caption = caption(vibration);
        haptic._activeText = texts.on;
        haptic._passiveText = texts.off;
        // Kept because refresh colours this background itself; the caption's two words are given
        // to the HapticButton above.
        popup._vibrationBackground = vibration.GetComponent<Image>();

        label(panel, ++row, texts.language);
        var language = button(panel, "LanguageButton", row, 0f, 500f, Feedback.Localization.of(parent.Object.Runtime).name, DARK);
        language.OnClick.AddListener(popup.onLanguage);
        popup._languageCaption = caption(language);

        label(panel, ++row, texts.fullscreen);
        popup._fullscreen = stateButton(panel, "FullscreenSwitch", row, 0f, 260f, texts, click, popup.onFullscreen);

        label(panel, ++row, texts.lowPower);
        popup._lowPower = stateButton(panel, "LowPowerSwitch", row, 0f, 260f, texts, click, popup.onLowPower);

        label(panel, ++row, texts.window);
        // The size written here is a placeholder until refresh puts in the real window size.
        var size = button(panel, "WindowSizeButton", row, 0f, 500f, "540 × 960", DARK);
        size.OnClick.AddListener(popup.onWindowSize);
        popup._windowCaption = caption(size);

        label(panel, ++row, texts.interfaceScale);
        button(panel, "ScaleDown", row, 0f, 120f, "-", DARK).OnClick.AddListener(() => popup.onScale(-1));
        // Fills the space between the two scale buttons: they cover 0 to 120 and 380 to 500 of the
        // control column, and the value covers 130 to 370, with 10 free on each side.
        popup._scaleCaption = UIBuilder.Text(panel, "ScaleValue", "100%", new Vector2(0f, 1f), new Vector2(240, HEIGHT), LABEL_FONT, PopupWindows.INK,
            new Vector2(CONTROL_X + 130f, -(FIRST_ROW + row * ROW)));
        popup._scaleCaption.Bold = true;
        button(panel, "ScaleUp", row, 380f, 120f, "+", DARK).OnClick.AddListener(() => popup.onScale(1));

        label(panel, ++row, texts.walkUpDown);
        // The last argument is both the slot in _keyCaptions and the direction passed to
        // onKeyButton, so the two must agree. At 240 wide, with the second button at 260, the pair
        // is 20 apart and ends at 500.
        popup._keyCaptions[0] = keyButton(panel, "KeyUp", row, 0f, popup, 0);
        popup._keyCaptions[1] = keyButton(panel, "KeyDown", row, 260f, popup, 1);
        label(panel, ++row, texts.walkLeftRight);
        popup._keyCaptions[2] = keyButton(panel, "KeyLeft", row, 0f, popup, 2);
        popup._keyCaptions[3] = keyButton(panel, "KeyRight", row, 260f, popup, 3);

        var ok = PopupWindows.button(w.panel, "OkButton", texts.close, PopupWindows.GREEN, new Vector2(0, 40), new Vector2(420, 110));
        ok.OnClick.AddListener(() => popup.Hide(false));
        w.body.Object.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Negative because rows are anchored to the panel's top edge and y grows upwards: row 0 is at
    /// -330 and row 3 at -(330 + 306) = -636.
    /// </summary>
    private static float top(int row) => -(FIRST_ROW + row * ROW);

    private static void label(SceneNode panel, int row, string text)
    {
        // The width is 420 - 60 - 10 = 350, so the label stops 10 short of the controls.
        var l = UIBuilder.Text(panel, "Label", text, new Vector2(0f, 1f), new Vector2(CONTROL_X - LABEL_X - 10f, HEIGHT), LABEL_FONT, PopupWindows.INK, new Vector2(LABEL_X, top(row)));
        l.Alignment = TextAlignment.Left;
        l.Bold = true;
    }

    /// <summary>
    /// The x offset counts from the control column, not from the panel's edge.
    /// </summary>
    private static Button button(SceneNode panel, string name, int row, float x, float width, string text, Color color)
    {
        var b = UIBuilder.Button(panel, name, text, new Vector2(0f, 1f), new Vector2(width, HEIGHT), color, new Vector2(CONTROL_X + x, top(row)));
        if (caption(b) is { } c) c.FontSize = 38f;
        return b;
    }

    /// <summary>
    /// Finds the label by its child node's name, "Caption", and gives null when there is no such
    /// node; callers must allow for that.
    /// </summary>
    private static TextLabel? caption(Button b) => b.Object.Node.Find("Caption")?.Object.GetComponent<TextLabel>();

    /// <summary>
    /// Starts with the "on" word and the green colour; the popup's refresh sets the stored state
    /// through setState. The changed callback receives the new state.
    /// </summary>
    private static UIStateButton stateButton(SceneNode panel, string name, int row, float x, float width, SettingsTextsSO texts, BasicAudioSO? click, System.Action<bool> changed)
    {
        var b = button(panel, name, row, x, width, texts.on, PopupWindows.GREEN);
        var state = b.Object.AddComponent<UIStateButton>();
        state._caption = caption(b);
        state._onText = texts.on;
        state._offText = texts.off;
        state._clickSound = click;
        state._background = b.GetComponent<Image>();
        state._onColor = PopupWindows.GREEN;
        state._offColor = PopupWindows.RED;
        state.onStateChanged = changed;
        return state;
    }

    private static (Slider, TextLabel) slider(SceneNode panel, string name, int row, System.Action<float> changed)
    {
        // The track is 44 high in a row of 90, so it is lowered by (90 - 44) / 2 = 23 to sit in
        // the middle of the row.
        var track = UIBuilder.Image(panel, name, new Vector2(0f, 1f), new Vector2(350, 44), TRACK, new Vector2(CONTROL_X, top(row) - (HEIGHT - 44f) / 2f));
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 22f;
        var fill = UIBuilder.Image(track.Rect.Node, "Fill", new Vector2(0.5f), Vector2.Zero, PopupWindows.GOLD);
        fill.Rect.Stretch();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 22f;
        // The fill lies over the track, which carries the Slider, so it must let presses through
        // to it.
        fill.RaycastTarget = false;
        var slider = track.Object.AddComponent<Slider>();
        slider.FillImage = fill;
        slider.OnValueChanged.AddListener(v => changed(v));
        // The percentage is drawn on the middle of the track, over the fill. It stays empty until
        // refresh writes it, and the outline keeps it readable on both colours.
        var value = UIBuilder.Text(track.Rect.Node, "Value", "", new Vector2(0.5f), new Vector2(200, 44), 30f, Color.White);
        value.Bold = true;
        value.OutlineWidth = 3f;
        value.OutlineColor = Color.FromBytes(60, 40, 20);
        return (slider, value);
    }

    private static TextLabel? keyButton(SceneNode panel, string name, int row, float x, SettingsPopup popup, int direction)
    {
        var b = button(panel, name, row, x, 240f, "-", DARK);
        // Each call captures its own direction, so the four buttons share one handler. The "-"
        // caption stands until refresh writes the key's name.
        b.OnClick.AddListener(() => popup.onKeyButton(direction));
        return caption(b);
    }
}
