using Fjordheim.Engine.Core;

namespace Fjordheim.Engine.Tweens;

/// <summary>Steps every live tween once per frame, after routines and before physics.</summary>
public sealed class TweenScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();

    internal TweenScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _tweens.Count;

    /// <summary>Starts a tween; its first step comes in this frame's tween phase with no time elapsed.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _runtime.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of the owner, without completion callbacks unless asked.</summary>
    public int KillAll(EngineObject owner, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsAlive && ReferenceEquals(t.Owner, owner)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Kills every running tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    public bool IsTweening(EngineObject owner)
    {
        foreach (var t in _tweens) if (t.IsAlive && ReferenceEquals(t.Owner, owner)) return true;
        return false;
    }

    internal void Step(float dt)
    {
        int frame = _runtime.Clock.FrameCount;
        int n = _tweens.Count;
        bool dead = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            t.Step(t.CreatedFrame == frame ? 0f : dt);
            if (!t.IsAlive) dead = true;
        }
        if (dead) _tweens.RemoveAll(static t => !t.IsAlive);
    }
}
