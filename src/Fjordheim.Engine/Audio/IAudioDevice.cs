namespace Fjordheim.Engine.Audio;

/// <summary>
/// What plays sound: voices started from clips, each with its own volume and
/// pitch. A voice handle stays valid until the voice ends or is stopped; asking
/// about an ended voice is not an error. Volumes here are final (the mixer has
/// been applied) and clamped to [0, 1].
/// </summary>
public interface IAudioDevice
{
    /// <summary>False for devices that make no sound (headless runs, no sound card).</summary>
    bool IsAudible { get; }
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Holds every voice where it is (focus loss); <see cref="ResumeAll"/> goes on from there.</summary>
    void PauseAll();
    void ResumeAll();
    /// <summary>Called once per frame with the frame's seconds; streams refill and finished voices end here.</summary>
    void Update(float delta);
}
