using Fjordheim.Items;
using Fjordheim.Persistence;

namespace Fjordheim.UI.BackPack;

/// <summary>What the backpack screen reads of an item: its template, as the catalogue knows it.</summary>
public static class BackPackItems
{
    /// <summary>The item's template, or null for no item or an id no template has.</summary>
    public static EquipItemSO? templateOf(InventoryItem? item) => item?.equipItemSO as EquipItemSO;

    public static EquipItemType typeOf(InventoryItem? item) => templateOf(item)?.type ?? EquipItemType.None;
}
