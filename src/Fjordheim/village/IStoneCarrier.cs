using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>
/// Whoever brings stone to a construction site: the hero's back stack. A site
/// only needs to know how many stones show and to take one.
/// </summary>
public interface IStoneCarrier
{
    /// <summary>Stones showing on the back.</summary>
    int stackIndex { get; }

    /// <summary>Takes one stone off the back and out of the inventory; null when there is none to give.</summary>
    SceneObject? getStoneInStack();
}
