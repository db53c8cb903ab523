using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Turns a world-space label or bar to face the main camera after all movement,
/// so its front reads the right way round (its face points back along the view).
/// </summary>
public sealed class FaceCamera : Component
{
    protected internal override void OnLateUpdate() => Apply();

    public void Apply()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        Node.Rotation = cam.Node.Rotation;
    }
}
