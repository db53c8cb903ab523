using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// A progress bar that fills toward its target at a steady pace and drops at
/// once when the target goes down. The bar stretches across its background; its
/// right edge is pulled in by the part still to fill.
/// </summary>
public sealed class UILevelGameProgress : Component
{
    public Image? _background;
    public Image? _progressBar;
    public RectTransform? _progressBarRectTransform;
    /// <summary>How much of its span the bar grows per second.</summary>
    public float _progressAnimateSpeed = 0.1f;
    public Vector2 _size;
    public float _ratio;
    public float _animatedRatioValue;

    /// <summary>The fill on show now, 0..1.</summary>
    public float shownRatio => _animatedRatioValue;
    public float targetRatio => _ratio;

    protected override void OnStart()
    {
        if (_progressBarRectTransform is not null) _size = _progressBarRectTransform.Size;
        _animatedRatioValue = 0f;
    }

    public void initialize() => update(0f);

    public void update(float fillRatio)
    {
        _ratio = fillRatio;
        if (_progressBar is not null) _progressBar.Enabled = fillRatio > float.Epsilon;
    }

    protected override void OnUpdate()
    {
        _animatedRatioValue = System.MathF.Min(_animatedRatioValue + Runtime.Clock.Delta * _progressAnimateSpeed, _ratio);
        var rect = _progressBarRectTransform;
        if (rect is null) return;
        // The width minus the size delta is the span the anchors give, whatever the offsets are now.
        float span = rect.Size.X - rect.SizeDelta.X;
        rect.OffsetMax = new Vector2(-(span * (1f - _animatedRatioValue)), rect.OffsetMax.Y);
    }

    /// <summary>A bar of <paramref name="size"/> under <paramref name="parent"/>: a dark track and a filling bar of <paramref name="fill"/>.</summary>
    public static UILevelGameProgress create(SceneNode parent, Vector2 anchor, Vector2 size, Engine.Rendering.Color fill, Vector2 anchoredPosition = default)
    {
        var root = UIBuilder.Element(parent, "LevelGameProgress", anchor, size, anchoredPosition);
        var background = UIBuilder.Image(root.Node, "Background", new Vector2(0.5f), size, new Engine.Rendering.Color(0.08f, 0.1f, 0.14f, 0.85f));
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = size.Y / 2f;
        background.RaycastTarget = false;
        var bar = UIBuilder.Image(root.Node, "Bar", new Vector2(0.5f), size, fill);
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = size.Y / 2f;
        bar.RaycastTarget = false;
        bar.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f));
        bar.Rect.OffsetMin = Vector2.Zero;
        bar.Rect.OffsetMax = Vector2.Zero;
        var widget = root.Object.AddComponent<UILevelGameProgress>();
        widget._background = background;
        widget._progressBar = bar;
        widget._progressBarRectTransform = bar.Rect;
        widget.initialize();
        return widget;
    }
}
