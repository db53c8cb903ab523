/*
 * Animates values by handing a setter an interpolation between a start and an end. Each class
 * fills in two hooks of its Tween base: Begin captures the start, and Apply turns eased progress
 * into a value and passes it to the setter, so Begin has to come before the first Apply. Reading
 * the start that late lets a tween continue from the value current at that moment, not the one at
 * construction. The float and vector classes let eased values outside 0 to 1 extrapolate, while
 * the rotation and jump classes clamp them.
 */
using Fjordheim.Engine.Core;
using System.Numerics;

namespace Fjordheim.Engine.Tweens;

/// <summary>Tweens a float through a getter and setter (the start is read when the tween begins).</summary>
public sealed class FloatTween : Tween
{
    /// <summary>
    /// Null only after the fixed-range constructor, which also sets _fixedFrom so that Begin never
    /// calls it.
    /// </summary>
    private readonly Func<float>? _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;
    private readonly bool _fixedFrom;

    public FloatTween(EngineObject? owner, Func<float> get, Action<float> set, float to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _to = to;
    }

    /// <summary>A tween between fixed values ("virtual" tween) that only reports each step.</summary>
    public FloatTween(EngineObject? owner, float from, float to, float duration, Action<float> step) : base(owner, duration)
    {
        _from = from; _to = to; _set = step; _fixedFrom = true;
    }

    protected override void Begin() { if (!_fixedFrom) _from = _get!(); }
    /// <summary>
    /// Not clamped, so an overshooting ease passes the end: from 2 to 10, 0.25 gives 4 and 1.1
    /// gives 10.8. The setter must accept such values.
    /// </summary>
    protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);
}

public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _to;
    private Vector2 _from;

    public Vector2Tween(EngineObject? owner, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _to = to;
    }

    protected override void Begin() => _from = _get();
    protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);
}

public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Func<Vector3>? _toGetter;
    /// <summary>
    /// Not readonly, because Begin overwrites it when the end comes from a getter; until then it is
    /// zero in that case.
    /// </summary>
    private Vector3 _to;
    private Vector3 _from;

    public Vector3Tween(EngineObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _to = to;
    }

    /// <summary>A tween whose end is read when it begins (e.g. "move by").</summary>
    public Vector3Tween(EngineObject? owner, Func<Vector3> get, Action<Vector3> set, Func<Vector3> to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _toGetter = to;
    }

    /// <summary>
    /// Both ends are read before this tween sets anything, so an end getter that adds an offset to
    /// the current position measures from the same place as _from.
    /// </summary>
    protected override void Begin()
    {
        _from = _get();
        if (_toGetter is not null) _to = _toGetter();
    }

    protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);
}

public sealed class Vector4Tween : Tween
{
    private readonly Func<Vector4> _get;
    private readonly Action<Vector4> _set;
    private readonly Vector4 _to;
    private Vector4 _from;

    public Vector4Tween(EngineObject? owner, Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _to = to;
    }

    protected override void Begin() => _from = _get();
    protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);
}

public sealed class QuaternionTween : Tween
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private readonly Func<Quaternion>? _toGetter;
    private Quaternion _to;
    private Quaternion _from;

    public QuaternionTween(EngineObject? owner, Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _to = to;
    }

    public QuaternionTween(EngineObject? owner, Func<Quaternion> get, Action<Quaternion> set, Func<Quaternion> to, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _toGetter = to;
    }

    /// <summary>
    /// As in Vector3Tween, a relative end is worked out from the rotation found here, before the
    /// first Apply changes it.
    /// </summary>
    protected override void Begin()
    {
        _from = _get();
        if (_toGetter is not null) _to = _toGetter();
    }

    // Slerp does not extrapolate, so overshooting eases are clamped for rotations.
    protected override void Apply(float eased) => _set(Quaternion.Slerp(_from, _to, Math.Clamp(eased, 0f, 1f)));
}

/// <summary>
/// Moves along a straight line to the end while hopping: the height follows
/// <paramref name="jumps"/> parabolic arcs of peak <c>power</c>.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _to;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _from;

    public JumpTween(EngineObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float power, int jumps, float duration) : base(owner, duration)
    {
        // At least one hop is kept, so zero or negative counts still give an arc.
        _get = get; _set = set; _to = to; _power = power; _jumps = Math.Max(1, jumps);
        // Travel and hops share one eased value, so a linear ease gives every hop equal time;
        // another ease would stretch some hops and squeeze others.
        SetEase(Ease.Linear);
    }

    protected override void Begin() => _from = _get();

    protected override void Apply(float eased)
    {
        float t = Math.Clamp(eased, 0f, 1f);
        var p = Vector3.Lerp(_from, _to, t);
        float phase = t * _jumps;
        // The fraction of the current hop, from 0 up to 1. With 2 jumps, t = 0.25 gives phase 0.5
        // and local 0.5, the top of the first arc; t = 0.5 gives phase 1 and local 0, a landing.
        float local = phase - MathF.Floor(phase);
        if (t >= 1f) local = 0f;
        // The factor 4 makes the parabola peak at exactly _power, since 0.5 * 0.5 is 0.25. The
        // height is added to the straight line's own Y, so ends at different heights work.
        p.Y += _power * 4f * local * (1f - local);
        _set(p);
    }
}
