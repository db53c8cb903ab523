using System;
using System.Collections;
using System.Collections.Generic;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// Flip-book animation of an interface image: its icon steps through the frames,
/// one pass in <see cref="_animationCompleteTime"/> seconds, looping or once.
/// </summary>
public sealed class UIAnimator : Component
{
    public Image? _image;
    /// <summary>The frames: icon names, in order.</summary>
    public List<string> _sprites = new();
    /// <summary>Seconds for one pass through every frame.</summary>
    public float _animationCompleteTime = 1f;
    public bool _loop = true;
    /// <summary>Frames only change through <see cref="nextFrame"/> and <see cref="setFrame"/>.</summary>
    public bool _controlManually;
    public bool _animate = true;
    public int _frameIndex;

    private Routine? _routine;

    protected override void OnEnable()
    {
        _frameIndex = 0;
        if (_image is not null && _sprites.Count > 0) show(0);
        if (_controlManually || _image is null || _sprites.Count == 0 || !_animate) return;
        _routine = StartRoutine(play());
    }

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator play()
    {
        int i = 0;
        while (true)
        {
            show(i % _sprites.Count);
            yield return Wait.Seconds(_animationCompleteTime / _sprites.Count);
            i += 1;
            if (!_loop && i >= _sprites.Count) yield break;
        }
    }

    public void nextFrame()
    {
        if (_sprites.Count == 0) return;
        show((_frameIndex + 1) % _sprites.Count);
    }

    public void setFrame(int index)
    {
        if (index < 0 || index >= _sprites.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"[UIAnimator::setFrame(int _)] index:{index} is out of bounds.");
        show(index);
    }

    private void show(int index)
    {
        _frameIndex = index;
        if (_image is not null) _image.Icon = _sprites[index];
    }
}
