using System.Collections.Generic;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>
/// The hero's items as the scene sees them: the backpack and its capacity, the
/// starting set, and (in its other half) merging and equipping.
/// </summary>
public sealed partial class EquipmentManager : BaseSingleton<EquipmentManager>
{
    public BackPackSO? _backPackSO;
    public int _maxItemCapacity;
    public EquipItemSO? _weaponItem;
    public EquipItemSO? _shieldItem;
    public EquipItemSO? _helmetItem;
    public InventorySO? _inventorySO;

    private EquipItemListSO? _catalogue;

    // Read each time unless set: a reset of the save store hands out fresh records.
    private BackPackSO? record => _backPackSO ?? Rules.GameRecords.findBackPackSO();

    public BackPackSO backPackSO => record ?? throw new System.InvalidOperationException("[EquipmentManager::backPackSO] The saves hold no backpack.");

    /// <summary>The templates of every item, from the loaded content.</summary>
    public EquipItemListSO catalogue
    {
        get => _catalogue ??= GameContent.of(Runtime).items;
        set => _catalogue = value;
    }

    public int itemCount => record?.inventoryItems.Count ?? 0;

    /// <summary>True when one more item would be thrown away.</summary>
    public bool isBackPackFull => itemCount >= _maxItemCapacity;

    protected override void OnCreate()
    {
        var items = catalogue;
        _maxItemCapacity = items.maxItemCapacity;
        _weaponItem = items.findItemById(items.starting.weapon);
        _shieldItem = items.findItemById(items.starting.shield);
        _helmetItem = items.findItemById(items.starting.helmet);
        _inventorySO = Rules.GameRecords.find<InventorySO>();
        // Start-up already handed the set out; this only matters for a save reset since.
        if (Database.hasInstance) StartingEquipment.grantStartingSet(Database.instance, items);
    }

    /// <summary>
    /// Stores <paramref name="item"/> at the end of the backpack and lights the backpack
    /// button's badge, both saved at once. False when the backpack is full: the item is
    /// not kept, and whoever handed it out must not count it as given.
    /// </summary>
    public bool addItemToBackPack(InventoryItem? item)
    {
        // A world whose saves keep no backpack (a tool's, a test's) has nowhere to put it.
        if (item is null || record is not { } pack) return false;
        if (pack.inventoryItems.Count >= _maxItemCapacity)
        {
            Log.Info($"[EquipmentManager::addItemToBackPack] The backpack holds {pack.inventoryItems.Count} of {_maxItemCapacity}; the item is not kept.");
            return false;
        }
        pack.badge = true;
        pack.inventoryItems.Add(item);
        Database.instance.saveGame(pack);
        return true;
    }

    /// <summary>Fills an empty backpack with one level-1 piece of each starting template; a test control, never called by play.</summary>
    public void doFullBackpack()
    {
        var pack = backPackSO;
        if (pack.inventoryItems.Count == 0)
            foreach (var template in new[] { _weaponItem, _shieldItem, _helmetItem })
                if (template is not null) pack.inventoryItems.Add(InventoryItem.create(1, template));
        Database.instance.saveGame(pack);
    }

    /// <summary>The three worn items (weapon, shield, helmet); a slot without one gives null.</summary>
    public (InventoryItem? weapon, InventoryItem? shield, InventoryItem? helmet) equippedItems()
    {
        var pack = backPackSO;
        return (pack.equipedWeaponItem?.inventoryItem, pack.equipedShieldItem?.inventoryItem, pack.equipedHelmetItem?.inventoryItem);
    }

    /// <summary>The worn slot of <paramref name="type"/>; null for <see cref="EquipItemType.None"/>.</summary>
    public EquipedItem? slotOf(EquipItemType type) => slotOf(backPackSO, type);

    public static EquipedItem? slotOf(BackPackSO pack, EquipItemType type) => type switch
    {
        EquipItemType.Sword => pack.equipedWeaponItem,
        EquipItemType.Shield => pack.equipedShieldItem,
        EquipItemType.Helmet => pack.equipedHelmetItem,
        _ => null,
    };

    /// <summary>The template an item points at, or null when it points at none.</summary>
    public static EquipItemSO? templateOf(InventoryItem? item) => item?.equipItemSO as EquipItemSO;

    internal static IReadOnlyList<EquipItemType> WORN_TYPES { get; } = new[] { EquipItemType.Sword, EquipItemType.Shield, EquipItemType.Helmet };
}
