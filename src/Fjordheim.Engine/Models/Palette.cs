using Fjordheim.Engine.Content;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.Models;

/// <summary>
/// Named colours shared by every model, so a colour is declared once
/// ("GRASS": [112, 164, 78]) and a model names it instead of repeating it.
/// </summary>
public sealed class Palette
{
    /// <summary>The file's shape: colour name to [r, g, b] or [r, g, b, a] in bytes.</summary>
    public sealed class File
    {
        public Dictionary<string, int[]> Colours = new();
    }

    private readonly Dictionary<string, Color> _colours = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _colours.Keys;

    public bool Contains(string name) => _colours.ContainsKey(name);

    public bool TryGet(string name, out Color color) => _colours.TryGetValue(name, out color);

    /// <summary>The named colour; an unknown name is a programming fault (content is checked on load).</summary>
    public Color this[string name] => _colours.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"The palette has no colour '{name}'.");

    public void Set(string name, Color color) => _colours[name] = color;

    /// <summary>Reads <paramref name="relative"/>; every malformed colour is reported into <paramref name="faults"/>.</summary>
    public static Palette Load(ContentStore store, string relative, ContentFaults faults)
    {
        var palette = new Palette();
        File file;
        try
        {
            file = store.LoadJson<File>(relative, ContentStore.CamelCaseJsonOptions);
        }
        catch (ContentException e)
        {
            faults.Add(relative, e.Field ?? "", e.Reason, e.Line);
            return palette;
        }
        foreach (var (name, rgba) in file.Colours)
        {
            if (rgba is null || rgba.Length is < 3 or > 4 || rgba.Any(b => b is < 0 or > 255))
            {
                faults.Add(relative, "colours." + name, "a colour is three or four bytes (0-255): [r, g, b] or [r, g, b, a]");
                continue;
            }
            palette._colours[name] = Color.FromBytes((byte)rgba[0], (byte)rgba[1], (byte)rgba[2], rgba.Length > 3 ? (byte)rgba[3] : (byte)255);
        }
        return palette;
    }
}
