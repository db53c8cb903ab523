using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Items;

/// <summary>An item's rarity; a template's rarity is also its step in its type's merge chain.</summary>
public enum Rarity { None, Common, Rare, Magic, Unique, Epic, Legendary }

/// <summary>What an item adds to the hero.</summary>
public enum PropertyType { None, Damage, Armor, Health }

/// <summary>One equipment template (designer data): saved items point at it by <see cref="id"/>.</summary>
public sealed class EquipItemSO : IEquipItemStats
{
    public int id;
    /// <summary>The template's step in its type's merge chain, from 1.</summary>
    public int groupId;
    public string itemName = "";
    // Written as names in the file; the saves keep the enum as a number, so the converter sits here.
    [JsonConverter(typeof(JsonStringEnumConverter<EquipItemType>))]
    public EquipItemType type;
    [JsonConverter(typeof(JsonStringEnumConverter<Rarity>))]
    public Rarity rarity;
    [JsonConverter(typeof(JsonStringEnumConverter<PropertyType>))]
    public PropertyType property;
    public int itemModelId;
    public string sprite = "";
    public int maxItemLevel = 1;
    public ItemStatSO itemStats = null!;

    int IEquipItemTemplate.id => id;
    EquipItemType IEquipItemStats.type => type;
    ItemStatSO IEquipItemStats.itemStats => itemStats;

    /// <summary>The title players read: "Rare Sword".</summary>
    public string title => $"{rarity} {type}";
}

/// <summary>How a rarity looks: its colour, and the cell colour behind an item of it.</summary>
public sealed class ItemRaritySO
{
    [JsonConverter(typeof(JsonStringEnumConverter<Rarity>))]
    public Rarity rarity;
    public string color = "#FFFFFF";
    public string background = "#404040";
}

/// <summary>The templates of the starting set, by id.</summary>
public sealed class StartingSet
{
    public int weapon;
    public int shield;
    public int helmet;
}

/// <summary>
/// The catalogue of every equipment template and the starting set, as the
/// designers keep them in items/items.json. A type's merge chain is its
/// templates in groupId order.
/// </summary>
public sealed class EquipItemListSO
{
    public const string FILE = "items/items.json";

    /// <summary>Every type's chain runs from Common to Legendary, one step per rarity.</summary>
    public static readonly int CHAIN_LENGTH = (int)Rarity.Legendary;

    public StartingSet starting = new();
    /// <summary>Most items the backpack holds besides the three worn ones; the backpack screen needs a cell for each.</summary>
    public int maxItemCapacity = 20;
    /// <summary>Template ids handed out in turn by boss and creature drops.</summary>
    public List<int> dropItems = new();
    public List<ItemRaritySO> rarities = new();
    public List<EquipItemSO> equipItems = new();

    /// <summary>The first template with <paramref name="id"/>, or null.</summary>
    public EquipItemSO? findItemById(int id)
    {
        foreach (var item in equipItems)
            if (item is not null && item.id == id) return item;
        return null;
    }

    /// <summary>The look of <paramref name="rarity"/>, or null when the designers gave it none.</summary>
    public ItemRaritySO? rarityOf(Rarity rarity)
    {
        foreach (var r in rarities)
            if (r is not null && r.rarity == rarity) return r;
        return null;
    }

    /// <summary>The merge chain of <paramref name="type"/>, in groupId order.</summary>
    public List<EquipItemSO> chainOf(EquipItemType type)
    {
        var chain = equipItems.FindAll(i => i is not null && i.type == type);
        chain.Sort((a, b) => a.groupId.CompareTo(b.groupId));
        return chain;
    }

