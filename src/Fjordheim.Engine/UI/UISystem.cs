using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fjordheim.Engine.UI;

/// <summary>
/// The interface of one runtime: the canvases and world texts that are on, the
/// layout pass that places every element in view pixels, the draw list the
/// renderer paints (back to front) and the hit test that finds the topmost
/// element catching the pointer. Drawing and hit testing share one order, so
/// what is drawn on top is what gets the click.
/// </summary>
public sealed class UISystem
{
    private static readonly ConditionalWeakTable<Runtime, UISystem> _all = new();

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<ElementRecord> _records = new();
    private readonly List<(float Depth, Canvas? Canvas, WorldText? Text)> _world = new();
    private readonly List<Canvas> _screen = new();
    private int _serial;
    private Camera? _layoutCamera;
    private Vector2 _layoutView;

    private UISystem(Runtime runtime) => _runtime = runtime;

    public static UISystem For(Runtime runtime) => _all.GetValue(runtime, static rt => new UISystem(rt));

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Raised as a player (or a script acting as one) clicks a button or toggle.</summary>
    public event Action<Selectable>? Clicked;

    internal void RaiseClicked(Selectable widget) => Clicked?.Invoke(widget);

    private float _interfaceScale = 1f;

    /// <summary>The player's interface size on screen canvases (1 = as designed); kept to a range where the interface still works.</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>
    /// Turns a text key into the words a runtime's labels show, or hands back what it was
    /// given when that is no key. Set once by the game; null shows every label as set.
    /// </summary>
    public static Func<Runtime, string, string>? TextLookup { get; set; }

    internal static string LookUp(Component label, string text)
    {
        if (text.Length == 0 || label.Object is null) return text;
        var lookup = TextLookup;
        return lookup is null ? text : lookup(label.Runtime, text);
    }

    /// <summary>
    /// How wide a text is drawn at a pixel size, in view pixels. The host that owns the
    /// font sets it; until then an estimate of an average glyph stands in, so wrapping
    /// still breaks lines where a real font roughly would.
    /// </summary>
    public Func<string, float, float> TextWidth { get; set; } = EstimateTextWidth;

    /// <summary>Half a pixel size per character: near the average of a proportional font's glyphs.</summary>
    public static float EstimateTextWidth(string text, float pixelSize) => text.Length * pixelSize * 0.5f;

    internal EventSystem? Events { get; set; }
    internal AdvertOverlay? Overlay { get; set; }
    internal int JoystickCount { get; set; }

    /// <summary>True while an on-screen joystick widget is on; the host then leaves the drawing of the drag ring to it.</summary>
    public bool HasJoystickWidget => JoystickCount > 0;

    /// <summary>True when an element that catches hits lies under the view point (the host keeps such drags away from the joystick).</summary>
    public bool IsPointerOverElement(Vector2 viewPoint) => HitTest(viewPoint, _runtime.Input.ViewSize, null) is not null;

    internal int NextSerial() => ++_serial;
    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(WorldText t) { if (!_texts.Contains(t)) _texts.Add(t); }
    internal void Unregister(WorldText t) => _texts.Remove(t);

    /// <summary>Everything to paint this frame, back to front, in view pixels.</summary>
    public void BuildDrawList(Vector2 viewSize, Camera? camera, List<UIDrawItem> items)
    {
        items.Clear();
        Layout(viewSize, camera);
        foreach (var r in _records)
        {
            if (r.Text is not null) { EmitWorldText(r, items); continue; }
            r.Graphic!.Emit(new UIEmitContext(r.Rect, r.Rotation, r.Alpha, r.PixelsPerUnit, r.Depth, r.Tint), items);
        }
    }

    /// <summary>The topmost element catching hits at a view point, or null.</summary>
    public Graphic? HitTest(Vector2 viewPoint, Vector2 viewSize, Camera? camera)
    {
        Layout(viewSize, camera);
        for (int i = _records.Count - 1; i >= 0; i--)
        {
            var r = _records[i];
            if (r.Graphic is null || !r.Blocks || !r.Graphic.RaycastTarget) continue;
            if (r.Rect.Contains(viewPoint)) return r.Graphic;
        }
        return null;
    }

