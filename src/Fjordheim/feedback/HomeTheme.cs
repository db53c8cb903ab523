using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Mathematics;

namespace Fjordheim.Feedback;

/// <summary>
/// The calm village tune: eight slow bars in D minor with a soft pad, a plucked
/// lyre melody and a low bass. Tails wrap round, so the loop has no seam.
/// </summary>
internal static class HomeTheme
{
    private const float BEAT = 60f / 72f;

    // One chord a bar, as MIDI notes: Dm, Bb, F, C, Dm, Gm, Bb, A.
    private static readonly int[][] CHORDS =
    [
        [50, 57, 62, 65], [46, 58, 62, 65], [41, 57, 60, 65], [48, 55, 60, 64],
        [50, 57, 62, 65], [43, 58, 62, 67], [46, 58, 62, 65], [45, 57, 61, 64],
    ];

    // The melody in eighths: (bar, eighth, note, eighths held); sparse, so it breathes.
    private static readonly (int Bar, int Eighth, int Note, int Length)[] MELODY =
    [
        (0, 0, 74, 2), (0, 2, 72, 1), (0, 3, 74, 1), (0, 4, 77, 4),
        (1, 0, 74, 3), (1, 4, 70, 4),
        (2, 0, 72, 2), (2, 2, 69, 2), (2, 4, 65, 2), (2, 6, 69, 2),
        (3, 0, 67, 6), (3, 6, 64, 2),
        (4, 0, 74, 2), (4, 2, 77, 1), (4, 3, 79, 1), (4, 4, 81, 4),
        (5, 0, 79, 2), (5, 2, 77, 2), (5, 4, 74, 4),
        (6, 0, 77, 2), (6, 2, 74, 2), (6, 4, 70, 2), (6, 6, 72, 2),
        (7, 0, 73, 4), (7, 4, 69, 4),
    ];

    public static float[] render()
    {
        var rnd = new RandomSource(2024);
        float bar = BEAT * 4f;
        var b = Synth.Buffer(bar * CHORDS.Length);
        // The pad: the upper chord tones swelling in and out, a little detuned for warmth, all filtered together.
        SoundRecipes.filtered(b, 1100f, t =>
        {
            for (int i = 0; i < CHORDS.Length; i++)
            {
                float start = i * bar;
                var chord = CHORDS[i];
                for (int n = 1; n < chord.Length; n++)
                {
                    float f = Synth.Note(chord[n]);
                    Synth.Tone(t, start, bar + 0.6f, f, f, Waveform.Triangle, 0.06f, Envelope.Adsr(0.7f, 0.6f, 0.8f, 0.9f), wrap: true, vibratoHz: 0.3f + n * 0.07f, vibratoDepth: 0.002f);
                    Synth.Tone(t, start, bar + 0.6f, f * 1.003f, f * 1.003f, Waveform.Sine, 0.04f, Envelope.Adsr(0.9f, 0.6f, 0.8f, 0.9f), wrap: true);
                }
            }
        });
        for (int i = 0; i < CHORDS.Length; i++)
        {
            float start = i * bar;
            float root = Synth.Note(CHORDS[i][0] - 12);
            Synth.Tone(b, start, BEAT * 2.2f, root, root, Waveform.Sine, 0.22f, Envelope.Percussive(0.01f, 0.7f), wrap: true);
            Synth.Tone(b, start + BEAT * 2f, BEAT * 2.2f, root, root, Waveform.Sine, 0.15f, Envelope.Percussive(0.01f, 0.6f), wrap: true);
        }
        float eighth = BEAT / 2f;
        foreach (var (barIndex, e, note, length) in MELODY)
        {
            float start = barIndex * bar + e * eighth;
            Synth.Pluck(b, start, length * eighth + 1.2f, Synth.Note(note), 0.28f, rnd, damping: 0.9975f, wrap: true);
        }
        Synth.Room(b, 0.25f, wrap: true);
        Synth.HighPass(b, 30f);
        Synth.Normalize(b, 0.4f);
        return b;
    }
}
