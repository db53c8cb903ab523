using System.Collections.Generic;
using Fjordheim.Engine.UI;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// Plays the sound table: every dispatcher event it lists, every moment the game
/// names (a pick-axe strike, a stone landing on a site), and a click for every
/// button a player presses. Sounds go through the sound service on its own
/// sources, so the sound switch and the volumes hold for all of them.
/// </summary>
public sealed class GameSounds : BaseSingleton<GameSounds>
{
    public const string MOMENT_CLICK = "click";
    public const string MOMENT_POPUP_OPEN = "popup_open";

    private SoundBank? _bank;
    private Dispatcher? _dispatcher;
    private UISystem? _ui;
    private readonly Dictionary<string, float> _lastPlayed = new(System.StringComparer.Ordinal);

    public SoundBank bank => _bank ??= new SoundBank(SoundBank.shipped());

    /// <summary>Plays the record the table gives a named moment; nothing where there is no table (tool scenes).</summary>
    public static void moment(string name)
    {
        if (!hasInstance) return;
        instance?.playMoment(name);
    }

    protected override void OnCreate()
    {
        var manager = AudioManager.instance;
        manager?.setMasterVolume(bank.Table.masterVolumeDb);
    }

    protected override void OnEnable()
    {
        _dispatcher = Dispatcher.instance;
        if (_dispatcher is not null) _dispatcher.dispatched += onDispatched;
        _ui = UISystem.For(Runtime);
        _ui.Clicked += onClicked;
    }

    protected override void OnDisable()
    {
        if (_dispatcher is not null) _dispatcher.dispatched -= onDispatched;
        _dispatcher = null;
        if (_ui is not null) _ui.Clicked -= onClicked;
        _ui = null;
    }

    public void playMoment(string name)
    {
        if (bank.Table.moments.TryGetValue(name, out var record)) playRecord(record);
    }

    private void onDispatched(string eventName)
    {
        if (bank.Table.events.TryGetValue(eventName, out var record)) playRecord(record);
    }

    private void onClicked(Selectable widget) => playMoment(MOMENT_CLICK);

    /// <summary>Plays a record on a pooled source; false when it was not played (switched off, too soon after the last, unknown).</summary>
    public bool playRecord(string name)
    {
        var record = bank.record(name);
        if (record is null) return false;
        var manager = AudioManager.instance;
        if (manager is null || !manager.isSoundOn) return false;
        float now = Runtime.Clock.RealNow;
        float gap = bank.Table.records.TryGetValue(name, out var source) ? source.minInterval : 0f;
        if (gap > 0f && _lastPlayed.TryGetValue(name, out float last) && now - last < gap) return false;
        _lastPlayed[name] = now;
        return manager.playPooled(record);
    }
}