    /// <summary>Faults a designer can make in the catalogue, as field and message.</summary>
    public List<(string field, string message)> check()
    {
        var faults = new List<(string, string)>();
        var seen = new Dictionary<int, int>();
        // (type, groupId) -> first entry, to name both halves of a doubled chain step.
        var steps = new Dictionary<(EquipItemType, int), int>();
        for (int i = 0; i < equipItems.Count; i++)
        {
            var t = equipItems[i];
            string at = $"equipItems[{i}]";
            if (t is null) { faults.Add((at, "an empty entry")); continue; }
            if (t.id == 0) faults.Add((at + ".id", "0 stands for \"no item\" in the saves; a template needs another id"));
            else if (seen.TryGetValue(t.id, out int first)) faults.Add((at + ".id", $"id {t.id} is already used by equipItems[{first}]; saved items would find only the first"));
            else seen[t.id] = i;

            if (t.type == EquipItemType.None) { faults.Add((at + ".type", "a template must be a Sword, Shield or Helmet")); continue; }
            if (t.groupId < 1 || t.groupId > CHAIN_LENGTH)
                faults.Add((at + ".groupId", $"groupId {t.groupId} is outside the chain's steps 1..{CHAIN_LENGTH}"));
            else if (!steps.TryAdd((t.type, t.groupId), i))
                faults.Add((at + ".groupId", $"the {t.type} chain has step {t.groupId} twice (also equipItems[{steps[(t.type, t.groupId)]}]); a merge would reach only one"));
            else if ((int)t.rarity != t.groupId)
                faults.Add((at + ".rarity", $"step {t.groupId} of the {t.type} chain must be {(Rarity)t.groupId}, not {t.rarity}"));
            if (t.maxItemLevel < 1) faults.Add((at + ".maxItemLevel", "an item needs at least level 1"));
            checkStats(faults, at, t);
        }
        foreach (EquipItemType type in new[] { EquipItemType.Sword, EquipItemType.Shield, EquipItemType.Helmet })
            for (int g = 1; g <= CHAIN_LENGTH; g++)
                if (!steps.ContainsKey((type, g)))
                    faults.Add(("equipItems", $"the {type} chain has no step {g} ({(Rarity)g}); the {(Rarity)(g - 1)} one could not merge"));
        if (maxItemCapacity < 1) faults.Add(("maxItemCapacity", $"{maxItemCapacity}: the backpack must hold at least one item, or every drop is lost"));
        if (dropItems is null || dropItems.Count == 0) faults.Add(("dropItems", "empty: bosses and creatures would have nothing to drop"));
        else
            for (int i = 0; i < dropItems.Count; i++)
                if (findItemById(dropItems[i]) is null) faults.Add(($"dropItems[{i}]", $"no template has id {dropItems[i]}"));
        for (int r = (int)Rarity.Common; r <= (int)Rarity.Legendary; r++)
        {
            var look = rarityOf((Rarity)r);
            if (look is null) faults.Add(("rarities", $"{(Rarity)r} has no look; its items would show no cell colour"));
            else if (look.color is null || look.background is null || !Engine.Rendering.Color.TryParseHex(look.color, out _) || !Engine.Rendering.Color.TryParseHex(look.background, out _))
                faults.Add(("rarities", $"{(Rarity)r}: '{look.color}' and '{look.background}' must be colours written #RRGGBB"));
        }
        checkStarting(faults, "starting.weapon", starting.weapon, EquipItemType.Sword);
        checkStarting(faults, "starting.shield", starting.shield, EquipItemType.Shield);
        checkStarting(faults, "starting.helmet", starting.helmet, EquipItemType.Helmet);
        return faults;
    }

    private static void checkStats(List<(string, string)> faults, string at, EquipItemSO t)
    {
        var s = t.itemStats;
        if (s is null) { faults.Add((at + ".itemStats", "missing: the item would add nothing to the hero")); return; }
        at += ".itemStats";
        positive(faults, at + ".initValue", s.initValue);
        positive(faults, at + ".valueCo", s.valueCo);
        positive(faults, at + ".priceCo", s.priceCo);
        if (!float.IsFinite(s.valueK)) faults.Add((at + ".valueK", $"{s.valueK} is not a finite number"));
        // A shield's armour is armorCo per level; the other kinds leave it at 0.
        if (t.type == EquipItemType.Shield) positive(faults, at + ".armorCo", s.armorCo);
        else if (!float.IsFinite(s.armorCo) || s.armorCo < 0f) faults.Add((at + ".armorCo", $"{s.armorCo} must be a finite number not below 0"));
    }

    private static void positive(List<(string, string)> faults, string field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f) faults.Add((field, $"{value} must be a finite number above 0"));
    }

    private void checkStarting(List<(string, string)> faults, string field, int id, EquipItemType type)
    {
        var t = findItemById(id);
        if (t is null) faults.Add((field, $"no template has id {id}"));
        else if (t.type != type) faults.Add((field, $"template {id} is a {t.type}, not a {type}"));
    }
}
