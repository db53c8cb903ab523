using System;
using System.Collections.Generic;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Rules;

/// <summary>
/// Buying soldiers, paying for building upgrades, the vibration switch, the item
/// catalogue, and the economy's answers to soldier deaths and conquests.
/// </summary>
public sealed class GameDataManager : BaseSingleton<GameDataManager>, IEconomySource
{
    private DataSO? _dataSO;
    private BuildingDataSO? _mainBuilding;
    private IReadOnlyList<IEquipItemTemplate> _equipItemList = Array.Empty<IEquipItemTemplate>();
    private InventoryManager? _inventory;

    /// <summary>The quarry's current stone per minute (the quarry writes it, the mined-stone value reads it).</summary>
    public float stonePerMin { get; set; }

    /// <summary>The on-screen counters, once the heads-up display is there.</summary>
    public IResourceDisplay? resourceDisplay { get; set; }

    public DataSO dataSO
    {
        get => _dataSO ??= GameRecords.tryDataSO() ?? throw new InvalidOperationException("[GameDataManager::dataSO] The saves are not open.");
        set => _dataSO = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The headquarters record: the first building record of type Main.</summary>
    public BuildingDataSO? mainBuilding
    {
        get => _mainBuilding ??= findMainBuilding();
        set => _mainBuilding = value;
    }

    public int mainCastleLevel => mainBuilding?.level ?? 1;

    /// <summary>The equipment definitions <see cref="findItemById"/> searches.</summary>
    public IReadOnlyList<IEquipItemTemplate> equipItems
    {
        get => _equipItemList;
        set => _equipItemList = value ?? Array.Empty<IEquipItemTemplate>();
    }

    private InventoryManager inventory => _inventory ??= InventoryManager.instance;

    // The mined-stone value follows the quarry's output through this service,
    // unless something with more to say (the item catalogue) is installed already.
    protected override void OnCreate()
    {
        var math = GameMathManager.instance;
        if (math != null && math.economy is FixedEconomySource) math.setEconomy(this);
        if (_equipItemList.Count == 0 && Content.GameContent.current.items is { } items) _equipItemList = items.equipItems;
    }

    protected override void OnStart()
    {
        _inventory = InventoryManager.instance;
        var settings = GameRecords.tryDataSO();
        if (_dataSO is null && settings is not null) _dataSO = settings;
        // Switches and the haptics service start from the stored choice.
        if (_dataSO is not null)
            this.dispatchEvent(new Event<bool>(Events.ON_HAPTIC_STATUS_CHANGE, _dataSO.disableHaptic));
    }

    protected override void OnEnable()
    {
        this.addListener<SoldierType>(Events.ON_SOLDIER_DEATH_IN_ARMY, onSoldierDeath);
        this.addListener<object?>(Events.ON_CONQUERED_VILLAGE, onConqueredVillage);
    }

    protected override void OnDisable()
    {
        this.removeListener<SoldierType>(Events.ON_SOLDIER_DEATH_IN_ARMY, onSoldierDeath);
        this.removeListener<object?>(Events.ON_CONQUERED_VILLAGE, onConqueredVillage);
    }

    /// <summary>One soldier for gold, or for a watched advert. False, with nothing changed, when the gold is short.</summary>
    public bool buySoldier(SoldierType soldierType, long coinsForBuy, bool withAd)
    {
        var inv = inventory;
        if (withAd)
        {
            inv.addSoldier(soldierType, 1, true, false);
            Database.instance.saveGame(inv.inventorySO);
            return true;
        }
        if (inv.inventorySO.goldCount < coinsForBuy) return false;
        inv.addSoldier(soldierType, 1, true, false);
        inv.addGold(-coinsForBuy, true);
        return true;
    }

    /// <summary>One level up for gold or for free. False, with nothing changed, when the gold is short.</summary>
    public bool upgradeBuilding(BuildingDataSO buildingDataSO, long coinsForUpgrade, bool isFree)
    {
        ArgumentNullException.ThrowIfNull(buildingDataSO);
        var inv = inventory;
        if (!isFree && inv.inventorySO.goldCount < coinsForUpgrade) return false;
        buildingDataSO.level += 1;
        if (isFree)
        {
            Database.instance.saveGame();
        }
        else
        {
            // The level and the price are one purchase: a kill can keep both or neither.
            inv.addGold(-coinsForUpgrade, true, false);
            Database.instance.commit(buildingDataSO, inv.inventorySO);
        }
        return true;
    }

    public void changeHapticStatus()
    {
        var settings = dataSO;
        settings.disableHaptic = !settings.disableHaptic;
        this.dispatchEvent(new Event<bool>(Events.ON_HAPTIC_STATUS_CHANGE, settings.disableHaptic));
        Database.instance.saveGame(settings);
    }

    public IEquipItemTemplate? findItemById(int id)
    {
        foreach (var item in _equipItemList)
            if (item is not null && item.id == id) return item;
        return null;
    }

    public void onSoldierDeath(object sender, Event<SoldierType> e)
    {
        var inv = inventory;
        inv.addSoldierLosses(1, false);
        inv.addSoldier(e.data, -1, true, true);
        resourceDisplay?.refreshAll();
    }

    public void onConqueredVillage(object sender, Event<object?> e) => inventory.newVillageConquered();

    private static BuildingDataSO? findMainBuilding()
    {
        try
        {
            foreach (var record in Database.instance.buildingRecords)
                if (record.buildingType == BuildingType.Main) return record;
        }
        catch (InvalidOperationException) { }
        return null;
    }
}
