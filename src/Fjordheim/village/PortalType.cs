namespace Fjordheim.Village;

/// <summary>Red portals lead to the enemy villages, green ones home. Stored as its number.</summary>
public enum PortalType
{
    Red = 0,
    Green = 1,
}
