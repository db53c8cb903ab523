namespace Fjordheim.Persistence;

/// <summary>Equipment slots; the values are stored in save files.</summary>
public enum EquipItemType
{
    None = 0,
    Sword = 1,
    Shield = 2,
    Helmet = 3,
}
