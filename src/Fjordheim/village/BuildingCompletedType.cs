namespace Fjordheim.Village;

/// <summary>Why the village hears of a finished building; the values are shared with other parts.</summary>
public enum BuildingCompletedType
{
    Build = 0,
    Upgrade = 1,
}
