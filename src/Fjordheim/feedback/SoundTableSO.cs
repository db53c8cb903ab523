using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// The designers' sound table (content/audio/sounds.json): the sound records,
/// which record each game event and each named moment plays, and the theme of
/// each scene. Event keys are the names as they travel on the dispatcher.
/// </summary>
public sealed class SoundTableSO
{
    public const string CONTENT_PATH = "audio/sounds.json";

    /// <summary>The master level while the sound is on, in decibels.</summary>
    public float masterVolumeDb;
    public Dictionary<string, SoundRecordSO> records = new(StringComparer.Ordinal);
    public Dictionary<string, string> events = new(StringComparer.Ordinal);
    public Dictionary<string, string> moments = new(StringComparer.Ordinal);
    public Dictionary<string, string> music = new(StringComparer.Ordinal);

    public static SoundTableSO load(ContentStore content)
    {
        var table = content.LoadJson<SoundTableSO>(CONTENT_PATH);
        table.check();
        return table;
    }

    /// <summary>Every reference must resolve: a typo in the table would otherwise be a sound that silently never plays.</summary>
    public void check()
    {
        var faults = new List<string>();
        foreach (var (name, record) in records)
        {
            if (record.clips.Length == 0) faults.Add($"records.{name}: no clips");
            foreach (var clip in record.clips)
                if (!SoundRecipes.has(clip)) faults.Add($"records.{name}: no sound is made for clip '{clip}'");
            checkRange(faults, name, "volume", record.volume, 0f, 1f);
            checkRange(faults, name, "pitch", record.pitch, 0.25f, 4f);
            if (record.pitchStepCount < 1) faults.Add($"records.{name}.pitchStepCount: must be 1 or more");
            if (record.group is not (Engine.Audio.AudioMixer.Effects or Engine.Audio.AudioMixer.Music))
                faults.Add($"records.{name}.group: '{record.group}' is neither Effects nor Music");
        }
        var known = eventValues();
        foreach (var (e, record) in events)
        {
            if (!known.Contains(e)) faults.Add($"events.{e}: no game event travels under that name");
            if (!records.ContainsKey(record)) faults.Add($"events.{e}: no record '{record}'");
        }
        foreach (var (m, record) in moments)
            if (!records.ContainsKey(record)) faults.Add($"moments.{m}: no record '{record}'");
        foreach (var (scene, record) in music)
            if (!records.ContainsKey(record)) faults.Add($"music.{scene}: no record '{record}'");
        if (faults.Count > 0) throw new ContentException(CONTENT_PATH, null, null, string.Join("; ", faults));
    }

    private static void checkRange(List<string> faults, string name, string field, float[] range, float lo, float hi)
    {
        if (range.Length != 2 || !(range[0] <= range[1]) || range[0] < lo || range[1] > hi)
            faults.Add($"records.{name}.{field}: must be [min, max] within {lo}..{hi}");
    }

    /// <summary>The strings the game's events travel under.</summary>
    public static HashSet<string> eventValues()
    {
        var values = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(Events).GetFields())
            if (f.IsLiteral && f.GetRawConstantValue() is string v) values.Add(v);
        return values;
    }
}
