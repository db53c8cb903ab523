using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, laid out against the reference size scaled to the view.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the world (health bars, labels); one canvas unit is one node unit.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface elements. Screen canvases draw in order of
/// <see cref="SortingOrder"/> (higher on top), then in the order they were
/// switched on; world canvases draw under every screen canvas, far to near.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    private int _enableSerial;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;
    /// <summary>0 scales with the view's width, 1 with its height; between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    internal int EnableSerial => _enableSerial;

    /// <summary>View pixels per canvas unit for the view the input refers to.</summary>
    public float ScaleFactor => ScaleFactorFor(Runtime.Input.ViewSize);

    public float ScaleFactorFor(Vector2 viewSize)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
        var reference = ReferenceResolution;
        if (viewSize.X <= 0 || viewSize.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(viewSize.X / reference.X), logH = MathF.Log2(viewSize.Y / reference.Y);
        float fit = MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        return fit * UISystem.For(Runtime).InterfaceScale;
    }

    /// <summary>The canvas's extent in canvas units: the view divided by the scale for screen canvases.</summary>
    public Vector2 CanvasSize => CanvasSizeFor(Runtime.Input.ViewSize);

    public Vector2 CanvasSizeFor(Vector2 viewSize)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100, 100);
        return viewSize / ScaleFactorFor(viewSize);
    }

    /// <summary>A point in this screen canvas's space (centre origin, y up) to view pixels (top-left origin).</summary>
    public Vector2 CanvasToView(Vector2 canvasPoint, Vector2 viewSize)
    {
        float s = ScaleFactorFor(viewSize);
        return new Vector2(viewSize.X * 0.5f + canvasPoint.X * s, viewSize.Y * 0.5f - canvasPoint.Y * s);
    }

    public Vector2 ViewToCanvas(Vector2 viewPoint, Vector2 viewSize)
    {
        float s = ScaleFactorFor(viewSize);
        return new Vector2((viewPoint.X - viewSize.X * 0.5f) / s, (viewSize.Y * 0.5f - viewPoint.Y) / s);
    }

    /// <summary>True when no canvas above this one in the tree takes over its drawing.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Node.Parent; p is not null; p = p.Parent)
                if (p.Object.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        var ui = UISystem.For(Runtime);
        _enableSerial = ui.NextSerial();
        ui.Register(this);
        EventSystem.Ensure(Runtime);
    }

    protected internal override void OnDisable() => UISystem.For(Runtime).Unregister(this);
}
