using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Tweens;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>Tweens of interface values; each belongs to the element's object and dies with it.</summary>
public static class UITweens
{
    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        r.Runtime.Tweens.Add(new Vector2Tween(r.Object, () => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration));

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 to, float duration) =>
        r.Runtime.Tweens.Add(new Vector2Tween(r.Object, () => r.SizeDelta, v => r.SizeDelta = v, to, duration));

    /// <summary>Hops to an anchored position along <paramref name="jumps"/> arcs of height <paramref name="power"/> canvas units.</summary>
    public static Tween TweenAnchoredJump(this RectTransform r, Vector2 to, float power, int jumps, float duration) =>
        r.Runtime.Tweens.Add(new JumpTween(r.Object,
            () => new Vector3(r.AnchoredPosition, 0), v => r.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(to, 0), power, jumps, duration));

    public static Tween TweenFieldOfView(this Camera camera, float to, float duration) =>
        camera.Runtime.Tweens.Add(new FloatTween(camera.Object, () => camera.FieldOfView, v => camera.FieldOfView = v, to, duration));
}
