using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the runtime's device, in a mixer group.
/// Volume and pitch set while playing apply at once; the sound stops with the
/// source's object.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>The mixer group: <see cref="AudioMixer.Effects"/> or <see cref="AudioMixer.Music"/>.</summary>
    public string Group { get; set; } = AudioMixer.Effects;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0) AudioSystem.For(Runtime).Device.SetPitch(_voice, value);
        }
    }

    public bool IsPlaying => _voice != 0 && !IsDestroyed && AudioSystem.For(Runtime).Device.IsPlaying(_voice);

    public void Play()
    {
        if (Clip is null || IsDestroyed) return;
        var audio = AudioSystem.For(Runtime);
        if (_voice != 0) audio.Device.Stop(_voice);
        _voice = audio.Device.Play(Clip, _volume * audio.Mixer.GainOf(Group), _pitch, Loop);
        audio.Register(this);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        var audio = AudioSystem.For(Runtime);
        audio.Device.Stop(_voice);
        audio.Unregister(this);
        _voice = 0;
    }

    internal void ApplyVolume()
    {
        if (_voice == 0 || IsDestroyed) return;
        var audio = AudioSystem.For(Runtime);
        if (!audio.Device.IsPlaying(_voice)) { audio.Unregister(this); _voice = 0; return; }
        audio.Device.SetVolume(_voice, _volume * audio.Mixer.GainOf(Group));
    }

    protected internal override void OnDestroy() => Stop();
}
