/*
 * Searches the entered object's parents, then its children, for an IStoneCarrier, and failing that
 * wraps a BackStackController found the same way; null means neither exists.
 */
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>Finds the back stack of whatever walked into a site.</summary>
public static class StoneCarriers
{
    public static IStoneCarrier? of(SceneObject entered)
    {
        var own = entered.GetComponentInParent<IStoneCarrier>() ?? entered.GetComponentInChildren<IStoneCarrier>();
        if (own is not null) return own;
        var back = entered.GetComponentInParent<BackStackController>() ?? entered.GetComponentInChildren<BackStackController>();
        // Made anew per call, so two lookups of one hero give different references.
        return back is null ? null : new HeroBack(back);
    }

    /// <summary>The hero's back stack as a site sees it.</summary>
    private sealed class HeroBack : IStoneCarrier
    {
        private readonly BackStackController _back;

        public HeroBack(BackStackController back) => _back = back;

        /// <summary>
        /// The wrapper may outlive its back stack; once that is destroyed it counts 0 stones and
        /// gives none.
        /// </summary>
        public int stackIndex => _back.IsDestroyed ? 0 : _back.stackIndex;

        public SceneObject? getStoneInStack(BuildingDataSO? site = null) => _back.IsDestroyed ? null : _back.getStoneInStack(site);
    }
}
