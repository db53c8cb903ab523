namespace Fjordheim.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time as a real device would: a voice lasts its clip's
/// length divided by its pitch (forever when looping), and stops early when asked.
/// Every start is recorded, so tests can hear what the game would have played.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;

    private sealed class Voice
    {
        public required PlayedSound Start;
        public float Remaining;
        public float Volume;
    }

    /// <summary>How many starts the record keeps; a long headless run drops the oldest half rather than grow without end.</summary>
    public const int MaxRecorded = 10_000;

    public bool IsAudible => false;
    public bool IsPaused { get; private set; }
    public List<PlayedSound> Played { get; } = new();
    public int PlayingCount => _voices.Count;

    /// <summary>The volume a live voice has now (after mixer changes), or null when it has ended.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++_next;
        var start = new PlayedSound(id, clip.Name, Math.Clamp(volume, 0f, 1f), pitch, loop);
        if (Played.Count >= MaxRecorded) Played.RemoveRange(0, MaxRecorded / 2);
        Played.Add(start);
        _voices[id] = new Voice
        {
            Start = start,
            Remaining = loop ? float.PositiveInfinity : clip.Length / MathF.Max(pitch, 0.01f),
            Volume = start.Volume,
        };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch) { }
    public void PauseAll() => IsPaused = true;
    public void ResumeAll() => IsPaused = false;

    public void Update(float delta)
    {
        if (IsPaused) return;
        foreach (var (id, v) in _voices)
        {
            v.Remaining -= delta;
            if (v.Remaining <= 0f) _ended.Add(id);
        }
        foreach (int id in _ended) _voices.Remove(id);
        _ended.Clear();
    }
}
