using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Something an interface draws: it has a colour and, when <see cref="RaycastTarget"/>
/// is on, catches pointer hits over its rectangle (a panel that catches hits blocks
/// whatever lies below it). A disabled graphic neither draws nor catches hits.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Says the element is solid: while one such element, fully opaque, covers the whole
    /// view (a full-screen menu's backdrop), nothing of the 3D world can show and the
    /// renderer leaves the world's picture out.
    /// </summary>
    public bool HidesWorld { get; set; }

    public RectTransform Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
            return _rect;
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void OnCreate() => _ = Rect;

    /// <summary>Adds this graphic's draw items for a laid-out rectangle.</summary>
    internal abstract void Emit(in UIEmitContext context, List<UIDrawItem> items);

    public Tween TweenAlpha(float to, float duration) =>
        Runtime.Tweens.Add(new FloatTween(Object, () => Alpha, v => Alpha = v, to, duration));

    public Tween TweenColor(Color to, float duration) =>
        Runtime.Tweens.Add(new Vector4Tween(Object, () => Color.ToVector4(), v => Color = Color.FromVector4(v), to.ToVector4(), duration));
}

/// <summary>Where a graphic lands on screen this pass.</summary>
internal readonly record struct UIEmitContext(ScreenRect Rect, float Rotation, float Alpha, float PixelsPerUnit, float Depth, Color Tint);
