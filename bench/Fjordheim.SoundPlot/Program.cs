/*
 * Renders a list of named sounds into a single PNG for visual comparison, stacked top to bottom in
 * the order given. Main turns each name into a clip through SoundRecipes, and drawing starts only
 * once every name has resolved. DrawWave and DrawSpectrogram then paint into one shared Texture,
 * which is saved last. Each drawing helper takes its own rectangle, with y growing downwards.
 */
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Rendering;
using Fjordheim.Feedback;

namespace Fjordheim.SoundPlot;

/// <summary>
/// Draws the game's sounds as pictures, for ears that cannot listen here: per
/// sound a row with its name, its wave (loudest and softest sample per pixel
/// column) and its spectrogram (time left to right, 0 to 8 kHz bottom to top).
/// With --wav DIR it also writes each sound as a WAV file to play elsewhere.
///   dotnet run --project bench/Fjordheim.SoundPlot -c Release -- out.png [--wav DIR] [names...]
/// </summary>
public static class Program
{
    private const int WaveWidth = 760, SpectrogramWidth = 420, RowHeight = 150, Label = 22, Gap = 8;
    private static readonly string[] Default = ["pickaxe_1", "stone_clack_1", "building_complete", "coin", "sword_hit_1", "battle_theme"];

    public static int Main(string[] args)
    {
        string output = "sounds.png";
        string? wavDir = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--wav" && i + 1 < args.Length) wavDir = args[++i];
            else if (args[i].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) output = args[i];
            else names.Add(args[i]);
        }
        if (names.Count == 0) names.AddRange(Default);

        var clips = new List<AudioClip>();
        foreach (var name in names)
        {
            // An unknown name ends the run with exit code 2 before any image is saved, but WAV
            // files already written for earlier names stay.
            if (SoundRecipes.make(name) is not { } clip)
            {
                Console.Error.WriteLine($"No sound is called '{name}'. Known: {string.Join(", ", SoundRecipes.names)}");
                return 2;
            }
            clips.Add(clip);
            Console.WriteLine($"{name,-18} {clip.Length,6:F2} s  peak {clip.Peak:F2}  rms {Rms(clip):F3}");
            if (wavDir is not null)
            {
                Directory.CreateDirectory(wavDir);
                File.WriteAllBytes(Path.Combine(wavDir, name + ".wav"), WavEncoder.Encode(clip));
            }
        }

