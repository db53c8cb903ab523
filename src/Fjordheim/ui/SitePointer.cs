using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Village;

namespace Fjordheim.UI;

/// <summary>
/// Where the next site is while it is off the screen: a badge with the stone
/// icon and the site's counter, held at the edge of the view on the line from
/// the middle of the screen toward the site, its tip pointing the way. It keeps
/// out of the way while the camera is on a trip (the trip shows the site) and
/// while a popup is open.
/// </summary>
public sealed class SitePointer : Component
{
    /// <summary>The canvas this pointer lives on, in its reference units (bottom-left origin).</summary>
    public static readonly Vector2 REFERENCE = new(1080f, 1920f);
    /// <summary>How far in from each edge the badge's centre stays: clear of the resource bar at the top and the hint at the bottom.</summary>
    public const float INSET_SIDE = 110f;
    public const float INSET_TOP = 300f;
    public const float INSET_BOTTOM = 260f;
    /// <summary>A site closer than this to the edge of the view counts as off screen: its counter would be cut.</summary>
    public const float ON_SCREEN_MARGIN = 60f;
    /// <summary>The point aimed at: the site's middle, a little above the ground.</summary>
    public const float AIM_HEIGHT = 1.5f;

    public RectTransform? _badge;
    public RectTransform? _tip;
    public TextLabel? _counter;
    public CanvasGroup? _group;

    private VillageGenerator? _generator;

    /// <summary>The site pointed at now, or null while the pointer is hidden.</summary>
    public BaseBuilding? target { get; private set; }

    /// <summary>The badge's centre on the canvas while it shows.</summary>
    public Vector2 badgePosition => _badge?.AnchoredPosition ?? Vector2.Zero;

    public bool isShowing => target is not null;

    protected override void OnLateUpdate()
    {
        target = null;
        var site = openSite();
        if (site is not null && !busy() && CameraViews.PictureCamera(Runtime) is { } camera)
        {
            var at = site.Node.Position + new Vector3(0f, AIM_HEIGHT, 0f);
            if (edgePoint(camera, at, out var position, out float angle))
            {
                target = site;
                place(position, angle, site);
            }
        }
        if (_group is not null) _group.Alpha = target is null ? 0f : 1f;
    }

    /// <summary>The newest site of the village that still takes stone.</summary>
    private BaseBuilding? openSite()
    {
        if (_generator is null || _generator.IsDestroyed) _generator = Runtime.FindFirst<VillageGenerator>();
        if (_generator is null) return null;
        var placed = _generator.placedBuildings;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var o = placed[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<BaseBuilding>() is { } b && !b.completed && !b.buildingData.constructionCompleted) return b;
        }
        return null;
    }

    private bool busy()
    {
        if (CameraManager.hasInstance && CameraManager.instance.hasTransaction) return true;
        return PopupManager.hasInstance && PopupManager.instance.activePopups.Count > 0;
    }

    /// <summary>
    /// Where on the inset edge the badge goes for a world point, and the way it points
    /// (degrees, counter-clockwise from the right); false when the point is on screen.
    /// </summary>
    public static bool edgePoint(Camera camera, Vector3 world, out Vector2 position, out float angle)
    {
        position = default;
        angle = 0f;
        var s = camera.WorldToScreen(world, REFERENCE);
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return false;
        // Canvas units count up from the bottom; the screen counts down from the top.
        var p = new Vector2(s.X, REFERENCE.Y - s.Y);
        bool inFront = s.Z > camera.Near;
        if (inFront && p.X >= ON_SCREEN_MARGIN && p.X <= REFERENCE.X - ON_SCREEN_MARGIN
            && p.Y >= ON_SCREEN_MARGIN && p.Y <= REFERENCE.Y - ON_SCREEN_MARGIN) return false;

        var centre = REFERENCE / 2f;
        var d = p - centre;
        // Behind the camera the projection comes out mirrored.
        if (!inFront) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        float halfW = centre.X - INSET_SIDE;
        float up = REFERENCE.Y - INSET_TOP - centre.Y, down = centre.Y - INSET_BOTTOM;
        float scaleX = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : halfW / MathF.Abs(d.X);
        float scaleY = d.Y >= 0f ? (d.Y < 1e-6f ? float.MaxValue : up / d.Y) : down / -d.Y;
        position = centre + d * MathF.Min(scaleX, scaleY);
        angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return true;
    }

    private void place(Vector2 position, float angle, BaseBuilding site)
    {
        if (_badge is not null) _badge.AnchoredPosition = position;
        if (_tip is not null)
        {
            float a = angle * MathF.PI / 180f;
            _tip.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62f;
            // A square shows a corner at 45 degrees; turned by angle - 45 that corner points the way.
            _tip.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, angle - 45f));
        }
        if (_counter is not null && site._textMesh is { } text) _counter.Text = text.Text;
    }

    public static SitePointer create(Runtime runtime)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "SitePointerCanvas", 13);
        var root = UIBuilder.Element(canvas.Node, "SitePointer", Vector2.Zero, REFERENCE, Vector2.Zero, Vector2.Zero);
        var group = root.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;

        var badge = UIBuilder.Element(root.Node, "Badge", Vector2.Zero, new Vector2(150f, 150f), REFERENCE / 2f, new Vector2(0.5f));
        var tip = UIBuilder.Image(badge.Node, "Tip", new Vector2(0.5f), new Vector2(64f, 64f), new Color(1f, 0.86f, 0.3f));
        tip.RaycastTarget = false;
        var disc = UIBuilder.Image(badge.Node, "Disc", new Vector2(0.5f), new Vector2(124f, 124f), new Color(1f, 0.86f, 0.3f));
        disc.Shape = ImageShape.Circle;
        disc.RaycastTarget = false;
        var inner = UIBuilder.Image(badge.Node, "Inner", new Vector2(0.5f), new Vector2(108f, 108f), new Color(0.1f, 0.12f, 0.16f, 0.92f));
        inner.Shape = ImageShape.Circle;
        inner.RaycastTarget = false;
        var icon = UIBuilder.Image(badge.Node, "Stone", new Vector2(0.5f), new Vector2(58f, 58f), Color.White, new Vector2(0f, 16f));
        icon.Icon = "stone";
        icon.RaycastTarget = false;
        var counter = UIBuilder.Text(badge.Node, "Counter", "", new Vector2(0.5f), new Vector2(150f, 48f), 40f, Color.White, new Vector2(0f, -28f));
        counter.Bold = true;
        counter.OutlineWidth = 3f;

        var pointer = root.Object.AddComponent<SitePointer>();
        pointer._badge = badge;
        pointer._tip = tip.Rect;
        pointer._counter = counter;
        pointer._group = group;
        return pointer;
    }
}
