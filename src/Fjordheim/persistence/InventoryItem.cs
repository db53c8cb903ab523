using System;

namespace Fjordheim.Persistence;

/// <summary>One equipment item the player owns. An empty record (no template) stands for "no item".</summary>
public class InventoryItem
{
    public string id = "";
    public int itemLevel = 1;
    public int equipItemId;

    /// <summary>
    /// Finds a template by id; installed by the item catalogue at start-up. Without
    /// it no item resolves, which reads as "no item" rather than a crash.
    /// </summary>
    public static Func<int, IEquipItemTemplate?>? templateLookup;

    public IEquipItemTemplate? equipItemSO => templateLookup?.Invoke(equipItemId);

    public bool hasItem => equipItemSO != null;

    public static InventoryItem create(int itemLevel, IEquipItemTemplate? equipItemSO) => new()
    {
        // "D" is the hyphenated 8-4-4-4-12 lower-case form.
        id = Guid.NewGuid().ToString("D"),
        itemLevel = itemLevel,
        equipItemId = equipItemSO?.id ?? 0,
    };
}
