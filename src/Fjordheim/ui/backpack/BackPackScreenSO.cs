using System.Numerics;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.UI.BackPack;

/// <summary>The designers' set-up of the backpack screen (content/ui/backpack.json).</summary>
public sealed class BackPackScreenSO
{
    public const string FILE = "ui/backpack.json";

    /// <summary>Backpack cells in a row of the grid.</summary>
    public int columns = 5;
    /// <summary>Backpack cells in all; the backpack never holds more items than this.</summary>
    public int cellCount = 20;
    /// <summary>Side of a cell, and the gap between cells, in canvas units.</summary>
    public float cellSize = 176f;
    public float cellSpacing = 18f;
    public string emptyCellColour = "#2B303A";
    /// <summary>Where the camera stands, in the hero's own space once he faces it, and its turn (Euler degrees).</summary>
    public float[] cameraOffset = { 0f, 1.25f, 4.6f };
    public float[] cameraRotation = { 9f, 0f, 0f };
    public float cameraFieldOfView = 32f;

    [System.Text.Json.Serialization.JsonIgnore] public Color emptyColour = Color.White;
    [System.Text.Json.Serialization.JsonIgnore] public Vector3 positionOffset;
    [System.Text.Json.Serialization.JsonIgnore] public Vector3 initRotation;

    public static BackPackScreenSO load(ContentStore store)
    {
        var s = store.LoadJson<BackPackScreenSO>(FILE);
        if (s.columns < 1 || s.columns > 8) throw new ContentException(FILE, null, "columns", "must be 1 to 8: more would not fit across a phone");
        if (s.cellCount < s.columns) throw new ContentException(FILE, null, "cellCount", $"must be at least one row ({s.columns} cells)");
        if (!(s.cellSize >= 60f) || !(s.cellSpacing >= 0f) || s.columns * s.cellSize + (s.columns - 1) * s.cellSpacing > 1040f)
            throw new ContentException(FILE, null, "cellSize", "cells of at least 60 and a row no wider than 1040 canvas units");
        if (!Color.TryParseHex(s.emptyCellColour, out s.emptyColour))
            throw new ContentException(FILE, null, "emptyCellColour", $"'{s.emptyCellColour}' is not a colour (#RRGGBB)");
        s.positionOffset = vector(s.cameraOffset, "cameraOffset");
        s.initRotation = vector(s.cameraRotation, "cameraRotation");
        if (!(s.cameraFieldOfView >= 10f && s.cameraFieldOfView <= 90f))
            throw new ContentException(FILE, null, "cameraFieldOfView", "must be 10 to 90 degrees");
        return s;
    }

    private static Vector3 vector(float[]? v, string field)
    {
        if (v is not { Length: 3 } || !float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2]))
            throw new ContentException(FILE, null, field, "needs three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }
}
