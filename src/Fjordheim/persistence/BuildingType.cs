namespace Fjordheim.Persistence;

/// <summary>Kinds of home-village buildings; the values are stored in save files.</summary>
public enum BuildingType
{
    Main = 0,
    Shop = 1,
    Tower = 2,
    Hospital = 3,
    Quarry = 4,
    Blacksmith = 5,
    Barracks = 6,
    Portal = 7,
    Wall = 8,
}
