/*
 * Plays upgrade feedback by running onUpgraded on each click of the Button found on the same
 * object, from creation until destruction; each call replaces any live scale tween with a new one.
 */
using System.Numerics;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>A popup's upgrade button that pulses (and sparkles, when it has an effect) on each click and after a free upgrade.</summary>
public sealed class UpgradeButton : Component
{
    public const float PULSE_SCALE = 1.1f;
    public const float PULSE_TIME = 0.1f;
    public const float PULSE_DELAY = 0.1f;

    public ParticleBurst? _vfx;

    private Tween? _scaleTween;
    private Button? _button;

    public bool isPulsing => _scaleTween is { IsAlive: true };

    protected override void OnCreate()
    {
        _button = Object.GetComponent<Button>();
        _button?.OnClick.AddListener(onUpgraded);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(onUpgraded);

    public void onUpgraded()
    {
        if (_scaleTween is { IsAlive: true })
        {
            _scaleTween.Kill();
            // A pulse killed midway can leave the scale at, say, 1.05, and the next yoyo would
            // then return there instead of to 1.
            Node.LocalScale = Vector3.One;
        }
        // Two yoyo loops make one pulse: 0.1 s up to 1.1, then 0.1 s back.
        _scaleTween = Node.TweenScale(PULSE_SCALE, PULSE_TIME).SetDelay(PULSE_DELAY).SetLoops(2, LoopType.Yoyo);
        _vfx?.Play();
    }
}
