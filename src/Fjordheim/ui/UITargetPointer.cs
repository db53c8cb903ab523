using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// An arrow held inside the edge of the screen toward the nearest attacker
/// during a raid, or toward the red portal once a village is conquered. It
/// hides while its target is on the screen and when there is none.
/// </summary>
public sealed class UITargetPointer : Component
{
    /// <summary>The canvas's reference units; the screen is measured in them too.</summary>
    public static readonly Vector2 REFERENCE = new(1080f, 1920f);
    /// <summary>How far in from every edge the pointer stays.</summary>
    public const float MARGIN = 200f;
    /// <summary>The height above a target's feet that is aimed at.</summary>
    public const float AIM_HEIGHT = 1f;

    public TargetType _targetType;
    /// <summary>The turning arrow; at rest it points up.</summary>
    public RectTransform? _arrow;
    /// <summary>What is moved and shown.</summary>
    public RectTransform? _pointer;
    public CanvasGroup? _group;
    /// <summary>Pointing is on.</summary>
    public bool _isStart;

    // Soldiers only: a creature of the home map's packs is on the enemy's side too,
    // but it is not a raider, and one in sight must not hide the way to the raid.
    private readonly List<SoldierController> _characters = new();

    /// <summary>What the pointer points at now; null while it is hidden.</summary>
    public SceneObject? target { get; private set; }
    public bool isShowing => target is not null;
    /// <summary>The pointer's place on the canvas (origin bottom-left) while it shows.</summary>
    public Vector2 pointerPosition => _pointer?.AnchoredPosition ?? Vector2.Zero;
    /// <summary>The arrow's turn, degrees counter-clockwise from up.</summary>
    public float arrowAngle { get; private set; }

    protected override void OnStart() => hideTheArrow();

    protected override void OnEnable()
    {
        this.addListener<bool>(Events.ON_RAID_T0_OUR_VILLAGE, onRaid);
        this.addListener<object?>(Events.ON_CONQUERED_VILLAGE, onConquered);
    }

    protected override void OnDisable()
    {
        this.removeListener<bool>(Events.ON_RAID_T0_OUR_VILLAGE, onRaid);
        this.removeListener<object?>(Events.ON_CONQUERED_VILLAGE, onConquered);
    }

    public void onRaid(object sender, Event<bool> e)
    {
        if (_targetType == TargetType.Enemy) startStatus(e.data);
    }

    public void onConquered(object sender, Event<object?> e)
    {
        if (_targetType == TargetType.Portal) startStatus(true);
    }

    public void startStatus(bool show)
    {
        _isStart = show;
        if (show) showTheArrow();
        else hideTheArrow();
    }

    public void showTheArrow()
    {
        if (_group is not null) _group.Alpha = 1f;
    }

    public void hideTheArrow()
    {
        target = null;
        if (_group is not null) _group.Alpha = 0f;
    }

    protected override void OnLateUpdate()
    {
        if (!_isStart) return;
        var camera = CameraViews.PictureCamera(Runtime);
        SceneObject? found = null;
        bool visible = true;
        Vector3 screen = default;
        if (camera is not null)
        {
            if (_targetType == TargetType.Portal) findPortal(camera, out found, out visible, out screen);
            else findEnemy(camera, out found, out visible, out screen);
        }
        if (found is null || visible)
        {
            hideTheArrow();
            return;
        }
        target = found;
        showTheArrow();
        place(camera!, screen);
    }

    /// <summary>The screen point of a world point in canvas units, y up; behind the camera it comes out mirrored, so it is turned back.</summary>
    private static Vector2 onScreen(Camera camera, Vector3 world, out bool inFront, out bool inside)
    {
        var s = camera.WorldToScreen(world, REFERENCE);
        inFront = s.Z > camera.Near;
        var p = new Vector2(s.X, REFERENCE.Y - s.Y);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = REFERENCE / 2f;
        inside = inFront && p.X >= 0f && p.X <= REFERENCE.X && p.Y >= 0f && p.Y <= REFERENCE.Y;
        if (!inFront) p = REFERENCE - p;
        return p;
    }

