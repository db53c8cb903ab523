using System;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// The player's settings kept in the preferences (integers under "Settings_" keys):
/// volumes, interface size, walking keys, language and the window. The sound and
/// vibration switches live in the settings record, as the saves have always had them.
/// Every setter stores at once; <see cref="apply"/> puts them into the running game.
/// </summary>
public sealed class GameSettings
{
    public const string PREFIX = "Settings_";
    public const int DEFAULT_EFFECTS_VOLUME = 80;
    public const int DEFAULT_MUSIC_VOLUME = 60;
    // Above 110 % the tallest popup no longer fits the portrait view.
    public const int MIN_SCALE = 75, MAX_SCALE = 110, SCALE_STEP = 5;

    /// <summary>Window sizes offered in the settings, all portrait 9:16.</summary>
    public static readonly (int Width, int Height)[] WINDOW_SIZES = [(405, 720), (540, 960), (675, 1200), (810, 1440)];

    private readonly IKeyValueStore _store;

    public GameSettings(IKeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public static GameSettings of(Runtime runtime) => new(runtime.Services.KeyValues);

    public int effectsVolume { get => percent("EffectsVolume", DEFAULT_EFFECTS_VOLUME); set => setPercent("EffectsVolume", value); }
    public int musicVolume { get => percent("MusicVolume", DEFAULT_MUSIC_VOLUME); set => setPercent("MusicVolume", value); }
    public bool effectsOn { get => flag("EffectsOn", true); set => setFlag("EffectsOn", value); }
    public bool musicOn { get => flag("MusicOn", true); set => setFlag("MusicOn", value); }

    public int interfaceScale
    {
        get => Math.Clamp(_store.GetInt(PREFIX + "InterfaceScale", 100), MIN_SCALE, MAX_SCALE);
        set => _store.SetInt(PREFIX + "InterfaceScale", Math.Clamp(value, MIN_SCALE, MAX_SCALE));
    }

    /// <summary>
    /// The player's language, as its place in the shipped list (content/ui/languages.json,
    /// where new languages go last); null while the player has chosen none and the
    /// system's locale decides.
    /// </summary>
    public int? language
    {
        get => _store.HasKey(PREFIX + "Language") ? _store.GetInt(PREFIX + "Language") : null;
        set
        {
            if (value is { } i && i >= 0) _store.SetInt(PREFIX + "Language", i);
            else _store.DeleteKey(PREFIX + "Language");
        }
    }

    public bool fullscreen { get => flag("Fullscreen", false); set => setFlag("Fullscreen", value); }
    /// <summary>Run at 30 frames a second to spare a laptop's battery and fans.</summary>
    public bool lowPower { get => flag("LowPower", false); set => setFlag("LowPower", value); }

    /// <summary>The remembered window size, or null when none was stored (or it is not sensible).</summary>
    public (int Width, int Height)? windowSize
    {
        get
        {
            int w = _store.GetInt(PREFIX + "WindowWidth", 0), h = _store.GetInt(PREFIX + "WindowHeight", 0);
            return w >= 180 && h >= 320 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
        set
        {
            if (value is not { } v) { _store.DeleteKey(PREFIX + "WindowWidth"); _store.DeleteKey(PREFIX + "WindowHeight"); return; }
            _store.SetInt(PREFIX + "WindowWidth", v.Width);
            _store.SetInt(PREFIX + "WindowHeight", v.Height);
        }
    }

    public (int X, int Y)? windowPosition
    {
        get => _store.HasKey(PREFIX + "WindowX") && _store.HasKey(PREFIX + "WindowY")
            ? (_store.GetInt(PREFIX + "WindowX"), _store.GetInt(PREFIX + "WindowY"))
            : null;
        set
        {
            if (value is not { } v) { _store.DeleteKey(PREFIX + "WindowX"); _store.DeleteKey(PREFIX + "WindowY"); return; }
            _store.SetInt(PREFIX + "WindowX", v.X);
            _store.SetInt(PREFIX + "WindowY", v.Y);
        }
    }

    public Key walkUp { get => key("KeyUp", Key.W); set => setKey("KeyUp", value); }
    public Key walkDown { get => key("KeyDown", Key.S); set => setKey("KeyDown", value); }
    public Key walkLeft { get => key("KeyLeft", Key.A); set => setKey("KeyLeft", value); }
    public Key walkRight { get => key("KeyRight", Key.D); set => setKey("KeyRight", value); }

    /// <summary>The preset after the current size (wrapping round): what the window-size button steps through.</summary>
    public static (int Width, int Height) nextWindowSize((int Width, int Height) current)
    {
        for (int i = 0; i < WINDOW_SIZES.Length; i++)
            if (WINDOW_SIZES[i].Width > current.Width) return WINDOW_SIZES[i];
        return WINDOW_SIZES[0];
    }

    /// <summary>Puts the volumes, the interface size and the walking keys into the running game.</summary>
    public void apply(Runtime runtime)
    {
        var mixer = AudioSystem.For(runtime).Mixer;
        mixer.SetFloat(AudioMixer.Effects + "Volume", effectsOn ? AudioMixer.FractionToDecibels(effectsVolume / 100f) : AudioMixer.SilentDb);
        mixer.SetFloat(AudioMixer.Music + "Volume", musicOn ? AudioMixer.FractionToDecibels(musicVolume / 100f) : AudioMixer.SilentDb);
        UISystem.For(runtime).InterfaceScale = interfaceScale / 100f;
        var keys = runtime.Input.WalkKeys;
        keys.Up = walkUp;
        keys.Down = walkDown;
        keys.Left = walkLeft;
        keys.Right = walkRight;
    }

    /// <summary>Binds a walking direction; a key already used by another direction swaps over, so no direction is left without one.</summary>
    public void bind(string direction, Key key)
    {
        if (!WalkKeys.IsBindable(key)) return;
        Key old = direction switch { "up" => walkUp, "down" => walkDown, "left" => walkLeft, "right" => walkRight, _ => Key.None };
        if (old == Key.None) return;
        if (walkUp == key) walkUp = old;
        if (walkDown == key) walkDown = old;
        if (walkLeft == key) walkLeft = old;
        if (walkRight == key) walkRight = old;
        switch (direction)
        {
            case "up": walkUp = key; break;
            case "down": walkDown = key; break;
            case "left": walkLeft = key; break;
            case "right": walkRight = key; break;
        }
    }

    private int percent(string name, int fallback) => Math.Clamp(_store.GetInt(PREFIX + name, fallback), 0, 100);
    private void setPercent(string name, int value) => _store.SetInt(PREFIX + name, Math.Clamp(value, 0, 100));
    private bool flag(string name, bool fallback) => _store.GetInt(PREFIX + name, fallback ? 1 : 0) != 0;
    private void setFlag(string name, bool value) => _store.SetInt(PREFIX + name, value ? 1 : 0);

    private Key key(string name, Key fallback)
    {
        var k = (Key)_store.GetInt(PREFIX + name, (int)fallback);
        return WalkKeys.IsBindable(k) ? k : fallback;
    }

    private void setKey(string name, Key value)
    {
        if (WalkKeys.IsBindable(value)) _store.SetInt(PREFIX + name, (int)value);
    }
}