    /// <summary>
    /// True when an opaque element that hides the world covers the whole view this frame
    /// (see <see cref="Graphic.HidesWorld"/>): drawing the 3D behind it would be wasted.
    /// </summary>
    public bool IsWorldHidden(Vector2 viewSize, Camera? camera)
    {
        Layout(viewSize, camera);
        var view = new ScreenRect(0f, 0f, viewSize.X, viewSize.Y);
        foreach (var r in _records)
        {
            if (r.Graphic is not { HidesWorld: true } g) continue;
            if (g.Color.A * r.Alpha * r.Tint.A < 0.999f || r.Rotation != 0f) continue;
            if (r.Rect.X <= view.X && r.Rect.Y <= view.Y && r.Rect.Right >= view.Right && r.Rect.Bottom >= view.Bottom) return true;
        }
        return false;
    }

    /// <summary>Where an element lands on screen (its rectangle in view pixels), if it is drawn at all.</summary>
    public ScreenRect? ScreenRectOf(Graphic g, Vector2 viewSize, Camera? camera)
    {
        Layout(viewSize, camera);
        foreach (var r in _records) if (r.Graphic == g) return r.Rect;
        return null;
    }

    public Camera? DefaultCamera() => CameraViews.PictureCamera(_runtime) ?? Camera.Main;

    // ---------------------------------------------------------------- layout

    private struct ElementRecord
    {
        public Graphic? Graphic;
        public WorldText? Text;
        public ScreenRect Rect;
        public float Rotation;
        public float Alpha;
        public bool Blocks;
        public float PixelsPerUnit;
        public float Depth;
        public Color Tint;
    }

    private readonly struct Frame
    {
        public Frame(Canvas canvas, Vector2 viewSize, Camera? camera)
        {
            Canvas = canvas;
            ViewSize = viewSize;
            Camera = camera;
            Scale = canvas.ScaleFactorFor(viewSize);
            World = canvas.RenderMode == CanvasRenderMode.WorldSpace;
            ToWorld = canvas.Node.LocalToWorld;
        }

        public Canvas Canvas { get; }
        public Vector2 ViewSize { get; }
        public Camera? Camera { get; }
        public float Scale { get; }
        public bool World { get; }
        public Matrix4x4 ToWorld { get; }
    }

