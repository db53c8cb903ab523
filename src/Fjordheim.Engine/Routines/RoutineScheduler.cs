/*
 * Drives iterators a step at a time. Start runs the first step at once, and Advance reads the
 * yielded value, records the wait on the Routine and queues it in _running or _endOfFrame.
 * StepFrame and StepEndOfFrame each walk one of those lists and call Advance again for routines
 * that are ready. A routine leaves by not being queued again, so stopping one needs no list
 * removal.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using System.Collections;

namespace Fjordheim.Engine.Routines;

/// <summary>Steps routines once per frame and again at the frame's end for those that asked.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private List<Routine> _running = new();
    private List<Routine> _spare = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endSpare = new();
    /// <summary>
    /// The list being walked now, kept reachable so that StopAll also finds routines not yet
    /// visited in this pass.
    /// </summary>
    private List<Routine>? _iterating;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count + _endOfFrame.Count + (_iterating?.Count ?? 0);

    /// <summary>Starts <paramref name="body"/> for <paramref name="host"/> and runs its first step at once.</summary>
    public Routine Start(Component? host, IEnumerator body)
    {
        var r = new Routine(host, body) { Scheduler = this };
        if (host is not null)
        {
            if (!host.IsActiveAndEnabled)
            {
                Log.Warning($"Routine couldn't be started because '{host.Object?.Name}' is not active.");
                r.IsRunning = false;
                return r;
            }
            // Counted before the first step, because a body that ends in that step lowers the
            // count through Stop.
            host.RoutineCount++;
        }
        Advance(r);
        return r;
    }

    public void StopAll(Component host)
    {
        // Stop changes no list, so these loops stay valid and a routine body may call StopAll
        // during a pass.
        foreach (var r in _running) if (r.Host == (object)host) r.Stop();
        foreach (var r in _endOfFrame) if (r.Host == (object)host) r.Stop();
        if (_iterating is not null) foreach (var r in _iterating) if (r.Host == (object)host) r.Stop();
    }

    internal void OnStopped(Routine r)
    {
        if (r.Host is not null) r.Host.RoutineCount--;
    }

    internal void StepFrame()
    {
        if (_running.Count == 0) return;
        double now = _runtime.Clock.NowPrecise, real = _runtime.Clock.RealNowPrecise;
        // Swap lists: routines that go on waiting, or that Advance re-queues, land in the fresh list.
        var current = _running;
        _running = _spare;
        _iterating = current;
        foreach (var r in current)
        {
            if (!r.IsRunning) continue;
            // Deactivating the host ends its routines at their next visit; they don't resume when
            // it is enabled again.
            if (r.Host is not null && (r.Host.IsDestroyed || !r.Host.IsActiveAndEnabled)) { r.Stop(); continue; }
            bool ready = r.WaitKind switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => (r.WakeOnReal ? real : now) + 1e-9 >= r.WakeAt,
                RoutineWait.Routine => r.Awaited is null || !r.Awaited.IsRunning,
                RoutineWait.Until => r.Until is null || r.Until(),
                _ => false,
            };
            if (ready) Advance(r);
            else _running.Add(r);
        }
        _iterating = null;
        current.Clear();
        _spare = current;
    }

    internal void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Routines that wait for the end of frame again resume at the next frame's end.
        var current = _endOfFrame;
        // The emptied list from the last pass is reused, so the two lists trade places without a
        // new allocation.
        _endOfFrame = _endSpare;
        _iterating = current;
        foreach (var r in current)
        {
            if (!r.IsRunning) continue;
            if (r.Host is not null && (r.Host.IsDestroyed || !r.Host.IsActiveAndEnabled)) { r.Stop(); continue; }
            Advance(r);
        }
        _iterating = null;
        current.Clear();
        _endSpare = current;
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, r.Host);
            more = false;
        }
        // The body may have stopped itself during MoveNext; it must not be queued again, and its
        // count is already lowered.
        if (!r.IsRunning) return;
        if (!more) { r.Stop(); return; }

        switch (r.Body.Current)
        {
            case null:
                r.WaitKind = RoutineWait.NextFrame;
                _running.Add(r);
                break;
            case WaitSeconds ws:
                r.WaitKind = RoutineWait.Seconds;
                r.WakeOnReal = ws.RealTime;
                // The delay runs from the moment of the yield: 0.5 seconds yielded at 10.0 gives a
                // WakeAt of 10.5, and the first StepFrame at or past that resumes it.
                r.WakeAt = (ws.RealTime ? _runtime.Clock.RealNowPrecise : _runtime.Clock.NowPrecise) + ws.Seconds;
                _running.Add(r);
                break;
            case WaitEndOfFrame:
                r.WaitKind = RoutineWait.EndOfFrame;
                _endOfFrame.Add(r);
                break;
            case WaitUntil wu:
                r.WaitKind = RoutineWait.Until;
                r.Until = wu.Condition;
                _running.Add(r);
                break;
            case Routine other:
                r.WaitKind = RoutineWait.Routine;
                r.Awaited = other;
                _running.Add(r);
                break;
            case IEnumerator nested:
                r.WaitKind = RoutineWait.Routine;
                // Start queues the nested routine before its parent is added below, so while both
                // stay in _running the child is stepped first and the parent resumes in the same
                // pass in which it ends. If the step deactivated the host, Start would refuse with
                // a warning, so nothing is awaited.
                r.Awaited = r.Host is null || r.Host.IsActiveAndEnabled ? Start(r.Host, nested) : null;
                _running.Add(r);
                break;
            default:
                // Any other yielded value, such as a number, waits one frame like null.
                r.WaitKind = RoutineWait.NextFrame;
                _running.Add(r);
                break;
        }
    }
}
