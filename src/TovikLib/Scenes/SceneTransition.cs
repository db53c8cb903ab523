/*
 * Keeps the timing values of a transition and leaves the visible work to overrides. The virtual
 * members throw rather than being abstract, so a subclass that misses one still compiles and fails
 * only when the member is used. During a load TransitionAgent uses them in the order
 * onTransitionIn, showLoadingBar, onTransitionOut.
 */
using System;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>Base of the transitions: keeps the four durations; the covering itself is the subclass's.</summary>
public abstract class SceneTransition : ISceneTransition
{
    protected SceneTransition(float transitionInDuration, float transitionOutDuration, float waitForSecAfterTransitionIn, float waitForSecAfterTransitionOut)
    {
        this.transitionInDuration = transitionInDuration;
        this.transitionOutDuration = transitionOutDuration;
        this.waitForSecAfterTransitionIn = waitForSecAfterTransitionIn;
        this.waitForSecAfterTransitionOut = waitForSecAfterTransitionOut;
    }

    public float transitionInDuration { get; set; }
    public float transitionOutDuration { get; set; }
    /// <summary>
    /// When above zero, TransitionAgent waits this many seconds after the cover is in place before
    /// it reports completion.
    /// </summary>
    public float waitForSecAfterTransitionIn { get; set; }
    public float waitForSecAfterTransitionOut { get; set; }

    /// <summary>
    /// An override has to call onTransitionComplete, since SceneManager lets the new scene activate
    /// only from there.
    /// </summary>
    public virtual void onTransitionIn(Image transitionImage, Action onTransitionComplete) =>
        throw new NotImplementedException("[SceneTransition::onTransitionIn] This method must be overrided by the subclass.");

    public virtual void onTransitionOut(Image transitionImage, Action onTransitionComplete) =>
        throw new NotImplementedException("[SceneTransition::onTransitionOut] This method must be overrided by the subclass.");

    public virtual bool showLoadingBar =>
        throw new NotImplementedException("[SceneTransition::showLoadingBar] This method must be overrided by the subclass.");
}
