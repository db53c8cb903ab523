using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>One entry of the building order.</summary>
public sealed class Building
{
    public BuildingType buildingType;
    /// <summary>The name of the building's resource under "Buildings/".</summary>
    public string buildingName = "";
    public Template? building;
    /// <summary>The headquarters level needed before this entry can be found.</summary>
    public int minLevel = 1;
}
