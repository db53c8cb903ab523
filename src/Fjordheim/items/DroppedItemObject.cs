using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.Items;

/// <summary>One item on its way from the fight to the backpack button, with light rays turning behind it.</summary>
public sealed class DroppedItemObject : Component
{
    public const float RAY_DEGREES_PER_SECOND = 100f;

    public RectTransform? uiCellObject;
    public ItemPicture? uiCellItemObject;
    public Image? sunShineEffect;

    protected override void OnUpdate()
    {
        if (sunShineEffect is null) return;
        var n = sunShineEffect.Object.Node;
        var e = n.LocalEulerAngles;
        n.LocalEulerAngles = e with { Z = (e.Z + RAY_DEGREES_PER_SECOND * Runtime.Clock.Delta) % 360f };
    }
}
