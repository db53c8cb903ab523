namespace Fjordheim.Engine.Audio;

/// <summary>
/// A loudness shape over a note: a linear attack, then either an exponential
/// fall (percussive) or a decay to a sustain level held until the release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck sounds: up in <paramref name="attack"/> s, then falling by e every <paramref name="decay"/> s.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, -1f, 0f);

    public static Envelope Adsr(float attack, float decay, float sustain, float release) => new(attack, decay, sustain, release);

    public bool IsPercussive => Sustain < 0f;

    /// <summary>The level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f) return 0f;
        float attack = Attack > 0f ? MathF.Min(1f, t / Attack) : 1f;
        if (IsPercussive)
            return t < Attack ? attack : MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-4f));
        float level;
        if (t < Attack) level = attack;
        else if (t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / MathF.Max(Decay, 1e-4f));
        else level = Sustain;
        float releaseStart = length - Release;
        if (Release > 0f && t > releaseStart) level *= MathF.Max(0f, 1f - (t - releaseStart) / Release);
        return level;
    }
}
