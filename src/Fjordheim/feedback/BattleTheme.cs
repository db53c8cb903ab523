using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Mathematics;

namespace Fjordheim.Feedback;

/// <summary>
/// The battle tune, led by drums: a big low drum and a frame drum in a
/// marching pattern over a dark drone, with a horn line in the second half.
/// Eight bars that loop without a seam.
/// </summary>
internal static class BattleTheme
{
    private const float BEAT = 60f / 112f;
    private const int BARS = 8;

    // Sixteenths of one bar that the low drum strikes, with their strength.
    private static readonly (int Sixteenth, float Gain)[] LOW_DRUM = [(0, 1f), (6, 0.6f), (8, 0.9f), (11, 0.5f), (14, 0.45f)];
    private static readonly int[] FRAME_DRUM = [4, 12];

    // The horn: (bar, beat, note, beats held), from bar 4 on.
    private static readonly (int Bar, float Beat, int Note, float Length)[] HORN =
    [
        (4, 0f, 50, 1.5f), (4, 1.5f, 53, 0.5f), (4, 2f, 55, 2f),
        (5, 0f, 57, 3f), (5, 3f, 55, 1f),
        (6, 0f, 53, 1.5f), (6, 1.5f, 55, 0.5f), (6, 2f, 53, 1f), (6, 3f, 50, 1f),
        (7, 0f, 49, 2f), (7, 2f, 52, 2f),
    ];

    public static float[] render()
    {
        var rnd = new RandomSource(1066);
        float bar = BEAT * 4f, sixteenth = BEAT / 4f;
        var b = Synth.Buffer(bar * BARS);
        for (int i = 0; i < BARS; i++)
        {
            float start = i * bar;
            foreach (var (s, gain) in LOW_DRUM) lowDrum(b, start + s * sixteenth, gain, rnd);
            foreach (int s in FRAME_DRUM) frameDrum(b, start + s * sixteenth, 1f, rnd);
            // A fill into every fourth bar.
            if (i % 4 == 3)
                for (int s = 12; s < 16; s++) frameDrum(b, start + s * sixteenth, 0.35f + 0.1f * (s - 12), rnd);
            for (int s = 0; s < 16; s += 2)
                Synth.Noise(b, start + s * sixteenth, 0.05f, s % 4 == 0 ? 0.05f : 0.03f, Envelope.Percussive(0.001f, 0.012f), rnd, cutoff: 9000f, highPass: 5000f, wrap: true);
        }
        // The drone: two low fifths, filtered dark.
        SoundRecipes.filtered(b, 380f, t =>
        {
            Synth.Tone(t, 0f, bar * BARS, Synth.Note(38), Synth.Note(38), Waveform.Saw, 0.09f, Envelope.Adsr(0f, 0f, 1f, 0f), wrap: true, vibratoHz: 0.2f, vibratoDepth: 0.002f);
            Synth.Tone(t, 0f, bar * BARS, Synth.Note(45), Synth.Note(45), Waveform.Saw, 0.05f, Envelope.Adsr(0f, 0f, 1f, 0f), wrap: true);
        });
        SoundRecipes.filtered(b, 1400f, t =>
        {
            foreach (var (barIndex, beat, note, length) in HORN)
            {
                float f = Synth.Note(note);
                Synth.Tone(t, barIndex * bar + beat * BEAT, length * BEAT + 0.15f, f, f, Waveform.Saw, 0.13f, Envelope.Adsr(0.06f, 0.1f, 0.75f, 0.15f), wrap: true, vibratoHz: 5f, vibratoDepth: 0.005f);
            }
        });
        Synth.Room(b, 0.2f, wrap: true);
        Synth.HighPass(b, 30f);
        Synth.Normalize(b, 0.5f);
        return b;
    }

    private static void lowDrum(float[] b, float at, float gain, RandomSource rnd)
    {
        Synth.Tone(b, at, 0.45f, 85f, 45f, Waveform.Sine, 0.7f * gain, Envelope.Percussive(0.002f, 0.13f), wrap: true);
        Synth.Noise(b, at, 0.08f, 0.2f * gain, Envelope.Percussive(0.001f, 0.02f), rnd, cutoff: 400f, wrap: true);
    }

    private static void frameDrum(float[] b, float at, float gain, RandomSource rnd)
    {
        Synth.Tone(b, at, 0.2f, 190f, 150f, Waveform.Sine, 0.3f * gain, Envelope.Percussive(0.001f, 0.05f), wrap: true);
        Synth.Noise(b, at, 0.15f, 0.3f * gain, Envelope.Percussive(0.001f, 0.035f), rnd, cutoff: 2200f, highPass: 350f, wrap: true);
    }
}
