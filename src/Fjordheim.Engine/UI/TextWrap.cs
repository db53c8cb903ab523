namespace Fjordheim.Engine.UI;

/// <summary>Breaks a text into lines no wider than a rectangle: at spaces, and inside a word only when the word alone is too wide.</summary>
public static class TextWrap
{
    public static void Lines(string text, float maxWidth, Func<string, float> width, List<string> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Given line breaks always hold; each paragraph is filled on its own.
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            Fill(paragraph, maxWidth, width, lines);
    }

    private static void Fill(string paragraph, float maxWidth, Func<string, float> width, List<string> lines)
    {
        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) { lines.Add(""); return; }
        string line = "";
        foreach (var w in words)
        {
            var word = w;
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (width(candidate) <= maxWidth) { line = candidate; continue; }
            if (line.Length > 0) { lines.Add(line); line = ""; }
            // A word wider than the rectangle is cut where it stops fitting (at least one character a line).
            while (width(word) > maxWidth && word.Length > 1)
            {
                int fit = 1;
                while (fit < word.Length && width(word[..(fit + 1)]) <= maxWidth) fit++;
                lines.Add(word[..fit]);
                word = word[fit..];
            }
            line = word;
        }
        lines.Add(line);
    }
}
