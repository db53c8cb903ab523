using Fjordheim.Content;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Periphery;

/// <summary>
/// The trigger zone of one tutorial step: the hero walking in ends the step.
/// It removes itself, so each zone counts once; soldiers and stones passing
/// through change nothing.
/// </summary>
public sealed class TutorialText : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameLayers.TAG_PLAYER)) return;
        this.dispatchEvent(new Event<object?>(Events.ON_TUTORIAL_STEP_COMPLETED, null));
        SceneObject.Destroy(Object);
    }
}
