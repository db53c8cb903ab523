/*
 * Holds the definition of an animation controller as plain data that refers to its clips, states
 * and parameters by name. Load and Parse read it from JSON and run Validate, which stops at the
 * first broken reference or value with an exception. A definition built in code is checked only if
 * its maker calls Validate. AnimationController then resolves the names to indices when it is
 * given the data.
 */
using Fjordheim.Engine.Content;
using System.Text.Json.Serialization;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// The converter works with member names, so renaming one breaks stored definitions that use it. If
/// stands first and is therefore the mode of a condition that sets none.
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<AnimationConditionMode>))]
public enum AnimationConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>Which joints of a figure a layer drives.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BodyMask>))]
public enum BodyMask { FullBody, UpperBody, LowerBody }

public sealed class AnimationConditionData
{
    public string Parameter = "";
    public AnimationConditionMode Mode;
    /// <summary>
    /// Used by the four comparisons and ignored by If and IfNot. Equals and NotEqual compare floats
    /// exactly, without a tolerance, so they suit ints better than running floats.
    /// </summary>
    public float Threshold;
}

/// <summary>
/// A move from one state to another when every condition holds (and, with an
/// exit time, once the state's normalised time has reached it). <see cref="From"/>
/// "*" means from any state of the layer.
/// </summary>
public sealed class AnimationTransitionData
{
    public const string AnyState = "*";

    public string From = AnyState;
    public string To = "";
    public List<AnimationConditionData> Conditions = new();
    /// <summary>Normalised time the source state must reach first; negative for none.</summary>
    public float ExitTime = -1f;
    /// <summary>For any-state transitions: may the target state restart itself.</summary>
    public bool CanTransitionToSelf;
}

public sealed class AnimationStateData
{
    public string Name = "";
    /// <summary>Clip name; empty for a state that plays nothing (an idle overlay layer).</summary>
    public string Clip = "";
    /// <summary>
    /// Multiplied with the controller's own speed. At 0 the state stands still, so an exit time it
    /// has not reached yet stays out of reach.
    /// </summary>
    public float Speed = 1f;
}

public sealed class AnimationLayerData
{
    public string Name = "";
    /// <summary>Starting weight. The base layer always counts as 1.</summary>
    public float Weight = 1f;
    /// <summary>
    /// Handed out by GetLayerMask for drawing; transitions and moments do not depend on it.
    /// </summary>
    public BodyMask Mask = BodyMask.FullBody;
    /// <summary>
    /// Empty selects the first entry of States, so the order of that list matters then.
    /// </summary>
    public string DefaultState = "";
    public List<AnimationStateData> States = new();
    /// <summary>
    /// Order is priority among transitions of the same source; the any-state ones are tried before
    /// the others.
    /// </summary>
    public List<AnimationTransitionData> Transitions = new();
}

/// <summary>A whole controller as content data: clips, parameters and layers.</summary>
public sealed class AnimationControllerData
{
    public string Name = "";
    public List<AnimationClipData> Clips = new();
    public List<AnimationParameterData> Parameters = new();
    /// <summary>
    /// The position is the layer number callers pass to the controller, and the first entry is the
    /// base layer.
    /// </summary>
    public List<AnimationLayerData> Layers = new();

    /// <summary>
    /// The path also serves as the file name in validation errors.
    /// </summary>
    public static AnimationControllerData Load(ContentStore store, string relativePath)
    {
        var data = store.LoadJson<AnimationControllerData>(relativePath);
        data.Validate(relativePath);
        return data;
    }

    public static AnimationControllerData Parse(string json, string fileName)
    {
        var data = ContentStore.ParseJson<AnimationControllerData>(json, fileName);
        data.Validate(fileName);
        return data;
    }

