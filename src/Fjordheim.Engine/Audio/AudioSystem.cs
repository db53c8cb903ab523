using Fjordheim.Engine.Core;
using System.Runtime.CompilerServices;

namespace Fjordheim.Engine.Audio;

/// <summary>
/// The sound of one runtime: the device from its services, the mixer, and the
/// voices that sources have started. The device is advanced at the end of each
/// frame with the frame's time, so a paused world (no frames) holds its sounds too.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<Runtime, AudioSystem> _all = new();

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _live = new();

    private AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        Mixer.Changed += RefreshVolumes;
        runtime.FrameEnded += () => Device.Update(_runtime.Clock.Delta);
    }

    public static AudioSystem For(Runtime runtime) => _all.GetValue(runtime, static rt => new AudioSystem(rt));

    public AudioMixer Mixer { get; } = new();
    public IAudioDevice Device => _runtime.Services.Audio;
    public bool IsPaused { get; private set; }

    internal void Register(AudioSource source)
    {
        if (!_live.Contains(source)) _live.Add(source);
    }

    internal void Unregister(AudioSource source) => _live.Remove(source);

    /// <summary>Holds every sound (focus loss); resuming goes on where they were.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (paused) Device.PauseAll();
        else Device.ResumeAll();
    }

    private void RefreshVolumes()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (i >= _live.Count) continue;
            _live[i].ApplyVolume();
        }
    }
}