    private void findPortal(Camera camera, out SceneObject? found, out bool visible, out Vector3 screen)
    {
        found = null;
        visible = true;
        screen = default;
        var portal = Runtime.FindFirst<RedPortal>();
        if (portal is null || portal.IsDestroyed) return;
        found = portal.Object;
        var p = onScreen(camera, portal.Node.Position + new Vector3(0f, AIM_HEIGHT, 0f), out _, out visible);
        screen = new Vector3(p, 0f);
    }

    private void findEnemy(Camera camera, out SceneObject? found, out bool visible, out Vector3 screen)
    {
        found = null;
        visible = false;
        screen = default;
        _characters.Clear();
        Runtime.FindAll(_characters);
        // Of those off the screen, the one nearest the middle of its right-hand edge.
        var anchor = new Vector2(REFERENCE.X, (int)REFERENCE.Y / 2);
        float best = float.MaxValue;
        foreach (var c in _characters)
        {
            if (c.team != Team.Villein || c.isDeath || !c.IsActiveAndEnabled) continue;
            var p = onScreen(camera, c.Node.Position + new Vector3(0f, AIM_HEIGHT, 0f), out _, out bool inside);
            if (inside)
            {
                found = c.Object;
                visible = true;
                break;
            }
            float d = Vector2.DistanceSquared(p, anchor);
            if (d < best)
            {
                best = d;
                found = c.Object;
                screen = new Vector3(p, 0f);
            }
        }
        _characters.Clear();
    }

    private void place(Camera camera, Vector3 screen)
    {
        var p = new Vector2(screen.X, screen.Y);
        var at = new Vector2(
            Math.Clamp(p.X, MARGIN, REFERENCE.X - MARGIN),
            Math.Clamp(p.Y, MARGIN, REFERENCE.Y - MARGIN));
        if (_pointer is not null) _pointer.AnchoredPosition = at;
        arrowAngle = -MathF.Atan2(p.X - at.X, p.Y - at.Y) * 180f / MathF.PI;
        if (_arrow is not null) _arrow.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, arrowAngle));
    }

    public static UITargetPointer create(Runtime runtime, TargetType type)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "TargetPointerCanvas_" + type, 13);
        var root = UIBuilder.Element(canvas.Node, "TargetPointer", Vector2.Zero, REFERENCE, Vector2.Zero, Vector2.Zero);
        var group = root.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var colour = type == TargetType.Enemy ? new Color(0.86f, 0.2f, 0.16f) : new Color(0.95f, 0.45f, 0.2f);
        var pointer = UIBuilder.Element(root.Node, "Pointer", Vector2.Zero, new Vector2(150f, 150f), REFERENCE / 2f, new Vector2(0.5f));
        var arrow = UIBuilder.Element(pointer.Node, "Arrow", new Vector2(0.5f), new Vector2(150f, 150f), Vector2.Zero, new Vector2(0.5f));
        // A square turned by 45 degrees shows a corner: up, at rest.
        var tip = UIBuilder.Image(arrow.Node, "Tip", new Vector2(0.5f), new Vector2(64f, 64f), colour, new Vector2(0f, 62f));
        tip.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, 0f, 45f));
        tip.RaycastTarget = false;
        var disc = UIBuilder.Image(pointer.Node, "Disc", new Vector2(0.5f), new Vector2(124f, 124f), colour);
        disc.Shape = ImageShape.Circle;
        disc.RaycastTarget = false;
        var inner = UIBuilder.Image(pointer.Node, "Inner", new Vector2(0.5f), new Vector2(108f, 108f), new Color(0.1f, 0.12f, 0.16f, 0.92f));
        inner.Shape = ImageShape.Circle;
        inner.RaycastTarget = false;
        var mark = UIBuilder.Text(pointer.Node, "Mark", type == TargetType.Enemy ? "!" : "", new Vector2(0.5f), new Vector2(108f, 108f), 72f, colour);
        mark.Bold = true;

        var c = root.Object.AddComponent<UITargetPointer>();
        c._targetType = type;
        c._pointer = pointer;
        c._arrow = arrow;
        c._group = group;
        return c;
    }
}
