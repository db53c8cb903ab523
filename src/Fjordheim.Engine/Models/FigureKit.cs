/*
 * Turns a figure file into rigs and palettes held by key, checking parts, role colours and joint
 * pivots on the way. Load fills the kit: it parses the JSON, then reads the same file as text so
 * that faults can carry a line number. A bad part or pivot is reported and left out while its
 * figure is still registered, so a caller must look at the faults to know whether a figure is
 * complete. Rig and Palette then look figures up by exact, case-sensitive key.
 */
using System.Numerics;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.Models;

/// <summary>The shape of a figure file: figure key to its palette (role to colour name) and its parts on the rig's joints.</summary>
public sealed class FigureFile
{
    public Dictionary<string, FigureDef> Figures = new();
}

public sealed class FigureDef
{
    public Dictionary<string, string> Palette = new();
    public List<FigurePartDef> Parts = new();
    /// <summary>Joint pivots that differ from the villager's (joint name to [x, y, z] in its parent's space).</summary>
    public Dictionary<string, float[]>? Joints;
}

public sealed class FigurePartDef
{
    public string Name = "";
    public string Joint = "";
    public string Shape = "";
    public float[] Pos = [0f, 0f, 0f];
    public float[] Size = [1f, 1f, 1f];
    public float[]? Rot;
    public string Role = "";
    /// <summary>Parts with a slot ("pickaxe", "sword", "shield", "helmet") show only while that item is worn.</summary>
    public string Slot = "";
}

/// <summary>
/// The posed figures of a game (hero, soldiers, creatures) read from one file:
/// each a rig of primitives on the humanoid joints and a palette by role.
/// </summary>
public sealed class FigureKit
{
    private readonly Dictionary<string, (FigureRig rig, FigurePalette palette)> _figures = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _figures.Keys;

    public bool Contains(string key) => _figures.ContainsKey(key);

    public FigureRig Rig(string key) => Get(key).rig;

    public FigurePalette Palette(string key) => Get(key).palette;

    /// <summary>
    /// Rig and Palette both come through here, so an unknown key throws from either; ask Contains
    /// first when a key may be missing.
    /// </summary>
    private (FigureRig rig, FigurePalette palette) Get(string key) =>
        _figures.TryGetValue(key, out var f) ? f : throw new KeyNotFoundException($"There is no figure '{key}'.");

    public static FigureKit Load(ContentStore store, string relative, Palette colours, ContentFaults faults)
    {
        var kit = new FigureKit();
        FigureFile file;
        try
        {
            file = store.LoadJson<FigureFile>(relative, ContentStore.CamelCaseJsonOptions);
        }
        catch (ContentException e)
        {
            // A file that cannot be loaded becomes one fault and an empty kit, so loading can go
            // on and gather faults from elsewhere.
            faults.Add(relative, e.Field ?? "", e.Reason, e.Line);
            return kit;
        }
        var text = store.ReadAllText(relative);
        foreach (var (key, def) in file.Figures)
        {
            // Paths are relative to the figure: for the key "hero", "parts[2].joint" is reported
            // as "figures.hero.parts[2].joint". The token is the text to search for when finding
            // the line.
            void fault(string path, string message, string? token) => faults.Add(relative, $"figures.{key}.{path}", message, ModelKit.LineOf(text, key, token));
            var parts = new List<FigurePart>();
            for (int i = 0; i < def.Parts.Count; i++)
            {
                var p = def.Parts[i];
                string at = $"parts[{i}]";
                // The checks below all run before the part is dropped, so a wrong joint and a
                // wrong shape in one part give two faults in one load.
                bool ok = true;
                if (!TryEnum<FigureJoint>(p.Joint, out var joint)) { fault(at + ".joint", $"unknown joint '{p.Joint}' (known: {Names<FigureJoint>()})", p.Joint); ok = false; }
                if (!TryEnum<PrimitiveShape>(p.Shape, out var shape)) { fault(at + ".shape", $"unknown shape '{p.Shape}' (known: {Names<PrimitiveShape>()})", p.Shape); ok = false; }
                if (!TryEnum<FigureColorRole>(p.Role, out var role)) { fault(at + ".role", $"unknown colour role '{p.Role}' (known: {Names<FigureColorRole>()})", p.Role); ok = false; }
                // A missing rot passes and becomes zero angles below. The lengths must be settled
                // before V reads indexes 0 to 2.
                if (p.Pos.Length != 3 || p.Size.Length != 3 || p.Rot is { Length: not 3 }) { fault(at, "pos, size and rot are three numbers each", p.Name); ok = false; }
                if (!ok) continue;
                parts.Add(new FigurePart(joint, shape, V(p.Pos), V(p.Size), role, p.Slot) { Angles = p.Rot is null ? Vector3.Zero : V(p.Rot) });
            }
            // Indexed by the role's number, so the enum's values must lie in 0 to 5 and their
            // order must match the arguments given to FigurePalette below.
            var roles = new Color[6];
            foreach (var role in Enum.GetValues<FigureColorRole>())
            {
                string name = role.ToString();
                // With no matching key the default pair comes back, whose Value is null; that is
                // how a missing role is noticed.
                string? colour = def.Palette.FirstOrDefault(kv => string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
                if (colour is null) fault("palette", $"no colour for the role '{name.ToLowerInvariant()}'", null);
                else if (!colours.TryGet(colour, out roles[(int)role])) fault("palette." + name.ToLowerInvariant(), $"unknown palette colour '{colour}'", colour);
            }
            // The loop above starts from the known roles and cannot notice surplus keys, so the
            // file's own keys are checked here.
            foreach (var k in def.Palette.Keys)
                if (!TryEnum<FigureColorRole>(k, out _)) fault("palette." + k, $"unknown colour role '{k}' (known: {Names<FigureColorRole>()})", k);
            Dictionary<FigureJoint, Vector3>? pivots = null;
            foreach (var (name, at) in def.Joints ?? new Dictionary<string, float[]>())
            {
                if (!TryEnum<FigureJoint>(name, out var joint)) { fault("joints." + name, $"unknown joint '{name}' (known: {Names<FigureJoint>()})", name); continue; }
                if (at.Length != 3 || at.Any(v => !float.IsFinite(v))) { fault("joints." + name, "a pivot is three numbers", name); continue; }
                (pivots ??= new())[joint] = V(at);
            }
            kit._figures[key] = (new FigureRig(parts, pivots), new FigurePalette(roles[0], roles[1], roles[2], roles[3], roles[4], roles[5]));
        }
        return kit;
    }

    private static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// Enum.TryParse also accepts digits, so "2" would pass as a value; the int test makes names
    /// the accepted form.
    /// </summary>
    private static bool TryEnum<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: true, out value) && !int.TryParse(text, out _);

    private static string Names<T>() where T : struct, Enum => string.Join(", ", Enum.GetNames<T>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]));
}
