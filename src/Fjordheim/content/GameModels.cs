using System.Collections.Concurrent;
using System.IO;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Models;

namespace Fjordheim.Content;

/// <summary>
/// The palette and every model under content/models/, read and checked together:
/// an unknown shape, colour or model key anywhere is a fault of the load.
/// </summary>
public static class GameModels
{
    public const string PALETTE_FILE = "palettes.json";
    public const string FIGURES_FILE = "figures.json";

    /// <summary>The figure the hero wears.</summary>
    public const string HERO_FIGURE = "norse";

    private static readonly ConcurrentDictionary<string, ModelKit> _byRoot = new();
    private static readonly ConcurrentDictionary<string, FigureKit> _figuresByRoot = new();

    /// <summary>Reads the palette, the models and the figures, reporting every fault into <paramref name="faults"/>.</summary>
    public static (ModelKit models, FigureKit figures) load(ContentStore store, ContentFaults faults)
    {
        var palette = Palette.Load(store, PALETTE_FILE, faults);
        return (ModelKit.Load(store, palette, faults), FigureKit.Load(store, FIGURES_FILE, palette, faults));
    }

    /// <summary>Reads and checks everything; throws one exception naming every fault.</summary>
    public static (ModelKit models, FigureKit figures) load(ContentStore store)
    {
        var faults = new ContentFaults();
        var both = load(store, faults);
        faults.ThrowIfAny();
        return both;
    }

    /// <summary>
    /// The models of a content folder, read once: every rock, tree and building of a
    /// scene is built from the same kit, and a kit never changes once checked.
    /// </summary>
    public static ModelKit of(ContentStore store) => _byRoot.GetOrAdd(Path.GetFullPath(store.Root), _ => remember(store).models);

    /// <summary>The figures of a content folder, read once with its models.</summary>
    public static FigureKit figuresOf(ContentStore store) => _figuresByRoot.GetOrAdd(Path.GetFullPath(store.Root), _ => remember(store).figures);

    private static (ModelKit models, FigureKit figures) remember(ContentStore store)
    {
        var both = load(store);
        var root = Path.GetFullPath(store.Root);
        _byRoot.TryAdd(root, both.models);
        _figuresByRoot.TryAdd(root, both.figures);
        return both;
    }

    /// <summary>The models of the running game's content.</summary>
    public static ModelKit shipped() => GameContent.current.models;

    public static FigureKit shippedFigures() => GameContent.current.figures;
}
