using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>Base of every home building: it owns the building's record.</summary>
public class BuildingBehaviour : Component
{
    public BuildingDataSO _buildingData = new();

    public BuildingDataSO buildingData => _buildingData;

    protected override void OnCreate() { }

    protected override void OnUpdate() { }

    public virtual void updateBuildingOnInit(int currentStone, bool completed) { }

    /// <summary>Shows the building's information popup; its closing lets the village move the camera on.</summary>
    public virtual void onBuildingCompleted()
    {
        if (!_buildingData.showDescription) return;
        VillageLinks.showPopup("building_info", new object?[] { _buildingData }, _ =>
        {
            if (IsDestroyed) return;
            this.dispatchEvent(new Event<object?>(Events.ON_BUILDING_INFO_SHOWED, null));
        });
    }

    public virtual void onGetAStone(SceneObject stone) { }
}
