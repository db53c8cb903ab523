/*
 * Builds interface pieces from scene objects and components, so that a screen can be written as a
 * series of calls. The canvas methods make the roots; Element makes a child object with its
 * rectangle, and Image, Text and Button put graphics on one. WorldBar combines these into a bar
 * hung over an object and returns its parts for the caller to update. The order of calls matters,
 * because UISystem walks children in order and paints later siblings over earlier ones.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>Shortcuts for building interface trees in code (our screens are authored this way).</summary>
public static class UIBuilder
{
    public static Canvas ScreenCanvas(Runtime runtime, string name, int sortingOrder = 0)
    {
        var o = new SceneObject(runtime, name);
        var c = o.AddComponent<Canvas>();
        // UISystem sorts screen canvases by rising order, so a higher number is painted later and
        // hit first; equal numbers fall back on EnableSerial.
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units drawn <paramref name="unitsPerWorldUnit"/> to a world unit.</summary>
    public static Canvas WorldCanvas(Runtime runtime, string name, Vector2 size, float unitsPerWorldUnit = 100f, SceneNode? parent = null)
    {
        var o = new SceneObject(runtime, name);
        if (parent is not null) o.Node.SetParent(parent, keepWorldPose: false);
        // At the default of 100 the scale is 0.01, so a canvas 140 units wide spans 1.4 world
        // units. The scale is local, so a parent's own scale multiplies it.
        o.Node.LocalScale = new Vector3(1f / unitsPerWorldUnit);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        return c;
    }

    /// <summary>A child element with a layout rectangle.</summary>
    public static RectTransform Element(SceneNode parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.Object.Runtime, name);
        o.Node.SetParent(parent, keepWorldPose: false);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors are the same point, so SizeDelta is the element's own size whatever the
        // parent measures. The pivot defaults to that point too: with anchor (0.5, 1) the
        // element's top centre meets the parent's top centre before anchoredPosition shifts it.
        rt.SetAnchors(anchor, anchor, pivot ?? anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    public static Image Image(SceneNode parent, string name, Vector2 anchor, Vector2 size, Color color, Vector2 anchoredPosition = default)
    {
        var img = Element(parent, name, anchor, size, anchoredPosition).Object.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static TextLabel Text(SceneNode parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize, Color color, Vector2 anchoredPosition = default)
    {
        var label = Element(parent, name, anchor, size, anchoredPosition).Object.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A button with a rounded background and a centred caption.</summary>
    public static Button Button(SceneNode parent, string name, string caption, Vector2 anchor, Vector2 size, Color color, Vector2 anchoredPosition = default)
    {
        var rt = Element(parent, name, anchor, size, anchoredPosition);
        var img = rt.Object.AddComponent<Image>();
        img.Color = color;
        img.Shape = ImageShape.RoundedRectangle;
        // Shares the object with the background image because UISystem takes a graphic's tint from
        // the Selectable on its own object; the caption, on a child, keeps its plain colour.
        var button = rt.Object.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = Text(rt.Node, "Caption", caption, new Vector2(0.5f), size, size.Y * 0.45f, Rendering.Color.White);
            label.Rect.Stretch();
            label.Bold = true;
            label.OutlineWidth = 3f;
        }
        return button;
    }

    /// <summary>
    /// A health bar over an object: a world canvas facing the camera with a dark
    /// back, a trailing white fill, the main fill and a number on top.
    /// </summary>
    public static WorldBar WorldBar(SceneNode owner, float height, Color fillColor, Vector2? size = null, bool withLabel = true)
    {
        var runtime = owner.Object.Runtime;
        var barSize = size ?? new Vector2(140, 22);
        var canvas = WorldCanvas(runtime, "HealthBar", barSize, 100f, owner);
        canvas.Node.LocalPosition = new Vector3(0, height, 0);
        canvas.Object.AddComponent<FaceCamera>();
        // Sits on the root so that its alpha multiplies into every piece of the bar when UISystem
        // visits the children.
        var group = canvas.Object.AddComponent<CanvasGroup>();
        var back = Image(canvas.Node, "Background", new Vector2(0.5f), Vector2.Zero, new Color(0.08f, 0.08f, 0.1f, 0.9f));
        back.Rect.Stretch();
        back.RaycastTarget = false;
        // Made before the main fill so that it is painted beneath it and shows only where it
        // reaches further.
        var trail = Image(back.Rect.Node, "WhiteFill", new Vector2(0.5f), Vector2.Zero, Rendering.Color.White);
        var fill = Image(back.Rect.Node, "Fill", new Vector2(0.5f), Vector2.Zero, fillColor);
        foreach (var f in new[] { trail, fill })
        {
            f.Rect.Stretch();
            // Applied after Stretch, these insets leave a rim of 3 units: in a 140 by 22 bar the
            // fills measure 134 by 16.
            f.Rect.OffsetMin = new Vector2(3, 3);
            f.Rect.OffsetMax = new Vector2(-3, -3);
            f.Fill = FillMethod.Horizontal;
            f.RaycastTarget = false;
        }
        TextLabel? label = null;
        if (withLabel)
        {
            // Anchored and pivoted at the top edge, then raised by 20, the 30-unit-high label
            // overlaps the bar's top 10 units.
            label = Text(canvas.Node, "HealthText", "", new Vector2(0.5f, 1f), new Vector2(barSize.X, 30), 26, Rendering.Color.White, new Vector2(0, 20));
            label.OutlineWidth = 2f;
            label.Bold = true;
        }
        return new WorldBar(canvas, group, back, trail, fill, label);
    }
}

/// <summary>The pieces of a world-space bar made by <see cref="UIBuilder.WorldBar"/>.</summary>
public sealed record WorldBar(Canvas Canvas, CanvasGroup Group, Image Background, Image Trail, Image Fill, TextLabel? Label);
