using Fjordheim.Engine.Audio;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// The scene's theme, looping in the music group from the scene's start. The
/// sound service stops it when the sound is switched off; it starts again on
/// the first frame the sound is back on.
/// </summary>
public sealed class MusicPlayer : BaseSingleton<MusicPlayer>
{
    /// <summary>Seconds over which a theme swells in: a scene should not start with a wall of sound.</summary>
    public const float FADE_IN = 2f;

    private AudioSource? _source;
    private BasicAudioSO? _theme;
    private float _targetVolume;
    private float _faded = FADE_IN;

    public BasicAudioSO? theme => _theme;
    public bool isPlaying => _source is { IsPlaying: true };

    protected override void OnCreate() => _source = Object.AddComponent<AudioSource>();

    protected override void OnStart()
    {
        var sounds = GameSounds.instance;
        if (sounds is null) return;
        if (sounds.bank.Table.music.TryGetValue(Runtime.Scenes.ActiveScene.Name, out var name))
            _theme = sounds.bank.record(name);
        keepPlaying();
    }

    protected override void OnUpdate()
    {
        keepPlaying();
        if (_faded >= FADE_IN || _source is null) return;
        _faded += Runtime.Clock.UnscaledDelta;
        _source.Volume = _targetVolume * System.Math.Min(1f, _faded / FADE_IN);
    }

    protected override void OnDisable() => _source?.Stop();

    private void keepPlaying()
    {
        if (_theme is null || _source is null || isPlaying) return;
        var manager = AudioManager.instance;
        if (manager is null || !manager.isSoundOn) return;
        _theme.play(_source);
        _targetVolume = _source.Volume;
        _source.Volume = 0f;
        _faded = 0f;
    }
}
