/*
 * Runs an animation state machine: Build turns a definition into index-based tables, callers write
 * parameters, and Advance moves the layers on once per frame. Parameters of all four types live as
 * floats in one array, which the setters fill and the transitions read. In Advance a layer first
 * tries a transition, then gains time, then reports the clip moments between its old and new time.
 * Layers run in index order and share the parameters, so a trigger used by one layer is already
 * cleared for the next.
 */
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// Plays a controller definition: parameters (trigger, bool, float, int), layers
/// with weights, states with clips, transitions driven by the parameters, and the
/// clips' named moments delivered to <see cref="IAnimationEventReceiver"/>s on the
/// same object. It advances after the frame's behaviour and physics, so values
/// set in an every-frame hook take effect in the same frame.
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>
    /// Build assigns new collections here instead of clearing these, so a copied component that
    /// still points at its original's cannot empty them.
    /// </summary>
    private Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private Dictionary<int, int> _parameterByHash = new();
    /// <summary>
    /// Keys of the problems already logged. A failed read of a name has another key than a failed
    /// write, so each still gets its own warning.
    /// </summary>
    private HashSet<string> _warned = new(StringComparer.Ordinal);
    private List<IAnimationEventReceiver> _receivers = new();
    private AnimationParameterType[] _types = [];
    /// <summary>
    /// Shares its indices with _types and the definition's parameter list. Bools and triggers count
    /// as set when not 0, and an int is exact up to 16,777,216 either side of zero.
    /// </summary>
    private float[] _values = [];
    private LayerRuntime[] _layers = [];
    private AnimationControllerData? _data;
    private int _builtForId; // an id, not a reference: copying remaps references into the copy

    /// <summary>Raised for every delivered moment, after the receivers on the object.</summary>
    public event Action<string>? MomentReached;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public AnimationControllerData? Data
    {
        get => _data;
        // Assigning restarts everything, even with the same object: parameters go back to their
        // defaults, layers to their starting weights and states. Subscribers of MomentReached
        // stay. With null there are no layers, so Advance does nothing.
        set { _data = value; Build(); }
    }

    public int LayerCount => _layers.Length;

    /// <summary>
    /// FNV-1a over the UTF-16 chars of the name. Unlike string.GetHashCode it gives the same number
    /// in every run, so a caller may compute it once and keep it for the hash overloads. The
    /// multiplication relies on wrapping at 32 bits.
    /// </summary>
    public static int NameToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------------------------------------------------------------- parameters

    public void SetTrigger(string name) => Set(name, AnimationParameterType.Trigger, 1f);
    public void SetTrigger(int hash) => Set(hash, AnimationParameterType.Trigger, 1f);
    /// <summary>Withdraws a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => Set(name, AnimationParameterType.Trigger, 0f);
    public void ResetTrigger(int hash) => Set(hash, AnimationParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => Set(name, AnimationParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int hash, bool value) => Set(hash, AnimationParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimationParameterType.Float, value);
    public void SetFloat(int hash, float value) => Set(hash, AnimationParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimationParameterType.Int, value);
    public void SetInteger(int hash, int value) => Set(hash, AnimationParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimationParameterType.Bool) != 0f;
    public bool IsTriggerSet(string name) => Get(name, AnimationParameterType.Trigger) != 0f;
    public float GetFloat(string name) => Get(name, AnimationParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimationParameterType.Int);
    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    private void Set(string name, AnimationParameterType type, float value)
    {
        // An unknown name is logged once and the write dropped, so a misspelt parameter throws
        // nothing and changes nothing.
        if (!_parameterIndex.TryGetValue(name, out int i)) { WarnOnce(name, $"Parameter '{name}' does not exist on the animation controller of '{Object.Name}'."); return; }
        SetAt(i, name, type, value);
    }

    private void Set(int hash, AnimationParameterType type, float value)
    {
        if (!_parameterByHash.TryGetValue(hash, out int i)) { WarnOnce("#" + hash, $"Parameter hash {hash} does not exist on the animation controller of '{Object.Name}'."); return; }
        // Callers set parameters by hash every frame: the name for a warning is made only when one is due.
        if (_types[i] != type) { WarnMismatch("#" + hash, i, type); return; }
        Store(i, type, value);
    }

    private void SetAt(int i, string name, AnimationParameterType type, float value)
    {
        if (_types[i] != type) { WarnMismatch(name, i, type); return; }
        Store(i, type, value);
    }

    /// <summary>
    /// Expects an index and type the caller has already matched; it checks neither.
    /// </summary>
    private void Store(int i, AnimationParameterType type, float value) =>
        _values[i] = type == AnimationParameterType.Int ? MathF.Truncate(value) : value;

    private void WarnMismatch(string name, int i, AnimationParameterType type) =>
        WarnOnce(name + type, $"Parameter '{name}' of '{Object.Name}' is a {_types[i]}, not a {type}.");

    /// <summary>
    /// An unknown name and a wrong type both read as 0, which GetBool and IsTriggerSet turn into
    /// false.
    /// </summary>
    private float Get(string name, AnimationParameterType type)
    {
        if (!_parameterIndex.TryGetValue(name, out int i) || _types[i] != type) { WarnOnce(name + "?", $"Parameter '{name}' ({type}) does not exist on the animation controller of '{Object.Name}'."); return 0f; }
        return _values[i];
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message, this);
    }

    // ---------------------------------------------------------------- layers and states

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (!ValidLayer(layer)) { WarnOnce("layer" + layer, $"Animation layer {layer} does not exist on '{Object.Name}'."); return; }
        // 1.4 is stored as 1 and -0.2 as 0. Layer 0 stores its value too, but EffectiveWeight goes
        // on answering 1 for it.
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public BodyMask GetLayerMask(int layer) => ValidLayer(layer) ? _layers[layer].Data.Mask : BodyMask.FullBody;

    /// <summary>The weight that counts for drawing and moments: the base layer is always full.</summary>
    public float EffectiveWeight(int layer) => layer == 0 ? 1f : GetLayerWeight(layer);

    /// <summary>
    /// Gives the default value when the layer does not exist or has no state. The normalised time
    /// is not wrapped: 2.25 in a looping clip is a quarter into its third cycle.
    /// </summary>
    public AnimationStateInfo GetCurrentState(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _layers[layer];
        if (l.Current < 0) return default;
        var st = l.States[l.Current];
        return new AnimationStateInfo(st.Data.Name, l.NormalizedTime, st.Length, st.Loop, st.Clip?.Pose ?? "", l.Time);
    }

    /// <summary>Jumps a layer (or every layer, -1) into a state at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        bool found = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            int s = _layers[i].IndexOf(stateName);
            if (s < 0) continue;
            // Runs even when the state is already current, so Play restarts it. Parameters and
            // waiting triggers are left alone.
            _layers[i].Enter(s, normalizedTime);
            found = true;
        }
        // With -1, one layer that knows the state is enough; the others keep what they were
        // playing.
        if (!found) WarnOnce("state" + stateName, $"Animation state '{stateName}' does not exist on '{Object.Name}'.");
    }

    /// <summary>
    /// The cast turns a negative index into a huge number (-1 becomes 4,294,967,295), so one
    /// comparison rejects both ends.
    /// </summary>
    private bool ValidLayer(int layer) => (uint)layer < (uint)_layers.Length;

    // ---------------------------------------------------------------- frame

    // A copy of a live model starts where its original was, but must not share
    // its layer state or its listeners. (Objects built inside a construction
    // scope get this hook late, after their set-up: that is not a copy.)
    protected internal override void OnCreate()
    {
        if (_data is null || _builtForId == Object.Id) return;
        MomentReached = null;
        // Taken before Build, which puts fresh arrays in place of both; the old values and layer
        // positions are then carried over into them.
        var values = (float[])_values.Clone();
        var layers = _layers;
        Build();
        Array.Copy(values, _values, Math.Min(values.Length, _values.Length));
        for (int i = 0; i < _layers.Length && i < layers.Length; i++) _layers[i].CopyStateFrom(layers[i]);
    }

    protected internal override void OnLateUpdate() => Advance(Runtime.Clock.Delta);

    /// <summary>One step of the controller: transitions, then time, then the moments that time crossed.</summary>
    public void Advance(float deltaSeconds)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // Comes before the time step, so a state entered here already gets this frame's whole
            // delta. A layer makes at most one transition per step.
            TryTransition(l);
            if (l.Current < 0) continue;
            var st = l.States[l.Current];
            // Read after the transition, so a different count during delivery can only come from a
            // receiver.
            int entered = l.EnterCount;
            float prev = l.NormalizedTime;
            bool inclusive = l.FromStart;
            // Cleared before delivery: a receiver may call Play, which sets the flag again, and
            // clearing it afterwards would wipe that new start.
            l.FromStart = false;
            // With a delta of 0.1, a controller speed of 2 and a state speed of 1.5 the layer
            // gains 0.3 s, half of a 0.6 s clip.
            l.Time += deltaSeconds * Speed * st.Data.Speed;
            // Time runs on at weight 0, but the moments passed meanwhile are dropped, not kept for
            // later.
            if (st.Clip is { Moments.Count: > 0 } clip && EffectiveWeight(i) > 0f)
                DeliverCrossed(l, entered, clip, prev, l.NormalizedTime, inclusive);
        }
    }

    private void TryTransition(LayerRuntime l)
    {
        if (l.Current < 0) return;
        // Any-state transitions outrank the current state's own, wherever they stand in the
        // definition.
        if (TryList(l, l.AnyTransitions)) return;
        TryList(l, l.States[l.Current].Transitions);
    }

    private bool TryList(LayerRuntime l, List<TransitionRuntime> list)
    {
        // List order is priority: the first transition that passes its tests is taken and the rest
        // are not looked at.
        for (int t = 0; t < list.Count; t++)
        {
            var tr = list[t];
            // Without this, an any-state transition on a bool that stays true would re-enter its
            // target at every step and hold it at its start.
            if (tr.IsAny && tr.To == l.Current && !tr.Data.CanTransitionToSelf) continue;
            // Compares unwrapped time, so in a looping clip an exit time of 0.9 blocks only the
            // first cycle; at 1.2 the way is open.
            if (tr.Data.ExitTime >= 0f && l.NormalizedTime < tr.Data.ExitTime) continue;
            if (!Holds(tr)) continue;
            // Triggers are spent only once the transition is accepted. Clearing them while testing
            // would lose one whenever another condition failed.
            foreach (var c in tr.Conditions)
                if (_types[c.Parameter] == AnimationParameterType.Trigger) _values[c.Parameter] = 0f;
            l.Enter(tr.To, 0f);
            return true;
        }
        return false;
    }

    private bool Holds(TransitionRuntime tr)
    {
        // The conditions are joined by "and". An empty list holds, which lets a transition work
        // with an exit time alone.
        foreach (var c in tr.Conditions)
        {
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimationConditionMode.If => v != 0f,
                AnimationConditionMode.IfNot => v == 0f,
                AnimationConditionMode.Greater => v > c.Threshold,
                AnimationConditionMode.Less => v < c.Threshold,
                AnimationConditionMode.Equals => v == c.Threshold,
                AnimationConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Works in unwrapped time, where a moment of cycle k lies at k plus its own time. For a
    /// looping clip with a moment at 0.5, a step from 0.9 to 1.6 covers cycles 0 and 1: 0.5 is
    /// already past, 1.5 is delivered.
    /// </summary>
    private void DeliverCrossed(LayerRuntime l, int entered, AnimationClipData clip, float prev, float cur, bool inclusive)
    {
        // A one-shot clip reports each moment once per play; a looping one once per cycle.
        int firstCycle = clip.Loop ? (int)MathF.Floor(MathF.Max(0f, prev)) : 0;
        int lastCycle = clip.Loop ? (int)MathF.Floor(cur) : 0;
        // A step from 2.0 to 20.5 would cover cycles 2 to 20; it is cut to 12 to 20, the latest
        // nine.
        if (lastCycle - firstCycle > 8) firstCycle = lastCycle - 8; // a huge frame must not flood the receivers
        for (int k = firstCycle; k <= lastCycle; k++)
            for (int m = 0; m < clip.Moments.Count; m++)
            {
                float at = k + clip.Moments[m].Time;
                // Leaving prev out keeps a moment met exactly at the end of one step from being
                // repeated in the next. Right after Enter prev is included, or a moment at time 0
                // would be missed.
                bool after = inclusive ? at >= prev : at > prev;
                if (!after || at > cur) continue;
                Deliver(clip.Moments[m].Name);
                if (l.EnterCount != entered || IsDestroyed) return; // a receiver changed the state
            }
    }

    private void Deliver(string moment)
    {
        _receivers.Clear();
        // Looked up again for each moment, so components added or removed since the last one are
        // taken into account.
        Object.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            // Caught per receiver: one that throws is logged and those after it still hear the
            // moment.
            try { _receivers[i].OnAnimationMoment(moment); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        // Keeps the list from holding on to components between moments.
        _receivers.Clear();
        try { MomentReached?.Invoke(moment); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _parameterByHash = new Dictionary<int, int>();
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _receivers = new List<IAnimationEventReceiver>();
        _builtForId = Object.Id;
        var data = _data;
        if (data is null) { _types = []; _values = []; _layers = []; return; }
        _types = new AnimationParameterType[data.Parameters.Count];
        _values = new float[data.Parameters.Count];
        for (int i = 0; i < data.Parameters.Count; i++)
        {
            var p = data.Parameters[i];
            _parameterIndex[p.Name] = i;
            // Assignment instead of Add: a repeated key keeps the later index and does not throw.
            _parameterByHash[NameToHash(p.Name)] = i;
            _types[i] = p.Type;
            // A trigger starts unset whatever its default says.
            _values[i] = p.Type == AnimationParameterType.Trigger ? 0f : p.Default;
        }
        _layers = new LayerRuntime[data.Layers.Count];
        // Must follow the parameter loop, because each layer resolves its condition names through
        // _parameterIndex.
        for (int i = 0; i < data.Layers.Count; i++) _layers[i] = new LayerRuntime(data.Layers[i], data, _parameterIndex, i == 0);
    }

    private sealed class StateRuntime
    {
        public StateRuntime(AnimationStateData data, AnimationClipData? clip)
        {
            Data = data;
            Clip = clip;
        }

        public AnimationStateData Data { get; }
        public AnimationClipData? Clip { get; }
        /// <summary>
        /// Without a clip a state counts as a looping second, so its normalised time equals its
        /// time in seconds and exit times still work.
        /// </summary>
        public float Length => Clip?.Length ?? 1f;
        public bool Loop => Clip?.Loop ?? true;
        public List<TransitionRuntime> Transitions { get; } = new();
    }

    /// <summary>
    /// Holds the parameter's index instead of its name, so testing a condition each frame needs no
    /// dictionary lookup.
    /// </summary>
    private readonly record struct ConditionRuntime(int Parameter, AnimationConditionMode Mode, float Threshold);

    private sealed class TransitionRuntime
    {
        public TransitionRuntime(AnimationTransitionData data, int to, ConditionRuntime[] conditions)
        {
            Data = data;
            To = to;
            Conditions = conditions;
        }

        public AnimationTransitionData Data { get; }
        public int To { get; }
        public ConditionRuntime[] Conditions { get; }
        public bool IsAny => Data.From == AnimationTransitionData.AnyState;
    }

    private sealed class LayerRuntime
    {
        public LayerRuntime(AnimationLayerData data, AnimationControllerData controller, Dictionary<string, int> parameters, bool isBase)
        {
            Data = data;
            Weight = isBase ? 1f : Math.Clamp(data.Weight, 0f, 1f);
            // States are filled before the transitions are read, since IndexOf searches this
            // array.
            States = new StateRuntime[data.States.Count];
            for (int s = 0; s < States.Length; s++)
            {
                var sd = data.States[s];
                States[s] = new StateRuntime(sd, sd.Clip.Length > 0 ? controller.FindClip(sd.Clip) : null);
            }
            foreach (var td in data.Transitions)
            {
                int to = IndexOf(td.To);
                // A transition with an unknown target, source or parameter is left out without a
                // message; Validate is where such names are reported.
                if (to < 0) continue;
                var conds = new List<ConditionRuntime>();
                bool ok = true;
                foreach (var c in td.Conditions)
                {
                    if (!parameters.TryGetValue(c.Parameter, out int p)) { ok = false; break; }
                    conds.Add(new ConditionRuntime(p, c.Mode, c.Threshold));
                }
                if (!ok) continue;
                var tr = new TransitionRuntime(td, to, conds.ToArray());
                if (tr.IsAny) AnyTransitions.Add(tr);
                else if (IndexOf(td.From) is int from and >= 0) States[from].Transitions.Add(tr);
            }
            int start = data.DefaultState.Length > 0 ? IndexOf(data.DefaultState) : 0;
            // An unknown default state gives -1, which Max turns into the first state. With no
            // states at all Current stays -1, and the step and the getters test for that.
            if (States.Length > 0) Enter(Math.Max(0, start), 0f);
        }

        public AnimationLayerData Data { get; }
        public StateRuntime[] States { get; }
        public List<TransitionRuntime> AnyTransitions { get; } = new();
        public float Weight;
        public int Current = -1;
        public float Time;
        public bool FromStart;
        /// <summary>
        /// Goes up on re-entry into the same state too, which comparing Current would not show.
        /// </summary>
        public int EnterCount;

        public float NormalizedTime => Current < 0 ? 0f : Time / States[Current].Length;

        public int IndexOf(string name)
        {
            for (int i = 0; i < States.Length; i++) if (States[i].Data.Name == name) return i;
            return -1;
        }

        /// <summary>
        /// EnterCount is left out because it is only compared within one delivery. FromStart is
        /// carried over so that a copy taken before the first step still reports a moment at its
        /// start time.
        /// </summary>
        public void CopyStateFrom(LayerRuntime other)
        {
            Weight = other.Weight;
            Current = other.Current < States.Length ? other.Current : 0;
            Time = other.Time;
            FromStart = other.FromStart;
        }

        public void Enter(int state, float normalizedTime)
        {
            Current = state;
            // The start is given as a share of the clip: 0.5 in a 0.8 s clip starts at 0.4 s.
            Time = normalizedTime * States[state].Length;
            FromStart = true;
            EnterCount++;
        }
    }
}
