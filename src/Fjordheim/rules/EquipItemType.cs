namespace Fjordheim.Rules;

/// <summary>Equipment slot kinds, numbered as the save files store them.</summary>
public enum EquipItemType
{
    None = 0,
    Sword = 1,
    Shield = 2,
    Helmet = 3,
}
