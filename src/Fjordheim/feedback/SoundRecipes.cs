/*
 * Renders the game's sound effects as sample arrays in code and hands them out as clips by name.
 * `make` finds the recipe for a clip name, runs it and wraps the samples at rate `R`; nothing is
 * cached here, so each call renders again and `SoundBank.clip` keeps the result. An effect recipe
 * allocates a buffer, mixes layers into it in place and passes it through `finish`, while the two
 * themes come from their own `render` methods. `SoundTableSO.check` asks `has` about the table's
 * clip names at load, so names there and keys here must change together.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Mathematics;

namespace Fjordheim.Feedback;

/// <summary>
/// Every sound of the game, made by the synthesiser. Each recipe is a short
/// list of layers (a body, a strike, a tail) kept soft: peaks well under full
/// scale, edges faded, a touch of room so nothing sounds like a test tone.
/// Recipes are looked up by the clip names the sound table uses.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// The recipes give `Synth` no rate of their own, so the clip must be labelled with the
    /// synthesiser's default. Another number here would change the pitch and length at which the
    /// samples play.
    /// </summary>
    private const int R = Synth.DefaultRate;

    /// <summary>
    /// Keys match by exact case. They are written with the indexer, so a repeated key would
    /// silently replace the earlier recipe instead of throwing. The table holds functions, not
    /// samples: building it renders nothing. After this initialiser it is only read, which matters
    /// because `SoundBank` calls `make` from a worker thread too.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> _recipes = new(StringComparer.Ordinal)
    {
        ["pickaxe_1"] = () => pickaxe(1, 1f),
        ["pickaxe_2"] = () => pickaxe(2, 1.06f),
        ["pickaxe_3"] = () => pickaxe(3, 0.94f),
        ["stone_clack_1"] = () => stoneClack(11, 1f),
        ["stone_clack_2"] = () => stoneClack(12, 1.12f),
        ["stone_land"] = stoneLand,
        ["building_complete"] = buildingComplete,
        ["coin"] = coin,
        ["sword_hit_1"] = () => swordHit(21, 1f),
        ["sword_hit_2"] = () => swordHit(22, 1.09f),
        ["bow_release"] = bowRelease,
        ["arrow_hit"] = arrowHit,
        ["stone_throw"] = stoneThrow,
        ["cannon_shot"] = cannonShot,
        ["explosion"] = explosion,
        ["soldier_death"] = soldierDeath,
        ["creature_growl"] = creatureGrowl,
        ["click"] = click,
        ["popup_open"] = popupOpen,
        ["upgrade"] = upgrade,
        ["home_theme"] = HomeTheme.render,
        ["battle_theme"] = BattleTheme.render,
    };

    public static IEnumerable<string> names => _recipes.Keys;

    /// <summary>
    /// Answers from the keys alone, without rendering, so checking a whole sound table at load
    /// stays cheap.
    /// </summary>
    public static bool has(string name) => _recipes.ContainsKey(name);

    /// <summary>The clip a recipe makes; null for a name no recipe has.</summary>
    public static AudioClip? make(string name) =>
        _recipes.TryGetValue(name, out var recipe) ? new AudioClip(name, recipe(), R) : null;

    /// <summary>
    /// The last step of each effect recipe in this class; it changes `b` in place and returns the
    /// same array. Filtering comes before levelling because removing the lowest frequencies changes
    /// the peak that `Normalize` works from. The level is therefore set here: gains inside a recipe
    /// only balance its layers against each other, and `peak` decides how loud the whole is, from
    /// 0.35 for the click to 0.65 for the cannon and the explosion.
    /// </summary>
    private static float[] finish(float[] b, float peak)
    {
        Synth.HighPass(b, 30f);
        Synth.Normalize(b, peak);
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>Renders a layer into its own buffer, low-passes it, and mixes it in: how buzzy waves are tamed.</summary>
    internal static void filtered(float[] into, float cutoff, Action<float[]> layer)
    {
        // A separate, silent buffer keeps the low-pass off the layers already mixed into `into`.
        // The layer must draw into the array it is handed; drawing into the outer buffer would
        // skip the filter. Equal lengths let the two be added sample by sample.
        var tmp = new float[into.Length];
        layer(tmp);
        Synth.LowPass(tmp, cutoff);
        // A second pass at the same cutoff steepens the roll-off, so less of a saw wave's upper
        // buzz is left.
        Synth.LowPass(tmp, cutoff);
        for (int i = 0; i < into.Length; i++) into[i] += tmp[i];
    }

    /// <summary>
    /// `tune` scales the pitched layers but not the noise: at 1.06 the knock falls from 169.6 to
    /// 100.7 Hz instead of 160 to 95. The seed varies the noise, so the three variants differ in
    /// both respects.
    /// </summary>
    private static float[] pickaxe(int seed, float tune)
    {
        // Both noise layers draw from this one source in turn, so adding or reordering a noise
        // layer also alters the ones after it. The same holds for the other recipes that share a
        // source.
        var rnd = new RandomSource(seed);
        var b = Synth.Buffer(0.3f);
        // The iron tip: a bright tick and two ringing partials, gone in a blink.
        Synth.Noise(b, 0f, 0.05f, 0.5f, Envelope.Percussive(0.0005f, 0.008f), rnd, cutoff: 6000f, highPass: 1800f);
        Synth.Tone(b, 0f, 0.12f, 1720f * tune, 1700f * tune, Waveform.Sine, 0.22f, Envelope.Percussive(0.001f, 0.03f));
        Synth.Tone(b, 0f, 0.1f, 2630f * tune, 2600f * tune, Waveform.Sine, 0.12f, Envelope.Percussive(0.001f, 0.02f));
        // The rock: a dull knock and a little grit falling.
        Synth.Tone(b, 0f, 0.14f, 160f * tune, 95f * tune, Waveform.Sine, 0.55f, Envelope.Percussive(0.002f, 0.04f));
        Synth.Noise(b, 0.01f, 0.22f, 0.18f, Envelope.Percussive(0.01f, 0.06f), rnd, cutoff: 2500f, highPass: 400f);
        // Room goes on after the layers so that it covers all of them, and before `finish` so that
        // its contribution is counted in the peak.
        Synth.Room(b, 0.12f);
        return finish(b, 0.6f);
    }

    /// <summary>
    /// The layers end by 0.09 s, which leaves 0.05 s of the buffer for the room's tail. The second
    /// knock starts at 0.035 s, while the triangle body is still sounding.
    /// </summary>
    private static float[] stoneClack(int seed, float tune)
    {
        var rnd = new RandomSource(seed);
        var b = Synth.Buffer(0.14f);
        Synth.Tone(b, 0f, 0.06f, 1050f * tune, 900f * tune, Waveform.Sine, 0.35f, Envelope.Percussive(0.0008f, 0.012f));
        Synth.Tone(b, 0f, 0.09f, 420f * tune, 380f * tune, Waveform.Triangle, 0.3f, Envelope.Percussive(0.001f, 0.02f));
        Synth.Noise(b, 0f, 0.04f, 0.35f, Envelope.Percussive(0.0005f, 0.006f), rnd, cutoff: 4500f, highPass: 900f);
        // A second, smaller knock: the stone settling on the pile.
        Synth.Tone(b, 0.035f, 0.05f, 1180f * tune, 1100f * tune, Waveform.Sine, 0.14f, Envelope.Percussive(0.0008f, 0.01f));
        Synth.Room(b, 0.1f);
        return finish(b, 0.5f);
    }

    private static float[] stoneLand()
    {
        var rnd = new RandomSource(31);
        var b = Synth.Buffer(0.35f);
        Synth.Tone(b, 0f, 0.25f, 120f, 68f, Waveform.Sine, 0.8f, Envelope.Percussive(0.003f, 0.07f));
        Synth.Noise(b, 0f, 0.2f, 0.35f, Envelope.Percussive(0.002f, 0.04f), rnd, cutoff: 1100f, highPass: 120f);
        Synth.Tone(b, 0f, 0.06f, 760f, 700f, Waveform.Sine, 0.16f, Envelope.Percussive(0.001f, 0.014f));
        Synth.Room(b, 0.14f);
        return finish(b, 0.6f);
    }

    private static float[] buildingComplete()
    {
        var b = Synth.Buffer(1.6f);
        // A small horn call up a major chord, the last note held, with a bell on top.
        int[] notes = [60, 64, 67, 72];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.13f;
            // The notes start at 0, 0.13, 0.26 and 0.39 s. The first three last 0.22 s and so
            // overlap the next by 0.09 s; the last runs to 1.29 s, inside the 1.6 s buffer.
            float length = i == notes.Length - 1 ? 0.9f : 0.22f;
            float f = Synth.Note(notes[i]);
            filtered(b, 2200f, t => Synth.Tone(t, start, length, f, f, Waveform.Saw, 0.18f, Envelope.Adsr(0.02f, 0.08f, 0.7f, 0.2f), vibratoHz: 5f, vibratoDepth: 0.004f));
            Synth.Tone(b, start, length, f, f, Waveform.Triangle, 0.14f, Envelope.Adsr(0.01f, 0.1f, 0.6f, 0.2f));
        }
        float bell = Synth.Note(84);
        // 0.39 s is the start of the fourth note (3 × 0.13), and 84 is an octave above its 72. If
        // the step or the number of notes changes, this start has to follow by hand.
        Synth.Tone(b, 0.39f, 1.1f, bell, bell, Waveform.Sine, 0.12f, Envelope.Percussive(0.002f, 0.35f));
        Synth.Tone(b, 0.39f, 0.8f, bell * 2.76f, bell * 2.76f, Waveform.Sine, 0.04f, Envelope.Percussive(0.002f, 0.15f));
        Synth.Room(b, 0.22f);
        return finish(b, 0.55f);
    }

    private static float[] coin()
    {
        // The later ping starts at 0.07 s and lasts 0.35 s, ending at 0.42 s, just inside the
        // buffer.
        var b = Synth.Buffer(0.45f);
        // Two bright pings a fourth apart, each with a bell's inharmonic partial.
        foreach (var (start, midi) in new[] { (0f, 83), (0.07f, 88) })
        {
            float f = Synth.Note(midi);
            Synth.Tone(b, start, 0.35f, f, f, Waveform.Sine, 0.3f, Envelope.Percussive(0.001f, 0.09f));
            Synth.Tone(b, start, 0.2f, f * 2.76f, f * 2.76f, Waveform.Sine, 0.07f, Envelope.Percussive(0.001f, 0.03f));
        }
        Synth.Room(b, 0.15f);
        return finish(b, 0.45f);
    }

    private static float[] swordHit(int seed, float tune)
    {
        var rnd = new RandomSource(seed);
        var b = Synth.Buffer(0.45f);
        Synth.Noise(b, 0f, 0.06f, 0.45f, Envelope.Percussive(0.0005f, 0.012f), rnd, cutoff: 7000f, highPass: 2000f);
        // Steel rings at partials that are not a chord, which is what makes it metal.
        float[] partials = [640f, 1490f, 2380f, 3170f];
        // Paired with `partials` by index, so both arrays need the same length. The decay in the
        // loop shrinks with the index as well, 0.11, 0.09, 0.07 and 0.05, so higher partials die
        // sooner; from a seventh partial on it would be negative.
        float[] gains = [0.18f, 0.14f, 0.09f, 0.05f];
        for (int i = 0; i < partials.Length; i++)
            Synth.Tone(b, 0f, 0.4f, partials[i] * tune, partials[i] * tune * 0.995f, Waveform.Sine, gains[i], Envelope.Percussive(0.001f, 0.11f - i * 0.02f));
        Synth.Tone(b, 0f, 0.1f, 200f, 120f, Waveform.Sine, 0.35f, Envelope.Percussive(0.001f, 0.025f));
        Synth.Room(b, 0.16f);
        return finish(b, 0.5f);
    }

    private static float[] bowRelease()
    {
        var rnd = new RandomSource(41);
        var b = Synth.Buffer(0.4f);
        Synth.Pluck(b, 0f, 0.3f, 150f, 0.5f, rnd, damping: 0.985f);
        Synth.Tone(b, 0f, 0.2f, 240f, 180f, Waveform.Sine, 0.3f, Envelope.Percussive(0.002f, 0.05f));
        // The arrow leaving: a short swish.
        Synth.Noise(b, 0.02f, 0.18f, 0.22f, Envelope.Adsr(0.03f, 0.05f, 0.4f, 0.08f), rnd, cutoff: 3500f, highPass: 1200f);
        Synth.Room(b, 0.1f);
        return finish(b, 0.5f);
    }

    /// <summary>
    /// Left without room, so the hit stays dry and close. The quiver runs from 0.02 to 0.32 s of
    /// the 0.35 s buffer.
    /// </summary>
    private static float[] arrowHit()
    {
        var rnd = new RandomSource(51);
        var b = Synth.Buffer(0.35f);
        Synth.Tone(b, 0f, 0.12f, 300f, 130f, Waveform.Sine, 0.6f, Envelope.Percussive(0.001f, 0.03f));
        Synth.Noise(b, 0f, 0.06f, 0.3f, Envelope.Percussive(0.0008f, 0.015f), rnd, cutoff: 1800f, highPass: 300f);
        // The shaft quivering in the wood.
        Synth.Tone(b, 0.02f, 0.3f, 190f, 185f, Waveform.Triangle, 0.12f, Envelope.Percussive(0.005f, 0.08f), vibratoHz: 22f, vibratoDepth: 0.03f);
        return finish(b, 0.5f);
    }

    private static float[] stoneThrow()
    {
        var rnd = new RandomSource(61);
        var b = Synth.Buffer(0.5f);
        // The slow 0.15 s attack makes the noise swell like something passing through air; the
        // percussive envelopes used for impacts would make it a hit.
        Synth.Noise(b, 0f, 0.45f, 0.5f, Envelope.Adsr(0.15f, 0.1f, 0.5f, 0.18f), rnd, cutoff: 1300f, highPass: 250f);
        Synth.Tone(b, 0f, 0.12f, 180f, 140f, Waveform.Sine, 0.2f, Envelope.Percussive(0.01f, 0.04f));
        return finish(b, 0.45f);
    }

    private static float[] cannonShot()
    {
        var rnd = new RandomSource(71);
        var b = Synth.Buffer(1.1f);
        Synth.Tone(b, 0f, 0.8f, 95f, 38f, Waveform.Sine, 0.9f, Envelope.Percussive(0.003f, 0.22f));
        Synth.Noise(b, 0f, 0.9f, 0.5f, Envelope.Percussive(0.002f, 0.2f), rnd, cutoff: 650f, highPass: 40f);
        Synth.Noise(b, 0f, 0.05f, 0.3f, Envelope.Percussive(0.0005f, 0.01f), rnd, cutoff: 5000f, highPass: 1500f);
        Synth.Room(b, 0.2f);
        return finish(b, 0.65f);
    }

    private static float[] explosion()
    {
        // Feeds the blast noise, then both the timing and the noise of the debris. Crack `i`
        // starts at 0.08 + 0.09 × `i` plus up to 0.05 s; as that jitter is smaller than the step,
        // the cracks keep their order, and the ninth ends by about 0.89 s.
        var rnd = new RandomSource(81);
        var b = Synth.Buffer(1.5f);
        Synth.Tone(b, 0f, 1.1f, 70f, 30f, Waveform.Sine, 0.8f, Envelope.Percussive(0.005f, 0.35f));
        Synth.Noise(b, 0f, 1.4f, 0.7f, Envelope.Percussive(0.004f, 0.4f), rnd, cutoff: 900f, highPass: 40f);
        // Debris: a scatter of small cracks after the blast.
        for (int i = 0; i < 9; i++)
            Synth.Noise(b, 0.08f + i * 0.09f + rnd.Range(0f, 0.05f), 0.04f, 0.12f, Envelope.Percussive(0.0005f, 0.008f), rnd, cutoff: 4000f, highPass: 800f);
        Synth.Room(b, 0.22f);
        return finish(b, 0.65f);
    }

    private static float[] soldierDeath()
    {
        var rnd = new RandomSource(91);
        var b = Synth.Buffer(0.8f);
        // A short falling groan, then the body meeting the ground.
        filtered(b, 900f, t => Synth.Tone(t, 0f, 0.5f, 210f, 120f, Waveform.Saw, 0.4f, Envelope.Adsr(0.03f, 0.15f, 0.5f, 0.2f), vibratoHz: 6f, vibratoDepth: 0.02f));
        // Starts at 0.42 s, before the groan ends at 0.5 s, so the two run together without a gap.
        // The noise below shares the start and must move with it.
        Synth.Tone(b, 0.42f, 0.3f, 110f, 60f, Waveform.Sine, 0.45f, Envelope.Percussive(0.003f, 0.06f));
        Synth.Noise(b, 0.42f, 0.25f, 0.2f, Envelope.Percussive(0.002f, 0.05f), rnd, cutoff: 900f, highPass: 100f);
        Synth.Room(b, 0.12f);
        return finish(b, 0.5f);
    }

    private static float[] creatureGrowl()
    {
        var rnd = new RandomSource(101);
        var b = Synth.Buffer(1f);
        // A rough low voice: a fast wobble gives the growl its grain.
        filtered(b, 650f, t => Synth.Tone(t, 0f, 0.9f, 95f, 80f, Waveform.Saw, 0.6f, Envelope.Adsr(0.1f, 0.2f, 0.7f, 0.3f), vibratoHz: 19f, vibratoDepth: 0.07f));
        Synth.Noise(b, 0f, 0.9f, 0.15f, Envelope.Adsr(0.12f, 0.2f, 0.6f, 0.3f), rnd, cutoff: 500f, highPass: 60f);
        Synth.Room(b, 0.15f);
        return finish(b, 0.5f);
    }

    /// <summary>
    /// Kept to 0.07 s, with no noise and no room, so that it answers a press at once and leaves no
    /// tail.
    /// </summary>
    private static float[] click()
    {
        var b = Synth.Buffer(0.07f);
        Synth.Tone(b, 0f, 0.03f, 1900f, 1700f, Waveform.Sine, 0.4f, Envelope.Percussive(0.0005f, 0.006f));
        Synth.Tone(b, 0f, 0.06f, 950f, 880f, Waveform.Sine, 0.3f, Envelope.Percussive(0.0008f, 0.012f));
        return finish(b, 0.35f);
    }

    private static float[] popupOpen()
    {
        var rnd = new RandomSource(111);
        var b = Synth.Buffer(0.4f);
        Synth.Tone(b, 0f, 0.22f, 520f, 880f, Waveform.Triangle, 0.25f, Envelope.Adsr(0.02f, 0.08f, 0.5f, 0.1f));
        // The pluck enters at 0.06 s, while the rising tone is still climbing from 520 to 880 Hz.
        Synth.Pluck(b, 0.06f, 0.3f, Synth.Note(76), 0.3f, rnd, damping: 0.993f);
        Synth.Room(b, 0.15f);
        return finish(b, 0.4f);
    }

    private static float[] upgrade()
    {
        var b = Synth.Buffer(1f);
        int[] notes = [67, 72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Note(notes[i]);
            // Five notes 0.065 s apart, each ringing for 0.6 s, so they pile up into a chord; the
            // last starts at 0.26 s and ends at 0.86 s, within the 1 s buffer. More notes or a
            // wider step need a longer buffer.
            float start = i * 0.065f;
            Synth.Tone(b, start, 0.6f, f, f, Waveform.Sine, 0.22f, Envelope.Percussive(0.002f, 0.16f));
            Synth.Tone(b, start, 0.4f, f * 2f, f * 2f, Waveform.Triangle, 0.05f, Envelope.Percussive(0.002f, 0.08f));
        }
        Synth.Room(b, 0.22f);
        return finish(b, 0.5f);
    }
}
