/*
 * Holds the strings that PopupManager.GetPopupById and PopupScreensSO.popup compare ordinally, so
 * case counts. The text keys of a popup are built from the same id, so changing a value here also
 * means changing the set-up entry and the text table.
 */
namespace Fjordheim.UI;

/// <summary>Popup ids. The building popups use these names; the rest are written out by their callers.</summary>
public static class PopupID
{
    public const string Hospital = "health";
    public const string Shop = "shop";
    public const string Quarry = "quarry";
    public const string Blacksmith = "blacksmith";
    public const string Millitary = "millitary";
    public const string Headquarters = "headquarters";
    public const string CannonTower = "cannon_tower";

    public const string Info = "info";
    public const string YesNo = "yes_no";
    public const string ItemInfo = "item_info";
    public const string ItemCreate = "item_create";
    public const string BuildingInfo = "building_info";
    public const string VillageProgress = "village_progress";
    public const string Settings = "settings";
    public const string PortalWarning = "portal_warning";
}
