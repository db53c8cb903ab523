using System.Numerics;

namespace Fjordheim.Engine.Navigation;

/// <summary>A solid box seen from above, for a plan drawn before any scene stands.</summary>
/// <param name="Centre">Centre on the ground (x, z).</param>
/// <param name="Axis">Unit direction of the box's width on the ground (x, z).</param>
/// <param name="Half">Half the width and half the depth.</param>
public readonly record struct NavBox(Vector2 Centre, Vector2 Axis, Vector2 Half);

/// <summary>
/// The walkable area of a layout straight from its boxes, without a runtime or a
/// physics world: content checks ask it whether a village can be walked before
/// the village is ever loaded. Same cells and clearances as the area a loaded
/// scene builds from its colliders.
/// </summary>
public static class NavPlan
{
    public static NavGrid Bake(Vector2 min, Vector2 max, IReadOnlyList<NavBox> boxes, NavSettings? settings = null)
    {
        settings ??= new NavSettings();
        var classes = settings.RadiusClasses is { Length: > 0 } c ? (float[])c.Clone() : [0.5f];
        if (classes.Length > 8) Array.Resize(ref classes, 8);
        Array.Sort(classes);
        var grid = new NavGrid(settings.CellSize > 0.01f ? settings.CellSize : 0.25f, classes);
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        grid.Resize(lo, hi, 0f);
        var footprints = new List<NavFootprint>(boxes.Count);
        foreach (var b in boxes)
        {
            var axis = b.Axis.LengthSquared() > 1e-8f ? Vector2.Normalize(b.Axis) : Vector2.UnitX;
            footprints.Add(NavFootprint.Rect(b.Centre, axis, Vector2.Abs(b.Half)));
        }
        grid.Rebuild(0, 0, grid.Width - 1, grid.Height - 1, footprints);
        return grid;
    }
}
