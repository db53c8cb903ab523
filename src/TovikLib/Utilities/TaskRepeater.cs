using System;
using System.Collections;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Runs a task once per interval from a routine on its owner, checking every
/// <see cref="updateFrequency"/> seconds. Created inactive; the first run comes one
/// interval after construction.
/// </summary>
public class TaskRepeater
{
    private readonly Component _owner;
    private float _currentTime;
    private float _interval;
    private readonly Action _task;
    private bool _isBusy;
    private bool _isActive;
    private Routine? _updateRoutine;

    public float updateFrequency = 0.2f;

    public TaskRepeater(Component owner, float interval, Action task)
    {
        _owner = owner;
        _interval = interval;
        _task = task;
        _currentTime = owner.Runtime.Clock.Now;
    }

    public float Frequency
    {
        get => _interval;
        set => _interval = value;
    }

    public bool isActive => _isActive;

    public void activate()
    {
        // A routine ends for good when its owner is disabled; activating again then restarts it.
        if (_isActive && _updateRoutine is { IsRunning: true }) return;
        _isActive = true;
        _updateRoutine = _owner.StartRoutine(co_update());
    }

    public void deactivate()
    {
        if (!_isActive) return;
        _isActive = false;
        _owner.StopRoutine(_updateRoutine);
        _updateRoutine = null;
    }

    private IEnumerator co_update()
    {
        while (true)
        {
            float now = _owner.Runtime.Clock.Now;
            if (!_isBusy && _interval <= now - _currentTime)
            {
                _isBusy = true;
                // A failing task is reported and the repeater keeps its beat.
                try { _task(); }
                catch (Exception e) { Log.Exception(e, _owner); }
                finally { _isBusy = false; }
                _currentTime = now;
            }
            yield return Wait.Seconds(updateFrequency);
        }
    }
}
