using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Items;
using Fjordheim.UI;

namespace Fjordheim.Content;

/// <summary>The item pieces of the game screen: the backpack button with its badge, and the drops flying into it.</summary>
public static class ItemKit
{
    public static readonly Vector2 BUTTON_SIZE = new(124, 124);
    /// <summary>Under the settings gear, top right, clear of the resource counters and the joystick's usual ground.</summary>
    public static readonly Vector2 BUTTON_OFFSET = new(-18, -254);

    public static void build(Runtime runtime, GameScreen.Parts parts)
    {
        var menu = parts.gameCanvas.Node.Find("Menu") ?? parts.gameCanvas.Node;
        parts.backpackButton = backpackButton(menu);
        parts.itemDrops = dropCanvas(runtime, parts.backpackButton);
    }

    private static BackpackButton backpackButton(SceneNode menu)
    {
        var button = UIBuilder.Button(menu, "BackpackButton", "", new Vector2(1f, 1f), BUTTON_SIZE, new Color(0.1f, 0.12f, 0.16f, 0.75f), BUTTON_OFFSET);
        var icon = UIBuilder.Image(button.Object.Node, "Icon", new Vector2(0.5f), BUTTON_SIZE * 0.74f, Color.White);
        icon.Icon = "backpack";
        icon.RaycastTarget = false;
        var badge = UIBuilder.Image(button.Object.Node, "Badge", new Vector2(1f, 1f), new Vector2(44, 44), Color.FromBytes(226, 48, 48), new Vector2(8, 8));
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        var mark = UIBuilder.Text(badge.Object.Node, "Mark", "!", new Vector2(0.5f), new Vector2(44, 44), 32f, Color.White);
        mark.Bold = true;
        var view = button.Object.AddComponent<BackpackButton>();
        view._button = button;
        view._badge = badge.Object;
        view._group = button.Object.AddComponent<CanvasGroup>();
        badge.Object.SetActive(false);
        return view;
    }

    private static UItemDropHandler dropCanvas(Runtime runtime, BackpackButton button)
    {
        // Above the resource bar and the hints, below the popups.
        var canvas = UIBuilder.ScreenCanvas(runtime, "ItemDropCanvas", 25);
        var area = UIBuilder.Element(canvas.Node, "Drops", new Vector2(0.5f), Vector2.Zero);
        area.Stretch();
        var handler = area.Object.AddComponent<UItemDropHandler>();
        handler.backpackButton = button;
        var reference = UItemDropHandler.REFERENCE;
        handler.backpackPoint = new Vector2(reference.X + BUTTON_OFFSET.X - BUTTON_SIZE.X / 2f, reference.Y + BUTTON_OFFSET.Y - BUTTON_SIZE.Y / 2f);

        var notice = UIBuilder.Element(area.Node, "BackpackFull", new Vector2(0.5f, 0.66f), new Vector2(820, 120));
        var group = notice.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = UIBuilder.Image(notice.Node, "Back", new Vector2(0.5f), Vector2.Zero, new Color(0.45f, 0.06f, 0.06f, 0.85f));
        back.Rect.Stretch();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 40f;
        back.RaycastTarget = false;
        var text = UIBuilder.Text(notice.Node, "Text", TextKeys.BACKPACK_FULL, new Vector2(0.5f), new Vector2(780, 100), 48f, Color.White);
        text.Bold = true;
        text.OutlineWidth = 3f;
        handler.fullNotice = group;
        handler.fullNoticeText = text;
        return handler;
    }
}
