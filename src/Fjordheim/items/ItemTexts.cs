using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Items;

/// <summary>The words items are shown with, in the player's language.</summary>
public static class ItemTexts
{
    public static string rarityName(Rarity rarity) => Texts.get(TextKeys.itemWord("rarity", rarity));

    public static string typeName(EquipItemType type) => Texts.get(TextKeys.itemWord("type", type));

    public static string propertyName(PropertyType property) => Texts.get(TextKeys.itemWord("property", property));

    /// <summary>"Rare Sword".</summary>
    public static string title(EquipItemSO template) => Texts.format(TextKeys.ITEM_TITLE, rarityName(template.rarity), typeName(template.type));

    public static string level(int itemLevel) => Texts.format(TextKeys.LEVEL, itemLevel);

    /// <summary>The picture beside a property: the blade for damage, the shield for armour, the heart for health.</summary>
    public static string propertyIcon(PropertyType property) => property switch
    {
        PropertyType.Damage => "sword",
        PropertyType.Armor => "shield",
        PropertyType.Health => "heart",
        _ => "star",
    };
}
