using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>Where a kind of building stands in the home village.</summary>
public sealed class BuildingPosition
{
    public BuildingType buildingType;
    public SceneNode? positionHolder;
}
