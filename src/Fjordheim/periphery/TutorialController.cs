using System.Collections.Generic;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Periphery;

/// <summary>
/// Shows the tutorial's steps one at a time: each finished zone switches the
/// next step on; after the last the tutorial removes itself. The step reached
/// is kept in the preferences, so a game closed halfway picks up there.
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>The preference that holds the step on show; absent once the tutorial is over.</summary>
    public const string PROGRESS_KEY = "tutorial.step";

    public List<SceneObject> tutorialSteps = new();
    /// <summary>The next step to show.</summary>
    public int stepIndex;

    /// <summary>The step on show now, or -1 before the first and after the last.</summary>
    public int shownStep { get; private set; } = -1;

    protected override void OnStart() => openNextStep();

    protected override void OnEnable() => this.addListener<object?>(Events.ON_TUTORIAL_STEP_COMPLETED, onOneStepCompleted);

    protected override void OnDisable() => this.removeListener<object?>(Events.ON_TUTORIAL_STEP_COMPLETED, onOneStepCompleted);

    public void onOneStepCompleted(object sender, Event<object?> e) => openNextStep();

    public void openNextStep()
    {
        var prefs = Runtime.Services.KeyValues;
        if (stepIndex >= tutorialSteps.Count)
        {
            shownStep = -1;
            prefs.DeleteKey(PROGRESS_KEY);
            SceneObject.Destroy(Object);
            return;
        }
        for (int i = 0; i < tutorialSteps.Count; i++) tutorialSteps[i].SetActive(false);
        tutorialSteps[stepIndex].SetActive(true);
        shownStep = stepIndex;
        prefs.SetInt(PROGRESS_KEY, stepIndex);
        stepIndex += 1;
    }
}
