using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>An extra volume of a building: what enters or leaves it enters or leaves the building.</summary>
public sealed class SubBuildingCollider : Component
{
    public BaseBuilding? _villageBuilding;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_villageBuilding != null) _villageBuilding.onBuildingTriggerEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_villageBuilding != null) _villageBuilding.onBuildingTriggerExit(other);
    }
}
