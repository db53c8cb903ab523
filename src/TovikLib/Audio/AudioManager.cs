using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// The scene's sound service: plays records on sources (the caller's or one of
/// its own pool), keeps the list of what is playing, tidies finished sounds
/// every frame, and obeys the sound switch: while it is off nothing plays.
/// </summary>
public sealed class AudioManager : BaseSingleton<AudioManager>
{
    public const string ExposedVolumeParam = "MasterVolume";
    /// <summary>Own sources beyond this are not made: a burst of sounds drops its extras rather than piling up.</summary>
    public const int MAX_POOLED_SOURCES = 16;

    /// <summary>Where a new scene's service finds the saved settings; the game sets it at start-up.</summary>
    public static Func<ISoundSettingsRecord?>? settingsLookup { get; set; }

    public ISoundSettingsRecord? _dataSO;
    public AudioMixer? _mixer;
    public SceneNode? _audioParent;
    public string? _masterGroup;
    /// <summary>The master level while the sound is on, in decibels (designer data).</summary>
    public float _masterVolumeDb;
    public List<AudioElement> _playingAudioElements = new();
    public Stack<AudioSource> _availableAudioSources = new();
    public List<AudioSource> _inUseAudioSources = new();
    private bool _isSoundOn = true;
    private readonly List<AudioElement> _finished = new();

    public bool isSoundOn
    {
        get => _isSoundOn;
        set => setSoundOn(value);
    }

    protected override void OnCreate()
    {
        _playingAudioElements = new List<AudioElement>();
        _availableAudioSources = new Stack<AudioSource>();
        _inUseAudioSources = new List<AudioSource>();
        _dataSO ??= settingsLookup?.Invoke();
        if (_dataSO is null) Log.Warning("[AudioManager::Awake] The settings record is missing; the sound stays on.");
        else _isSoundOn = _dataSO.sound;
        _mixer ??= AudioSystem.For(Runtime).Mixer;
        foreach (var group in _mixer.FindMatchingGroups("Master")) { _masterGroup = group; break; }
        if (_masterGroup is null) Log.Warning("[AudioManager::Awake] The mixer group 'Master' was not found.");
        _audioParent ??= Node;
        // The stored switch holds from the very first frame: a sound switched off
        // must not come back on because a new scene started.
        applyMasterLevel();
    }

    protected override void OnEnable() => this.addListener<bool>(Events.SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);

    protected override void OnDisable()
    {
        this.removeListener<bool>(Events.SETTINGS_SOUND_STATE_CHANED, onSoundStateChanged);
        stopAllAudio();
    }

    public void onSoundStateChanged(object sender, Event<bool> e) => setSoundOn(e.data);

    private void setSoundOn(bool on)
    {
        _isSoundOn = on;
        applyMasterLevel();
        if (!on) stopAllAudio();
    }

    private void applyMasterLevel() =>
        _mixer?.SetFloat(ExposedVolumeParam, _isSoundOn ? _masterVolumeDb : AudioMixer.SilentDb);

    /// <summary>Sets the level for the sound-on state (the designer's master level) and applies it when the sound is on.</summary>
    public void setMasterVolume(float decibels)
    {
        _masterVolumeDb = decibels;
        applyMasterLevel();
    }

    public void play(AudioSO audioSO, AudioSource source)
    {
        if (!_isSoundOn || audioSO is null || source is null) return;
        var element = new AudioElement(source, audioSO);
        if (!_playingAudioElements.Contains(element)) _playingAudioElements.Add(element);
        audioSO.playInternal(source);
    }

    /// <summary>Plays a record on a free source of the service's own; false when the sound is off or every source is busy.</summary>
    public bool playPooled(AudioSO audioSO)
    {
        if (!_isSoundOn || audioSO is null) return false;
        var source = takeSource();
        if (source is null) return false;
        audioSO.source = source;
        play(audioSO, source);
        return true;
    }

    public void stop(AudioSO audioSO, AudioSource source)
    {
        var element = new AudioElement(source, audioSO);
        if (!_playingAudioElements.Remove(element)) return;
        audioSO.stopInternal();
        source.Stop();
        giveBack(source);
    }

    public bool isPlaying(AudioSO audioSO)
    {
        foreach (var e in _playingAudioElements)
            if (ReferenceEquals(e.audioSO, audioSO) && e.audioSource is { IsDestroyed: false } s && s.IsPlaying) return true;
        return false;
    }

    public void stopAllAudio()
    {
        foreach (var e in _playingAudioElements)
        {
            if (e.audioSource is { IsDestroyed: false } s) s.Stop();
            e.audioSO.stopInternal();
            giveBack(e.audioSource);
        }
        _playingAudioElements.Clear();
    }

    protected override void OnUpdate()
    {
        if (_playingAudioElements.Count == 0) return;
        foreach (var e in _playingAudioElements)
            if (e.audioSource is null || e.audioSource.IsDestroyed || !e.audioSource.IsPlaying) _finished.Add(e);
        if (_finished.Count == 0) return;
        foreach (var e in _finished)
        {
            _playingAudioElements.Remove(e);
            giveBack(e.audioSource);
        }
        _finished.Clear();
    }

    private AudioSource? takeSource()
    {
        while (_availableAudioSources.Count > 0)
        {
            var free = _availableAudioSources.Pop();
            if (free.IsDestroyed) continue;
            _inUseAudioSources.Add(free);
            return free;
        }
        if (_inUseAudioSources.Count >= MAX_POOLED_SOURCES) return null;
        var holder = new SceneObject(Runtime, "AudioSource " + (_inUseAudioSources.Count + 1));
        holder.Node.SetParent(_audioParent ?? Node, keepWorldPose: false);
        var source = holder.AddComponent<AudioSource>();
        _inUseAudioSources.Add(source);
        return source;
    }

    private void giveBack(AudioSource? source)
    {
        if (source is null || !_inUseAudioSources.Remove(source)) return;
        if (!source.IsDestroyed) _availableAudioSources.Push(source);
    }
}
