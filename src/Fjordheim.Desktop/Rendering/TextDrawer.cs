/*
 * Measures and draws strings through raylib, which takes a font and a pointer to zero-terminated
 * UTF-8. Measure and Draw share FontFor for the font, Bytes for the encoded text and Spacing for
 * the letter gap, so a measured size matches the text drawn at the same pixel size. Font slots and
 * the byte cache fill as calls arrive, and Dispose unloads the fonts. Loading a font creates a GPU
 * texture, so drawing, measuring and disposal need the raylib window to be open.
 */
using Fjordheim.Engine.Logging;
using Raylib_cs;
using System.Numerics;
using System.Text;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// Screen text with a system TrueType font when one is found, raylib's own
/// font otherwise. Fonts are rasterised at twice the size they are drawn at
/// (a few size steps, loaded on first use) so scaled glyphs stay crisp, and
/// each string's UTF-8 bytes are kept so unchanged text is not re-encoded.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private static readonly int[] SizeSteps = [12, 16, 24, 32, 48, 64, 96];
    private const int MaxCachedStrings = 2048;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly Font?[] _fonts = new Font?[SizeSteps.Length];
    private readonly int[] _codepoints;
    private readonly string? _fontPath;

    public TextDrawer(string? fontPath)
    {
        _fontPath = fontPath;
        // Latin-1 and Latin Extended-A: enough for Norse names (æ, ø, å, ð, þ) and the usual punctuation.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        // Skips 127 to 159, which are control characters. With the list below this makes 95 + 224
        // + 13 = 332 code points; a character outside them has no glyph in the loaded font, so new
        // languages or symbols must be added here.
        for (int c = 160; c < 384; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        _codepoints = cps.ToArray();
        if (fontPath is null) Log.Info("No system TrueType font found; using the built-in font.");
        else Log.Info($"Text font: {fontPath}");
    }

    public bool UsesSystemFont => _fontPath is not null;

    /// <summary>The first of the usual sans-serif fonts present on this machine.</summary>
    public static string? FindSystemFont(Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        var windir = Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows";
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/local/share/fonts/DejaVuSans.ttf",
            Path.Combine(windir, "Fonts", "segoeui.ttf"),
            "/System/Library/Fonts/Supplemental/Helvetica.ttf",
            "/Library/Fonts/Helvetica.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
        ];
        // List order is priority, and a null result makes the constructor settle for the built-in
        // font.
        foreach (var c in candidates)
            if (exists(c)) return c;
        return null;
    }

    /// <summary>
    /// Picks the smallest step not below the wanted size, or 96 for anything larger. For 18 pixels
    /// the loop passes 12 and 16 and stops at 24, so the glyphs are rasterised at 48 and scaled
    /// down.
    /// </summary>
    private Font FontFor(float pixelSize, out int step)
    {
        int i = 0;
        while (i < SizeSteps.Length - 1 && SizeSteps[i] < pixelSize) i++;
        step = SizeSteps[i];
        if (_fonts[i] is { } f) return f;
        Font font = Raylib.GetFontDefault();
        if (_fontPath is not null)
        {
            byte[] path = Encoding.UTF8.GetBytes(_fontPath + "\0");
            fixed (byte* p = path)
            fixed (int* cp = _codepoints)
            {
                var loaded = Raylib.LoadFontEx((sbyte*)p, step * 2, cp, _codepoints.Length);
                // A result that carries the default font's texture counts as a failed load.
                if (Raylib.IsFontValid(loaded) && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                {
                    Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    font = loaded;
                }
                else Log.Warning($"Could not load the font '{_fontPath}'; using the built-in font.");
            }
        }
        // Stored after a failed load too, so each step is tried and warned about once, not on
        // every draw.
        _fonts[i] = font;
        return font;
    }

    /// <summary>
    /// The extra byte stays zero and ends the string for native code: "æ" takes two bytes, so its
    /// array has three. Callers share the cached array and must not write to it.
    /// </summary>
    private byte[] Bytes(string text)
    {
        if (_utf8.TryGetValue(text, out var b)) return b;
        if (_utf8.Count >= MaxCachedStrings) _utf8.Clear(); // texts that change every frame (timers) must not grow this forever
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _utf8[text] = b;
        return b;
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        var font = FontFor(pixelSize, out _);
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, Spacing(pixelSize));
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float pixelSize, Raylib_cs.Color color, bool outline)
    {
        if (text.Length == 0 || pixelSize < 1f) return;
        var font = FontFor(pixelSize, out _);
        float spacing = Spacing(pixelSize);
        fixed (byte* p = Bytes(text))
        {
            if (outline)
            {
                // The shade fades with the text: an alpha of 200 gives 160. Its offset is 2 pixels
                // at size 36 and never below 1. The four shifted copies go first so the text
                // itself lands on top.
                var shade = new Raylib_cs.Color((byte)20, (byte)24, (byte)30, (byte)(color.A * 0.8f));
                float o = MathF.Max(1f, pixelSize / 18f);
                Raylib.DrawTextEx(font, (sbyte*)p, position + new Vector2(-o, 0), pixelSize, spacing, shade);
                Raylib.DrawTextEx(font, (sbyte*)p, position + new Vector2(o, 0), pixelSize, spacing, shade);
                Raylib.DrawTextEx(font, (sbyte*)p, position + new Vector2(0, -o), pixelSize, spacing, shade);
                Raylib.DrawTextEx(font, (sbyte*)p, position + new Vector2(0, o), pixelSize, spacing, shade);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, spacing, color);
        }
    }

    private float Spacing(float pixelSize) => _fontPath is null ? pixelSize / 10f : 0f;

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < _fonts.Length; i++)
        {
            // Slots can hold raylib's own default font, which is not ours to unload.
            if (_fonts[i] is { } f && f.Texture.Id != def) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
