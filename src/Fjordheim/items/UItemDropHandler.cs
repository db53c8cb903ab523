using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Items;

/// <summary>
/// Shows dropped items on the game screen: each one pops up where it fell, hops
/// and flies into the backpack button. When the backpack had no room the player
/// reads the full notice instead, so a lost item never looks like a gain.
/// </summary>
public class UItemDropHandler : Component
{
    public static readonly Vector2 REFERENCE = new(1080f, 1920f);
    public const float ITEM_SIZE = 200f;
    public const float POP_SECONDS = 0.2f;
    public static readonly Vector2 HOP = new(50f, 250f);
    public const float HOP_POWER = 200f;
    public const int HOPS = 3;
    public const float HOP_SECONDS = 2f;
    /// <summary>The hops are cut short this long after the pop: then it flies.</summary>
    public const float FLY_DELAY = 1f;
    public const float FLY_SECONDS = 0.5f;
    public const float BETWEEN_ITEMS = 1f;
    public const float NOTICE_SECONDS = 2f;

    /// <summary>Where the flights go: the backpack button.</summary>
    public BackpackButton? backpackButton;
    /// <summary>The button's centre in reference units from the screen's bottom left.</summary>
    public Vector2 backpackPoint = REFERENCE / 2f;
    /// <summary>The full notice: its group (faded) and its text.</summary>
    public CanvasGroup? fullNotice;
    public TextLabel? fullNoticeText;

    /// <summary>Items announced since the scene began, in order.</summary>
    public readonly List<InventoryItem> shown = new();
    public int fullNotices { get; private set; }
    private readonly List<DroppedItemObject> _flying = new();
    private Tween? _noticeFade;

    /// <summary>The views still on their way to the button.</summary>
    public IReadOnlyList<DroppedItemObject> flying => _flying;

    public static UItemDropHandler? find(Runtime runtime) => runtime.FindFirst<UItemDropHandler>();

    protected override void OnStart() => fullNotice?.Object.SetActive(false);

    /// <summary>Flies each item from the point in the world to the backpack button, one after another.</summary>
    public virtual void show(List<InventoryItem> items, Vector3 worldPosition)
    {
        shown.AddRange(items);
        StartRoutine(co_Show(new List<InventoryItem>(items), worldPosition));
    }

    /// <summary>Tells the player a drop was lost because the backpack is full.</summary>
    public virtual void showBackPackFull()
    {
        fullNotices++;
        if (fullNotice is null) return;
        _noticeFade?.Kill();
        fullNotice.Object.SetActive(true);
        fullNotice.Alpha = 1f;
        _noticeFade = fullNotice.TweenAlpha(0f, 0.4f).SetDelay(NOTICE_SECONDS)
            .OnComplete(() => { if (fullNotice != null) fullNotice.Object.SetActive(false); });
    }

    private IEnumerator co_Show(List<InventoryItem> items, Vector3 worldPosition)
    {
        var start = screenPointOf(worldPosition);
        for (int i = 0; i < items.Count; i++)
        {
            StartRoutine(co_Fly(items[i], start));
            if (i < items.Count - 1) yield return Wait.Seconds(BETWEEN_ITEMS);
        }
    }

    private IEnumerator co_Fly(InventoryItem item, Vector2 start)
    {
        var view = build(item, start);
        _flying.Add(view);
        var rect = view.uiCellObject!;
        rect.Node.LocalScale = Vector3.Zero;
        rect.Node.TweenScale(1f, POP_SECONDS).SetEase(Ease.OutBack);
        var hop = rect.TweenAnchoredJump(start + HOP, HOP_POWER, HOPS, HOP_SECONDS);
        view.sunShineEffect!.Object.Node.LocalScale = Vector3.Zero;
        view.sunShineEffect.Object.Node.TweenScale(1f, 1f);
        yield return Wait.Seconds(FLY_DELAY);
        hop.Kill();
        bool arrived = false;
        rect.TweenAnchoredPosition(backpackPoint, FLY_SECONDS).SetEase(Ease.InBack).OnComplete(() => arrived = true);
        yield return Wait.Until(() => arrived || view.IsDestroyed);
        _flying.Remove(view);
        if (!view.IsDestroyed) SceneObject.Destroy(view.Object);
        backpackButton?.onTriggered();
    }

    /// <summary>The screen point of a world point in reference units, y up; off screen it is kept on the screen's edge.</summary>
    private Vector2 screenPointOf(Vector3 world)
    {
        var camera = CameraViews.PictureCamera(Runtime);
        if (camera is null) return REFERENCE / 2f;
        var s = camera.WorldToScreen(world, REFERENCE);
        var p = new Vector2(s.X, REFERENCE.Y - s.Y);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || s.Z <= camera.Near) return REFERENCE / 2f;
        return Vector2.Clamp(p, new Vector2(ITEM_SIZE / 2f), REFERENCE - new Vector2(ITEM_SIZE / 2f));
    }

    private DroppedItemObject build(InventoryItem item, Vector2 at)
    {
        var root = UIBuilder.Element(Node, "DroppedItem", Vector2.Zero, new Vector2(ITEM_SIZE), at);
        var view = root.Object.AddComponent<DroppedItemObject>();
        var rays = UIBuilder.Image(root.Node, "SunShine", new Vector2(0.5f), new Vector2(ITEM_SIZE * 1.8f), new Color(1f, 0.92f, 0.55f, 0.85f));
        rays.Icon = "rays";
        rays.RaycastTarget = false;
        var picture = ItemPicture.build(root.Node, "Item", new Vector2(0.5f), new Vector2(ITEM_SIZE));
        picture.show(item, withLevel: false);
        view.uiCellObject = root;
        view.uiCellItemObject = picture;
        view.sunShineEffect = rays;
        return view;
    }
}
