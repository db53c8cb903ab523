/*
 * Queues actions to run after a delay on the game or real clock. Schedule stamps each call with an
 * absolute due time and appends it to _calls, and Step fires the due ones in list order, not due
 * order. Cancelling just marks a call; the next Step sweeps it out.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Routines;

/// <summary>A call scheduled for later; cancel it through this handle.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component? host, double due, bool realTime, Action action)
    {
        Host = host;
        Due = due;
        RealTime = realTime;
        Action = action;
    }

    public Component? Host { get; }
    internal double Due { get; }
    internal bool RealTime { get; }
    internal Action Action { get; }
    public bool IsPending { get; internal set; } = true;

    public void Cancel()
    {
        if (!IsPending) return;
        IsPending = false;
        if (Host is not null) Host.DelayedCount--;
    }
}

/// <summary>Runs delayed calls in the routine phase of the frame in which they fall due.</summary>
public sealed class DelayedCallScheduler
{
    private readonly Runtime _runtime;
    private readonly List<DelayedCall> _calls = new();

    internal DelayedCallScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _calls.Count;

    public DelayedCall Schedule(Component? host, float seconds, Action action, bool realTime = false)
    {
        var clock = _runtime.Clock;
        var call = new DelayedCall(host, (realTime ? clock.RealNowPrecise : clock.NowPrecise) + seconds, realTime, action);
        if (host is not null)
        {
            // An inactive host gets a call that is already spent: it is not listed or counted, so
            // a later Cancel does nothing.
            if (!host.IsActiveAndEnabled)
            {
                call.IsPending = false;
                return call;
            }
            host.DelayedCount++;
        }
        _calls.Add(call);
        return call;
    }

    public void CancelAll(Component host)
    {
        foreach (var c in _calls) if (c.Host == (object)host) c.Cancel();
    }

    internal void Step()
    {
        if (_calls.Count == 0) return;
        double now = _runtime.Clock.NowPrecise, real = _runtime.Clock.RealNowPrecise;
        // Calls scheduled by the actions below land past n and wait for a later Step, even with a
        // zero delay.
        int n = _calls.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (!c.IsPending) { any = true; continue; }
            if ((c.RealTime ? real : now) + 1e-9 < c.Due) continue;
            // A host that is inactive when its call falls due loses the call; it is not postponed.
            if (c.Host is not null && (c.Host.IsDestroyed || !c.Host.IsActiveAndEnabled)) { c.Cancel(); any = true; continue; }
            // Spent before the action runs, so a Cancel from inside it can't lower DelayedCount
            // twice.
            c.Cancel();
            any = true;
            try { c.Action(); }
            catch (Exception e) { Log.Exception(e, c.Host); }
        }
        if (any) _calls.RemoveAll(static c => !c.IsPending);
    }
}
