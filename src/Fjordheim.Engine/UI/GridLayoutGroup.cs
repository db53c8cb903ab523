using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

public enum GridAlignment { UpperLeft, UpperCenter }

/// <summary>
/// Lays the element's active children out as a grid of equal cells, row by row
/// from the top left, in child order: the order of the children is the order
/// of the cells. It arranges them in every layout pass, so children added or
/// switched on take their places at once.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    /// <summary>Size of every cell, canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }
    /// <summary>Room kept free at the left (x) and the top (y).</summary>
    public Vector2 Padding { get; set; }
    /// <summary>Cells in a row; 0 fits as many as the element is wide.</summary>
    public int Columns { get; set; }
    public GridAlignment Alignment { get; set; } = GridAlignment.UpperLeft;

    /// <summary>Columns in use for the element's current width.</summary>
    public int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            var rect = GetComponent<RectTransform>();
            float width = (rect?.Size.X ?? CellSize.X) - Padding.X * 2f;
            float step = CellSize.X + Spacing.X;
            return step <= 0f ? 1 : Math.Max(1, (int)((width + Spacing.X) / step));
        }
    }

    /// <summary>Where cell <paramref name="index"/> has its centre, from the element's top-left corner (y down is negative).</summary>
    public Vector2 CellCentre(int index)
    {
        int cols = ColumnCount;
        int col = index % cols, row = index / cols;
        float left = Padding.X;
        if (Alignment == GridAlignment.UpperCenter && GetComponent<RectTransform>() is { } rect)
        {
            float used = cols * CellSize.X + (cols - 1) * Spacing.X;
            left = (rect.Size.X - used) * 0.5f;
        }
        return new Vector2(left + col * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                           -(Padding.Y + row * (CellSize.Y + Spacing.Y) + CellSize.Y * 0.5f));
    }

    /// <summary>Places the children now (the layout pass calls it before it visits them).</summary>
    public void Arrange()
    {
        int index = 0;
        var node = Node;
        var topLeft = new Vector2(0f, 1f);
        var centre = new Vector2(0.5f);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is null) continue;
            var at = CellCentre(index++);
            // Each setter re-places the node, so write only what changed: an unchanged grid must not dirty the tree.
            if (rect.AnchorMin != topLeft || rect.AnchorMax != topLeft || rect.Pivot != centre) rect.SetAnchors(topLeft, topLeft, centre);
            if (rect.SizeDelta != CellSize) rect.SizeDelta = CellSize;
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        }
    }
}
