using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// The layout rectangle of an interface element, in its parent's rectangle:
/// anchors (fractions of the parent), a pivot (fraction of itself), a size
/// added to the anchored span, and the pivot's offset from the anchors.
/// Units are canvas units (the 1080 × 1920 reference), x right, y up.
/// The node's local position is kept in step, so node tweens move elements too.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchored;
    private Vector3 _written;
    private bool _hasWritten;

    public Vector2 AnchorMin { get => _anchorMin; set { Pull(); _anchorMin = value; Push(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Pull(); _anchorMax = value; Push(); } }
    public Vector2 Pivot { get => _pivot; set { Pull(); _pivot = value; Push(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Pull(); _sizeDelta = value; Push(); } }

    /// <summary>Where the pivot sits relative to the anchor point(s).</summary>
    public Vector2 AnchoredPosition
    {
        get { Pull(); return _anchored; }
        set { _anchored = value; Push(); }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            AnchoredPosition += delta * _pivot;
        }
    }

    /// <summary>Own size in canvas units for the parent's current size.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle relative to the own pivot: (x, y) = lower-left corner.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-size * _pivot, size);
        }
    }

    /// <summary>Sets anchors and pivot together (e.g. top-right: (1,1),(1,1),(1,1)) keeping the anchored position.</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2 pivot)
    {
        Pull();
        _anchorMin = min;
        _anchorMax = max;
        _pivot = pivot;
        Push();
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = Vector2.Zero;
        _anchored = Vector2.Zero;
        Push();
    }

    protected internal override void OnCreate() => Push();

    /// <summary>
    /// This element's pivot in its root canvas's space (centre origin, y up) and
    /// its accumulated scale; null when the element is under no canvas.
    /// </summary>
    public Canvas? CanvasPlacement(out Vector2 origin, out Vector2 scale)
    {
        origin = Vector2.Zero;
        scale = Vector2.One;
        SceneNode? canvasNode = null;
        Canvas? canvas = null;
        for (var n = Node; n is not null; n = n.Parent)
            if (n.Object.GetComponent<Canvas>() is { } c && c.IsRootCanvas) { canvasNode = n; canvas = c; break; }
        if (canvasNode is null) return null;
        Accumulate(Node, canvasNode, ref origin, ref scale);
        return canvas;
    }

    private static void Accumulate(SceneNode n, SceneNode top, ref Vector2 origin, ref Vector2 scale)
    {
        if (n == top || n.Parent is null) return;
        Accumulate(n.Parent, top, ref origin, ref scale);
        var lp = n.LocalPosition;
        var ls = n.LocalScale;
        origin += scale * new Vector2(lp.X, lp.Y);
        scale *= new Vector2(ls.X, ls.Y);
    }

    /// <summary>A view point (pixels, top-left origin) in this element's own space, for a screen canvas.</summary>
    public bool TryViewToLocal(Vector2 viewPoint, Vector2 viewSize, out Vector2 local)
    {
        local = default;
        var canvas = CanvasPlacement(out var origin, out var scale);
        if (canvas is null || canvas.RenderMode != CanvasRenderMode.ScreenSpace || scale.X == 0 || scale.Y == 0) return false;
        local = (canvas.ViewToCanvas(viewPoint, viewSize) - origin) / scale;
        return true;
    }

    /// <summary>Re-places the node after the parent's size may have changed (the layout pass calls it top-down).</summary>
    internal void Relayout()
    {
        Pull();
        Push();
    }

    /// <summary>Takes over a local position written by someone else (a tween, game code).</summary>
    private void Pull()
    {
        if (!_hasWritten || Object is null) return;
        var lp = Node.LocalPosition;
        if (lp == _written) return;
        _anchored = new Vector2(lp.X, lp.Y) - AnchorReference();
        _written = lp;
    }

    private void Push()
    {
        if (Object is null || !InsideInterface) return;
        var p = AnchorReference() + _anchored;
        var lp = new Vector3(p.X, p.Y, Node.LocalPosition.Z);
        if (lp != Node.LocalPosition) Node.LocalPosition = lp; // an unchanged layout must not dirty the tree below

        _written = lp;
        _hasWritten = true;
    }

    /// <summary>Only elements inside an interface tree are placed by their anchors; a canvas's own node stays where the scene puts it.</summary>
    private bool InsideInterface
    {
        get
        {
            var parent = Node.Parent;
            return parent is not null && (parent.Object.GetComponent<RectTransform>() is not null || parent.Object.GetComponent<Canvas>() is not null);
        }
    }

    /// <summary>The point the anchored position counts from, in the parent's pivot-relative space.</summary>
    private Vector2 AnchorReference()
    {
        var (min, size) = ParentRect();
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return min + size * anchor;
    }

    private Vector2 ParentSize() => ParentRect().Size;

    internal (Vector2 Min, Vector2 Size) ParentRect()
    {
        var parent = Node.Parent;
        if (parent is null) return (Vector2.Zero, Vector2.Zero);
        return RectOf(parent);
    }

    /// <summary>The rectangle a node offers its children: its own layout rect, a canvas's view rect, or nothing.</summary>
    internal static (Vector2 Min, Vector2 Size) RectOf(SceneNode node)
    {
        var canvas = node.Object.GetComponent<Canvas>();
        if (canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var size = canvas.CanvasSize;
            return (-size * 0.5f, size);
        }
        var rt = node.Object.GetComponent<RectTransform>();
        if (rt is not null) return rt.LocalRect;
        // A plain object in between passes its parent's rectangle through, shifted by its own position.
        if (node.Parent is null) return (Vector2.Zero, Vector2.Zero);
        var (pmin, psize) = RectOf(node.Parent);
        var lp = node.LocalPosition;
        return (pmin - new Vector2(lp.X, lp.Y), psize);
    }
}
