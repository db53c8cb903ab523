using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>
/// Whoever brings stone to a construction site: the hero's back stack. A site
/// only needs to know how many stones show and to take one.
/// </summary>
public interface IStoneCarrier
{
    /// <summary>Stones showing on the back.</summary>
    int stackIndex { get; }

    /// <summary>
    /// Takes one stone off the back and out of the inventory; null when there is none to give.
    /// With a <paramref name="site"/>, the stone is credited to it in the same step and both
    /// records are committed as one, so no kill can lose it between hero and site.
    /// </summary>
    SceneObject? getStoneInStack(BuildingDataSO? site = null);
}
