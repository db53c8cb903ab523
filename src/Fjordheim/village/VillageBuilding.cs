using TovikLib;

namespace Fjordheim.Village;

/// <summary>A finished village building tells the village, which may reveal the next one.</summary>
public class VillageBuilding : BaseBuilding
{
    public override void onBuildingCompleted()
    {
        base.onBuildingCompleted();
        VillageLinks.haptic("building_completed");
        this.dispatchEvent(new Event<BuildingCompletedType>(Events.ON_DOWNTOWN_BUILDING_COMPLETED, BuildingCompletedType.Build));
    }
}
