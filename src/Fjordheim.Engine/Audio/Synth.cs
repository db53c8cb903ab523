using Fjordheim.Engine.Mathematics;

namespace Fjordheim.Engine.Audio;

/// <summary>
/// A small synthesiser over sample buffers: oscillators with pitch glides,
/// filtered noise, plucked strings, envelopes, filters and mixing. Sounds are
/// written into a buffer at a time offset, so a sound or a whole tune is a list
/// of calls. Everything is deterministic for a given random source.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 22050;

    public static float[] Buffer(float seconds, int rate = DefaultRate) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * rate))];

    /// <summary>
    /// Adds a tone whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz
    /// (exponentially, as the ear hears pitch). Writes past the end wrap round when
    /// <paramref name="wrap"/> is set, so a loop's last note rings into its start.
    /// </summary>
    public static void Tone(float[] buffer, float start, float length, float from, float to, Waveform wave, float gain, Envelope envelope,
        int rate = DefaultRate, bool wrap = false, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = (int)(start * rate);
        int count = (int)(length * rate);
        double phase = 0;
        // The glide steps by a constant factor per sample: the same curve as a power of time, without a power per sample.
        double glide = Math.Pow(to / Math.Max(from, 1e-3f), 1.0 / Math.Max(1, count));
        double baseFrequency = from;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float f = (float)baseFrequency;
            baseFrequency *= glide;
            if (vibratoHz > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / rate;
            phase -= Math.Floor(phase);
            float s = Oscillator(wave, (float)phase) * gain * envelope.At(t, length) * Tail(i, count, rate);
            Add(buffer, first + i, s, wrap);
        }
    }

    /// <summary>Adds white noise through a one-pole low-pass at <paramref name="cutoff"/> Hz (0 = unfiltered) and a high-pass at <paramref name="highPass"/> Hz.</summary>
    public static void Noise(float[] buffer, float start, float length, float gain, Envelope envelope, RandomSource random,
        float cutoff = 0f, float highPass = 0f, int rate = DefaultRate, bool wrap = false)
    {
        int first = (int)(start * rate);
        int count = (int)(length * rate);
        float lp = 0f, hpIn = 0f, hpOut = 0f;
        float a = cutoff > 0f ? OnePole(cutoff, rate) : 1f;
        float h = highPass > 0f ? HighPassCoefficient(highPass, rate) : 0f;
        for (int i = 0; i < count; i++)
        {
            float n = random.Value * 2f - 1f;
            lp += a * (n - lp);
            float s = lp;
            if (highPass > 0f)
            {
                hpOut = h * (hpOut + s - hpIn);
                hpIn = s;
                s = hpOut;
            }
            Add(buffer, first + i, s * gain * envelope.At(i / (float)rate, length) * Tail(i, count, rate), wrap);
        }
    }

    /// <summary>A plucked string (a delay line with an averaging filter): warm, bell-free, and never the same twice.</summary>
    public static void Pluck(float[] buffer, float start, float length, float frequency, float gain, RandomSource random,
        float damping = 0.996f, int rate = DefaultRate, bool wrap = false)
    {
        int period = Math.Max(2, (int)(rate / frequency));
        var line = new float[period];
        // A soft excitation: noise already low-passed, so the attack does not click.
        float lp = 0f;
        for (int i = 0; i < period; i++)
        {
            lp += 0.5f * (random.Value * 2f - 1f - lp);
            line[i] = lp;
        }
        int first = (int)(start * rate);
        int count = (int)(length * rate);
        int idx = 0;
        for (int i = 0; i < count; i++)
        {
            int next = (idx + 1) % period;
            float s = line[idx];
            line[idx] = damping * 0.5f * (line[idx] + line[next]);
            idx = next;
            float fadeOut = i > count - 256 ? (count - i) / 256f : 1f;
            Add(buffer, first + i, s * gain * fadeOut, wrap);
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer (in place).</summary>
    public static void LowPass(float[] buffer, float cutoff, int rate = DefaultRate)
    {
        float a = OnePole(cutoff, rate), y = 0f;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = y += a * (buffer[i] - y);
    }

    /// <summary>A one-pole high-pass over the whole buffer (in place): takes out rumble and offset.</summary>
    public static void HighPass(float[] buffer, float cutoff, int rate = DefaultRate)
    {
        float h = HighPassCoefficient(cutoff, rate), x0 = 0f, y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            y = h * (y + x - x0);
            x0 = x;
            buffer[i] = y;
        }
    }

    /// <summary>A small room: a few feedback echoes, enough to keep dry synth sounds from sounding like test tones.</summary>
    public static void Room(float[] buffer, float mix = 0.18f, int rate = DefaultRate, bool wrap = false)
    {
        ReadOnlySpan<float> delays = [0.031f, 0.047f, 0.067f, 0.089f];
        var dry = (float[])buffer.Clone();
        for (int d = 0; d < delays.Length; d++)
        {
            int lag = (int)(delays[d] * rate);
            float g = mix * (1f - d * 0.2f);
            for (int i = 0; i < dry.Length; i++)
            {
                int j = i + lag;
                if (j >= buffer.Length) { if (!wrap) break; j -= buffer.Length; }
                buffer[j] += dry[i] * g;
            }
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buffer, float seconds = 0.004f, int rate = DefaultRate)
    {
        int n = Math.Min(buffer.Length / 2, Math.Max(1, (int)(seconds * rate)));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buffer[i] *= k;
            buffer[^(i + 1)] *= k;
        }
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        // Softened edges: a pure square buzzes.
        Waveform.Square => MathF.Tanh(3f * MathF.Sin(2f * MathF.PI * phase)) / MathF.Tanh(3f),
        _ => 2f * phase - 1f,
    };

    /// <summary>The last few milliseconds of a layer fade out, so a layer cut off at its length does not click.</summary>
    private static float Tail(int i, int count, int rate)
    {
        int fade = Math.Min(count / 4, rate / 200);
        int left = count - i;
        return fade > 0 && left < fade ? left / (float)fade : 1f;
    }

    private static float OnePole(float cutoff, int rate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);

    private static float HighPassCoefficient(float cutoff, int rate)
    {
        float rc = 1f / (2f * MathF.PI * cutoff);
        float dt = 1f / rate;
        return rc / (rc + dt);
    }

    private static void Add(float[] buffer, int index, float value, bool wrap)
    {
        if (index < 0) return;
        if (index >= buffer.Length)
        {
            if (!wrap) return;
            index %= buffer.Length;
        }
        buffer[index] += value;
    }
}
