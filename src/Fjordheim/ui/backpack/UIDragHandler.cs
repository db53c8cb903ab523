using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI.BackPack;

/// <summary>
/// Lets an item picture be dragged out of its cell. While it is dragged it sits
/// on the screen's top layer (drawn over every cell) and lets hits through, so
/// the cell under the finger is the one that hears the drop. A drop that places
/// it says so; otherwise it goes back to the cell it came from.
/// </summary>
public sealed class UIDragHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The name of the screen's top layer, which dragged pictures move under.</summary>
    public const string DRAG_LAYER = "BackPackCanvas";

    /// <summary>The picture being dragged, or none. One finger drags one picture at a time.</summary>
    public static UIDragHandler? itemBeingDragged;

    /// <summary>The cell the picture was dragged out of.</summary>
    public UICellObject? tempParent;
    /// <summary>A drop has put the picture into another cell.</summary>
    public bool isChangeCell;
    public Vector2 startPosition;
    public BackPackController? controller;
    /// <summary>How much bigger a held picture looks: lifted off the grid under the finger.</summary>
    public float liftScale = 1.12f;

    private CanvasGroup? _group;

    private CanvasGroup group => _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public static bool isDraggingAny => itemBeingDragged is { IsDestroyed: false };

    public void OnBeginDrag(PointerEvent e)
    {
        if (GetComponent<UICellItemObject>() is { draggable: false }) return;
        itemBeingDragged = this;
        var rect = GetComponent<RectTransform>();
        startPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        group.BlocksRaycasts = false;
        tempParent = Node.Parent?.Object.GetComponent<UICellObject>();
        isChangeCell = false;
        var size = tempParent?.GetComponent<RectTransform>()?.Size ?? rect?.Size ?? new Vector2(100, 100);
        var layer = Runtime.FindByName(DRAG_LAYER);
        if (layer is not null && rect is not null)
        {
            Node.SetParent(layer.Node, keepWorldPose: false);
            var centre = new Vector2(0.5f);
            rect.SetAnchors(centre, centre, centre);
            rect.SizeDelta = size;
            Node.LocalScale = new Vector3(liftScale);
            follow(e.Position);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (itemBeingDragged != this) return;
        follow(e.Position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (itemBeingDragged != this) return;
        finish();
    }

    /// <summary>The drag is over: back to the cell it came from unless a drop placed it.</summary>
    private void finish()
    {
        itemBeingDragged = null;
        group.BlocksRaycasts = true;
        Node.LocalScale = Vector3.One;
        var picture = GetComponent<UICellItemObject>();
        if (!isChangeCell)
        {
            if (tempParent is { IsDestroyed: false } home && picture is not null)
            {
                home.take(picture);
            }
            else
            {
                // Its cell went while it was held: the screen is laid out again from the saved backpack, where the item still is.
                SceneObject.Destroy(Object);
                controller?.refill();
                return;
            }
        }
        GetComponent<RectTransform>()?.Stretch();
        // The item may have been merged or taken out of the backpack while it was held: show what the backpack holds now.
        if (picture is not null && controller is not null && !controller.owns(picture.item)) controller.refill();
    }

    private void follow(Vector2 viewPoint)
    {
        var rect = GetComponent<RectTransform>();
        var parentRect = Node.Parent?.Object.GetComponent<RectTransform>();
        if (rect is null || parentRect is null) return;
        if (parentRect.TryViewToLocal(viewPoint, Runtime.Input.ViewSize, out var local)) rect.AnchoredPosition = local;
    }

    /// <summary>Lets go of the picture for good (it was merged, or its screen is laid out anew): it goes back nowhere.</summary>
    public void abandon()
    {
        if (itemBeingDragged == this) itemBeingDragged = null;
        isChangeCell = true;
        Object.SetActive(false);
        SceneObject.Destroy(Object);
    }

    /// <summary>The screen closed mid-drag (or the picture was switched off): it must not stay held.</summary>
    protected override void OnDisable()
    {
        if (itemBeingDragged == this) finish();
    }

    protected override void OnDestroy()
    {
        if (itemBeingDragged == this) itemBeingDragged = null;
    }
}
