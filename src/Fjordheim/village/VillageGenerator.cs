using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// Places the buildings found so far when the home scene starts and reveals the
/// next one of the order when a building is finished or the headquarters grows.
/// </summary>
public sealed class VillageGenerator : Component
{
    public const float CAMERA_DELAY_AFTER_INFO = 0.5f;
    public const float CAMERA_RETURN_TIME = 1f;
    /// <summary>
    /// How long the camera rests on a site just revealed after a building is finished:
    /// long enough for a new player to find it on the screen and see where it lies.
    /// </summary>
    public const float REVEAL_STAY = 2.5f;

    public BuildingDataSO? _headquartersBuildingSO;
    public InventorySO? _inventory;
    public BuildingOrderSO? _buildingOrder;
    public PositioningOfficer? _positioningOfficer;
    public Vector3 _nextCameraTargetPosition;
    public bool _needToCameraGo;

    private readonly List<SceneObject> _placed = new();

    /// <summary>The buildings placed since the scene started, in order.</summary>
    public IReadOnlyList<SceneObject> placedBuildings => _placed;

    public Vector3 nextCameraTargetPosition => _nextCameraTargetPosition;

    public void init(InventorySO inventory, BuildingOrderSO buildingOrder, PositioningOfficer positioningOfficer) =>
        StartRoutine(co_Init(inventory, buildingOrder, positioningOfficer));

    private IEnumerator co_Init(InventorySO inventory, BuildingOrderSO buildingOrder, PositioningOfficer positioningOfficer)
    {
        _inventory = inventory;
        _buildingOrder = buildingOrder;
        _positioningOfficer = positioningOfficer;
        int discovered = inventory.nextBuildingIdToDiscover;
        int count = System.Math.Max(1, System.Math.Min(discovered, buildingOrder.buildingOrders.Count));
        for (int i = 0; i < count && i < buildingOrder.buildingOrders.Count; i++)
        {
            var entry = buildingOrder.buildingOrders[i];
            place(entry, positioningOfficer.getBuildingPosition(entry.buildingType));
        }
        yield return Wait.EndOfFrame;
        if (discovered == 0)
        {
            inventory.nextBuildingIdToDiscover = 1;
            Database.instance.saveGame(inventory);
        }
    }

    private SceneObject? place(Building entry, Vector3 position)
    {
        if (entry.building is null)
        {
            Log.Error($"[VillageGenerator::place] The order entry '{entry.buildingName}' has no template.");
            return null;
        }
        // The template keeps its own rotation; only the place comes from the layout.
        var o = Runtime.Instantiate(entry.building, position, null, null);
        _placed.Add(o);
        return o;
    }

    protected override void OnEnable()
    {
        this.addListener<BuildingCompletedType>(Events.ON_DOWNTOWN_BUILDING_COMPLETED, onDowntownBuildingCompleted);
        this.addListener<object?>(Events.ON_BUILDING_INFO_SHOWED, onBuildingInfoShowed);
    }

    protected override void OnDisable()
    {
        this.removeListener<BuildingCompletedType>(Events.ON_DOWNTOWN_BUILDING_COMPLETED, onDowntownBuildingCompleted);
        this.removeListener<object?>(Events.ON_BUILDING_INFO_SHOWED, onBuildingInfoShowed);
    }

    public void onDowntownBuildingCompleted(object sender, Event<BuildingCompletedType> e)
    {
        if (_inventory is null || _buildingOrder is null || _positioningOfficer is null) return;
        int i = _inventory.nextBuildingIdToDiscover;
        if (i >= _buildingOrder.buildingOrders.Count) return;
        var entry = _buildingOrder.buildingOrders[i];
        int level = _headquartersBuildingSO?.level ?? 1;
        if (level < entry.minLevel) return;

        var position = _positioningOfficer.getBuildingPosition(entry.buildingType);
        // The trip looks straight down at the new site, the quarry's too, so it sits in the middle of the picture.
        _nextCameraTargetPosition = position;
        if (e.data == BuildingCompletedType.Upgrade)
        {
            VillageLinks.cameraGo(_nextCameraTargetPosition, CAMERA_RETURN_TIME);
            _needToCameraGo = false;
        }
        else _needToCameraGo = true;

        var placed = place(entry, position);
        if (placed is not null && entry.buildingType is not (BuildingType.Main or BuildingType.Wall))
            placed.GetComponent<BaseBuilding>()?.showParticle();

        _inventory.nextBuildingIdToDiscover += 1;
        Database.instance.saveGame(_inventory);
    }

    public void onBuildingInfoShowed(object sender, Event<object?> e)
    {
        if (!_needToCameraGo) return;
        _needToCameraGo = false;
        var target = _nextCameraTargetPosition;
        Invoke(CAMERA_DELAY_AFTER_INFO, () => VillageLinks.cameraGo(target, REVEAL_STAY), realTime: true);
    }
}
