using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// A gate between the villages. The hero's touch takes him through it; a red
/// portal also tells the raid planner where raiders will come from.
/// </summary>
public sealed class Portal : Component
{
    public PortalType _type;

    public PortalType portalType => _type;

    protected override void OnStart()
    {
        if (_type == PortalType.Red) this.dispatchEvent(new Event<SceneNode>(Events.ON_RED_PORTAL_AcTIVE, Node));
    }
}
