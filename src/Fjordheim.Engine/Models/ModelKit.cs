/*
 * Loads part lists from JSON, compiles them into checked parts with parsed formulas, and builds
 * trees of scene nodes from them. Load works in passes: it gathers the models of all files,
 * compiles each against the full set of keys, then searches for models that use each other in a
 * loop. Faults are collected rather than thrown, and a model with faults still enters the kit, so
 * the faults must be dealt with before building. Build and BuildInto evaluate the formulas with
 * the caller's arguments and hand each part to Emit, which recurses through used models and child
 * parts.
 */
using System.Numerics;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Models;

/// <summary>The shape of a model file: model key to its part list.</summary>
public sealed class ModelFile
{
    public Dictionary<string, ModelDef> Models = new();
}

/// <summary>A model: its parameters with their defaults and its parts.</summary>
public sealed class ModelDef
{
    public Dictionary<string, float> Params = new();
    public List<PartDef> Parts = new();
}

/// <summary>
/// One part: a primitive ("shape" with a palette "color"), another model
/// ("model", given parameters in "with" and colours swapped by "recolor"), or
/// a pivot holding "parts". Numbers may be formulas over the model's parameters.
/// </summary>
public sealed class PartDef
{
    public string Name = "";
    public string? Shape;
    public string? Color;
    public string? Model;
    public ModelNumber[]? Pos;
    public ModelNumber[]? Size;
    public ModelNumber[]? Rot;
    public ModelNumber[]? Scale;
    /// <summary>Casts a blob shadow of this relative size.</summary>
    public float? Shadow;
    /// <summary>Moves the part gently to and fro about where it stands (water, foam).</summary>
    public SwayDef? Sway;
    public Dictionary<string, ModelNumber>? With;
    public Dictionary<string, string>? Recolor;
    public List<PartDef>? Parts;
}

/// <summary>A part's gentle motion: the furthest it moves from rest, the seconds of one swing, and where in the swing it starts (0 to 1).</summary>
public sealed class SwayDef
{
    public float[] Offset = [0f, 0.05f, 0f];
    public float Period = 4f;
    public float Phase;
}

/// <summary>
/// Builds scene objects from the part lists under content/models/. Every model
/// is checked when it is loaded (shapes, palette colours, models it uses,
/// formulas, loops of models using each other) and the faults are reported all
/// at once; building a checked model cannot fail on its content.
/// </summary>
public sealed class ModelKit
{
    public const string FOLDER = "models";

    /// <summary>
    /// Filled during Load and read afterwards by building; the compiled models are shared between
    /// builds, so nothing may change them while emitting.
    /// </summary>
    private readonly Dictionary<string, Compiled> _models = new(StringComparer.Ordinal);

    public ModelKit(Palette palette) => Palette = palette;

    public Palette Palette { get; }

    public IReadOnlyCollection<string> Keys => _models.Keys;

    public bool Contains(string key) => _models.ContainsKey(key);

