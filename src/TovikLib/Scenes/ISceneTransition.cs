using System;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>How the screen is covered before a scene load and uncovered after it.</summary>
public interface ISceneTransition
{
    void onTransitionIn(Image transitionImage, Action onTransitionComplete);
    void onTransitionOut(Image transitionImage, Action onTransitionComplete);
    float transitionInDuration { get; set; }
    float transitionOutDuration { get; set; }
    float waitForSecAfterTransitionIn { get; set; }
    float waitForSecAfterTransitionOut { get; set; }
    bool showLoadingBar { get; }
}