    private void Layout(Vector2 viewSize, Camera? camera)
    {
        _records.Clear();
        camera ??= DefaultCamera();
        _layoutCamera = camera;
        _layoutView = viewSize;
        _world.Clear();
        _screen.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (c.RenderMode == CanvasRenderMode.ScreenSpace) { _screen.Add(c); continue; }
            if (camera is null) continue;
            float depth = CameraViews.WorldToView(camera, c.Node.Position, viewSize).Z;
            if (depth > camera.Near) _world.Add((depth, c, null));
        }
        if (camera is not null)
            foreach (var t in _texts)
            {
                if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text)) continue;
                float depth = CameraViews.WorldToView(camera, t.Node.Position, viewSize).Z;
                if (depth > camera.Near) _world.Add((depth, null, t));
            }
        // Far to near, then screen canvases by sorting order and the order they came on.
        _world.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        _screen.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableSerial.CompareTo(b.EnableSerial));

        foreach (var (depth, canvas, text) in _world)
        {
            if (canvas is not null) Visit(canvas.Node, true, Vector2.Zero, Vector2.One, 0f, 1f, true, new Frame(canvas, viewSize, camera));
            else _records.Add(new ElementRecord { Text = text, Depth = depth });
        }
        foreach (var c in _screen) Visit(c.Node, true, Vector2.Zero, Vector2.One, 0f, 1f, true, new Frame(c, viewSize, camera));
    }

    private void Visit(SceneNode node, bool isRoot, Vector2 parentOrigin, Vector2 parentScale, float parentRotation,
                       float alpha, bool blocks, in Frame f)
    {
        var o = node.Object;
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<RectTransform>();
        Vector2 origin = parentOrigin, scale = parentScale;
        float rotation = parentRotation;
        if (!isRoot)
        {
            rect?.Relayout();
            var lp = node.LocalPosition;
            origin = parentOrigin + parentScale * new Vector2(lp.X, lp.Y);
            var ls = node.LocalScale;
            scale = parentScale * new Vector2(ls.X, ls.Y);
            if (node.LocalRotation != Quaternion.Identity) rotation += EulerMath.ToEuler(node.LocalRotation).Z;
        }

        Vector2 min, size;
        if (isRoot && !f.World) { size = f.Canvas.CanvasSizeFor(f.ViewSize); min = -size * 0.5f; }
        else if (rect is not null) (min, size) = rect.LocalRect;
        else { min = Vector2.Zero; size = Vector2.Zero; }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
            else if (comp is GridLayoutGroup grid && grid.Enabled) grid.Arrange();
        }

        bool placed = false;
        ScreenRect screen = default;
        float ppu = 0f, depth = 0f;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            if (!placed)
            {
                placed = true;
                if (!Place(origin + scale * min, origin + scale * (min + size), in f, out screen, out ppu, out depth)) return;
                ppu *= MathF.Abs(scale.Y);
            }
            if (graphic is CameraView view && !f.World) view.Place(screen, f.ViewSize);
            var tint = o.GetComponent<Selectable>()?.CurrentTint ?? Color.White;
            _records.Add(new ElementRecord
            {
                Graphic = graphic, Rect = screen, Rotation = rotation, Alpha = alpha, Blocks = blocks,
                PixelsPerUnit = ppu, Depth = depth, Tint = tint,
            });
        }

        for (int i = 0; i < node.ChildCount; i++)
            Visit(node.GetChild(i), false, origin, scale, rotation, alpha, blocks, in f);
    }

    /// <summary>Canvas-space corners to a view rectangle; false when a world canvas is behind the camera.</summary>
    private static bool Place(Vector2 a, Vector2 b, in Frame f, out ScreenRect rect, out float pixelsPerUnit, out float depth)
    {
        if (!f.World)
        {
            var va = f.Canvas.CanvasToView(a, f.ViewSize);
            var vb = f.Canvas.CanvasToView(b, f.ViewSize);
            rect = ScreenRect.FromCorners(va, vb);
            pixelsPerUnit = f.Scale;
            depth = 0f;
            return true;
        }
        var cam = f.Camera!;
        var p0 = CameraViews.WorldToView(cam, Vector3.Transform(new Vector3(a.X, a.Y, 0), f.ToWorld), f.ViewSize);
        var p1 = CameraViews.WorldToView(cam, Vector3.Transform(new Vector3(b.X, a.Y, 0), f.ToWorld), f.ViewSize);
        var p2 = CameraViews.WorldToView(cam, Vector3.Transform(new Vector3(b.X, b.Y, 0), f.ToWorld), f.ViewSize);
        var p3 = CameraViews.WorldToView(cam, Vector3.Transform(new Vector3(a.X, b.Y, 0), f.ToWorld), f.ViewSize);
        depth = (p0.Z + p2.Z) * 0.5f;
        if (p0.Z <= cam.Near || p1.Z <= cam.Near || p2.Z <= cam.Near || p3.Z <= cam.Near)
        {
            rect = default; pixelsPerUnit = 0f;
            return false;
        }
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        rect = new ScreenRect(minX, minY, maxX - minX, maxY - minY);
        // Pixels per canvas unit from how long one unit up the canvas looks at its middle.
        var mid = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
        var m0 = CameraViews.WorldToView(cam, Vector3.Transform(new Vector3(mid.X, mid.Y, 0), f.ToWorld), f.ViewSize);
        var m1 = CameraViews.WorldToView(cam, Vector3.Transform(new Vector3(mid.X, mid.Y + 1f, 0), f.ToWorld), f.ViewSize);
        pixelsPerUnit = new Vector2(m1.X - m0.X, m1.Y - m0.Y).Length();
        return true;
    }

    private void EmitWorldText(in ElementRecord r, List<UIDrawItem> items)
    {
        var t = r.Text!;
        var cam = _layoutCamera;
        if (cam is null) return;
        var view = CameraViews.WorldToView(cam, t.Node.Position, _layoutView);
        var (_, vpSize) = CameraViews.ViewportPixels(cam, _layoutView);
        float pxPerUnit = vpSize.Y / (2f * view.Z * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        float size = t.CharacterSize * MathF.Abs(t.Node.LossyScale.Y) * pxPerUnit;
        if (size < 1f) return;
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = new ScreenRect(view.X, view.Y, 0, 0),
            Color = t.Color,
            Icon = "",
            Text = t.Text,
            FontSize = size,
            Alignment = t.Alignment,
            OutlineColor = t.OutlineColor.WithAlpha(t.OutlineColor.A * t.Color.A),
            OutlineWidth = t.Outline * size,
            Bold = t.Bold,
            Depth = view.Z,
        });
    }

}
