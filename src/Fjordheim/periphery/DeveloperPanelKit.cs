/*
 * Builds a card on a screen canvas of its own, then hangs labels and buttons from its top edge by
 * row number, so callers pass the returned card back in and pick the rows themselves.
 */
using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.Periphery;

/// <summary>The plain look the developer panels share: a dark card, a column of lines and buttons.</summary>
internal static class DeveloperPanelKit
{
    /// <summary>
    /// Has to exceed the button height of 90, or stacked buttons overlap; 110 leaves 20 between
    /// them.
    /// </summary>
    public const float ROW = 110f;

    public static RectTransform card(Runtime runtime, string name, int sortingOrder, Vector2 size, Vector2 at)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, name + "Canvas", sortingOrder);
        var card = UIBuilder.Element(canvas.Node, name, new Vector2(0.5f), size, at);
        var back = UIBuilder.Image(card.Node, "Back", new Vector2(0.5f), size, new Color(0.05f, 0.06f, 0.09f, 0.94f));
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 30f;
        return card;
    }

    public static TextLabel line(RectTransform card, string name, int row, string text = "")
    {
        // Row 2 lands at -70 - 220 = -290; nothing checks that against the card's height.
        var label = UIBuilder.Text(card.Node, name, text, new Vector2(0.5f, 1f), new Vector2(card.SizeDelta.X - 60f, 80f), 44f, Color.White, new Vector2(0f, -70f - row * ROW));
        label.Bold = true;
        return label;
    }

    public static Button button(RectTransform card, string caption, int row, float column, Action onClick, Color? colour = null)
    {
        // On a 900 wide card w is 405 and x is -217.5 or 217.5, which keeps 30 between the two
        // buttons.
        float w = (card.SizeDelta.X - 90f) / 2f;
        float x = column < 0.5f ? -(w / 2f + 15f) : w / 2f + 15f;
        var b = UIBuilder.Button(card.Node, caption, caption, new Vector2(0.5f, 1f), new Vector2(w, 90f), colour ?? new Color(0.22f, 0.42f, 0.7f), new Vector2(x, -70f - row * ROW));
        b.OnClick.AddListener(() => onClick());
        return b;
    }
}
