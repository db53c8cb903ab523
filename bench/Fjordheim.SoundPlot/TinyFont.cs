/*
 * Stamps label text into a Texture by looking up each character's bit pattern and having
 * Program.Fill paint a square block for every '1'.
 */
using Fjordheim.Engine.Rendering;

namespace Fjordheim.SoundPlot;

/// <summary>A 3 × 5 pixel font, drawn three times over, for the plot's labels.</summary>
internal static class TinyFont
{
    /// <summary>
    /// A glyph becomes 9 × 15 pixels, which fits the plot's 22-pixel label strip when drawn 4
    /// pixels below its top.
    /// </summary>
    private const int Scale = 3;

    // Each glyph: five rows of three bits, top row first.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111",
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "110001010100111", ['3'] = "110001010001110",
        ['4'] = "101101111001001", ['5'] = "111100110001110", ['6'] = "011100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001110", ['_'] = "000000000000111", ['.'] = "000000000000010",
        [' '] = "000000000000000",
    };

    /// <summary>
    /// The point x, y is the top left corner of the first glyph; text runs on one line without
    /// wrapping.
    /// </summary>
    public static void Draw(Texture img, int x, int y, string text, Color color)
    {
        foreach (char raw in text)
        {
            // The table holds capitals only, and the invariant rule keeps 'i' mapping to 'I' under
            // every system culture.
            char ch = char.ToUpperInvariant(raw);
            if (Glyphs.TryGetValue(ch, out var bits))
                for (int r = 0; r < 5; r++)
                    for (int c = 0; c < 3; c++)
                        if (bits[r * 3 + c] == '1') Program.Fill(img, x + c * Scale, y + r * Scale, Scale, Scale, color);
            // Advances 12 pixels, 9 for the glyph and 3 for the gap, even when the character has
            // no glyph and stays blank.
            x += 4 * Scale;
        }
    }
}
