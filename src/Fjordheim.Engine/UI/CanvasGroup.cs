using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Fades a whole branch of the interface and decides whether it takes part in
/// pointer hits and whether its buttons respond. Nested groups multiply.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>When false nothing in the branch catches pointer hits: the pointer reaches what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;

    public Tween TweenAlpha(float to, float duration) =>
        Runtime.Tweens.Add(new FloatTween(Object, () => Alpha, v => Alpha = v, to, duration));
}
