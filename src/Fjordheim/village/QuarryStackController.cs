using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>The trigger volume at the quarry's stone pile: walking into it collects the store.</summary>
public sealed class QuarryStackController : Component
{
    public QuarryBuilding? _parentBuilding;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_parentBuilding == null) return;
        _parentBuilding.collect(other);
    }
}
