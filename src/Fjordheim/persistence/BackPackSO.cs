using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>The hero's equipment: the three worn slots and the carried items.</summary>
public class BackPackSO : BaseDataObject
{
    public bool equipped;
    public bool badge;
    public bool anyDropBefore;
    public EquipedItem equipedWeaponItem = new(EquipItemType.Sword);
    public EquipedItem equipedHelmetItem = new(EquipItemType.Helmet);
    public EquipedItem equipedShieldItem = new(EquipItemType.Shield);
    public List<InventoryItem> inventoryItems = new();

    public override void reset()
    {
        equipped = false;
        badge = false;
        anyDropBefore = false;
        equipedWeaponItem = new EquipedItem(EquipItemType.Sword);
        equipedHelmetItem = new EquipedItem(EquipItemType.Helmet);
        equipedShieldItem = new EquipedItem(EquipItemType.Shield);
        inventoryItems.Clear();
    }
}