        int width = WaveWidth + SpectrogramWidth + Gap * 3;
        // One sound takes 150 + 22 + 8 = 180 pixels, so the six defaults give 6 * 180 + 8 = 1088.
        int height = clips.Count * (RowHeight + Label + Gap) + Gap;
        var image = new Texture(width, height, TextureFormat.Rgb24);
        Fill(image, 0, 0, width, height, new Color(0.09f, 0.1f, 0.12f, 1f));
        for (int i = 0; i < clips.Count; i++)
        {
            int top = Gap + i * (RowHeight + Label + Gap);
            TinyFont.Draw(image, Gap, top + 4, $"{clips[i].Name}  {clips[i].Length:F2} S", new Color(0.9f, 0.9f, 0.85f, 1f));
            DrawWave(image, clips[i], Gap, top + Label, WaveWidth, RowHeight);
            DrawSpectrogram(image, clips[i], Gap * 2 + WaveWidth, top + Label, SpectrogramWidth, RowHeight);
        }
        PngEncoder.Save(image, output);
        Console.WriteLine($"Wrote {Path.GetFullPath(output)}");
        return 0;
    }

    private static float Rms(AudioClip c)
    {
        double sum = 0;
        foreach (float s in c.Samples) sum += s * s;
        // The floor of 1 makes an empty clip yield 0 instead of NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, c.Samples.Length));
    }

    private static void DrawWave(Texture img, AudioClip clip, int x0, int y0, int w, int h)
    {
        Fill(img, x0, y0, w, h, new Color(0.14f, 0.16f, 0.19f, 1f));
        int mid = y0 + h / 2;
        for (int x = 0; x < w; x++) img.SetPixel(x0 + x, mid, new Color(0.3f, 0.32f, 0.36f, 1f));
        // Full scale marks, so the headroom shows.
        var samples = clip.Samples;
        for (int x = 0; x < w; x++)
        {
            // The long product keeps x * Length from overflowing on long clips. Each column gets
            // at least one sample, so a 380-sample clip stretched over 760 columns shows sample 0
            // in columns 0 and 1.
            int from = (int)((long)x * samples.Length / w), to = Math.Max(from + 1, (int)((long)(x + 1) * samples.Length / w));
            float lo = 0f, hi = 0f;
            for (int i = from; i < to && i < samples.Length; i++) { lo = MathF.Min(lo, samples[i]); hi = MathF.Max(hi, samples[i]); }
            // With h = 150 the factor is 73, so samples of 1 and -1 land 2 and 148 pixels below
            // y0, inside the row.
            int yHi = mid - (int)(hi * (h / 2 - 2)), yLo = mid - (int)(lo * (h / 2 - 2));
            for (int y = yHi; y <= yLo; y++) img.SetPixel(x0 + x, y, new Color(0.42f, 0.78f, 0.62f, 1f));
        }
    }

    private static void DrawSpectrogram(Texture img, AudioClip clip, int x0, int y0, int w, int h)
    {
        const int N = 512;
        var window = new float[N];
        // A Hann window fades each slice to zero at both ends, so the cut edges don't smear energy
        // across the spectrum.
        for (int i = 0; i < N; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (N - 1));
        // Bins are SampleRate / N apart: at 44100 Hz, 8 kHz falls in bin 92. The cap at N / 2
        // stops at half the sample rate.
        int maxBin = Math.Min(N / 2, (int)(8000f * N / clip.SampleRate));
        var re = new float[N];
        var im = new float[N];
        for (int x = 0; x < w; x++)
        {
            // Spreads the slices so the first starts at sample 0 and the last ends on the final
            // sample. Clips shorter than N start at 0 in every column and are padded with zeros
            // below.
            int start = (int)((long)x * Math.Max(0, clip.Samples.Length - N) / Math.Max(1, w - 1));
            for (int i = 0; i < N; i++)
            {
                re[i] = start + i < clip.Samples.Length ? clip.Samples[start + i] * window[i] : 0f;
                im[i] = 0f;
            }
            Fft(re, im);
            for (int y = 0; y < h; y++)
            {
                // Starts at 1 to leave out bin 0, the constant offset.
                int bin = 1 + (int)((long)y * (maxBin - 1) / h);
                float mag = MathF.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]);
                float db = 20f * MathF.Log10(mag + 1e-6f);
                // Maps -60 dB to 0 and +10 dB to 1; silence sits at -120 dB and clamps to 0.
                float v = Math.Clamp((db + 60f) / 70f, 0f, 1f);
                img.SetPixel(x0 + x, y0 + h - 1 - y, Heat(v));
            }
        }
    }

    /// <summary>
    /// Runs from dark blue through reddish purple to yellow: red is full from about v = 0.56, and
    /// green only starts above 0.31.
    /// </summary>
    private static Color Heat(float v) => new(MathF.Min(1f, v * 1.8f), MathF.Max(0f, v * 1.6f - 0.5f), 0.15f + 0.5f * MathF.Max(0f, 0.5f - MathF.Abs(v - 0.35f)), 1f);

    /// <summary>
    /// In-place radix-2 FFT; both arrays must share one length, a power of two.
    /// </summary>
    private static void Fft(float[] re, float[] im)
    {
        int n = re.Length;
        // Reorders by reversed index bits, which the passes below rely on. For n = 512, j is 256
        // at i = 1 and 128 at i = 2; i < j swaps each pair just once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            float ang = -2f * MathF.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    float wr = MathF.Cos(ang * k), wi = MathF.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    float tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    // The b half is written first because it needs the old a values.
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
    }

    internal static void Fill(Texture img, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) img.SetPixel(x, y, c);
    }
}
