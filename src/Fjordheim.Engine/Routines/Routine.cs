/*
 * Holds one iterator with the state of its current wait, which RoutineScheduler writes after each
 * step and reads to decide when to resume. Stop just clears IsRunning and lowers the host's count;
 * the scheduler drops the entry when it next walks that list.
 */
using Fjordheim.Engine.Scenes;
using System.Collections;

namespace Fjordheim.Engine.Routines;

/// <summary>A frame-stepped routine run by its host component.</summary>
public sealed class Routine
{
    internal Routine(Component? host, IEnumerator body)
    {
        Host = host;
        Body = body;
    }

    public Component? Host { get; }
    internal IEnumerator Body { get; }
    internal RoutineWait WaitKind;
    internal double WakeAt;
    internal bool WakeOnReal;
    internal Routine? Awaited;
    internal Func<bool>? Until;

    public bool IsRunning { get; internal set; } = true;
    internal RoutineScheduler? Scheduler;

    /// <summary>Stops the routine; it takes no further step.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Scheduler?.OnStopped(this);
    }
}

internal enum RoutineWait { NextFrame, Seconds, EndOfFrame, Routine, Until }
