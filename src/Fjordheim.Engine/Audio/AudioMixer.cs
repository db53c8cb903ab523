namespace Fjordheim.Engine.Audio;

/// <summary>
/// Named groups under "Master", each with a level in decibels exposed under a
/// parameter name ("MasterVolume", "EffectsVolume", "MusicVolume"). A voice's
/// gain is its group's gain times the master's.
/// </summary>
public sealed class AudioMixer
{
    public const string Master = "Master";
    public const string Effects = "Effects";
    public const string Music = "Music";
    /// <summary>Levels at or below this are silence, not merely quiet.</summary>
    public const float SilentDb = -80f;

    private readonly Dictionary<string, float> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        foreach (var group in new[] { Master, Effects, Music })
        {
            _levels[group] = 0f;
            _parameters[group + "Volume"] = group;
        }
    }

    /// <summary>Raised after any level changes, so live voices follow at once.</summary>
    public event Action? Changed;

    public IEnumerable<string> FindMatchingGroups(string name)
    {
        foreach (var group in _levels.Keys)
            if (group.Contains(name, StringComparison.Ordinal)) yield return group;
    }

    /// <summary>Sets an exposed parameter; false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var group)) return false;
        float clamped = float.IsNaN(decibels) ? SilentDb : Math.Clamp(decibels, SilentDb, 20f);
        if (_levels[group] == clamped) return true;
        _levels[group] = clamped;
        Changed?.Invoke();
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        if (!_parameters.TryGetValue(parameter, out var group)) return false;
        decibels = _levels[group];
        return true;
    }

    /// <summary>The linear gain of a group with the master applied; unknown groups play as effects.</summary>
    public float GainOf(string group)
    {
        if (!_levels.TryGetValue(group, out float own)) own = _levels[Effects];
        return DecibelsToGain(_levels[Master]) * (group == Master ? 1f : DecibelsToGain(own));
    }

    public static float DecibelsToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A slider's 0..1 to decibels: 0 is silence, 1 is full level, in between follows the ear (logarithmic).</summary>
    public static float FractionToDecibels(float fraction) =>
        !(fraction > 0.0001f) ? SilentDb : MathF.Max(SilentDb, 20f * MathF.Log10(Math.Clamp(fraction, 0f, 1f)));
}