    /// <summary>Checks every cross-reference; a fault is a <see cref="ContentException"/> naming the field.</summary>
    public void Validate(string fileName)
    {
        // Clip names are gathered first, then parameters, then each layer's states, so every
        // reference is checked against a complete set and may point forward in the file.
        var clips = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Clips.Count; i++)
        {
            var c = Clips[i];
            string at = $"Clips[{i}]";
            if (string.IsNullOrEmpty(c.Name)) throw new ContentException(fileName, null, at + ".Name", "a clip needs a name");
            if (!clips.Add(c.Name)) throw new ContentException(fileName, null, at + ".Name", $"clip '{c.Name}' is defined twice");
            // Written as "not greater than 0" so that NaN fails too; "Length <= 0" would let it
            // pass. The controller divides by this length to get normalised time.
            if (!(c.Length > 0f) || float.IsInfinity(c.Length)) throw new ContentException(fileName, null, at + ".Length", $"clip '{c.Name}' needs a positive length, not {c.Length}");
            // Both ends are allowed, and NaN fails here as well because the range test is negated.
            for (int m = 0; m < c.Moments.Count; m++)
                if (!(c.Moments[m].Time >= 0f && c.Moments[m].Time <= 1f))
                    throw new ContentException(fileName, null, $"{at}.Moments[{m}].Time", $"moment '{c.Moments[m].Name}' must lie between 0 and 1");
        }

        var parameters = new Dictionary<string, AnimationParameterType>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Count; i++)
            if (!parameters.TryAdd(Parameters[i].Name, Parameters[i].Type))
                throw new ContentException(fileName, null, $"Parameters[{i}].Name", $"parameter '{Parameters[i].Name}' is defined twice");

        // Layer 0 is the base layer, so there has to be one.
        if (Layers.Count == 0) throw new ContentException(fileName, null, "Layers", "a controller needs at least one layer");
        for (int l = 0; l < Layers.Count; l++)
        {
            var layer = Layers[l];
            string at = $"Layers[{l}]";
            var states = new HashSet<string>(StringComparer.Ordinal);
            for (int s = 0; s < layer.States.Count; s++)
            {
                var st = layer.States[s];
                // Names must be unique only within their layer. The same state name in several
                // layers is allowed, and Play with -1 then enters it in each of them.
                if (!states.Add(st.Name)) throw new ContentException(fileName, null, $"{at}.States[{s}].Name", $"state '{st.Name}' is defined twice");
                // An empty clip name passes: such a state plays nothing.
                if (st.Clip.Length > 0 && !clips.Contains(st.Clip)) throw new ContentException(fileName, null, $"{at}.States[{s}].Clip", $"unknown clip '{st.Clip}'");
            }
            if (layer.States.Count == 0) throw new ContentException(fileName, null, at + ".States", $"layer '{layer.Name}' has no states");
            if (layer.DefaultState.Length > 0 && !states.Contains(layer.DefaultState))
                throw new ContentException(fileName, null, at + ".DefaultState", $"unknown state '{layer.DefaultState}'");
            for (int t = 0; t < layer.Transitions.Count; t++)
            {
                var tr = layer.Transitions[t];
                string tat = $"{at}.Transitions[{t}]";
                if (tr.From != AnimationTransitionData.AnyState && !states.Contains(tr.From)) throw new ContentException(fileName, null, tat + ".From", $"unknown state '{tr.From}'");
                if (!states.Contains(tr.To)) throw new ContentException(fileName, null, tat + ".To", $"unknown state '{tr.To}'");
                // With neither, the transition would hold at every step and the source state would
                // be left as soon as it was entered.
                if (tr.Conditions.Count == 0 && tr.ExitTime < 0f) throw new ContentException(fileName, null, tat, "a transition needs a condition or an exit time");
                for (int c = 0; c < tr.Conditions.Count; c++)
                {
                    var cond = tr.Conditions[c];
                    if (!parameters.TryGetValue(cond.Parameter, out var type)) throw new ContentException(fileName, null, $"{tat}.Conditions[{c}].Parameter", $"unknown parameter '{cond.Parameter}'");
                    bool flagMode = cond.Mode is AnimationConditionMode.If or AnimationConditionMode.IfNot;
                    bool flagType = type is AnimationParameterType.Trigger or AnimationParameterType.Bool;
                    // Bools and triggers take only the flag modes, floats and ints only the
                    // comparisons. Greater on a bool fails the first test; IfNot on a trigger
                    // passes it and fails the second, since a trigger can only be waited for.
                    if (flagMode != flagType || (type == AnimationParameterType.Trigger && cond.Mode != AnimationConditionMode.If))
                        throw new ContentException(fileName, null, $"{tat}.Conditions[{c}].Mode", $"{cond.Mode} does not apply to the {type} parameter '{cond.Parameter}'");
                }
            }
        }
    }

    /// <summary>
    /// Returns the first match by exact name, or null. A state whose clip is null runs like one
    /// without a clip.
    /// </summary>
    public AnimationClipData? FindClip(string name)
    {
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }
}
