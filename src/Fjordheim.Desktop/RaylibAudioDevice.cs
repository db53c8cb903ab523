/*
 * Plays engine clips through raylib and hands out a number for each started voice, which callers
 * use to stop or adjust it. Play makes either a one-shot on a shared alias or a stream of its own,
 * and files it in _voices. An alias can pass to a newer voice, so code that touches one first
 * compares its Owner with the voice's number. Update has to be called regularly: it feeds the
 * streams and drops one-shots that have ended. Dispose releases voices, aliases and loaded sounds,
 * in that order.
 */
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Logging;
using Raylib_cs;
using System.Runtime.InteropServices;

namespace Fjordheim.Desktop;

/// <summary>
/// The sound card through raylib. One-shots play on aliases of one loaded sound
/// per clip (several at once, each with its own volume and pitch); loops stream
/// from a WAV copy in native memory, so they repeat without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxAliasesPerClip = 8;

    /// <summary>
    /// Stays loaded until Dispose. Source is not played itself; the aliases share its samples.
    /// Owner is the number of the voice that last started on the alias, and it stays after the
    /// sound ends.
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<(Sound Alias, int Owner)> Aliases = new();
    }

    /// <summary>
    /// AliasIndex points into Clip.Aliases and stays valid because that list only grows. A stream
    /// voice leaves Clip null and owns StreamData, which Release frees.
    /// </summary>
    private sealed class Voice
    {
        public ClipSounds? Clip;
        public int AliasIndex = -1;
        public Music Stream;
        public byte* StreamData;
        public bool IsStream;
    }

    /// <summary>
    /// Keyed by object identity: two clip objects with equal samples are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Filled and emptied within one Update; kept as a field to avoid a new list each time.
    /// </summary>
    private readonly List<int> _ended = new();
    // Far from the silent device's numbers: sources that started before the sound card opened must not mistake a new voice for theirs.
    private int _next = 1_000_000;
    private bool _paused;

    public bool IsAudible => true;

    /// <summary>
    /// Returns 0 when nothing could be started, otherwise a positive number. Out-of-range values
    /// are clamped, so volume 1.5 plays at 1 and pitch 0 at 0.1.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++_next;
        volume = Math.Clamp(volume, 0f, 1f);
        pitch = Math.Clamp(pitch, 0.1f, 4f);
        try
        {
            var voice = loop ? StartStream(clip, volume, pitch) : StartOneShot(clip, id, volume, pitch);
            if (voice is null) return 0;
            _voices[id] = voice;
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or OutOfMemoryException)
        {
            Log.Warning($"Sound '{clip.Name}' could not be played: {e.Message}");
            return 0;
        }
    }

    private Voice? StartOneShot(AudioClip clip, int id, float volume, float pitch)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            var wav = WavEncoder.Encode(clip);
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            sounds = new ClipSounds { Source = Raylib.LoadSoundFromWave(wave) };
            // The loaded sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
            _clips[clip] = sounds;
        }
        int index = -1;
        for (int i = 0; i < sounds.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(sounds.Aliases[i].Alias)) { index = i; break; }
        if (index < 0)
        {
            if (sounds.Aliases.Count < MaxAliasesPerClip)
            {
                // Owner 0 is a placeholder until the new voice's number is written below.
                sounds.Aliases.Add((Raylib.LoadSoundAlias(sounds.Source), 0));
                index = sounds.Aliases.Count - 1;
            }
            else
            {
                // All busy: the one started longest ago gives way.
                index = 0;
                // Numbers only rise, so the lowest Owner started first. With eight aliases busy
                // under 1000001 to 1000008, voice 1000009 takes the one held by 1000001.
                for (int i = 1; i < sounds.Aliases.Count; i++)
                    if (sounds.Aliases[i].Owner < sounds.Aliases[index].Owner) index = i;
                Raylib.StopSound(sounds.Aliases[index].Alias);
            }
        }
        var alias = sounds.Aliases[index].Alias;
        // This write disowns the previous voice: its number no longer matches, so later calls with
        // it leave the alias alone and Update drops it.
        sounds.Aliases[index] = (alias, id);
        // A reused alias still has its last voice's volume and pitch, so both are set before it
        // plays.
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        return new Voice { Clip = sounds, AliasIndex = index };
    }

    /// <summary>
    /// Encodes and copies the clip for each voice, so two loops of one clip run independently.
    /// </summary>
    private static Voice? StartStream(AudioClip clip, float volume, float pitch)
    {
        var wav = WavEncoder.Encode(clip);
        // The stream reads its file as it plays, so the bytes stay in native memory until it is unloaded.
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, data, wav.Length);
        // No frames means the load failed. No Voice will own the buffer, so it is freed here.
        if (music.FrameCount == 0)
        {
            NativeMemory.Free(data);
            Log.Warning($"Sound '{clip.Name}' could not be streamed.");
            return null;
        }
        // Music is a struct, so the flag must be set before the value is copied into the Voice.
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, pitch);
        Raylib.PlayMusicStream(music);
        return new Voice { IsStream = true, Stream = music, StreamData = data };
    }

    public void Stop(int voice)
    {
        // Removing the entry first makes a second Stop, or one with an unknown number, do nothing,
        // so the native buffer is freed only once.
        if (!_voices.Remove(voice, out var v)) return;
        Release(voice, v);
    }

    /// <summary>
    /// Leaves _voices to the caller. A stream is unloaded before its bytes are freed, since it
    /// reads from them; an alias is only stopped, ready for reuse.
    /// </summary>
    private static void Release(int id, Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            NativeMemory.Free(v.StreamData);
            v.StreamData = null;
            return;
        }
        if (v.Clip is { } c && c.Aliases[v.AliasIndex].Owner == id) Raylib.StopSound(c.Aliases[v.AliasIndex].Alias);
    }

    /// <summary>
    /// A finished one-shot still counts as playing until the next Update, and a paused voice counts
    /// too.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsStream) Raylib.SetMusicVolume(v.Stream, volume);
        else if (v.Clip is { } c && c.Aliases[v.AliasIndex].Owner == voice) Raylib.SetSoundVolume(c.Aliases[v.AliasIndex].Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        pitch = Math.Clamp(pitch, 0.1f, 4f);
        if (v.IsStream) Raylib.SetMusicPitch(v.Stream, pitch);
        else if (v.Clip is { } c && c.Aliases[v.AliasIndex].Owner == voice) Raylib.SetSoundPitch(c.Aliases[v.AliasIndex].Alias, pitch);
    }

    public void PauseAll()
    {
        _paused = true;
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream) Raylib.PauseMusicStream(v.Stream);
            else if (v.Clip is { } c && c.Aliases[v.AliasIndex].Owner == id) Raylib.PauseSound(c.Aliases[v.AliasIndex].Alias);
        }
    }

    public void ResumeAll()
    {
        _paused = false;
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream) Raylib.ResumeMusicStream(v.Stream);
            else if (v.Clip is { } c && c.Aliases[v.AliasIndex].Owner == id) Raylib.ResumeSound(c.Aliases[v.AliasIndex].Alias);
        }
    }

    public void Update(float delta)
    {
        // raylib reports a paused sound as not playing, so a sweep now would drop the paused
        // one-shots and ResumeAll would no longer find them.
        if (_paused) return;
        foreach (var (id, v) in _voices)
        {
            // Refills the stream's buffers. Streams loop and are not put in _ended, so they last
            // until Stop or Dispose.
            if (v.IsStream) { Raylib.UpdateMusicStream(v.Stream); continue; }
            var c = v.Clip!;
            // A one-shot is over when its alias has gone to a newer voice or has fallen silent.
            if (c.Aliases[v.AliasIndex].Owner != id || !Raylib.IsSoundPlaying(c.Aliases[v.AliasIndex].Alias)) _ended.Add(id);
        }
        foreach (int id in _ended) _voices.Remove(id);
        _ended.Clear();
    }

    public void Dispose()
    {
        foreach (var (id, v) in _voices) Release(id, v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            // Aliases go before their source because they use its sample data.
            foreach (var (alias, _) in c.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
    }
}
