using System;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>Runs a task on request, but at most once per interval of game time.</summary>
public class TaskInterval
{
    private readonly Component _owner;
    private readonly float _interval;
    private readonly Action _task;
    // −1 lets the very first request through as soon as the clock reaches interval − 1.
    private float _lastTime = -1f;

    public TaskInterval(Component owner, float interval, Action task)
    {
        _owner = owner;
        _interval = interval;
        _task = task;
    }

    public bool requestTaskExecution()
    {
        float now = _owner.Runtime.Clock.Now;
        if (_interval <= now - _lastTime)
        {
            _task();
            _lastTime = now;
            return true;
        }
        return false;
    }
}
