using System;
using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>One equipment item the player owns. An empty record (no template) stands for "no item".</summary>
public class InventoryItem
{
    /// <summary>Far above any template's highest level; a stored level beyond it is damage.</summary>
    public const int MAX_ITEM_LEVEL = 10000;

    public string id = "";
    public int itemLevel = 1;
    public int equipItemId;
    /// <summary>
    /// How many of the item's levels were bought with gold (the rest came from adverts).
    /// A merge refunds only these, so it never pays out gold nobody spent. Saves from
    /// before the count had every level bought, and the data migration writes them so.
    /// </summary>
    public int paidLevels;

    /// <summary>
    /// Finds a template by id in the game's item catalogue; installed at start-up.
    /// Without it no item resolves, which reads as "no item" rather than a crash.
    /// </summary>
    public static Func<int, IEquipItemTemplate?>? catalogueLookup;

    /// <summary>
    /// Templates laid over the catalogue (a tool's or a test's own); an id it does
    /// not know still comes from the catalogue.
    /// </summary>
    public static Func<int, IEquipItemTemplate?>? templateLookup;

    public IEquipItemTemplate? equipItemSO => templateLookup?.Invoke(equipItemId) ?? catalogueLookup?.Invoke(equipItemId);

    public bool hasItem => equipItemSO != null;

    /// <summary>Puts a loaded item's values back in range; <paramref name="name"/> says where it sits.</summary>
    public void checkLoadedValues(string name, List<string> corrections)
    {
        if (itemLevel < 1 || itemLevel > MAX_ITEM_LEVEL)
        {
            int clamped = Math.Clamp(itemLevel, 1, MAX_ITEM_LEVEL);
            corrections.Add($"{name}.itemLevel {itemLevel} -> {clamped}");
            itemLevel = clamped;
        }
        int paidMost = itemLevel - 1;
        if (paidLevels < 0 || paidLevels > paidMost)
        {
            int clamped = Math.Clamp(paidLevels, 0, paidMost);
            corrections.Add($"{name}.paidLevels {paidLevels} -> {clamped}");
            paidLevels = clamped;
        }
        if (equipItemId < 0)
        {
            // Template ids are never negative: the item is "no item", as an unknown id reads.
            corrections.Add($"{name}.equipItemId {equipItemId} -> 0");
            equipItemId = 0;
        }
        if (id is null)
        {
            corrections.Add($"{name}.id null -> \"\"");
            id = "";
        }
    }

    /// <summary>
    /// A fresh id from the world's seeded id source, so a replay makes the same items; outside a world
    /// (tools, tests without one) a system one. Either way a version-4 GUID in the hyphenated
    /// 8-4-4-4-12 lower-case form ("D"), the form saves have always held.
    /// </summary>
    public static string newId()
    {
        if (!Fjordheim.Engine.Core.Runtime.HasCurrent) return Guid.NewGuid().ToString("D");
        var ids = Fjordheim.Engine.Core.Runtime.Current.Ids;
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < 16; i += 4) System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes[i..], ids.NextUInt());
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }

    public static InventoryItem create(int itemLevel, IEquipItemTemplate? equipItemSO) => new()
    {
        id = newId(),
        itemLevel = itemLevel,
        equipItemId = equipItemSO?.id ?? 0,
    };
}
