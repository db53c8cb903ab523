/*
 * Fades the cover's alpha to 1 on the way in and to 0 on the way out through one shared helper;
 * all durations start at zero, so both steps finish within the call unless they are raised.
 */
using System;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>Covers the screen at once (or fades when given durations) and shows the loading bar.</summary>
public sealed class DefaultTransition : SceneTransition
{
    public DefaultTransition() : base(0f, 0f, 0f, 0f) { }

    /// <summary>
    /// Each read makes a new object, so durations changed for one load don't carry over to another.
    /// </summary>
    public static DefaultTransition defaultTransition => new DefaultTransition();

    public override bool showLoadingBar => true;

    public override void onTransitionIn(Image transitionImage, Action onTransitionComplete) =>
        fade(transitionImage, 1f, transitionInDuration, onTransitionComplete);

    public override void onTransitionOut(Image transitionImage, Action onTransitionComplete) =>
        fade(transitionImage, 0f, transitionOutDuration, onTransitionComplete);

    private static void fade(Image image, float to, float duration, Action done)
    {
        if (duration <= 0f)
        {
            image.Alpha = to;
            done();
            return;
        }
        image.TweenAlpha(to, duration).SetEase(Fjordheim.Engine.Tweens.Ease.Linear).OnComplete(done);
    }
}
