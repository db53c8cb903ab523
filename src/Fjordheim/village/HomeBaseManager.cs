using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>Starts the home village: builds what was found so far and locks the dark forest until the campaign is far enough.</summary>
public sealed class HomeBaseManager : BaseSingleton<HomeBaseManager>
{
    /// <summary>Conquered villages after which the dark forest's gate stands open (the layout's number).</summary>
    public int _forestOpensAtProgress = 10;

    public BuildingOrderSO? _buildingOrder;
    public InventorySO? _inventory;
    public SceneObject? _darkForestLock;
    public PositioningOfficer? _positioningOfficer;
    public VillageGenerator? _villageGenerator;

    protected override void OnStart()
    {
        _positioningOfficer = GetComponent<PositioningOfficer>();
        _villageGenerator = GetComponent<VillageGenerator>();
        var inventory = _inventory ??= Database.instance.inventorySO;
        if (_villageGenerator is null || _positioningOfficer is null || _buildingOrder is null)
        {
            Log.Error("[HomeBaseManager::Start] The home base needs its positioning officer, village generator and building order.");
        }
        else _villageGenerator.init(inventory, _buildingOrder, _positioningOfficer);
        if (_darkForestLock != null) _darkForestLock.SetActive(inventory.conqueredVillageProgress < _forestOpensAtProgress);
    }
}
