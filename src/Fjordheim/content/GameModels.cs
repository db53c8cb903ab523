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

    private static readonly ConcurrentDictionary<string, ModelKit> _byRoot = new();

    /// <summary>Reads the palette and the models, reporting every fault into <paramref name="faults"/>.</summary>
    public static ModelKit load(ContentStore store, ContentFaults faults)
    {
        var palette = Palette.Load(store, PALETTE_FILE, faults);
        return ModelKit.Load(store, palette, faults);
    }

    /// <summary>Reads and checks the models; throws one exception naming every fault.</summary>
    public static ModelKit load(ContentStore store)
    {
        var faults = new ContentFaults();
        var kit = load(store, faults);
        faults.ThrowIfAny();
        return kit;
    }

    /// <summary>
    /// The models of a content folder, read once: every rock, tree and building of a
    /// scene is built from the same kit, and a kit never changes once checked.
    /// </summary>
    public static ModelKit of(ContentStore store) => _byRoot.GetOrAdd(Path.GetFullPath(store.Root), _ => load(store));

    /// <summary>The models shipped with the game.</summary>
    public static ModelKit shipped() => of(new ContentStore());
}
