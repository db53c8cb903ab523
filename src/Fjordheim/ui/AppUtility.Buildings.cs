using Fjordheim.Persistence;
using Fjordheim.Village;

namespace Fjordheim.UI;

public static partial class AppUtility
{
    /// <summary>The popup a finished building opens, by its type; walls and portals have none.</summary>
    public static string buildingPopupId(BuildingType type) => BuildingKinds.of(type).popupId;

    /// <summary>Opens the popup of a finished building with its record as the data.</summary>
    public static void showBuildingPopup(BuildingDataSO buildingData) =>
        VillageLinks.showPopup(buildingPopupId(buildingData.buildingType), new object?[] { buildingData });
}
