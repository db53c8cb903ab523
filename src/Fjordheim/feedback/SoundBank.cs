using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Logging;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// The game's sounds for one scene: the records built from the sound table,
/// over clips made once per process (on first use, so a scene that never plays
/// the battle theme never spends the time to make it).
/// </summary>
public sealed class SoundBank
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> _clips = new(StringComparer.Ordinal);

    private readonly Dictionary<string, BasicAudioSO> _records = new(StringComparer.Ordinal);

    public SoundBank(SoundTableSO table) => Table = table;

    public SoundTableSO Table { get; }

    /// <summary>The running game's sound table, from its loaded content.</summary>
    public static SoundTableSO shipped() => Content.GameContent.current.sounds;

    /// <summary>The record of that name, built on first use (its clips with it); null when the table has none.</summary>
    public BasicAudioSO? record(string name)
    {
        if (_records.TryGetValue(name, out var r)) return r;
        if (!Table.records.TryGetValue(name, out var source)) return null;
        r = build(name, source);
        _records[name] = r;
        return r;
    }

    /// <summary>
    /// Makes, on a worker thread, the clips a scene will play: its music and every
    /// short sound (the other scenes' themes are left until they are needed). A theme
    /// takes a good part of a second and the first rock hit's sound a few frames'
    /// worth; asked for while the scene loads, they are ready when play needs them,
    /// instead of being made inside a frame. The recipes have their own random
    /// sources, so the game's play is untouched.
    /// </summary>
    public static System.Threading.Tasks.Task prepareSoundsFor(string sceneName) => System.Threading.Tasks.Task.Run(() =>
    {
        var table = shipped();
        if (table.music.TryGetValue(sceneName, out var musicName) && table.records.TryGetValue(musicName, out var music))
            foreach (var c in music.clips) clip(c);
        var themes = new HashSet<string>(table.music.Values, StringComparer.Ordinal);
        foreach (var (name, record) in table.records)
            if (!themes.Contains(name))
                foreach (var c in record.clips) clip(c);
    });

    /// <summary>The clip a recipe makes, made at most once per process.</summary>
    public static AudioClip? clip(string name) =>
        _clips.GetOrAdd(name, static n => new Lazy<AudioClip?>(() => make(n))).Value;

    private static AudioClip? make(string name)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var made = SoundRecipes.make(name);
        // Only the long ones are worth a line: the themes, made once at a scene's start.
        if (watch.ElapsedMilliseconds >= 20) Log.Info($"[SoundBank] made '{name}' ({made?.Length ?? 0:F1} s of sound) in {watch.ElapsedMilliseconds} ms.");
        return made;
    }

    private static BasicAudioSO build(string name, SoundRecordSO source)
    {
        var clips = new List<AudioClip>();
        foreach (var c in source.clips)
            if (clip(c) is { } made) clips.Add(made);
            else Log.Warning($"[SoundBank] The record '{name}' names a clip '{c}' that no recipe makes.");
        return new BasicAudioSO
        {
            name = name,
            _clips = clips.ToArray(),
            _volume = new RangedFloat(source.volume[0], source.volume[^1]),
            _pitch = new RangedFloat(source.pitch[0], source.pitch[^1]),
            _usePitch = source.usePitch,
            _randomPitch = source.randomPitch,
            _pitchStepCount = Math.Max(1, source.pitchStepCount),
            _randomClipPlay = source.randomClipPlay,
            _loop = source.loop,
            _group = source.group,
        };
    }
}
