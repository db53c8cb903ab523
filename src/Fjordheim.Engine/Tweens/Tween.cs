using Fjordheim.Engine.Core;

namespace Fjordheim.Engine.Tweens;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value moving from where it is to a target over time. Tweens belong to an
/// owner object: when the owner is destroyed the tween dies with it, silently.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action<Tween>? _onCompleteOf;
    private Action? _onUpdate;
    private Action? _onLoopComplete;
    private float _delayLeft;
    private float _elapsed;
    private int _loopsDone;
    private bool _begun;
    internal int CreatedFrame;

    protected Tween(EngineObject? owner, float duration)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
    }

    public EngineObject? Owner { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = EaseFunctions.Default;
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsAlive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Progress of the current loop, 0..1, before easing.</summary>
    public float Progress => Duration <= 0f ? (IsComplete ? 1f : 0f) : Math.Clamp(_elapsed / Duration, 0f, 1f);

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = _delayLeft = MathF.Max(0f, seconds); return this; }
    /// <summary>Number of plays; -1 repeats for ever. With yoyo every other play runs backwards.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    /// <summary>
    /// Hears the completion with the tween itself, so one handler kept by its owner serves
    /// every tween it starts (a stone per delivery) without a closure made for each.
    /// </summary>
    public Tween OnComplete(Action<Tween> action) { _onCompleteOf += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnLoopComplete(Action action) { _onLoopComplete += action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete && OwnerAlive)
        {
            if (!_begun) { _begun = true; Begin(); }
            bool backwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
            Apply(backwards ? 0f : 1f);
            IsAlive = false;
            IsComplete = true;
            ReportComplete();
            return;
        }
        IsAlive = false;
    }

    private void ReportComplete()
    {
        _onComplete?.Invoke();
        _onCompleteOf?.Invoke(this);
    }

    private bool OwnerAlive => Owner is null || !Owner.IsDestroyed;

    /// <summary>Reads the starting value; called when the delay has run out.</summary>
    protected abstract void Begin();
    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 = start, 1 = end; back eases overshoot).</summary>
    protected abstract void Apply(float eased);

    internal void Step(float dt)
    {
        if (!IsAlive) return;
        if (!OwnerAlive) { IsAlive = false; return; }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_begun) { _begun = true; Begin(); }

        _elapsed += dt;
        while (true)
        {
            bool loopDone = _elapsed >= Duration;
            float t = Duration <= 0f ? 1f : MathF.Min(1f, _elapsed / Duration);
            bool backwards = LoopType == LoopType.Yoyo && (_loopsDone & 1) == 1;
            Apply(t >= 1f ? (backwards ? 0f : 1f) : EaseFunctions.Evaluate(Ease, backwards ? 1f - t : t));
            if (!OwnerAlive) { IsAlive = false; return; }
            _onUpdate?.Invoke();
            if (!loopDone || !IsAlive) return;

            _loopsDone++;
            _onLoopComplete?.Invoke();
            if (Loops > 0 && _loopsDone >= Loops)
            {
                IsAlive = false;
                IsComplete = true;
                ReportComplete();
                return;
            }
            _elapsed -= Duration;
            if (LoopType == LoopType.Restart) Begin();
            if (Duration <= 0f) return; // an endless zero-length loop advances once per frame
        }
    }
}
