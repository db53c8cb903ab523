using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>Finds the back stack of whatever walked into a site.</summary>
public static class StoneCarriers
{
    public static IStoneCarrier? of(SceneObject entered)
    {
        var own = entered.GetComponentInParent<IStoneCarrier>();
        if (own is not null) return own;
        return entered.GetComponentInChildren<IStoneCarrier>();
    }
}