    /// <summary>Reads every model file under <paramref name="folder"/> and checks it against <paramref name="palette"/>.</summary>
    public static ModelKit Load(ContentStore store, Palette palette, ContentFaults faults, string folder = FOLDER)
    {
        var kit = new ModelKit(palette);
        // Compiling waits until all files are read, so a model may use another one declared later
        // or in a different file.
        var raw = new List<(string file, string text, string key, ModelDef def)>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in store.FilesUnder(folder, ".json"))
        {
            ModelFile parsed;
            try
            {
                parsed = store.LoadJson<ModelFile>(file, ContentStore.CamelCaseJsonOptions);
            }
            catch (ContentException e)
            {
                faults.Add(file, e.Field ?? "", e.Reason, e.Line);
                continue;
            }
            var text = store.ReadAllText(file);
            foreach (var (key, def) in parsed.Models)
            {
                // The first declaration wins; a later one is reported and dropped, so it cannot
                // replace the model already gathered.
                if (seen.TryGetValue(key, out var other))
                {
                    faults.Add(file, "models." + key, $"the model '{key}' is declared twice (also in {other})", LineOf(text, key, null));
                    continue;
                }
                seen[key] = file;
                raw.Add((file, text, key, def));
            }
        }
        var keys = new HashSet<string>(seen.Keys, StringComparer.Ordinal);
        foreach (var (file, text, key, def) in raw)
        {
            var at = new Where(file, text, key);
            kit._models[key] = Compile(def, keys, palette, at, faults);
        }
        // Has to follow the compile loop, because the search walks the compiled models. Emit
        // recurses without a depth limit and relies on loops being found here.
        kit.FindLoops(raw.Select(r => (r.file, r.text, r.key)), faults);
        return kit;
    }

    /// <summary>Builds <paramref name="key"/> under a new pivot named <paramref name="name"/> (the key when null).</summary>
    public SceneObject Build(string key, SceneNode? parent, Vector3 at, Vector3? euler = null, IReadOnlyDictionary<string, float>? args = null, string? name = null)
    {
        var o = new SceneObject(name ?? key);
        if (parent is not null) o.Node.SetParent(parent, keepWorldPose: false);
        o.Node.LocalPosition = at;
        if (euler is { } e) o.Node.LocalRotation = EulerMath.FromEuler(e);
        BuildInto(key, o.Node, args);
        return o;
    }

    /// <summary>Builds the parts of <paramref name="key"/> straight under <paramref name="node"/>.</summary>
    /// <param name="at">Moves every part by this offset, for models laid straight onto a shared parent.</param>
    public void BuildInto(string key, SceneNode node, IReadOnlyDictionary<string, float>? args = null, IReadOnlyDictionary<string, string>? recolor = null, Vector3? at = null)
    {
        var m = Model(key);
        var vars = m.Defaults(args);
        foreach (var p in m.Parts)
        {
            var o = Emit(p, node, vars, recolor);
            // Added after the part has its own position, and to the top parts alone: their
            // children are placed relative to them and move along. A part at x = 2 with an offset
            // of 3 ends at x = 5.
            if (at is { } offset) o.Node.LocalPosition += offset;
        }
    }

    /// <summary>The parameters a model takes and their defaults.</summary>
    public IReadOnlyDictionary<string, float> Parameters(string key) => Model(key).Params;

    private Compiled Model(string key) =>
        _models.TryGetValue(key, out var m) ? m : throw new KeyNotFoundException($"There is no model '{key}' under content/{FOLDER}/.");

    /// <summary>
    /// Makes one node for the part and recurses for what it holds. The parent is set first without
    /// keeping the world pose, so position, rotation and scale are all read in the parent's space.
    /// A part with neither shape nor model is a bare pivot for its children.
    /// </summary>
    private SceneObject Emit(CompiledPart p, SceneNode parent, IReadOnlyDictionary<string, float> vars, IReadOnlyDictionary<string, string>? recolor)
    {
        var o = new SceneObject(p.Name);
        o.Node.SetParent(parent, keepWorldPose: false);
        o.Node.LocalPosition = Vec(p.Pos, vars, 0f);
        if (p.Rot is not null) o.Node.LocalRotation = EulerMath.FromEuler(Vec(p.Rot, vars, 0f));
        if (p.Sway is { } sway)
        {
            var motion = o.AddComponent<Sway>();
            motion.Offset = new Vector3(sway.Offset[0], sway.Offset[1], sway.Offset[2]);
            motion.Period = sway.Period;
            motion.Phase = sway.Phase;
        }
        if (p.Shape is { } shape)
        {
            // Size is the node's own scale, which anything below it would inherit; this is why the
            // checks refuse child parts on a shape and why the branch returns early.
            o.Node.LocalScale = Vec(p.Size, vars, 1f);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            // The swap happens here, at the shape, so the recolor map passed down must already
            // combine the swaps of all the models above it.
            r.Color = Palette[Swap(p.Color!, recolor)];
            if (p.Shadow is { } s)
            {
                r.CastsBlobShadow = true;
                r.ShadowScale = s;
            }
            return o;
        }
        if (p.Scale is not null) o.Node.LocalScale = Vec(p.Scale, vars, 1f);
        if (p.Model is { } key)
        {
            var m = _models[key];
            // The used model starts from its own defaults, not from the values around it; a
            // parameter reaches it through "with", whose formulas are evaluated in the outer
            // model. With w = 6 outside, "w": "w / 2" gives the inner model w = 3.
            var args = new Dictionary<string, float>(m.Params, StringComparer.Ordinal);
            foreach (var (n, f) in p.With) args[n] = f.Eval(vars);
            var colours = recolor;
            if (p.Recolor is { Count: > 0 })
            {
                // Folds two levels of swaps into one map, since Swap looks a colour up once. If
                // this part turns RED into BLUE and the outer map turns BLUE into GREEN, the
                // result turns RED into GREEN. Outer swaps are then added where the part has none
                // of its own, so the part's choice wins for the same source colour.
                var merged = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var (from, to) in p.Recolor) merged[from] = Swap(to, recolor);
                if (recolor is not null)
                    foreach (var (from, to) in recolor) merged.TryAdd(from, to);
                colours = merged;
            }
            foreach (var c in m.Parts) Emit(c, o.Node, args, colours);
        }
        // Children written on the part itself belong to the outer model, so they get its
        // parameters and colours, even when the part also uses another model.
        foreach (var c in p.Children) Emit(c, o.Node, vars, recolor);
        return o;
    }

    private static string Swap(string colour, IReadOnlyDictionary<string, string>? recolor) =>
        recolor is not null && recolor.TryGetValue(colour, out var to) ? to : colour;

    /// <summary>
    /// A missing vector takes the fill: 0 for positions and angles, 1 for sizes and scales. A
    /// single number is spread over all three axes, so [2] gives (2, 2, 2).
    /// </summary>
    private static Vector3 Vec(Formula[]? f, IReadOnlyDictionary<string, float> vars, float fill)
    {
        if (f is null) return new Vector3(fill);
        if (f.Length == 1) return new Vector3(f[0].Eval(vars));
        return new Vector3(f[0].Eval(vars), f[1].Eval(vars), f[2].Eval(vars));
    }

    // ---------------------------------------------------------------- checking

    private readonly record struct Where(string File, string Text, string Key);

    private sealed class Compiled
    {
        public Dictionary<string, float> Params = new(StringComparer.Ordinal);
        public List<CompiledPart> Parts = new();

        /// <summary>
        /// Without arguments the shared dictionary itself is returned, so callers must treat it as
        /// read-only. Otherwise the arguments are laid over a copy, which keeps the defaults intact
        /// for the next build.
        /// </summary>
        public IReadOnlyDictionary<string, float> Defaults(IReadOnlyDictionary<string, float>? args)
        {
            if (args is null || args.Count == 0) return Params;
            var d = new Dictionary<string, float>(Params, StringComparer.Ordinal);
            foreach (var (k, v) in args) d[k] = v;
            return d;
        }
    }

    private sealed class CompiledPart
    {
        public string Name = "";
        public PrimitiveShape? Shape;
        public string? Color;
        public string? Model;
        public Formula[]? Pos, Size, Rot, Scale;
        public float? Shadow;
        public SwayDef? Sway;
        public Dictionary<string, Formula> With = new(StringComparer.Ordinal);
        public Dictionary<string, string>? Recolor;
        public List<CompiledPart> Children = new();
    }

    /// <summary>
    /// The model's parameter names become the set of names its formulas may use. Null entries in
    /// the part list are skipped, but fault paths keep the index from the file.
    /// </summary>
    private static Compiled Compile(ModelDef def, HashSet<string> keys, Palette palette, Where at, ContentFaults faults)
    {
        var m = new Compiled();
        foreach (var (k, v) in def.Params) m.Params[k] = v;
        var known = new HashSet<string>(m.Params.Keys, StringComparer.Ordinal);
        for (int i = 0; i < def.Parts.Count; i++)
            if (def.Parts[i] is { } p) m.Parts.Add(CompilePart(p, $"models.{at.Key}.parts[{i}]", known, keys, palette, at, faults));
        return m;
    }

    /// <summary>
    /// Checks one part and its children and returns a compiled part even when faults were found, so
    /// that one load reports as many of them as it can. Values that fail to parse are left at their
    /// fallbacks.
    /// </summary>
    private static CompiledPart CompilePart(PartDef p, string path, HashSet<string> known, HashSet<string> keys, Palette palette, Where at, ContentFaults faults)
    {
        var c = new CompiledPart { Name = p.Name.Length > 0 ? p.Name : p.Model ?? p.Shape ?? "Part", Shadow = p.Shadow, Model = p.Model, Color = p.Color };
        // An empty field name points at the part as a whole. Without a token of its own the fault
        // is located by the part's name, or by the model's key when the part has no name.
        void fault(string field, string message, string? token = null) =>
            faults.Add(at.File, field.Length == 0 ? path : path + "." + field, message, LineOf(at.Text, at.Key, token ?? (p.Name.Length > 0 ? p.Name : null)));

        // Zero kinds is allowed and means a pivot.
        int kinds = (p.Shape is null ? 0 : 1) + (p.Model is null ? 0 : 1);
        if (kinds > 1) fault("", "a part is either a shape or a model, not both");
        if (p.Shape is not null)
        {
            // Digits are refused because Enum.TryParse would take "0" as a valid shape.
            if (Enum.TryParse<PrimitiveShape>(p.Shape, ignoreCase: true, out var shape) && !int.TryParse(p.Shape, out _)) c.Shape = shape;
            else fault("shape", $"unknown shape '{p.Shape}' (known: {string.Join(", ", Enum.GetNames<PrimitiveShape>().Select(n => n.ToLowerInvariant()))})", p.Shape);
            if (p.Color is null) fault("color", "a shape needs a palette colour");
            if (p.Parts is { Count: > 0 }) fault("parts", "a shape holds no parts; put them in a pivot beside it");
        }
        if (p.Color is not null && !palette.Contains(p.Color)) fault("color", $"unknown palette colour '{p.Color}'", p.Color);
        if (p.Model is not null && !keys.Contains(p.Model)) fault("model", $"unknown model '{p.Model}'", p.Model);
        if (p.Recolor is not null)
            foreach (var (from, to) in p.Recolor)
            {
                if (!palette.Contains(from)) fault("recolor." + from, $"unknown palette colour '{from}'", from);
                if (!palette.Contains(to)) fault("recolor." + from, $"unknown palette colour '{to}'", to);
            }
        c.Recolor = p.Recolor;
        // A faulty sway is reported and left unset, so Emit can read three offsets and a period
        // above 0 without checking again.
        if (p.Sway is { } sw)
        {
            if (sw.Offset is not { Length: 3 }) fault("sway.offset", "three numbers [x, y, z]", null);
            else if (sw.Period <= 0f) fault("sway.period", "the seconds of one swing, more than 0", null);
            else c.Sway = sw;
        }
        // Position and rotation need three numbers, since one number for all axes is a shorthand
        // offered for size and scale.
        c.Pos = Vector(p.Pos, "pos", known, fault, allowOne: false);
        c.Rot = Vector(p.Rot, "rot", known, fault, allowOne: false);
        c.Size = Vector(p.Size, "size", known, fault, allowOne: true);
        c.Scale = Vector(p.Scale, "scale", known, fault, allowOne: true);
        if (p.Size is not null && p.Shape is null) fault("size", "only a shape has a size; a model or pivot takes a scale");
        if (p.With is not null)
            foreach (var (n, v) in p.With)
                if (Number(v, "with." + n, known, fault) is { } f) c.With[n] = f;
        if (p.Parts is not null)
            for (int i = 0; i < p.Parts.Count; i++)
                if (p.Parts[i] is { } child) c.Children.Add(CompilePart(child, $"{path}.parts[{i}]", known, keys, palette, at, faults));
        return c;
    }

    /// <summary>
    /// Returns null for a missing vector or one of the wrong length, and Vec then uses its fill.
    /// What it does return has one or three entries, which is what Vec relies on when it indexes.
    /// </summary>
    private static Formula[]? Vector(ModelNumber[]? v, string field, HashSet<string> known, Action<string, string, string?> fault, bool allowOne)
    {
        if (v is null) return null;
        if (v.Length != 3 && !(allowOne && v.Length == 1))
        {
            fault(field, allowOne ? "three numbers [x, y, z] or one for all three" : "three numbers [x, y, z]", null);
            return null;
        }
        var f = new Formula[v.Length];
        // A bad component becomes 0 so that the array keeps its length and the remaining
        // components are still checked in the same load.
        for (int i = 0; i < v.Length; i++) f[i] = Number(v[i], $"{field}[{i}]", known, fault) ?? Formula.Constant(0f);
        return f;
    }

    private static Formula? Number(ModelNumber n, string field, HashSet<string> known, Action<string, string, string?> fault)
    {
        if (!n.IsFormula) return Formula.Constant(n.Value);
        var f = Formula.TryParse(n.Formula!, known, out var error);
        if (f is null) fault(field, error!, n.Formula);
        return f;
    }

    /// <summary>
    /// Starts a depth-first walk from each model with one shared state map, so models already
    /// finished are not walked again. The stack is new for each start because a walk that finds a
    /// loop leaves its entries behind.
    /// </summary>
    private void FindLoops(IEnumerable<(string file, string text, string key)> models, ContentFaults faults)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 visiting, 2 done
        foreach (var (file, text, key) in models)
        {
            var stack = new List<string>();
            if (Visit(key, state, stack) is { } loop)
                faults.Add(file, "models." + key, "models use each other in a loop: " + string.Join(" -> ", loop), LineOf(text, key, null));
        }
    }

    /// <summary>
    /// Returns the first loop reachable from the key, or null. Meeting a model marked 1 means the
    /// walk came back to one still open on the stack; a model marked 2 was dealt with earlier.
    /// </summary>
    private List<string>? Visit(string key, Dictionary<string, int> state, List<string> stack)
    {
        if (state.TryGetValue(key, out int s))
        {
            if (s == 2) return null;
            // Drops the way into the loop: with the stack a, b, c and b met again, the result is
            // b, c, b. A model using itself gives a, a.
            return [.. stack.SkipWhile(k => k != key), key];
        }
        // An unknown model was already reported while compiling, so it ends the walk quietly.
        if (!_models.TryGetValue(key, out var m)) return null;
        state[key] = 1;
        stack.Add(key);
        foreach (var used in Uses(m.Parts))
            if (Visit(used, state, stack) is { } loop)
            {
                // Marked done while unwinding, so later starts from models in this loop do not
                // report it again.
                state[key] = 2;
                return loop;
            }
        stack.RemoveAt(stack.Count - 1);
        state[key] = 2;
        return null;
    }

    /// <summary>
    /// Looks inside nested parts too, because a model used deep within a pivot can close a loop
    /// just as well as one at the top.
    /// </summary>
    private static IEnumerable<string> Uses(List<CompiledPart> parts)
    {
        foreach (var p in parts)
        {
            if (p.Model is { } m) yield return m;
            foreach (var u in Uses(p.Children)) yield return u;
        }
    }

    /// <summary>The line of <paramref name="token"/> (in quotes) after the model's key, or of the key itself.</summary>
    internal static long? LineOf(string text, string key, string? token) => ContentLines.Find(text, key, token);
}
