/*
 * Checks one village plan and reports each fault, with the file and field it belongs to, through a
 * callback. The layout's own check runs first, then the model and colour names, and a plan free of
 * the layout's own faults goes on to the geometric tests. Those measure solids against the paths,
 * then bake a navigation grid, flood it once from the hero's start and ask whether a reached cell
 * lies near enough to each place. Positions are handled flat, so the Y of a Vector2 is the world's
 * z.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Enemies;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Navigation;

namespace Fjordheim.Content;

/// <summary>
/// What every enemy village must hold to be fought and left: its fighting
/// places, nothing solid on its paths, and every building, spawn point and
/// portal within walking reach of the hero's start. The walkable area is baked
/// from the plan the way the battle scene lays it, so a village that passes
/// here can be walked when it loads.
/// </summary>
public static class VillageLayoutRules
{
    /// <summary>How near a spawn point, the anchor or a portal the walkable ground must come.</summary>
    public const float POINT_SLACK = 1f;

    /// <summary>
    /// Faults are collected rather than stopping at the first, so one run shows as much as can be
    /// judged. A null models skips the name checks and still runs the rest.
    /// </summary>
    public static void check(VillageLayoutFile layout, ModelKit? models, Action<string, string, string> fault)
    {
        string file = VillageLayoutFile.fileOf(layout.number);
        // A village's data can be spread over files, so the file is looked up for each field and
        // not fixed once for the layout.
        void add(string field, string message) => fault(layout.fileHolding(file, field), field, message);

        var faults = layout.check();
        foreach (var (field, message) in faults) add(field, message);
        // Runs before the early return, so unknown names are reported together with the layout's
        // own faults.
        if (models is not null) checkModels(layout, models, add);
        // The plan below needs every place and size; the faults above already say what is missing.
        if (faults.Count > 0) return;
        checkPaths(layout, add);
        checkReach(layout, add);
    }

    private static void checkModels(VillageLayoutFile layout, ModelKit models, Action<string, string> add)
    {
        for (int i = 0; i < layout.buildings.Count; i++)
        {
            if (!models.Contains(layout.buildings[i].model)) add($"buildings[{i}].model", $"unknown model '{layout.buildings[i].model}'");
            for (int d = 0; d < layout.buildings[i].decorations.Count; d++)
                if (!models.Contains(layout.buildings[i].decorations[d].model))
                    add($"buildings[{i}].decorations[{d}].model", $"unknown model '{layout.buildings[i].decorations[d].model}'");
        }
        for (int i = 0; i < layout.watchTowers.Count; i++)
            if (!models.Contains(layout.watchTowers[i].model)) add($"watchTowers[{i}].model", $"unknown model '{layout.watchTowers[i].model}'");
        for (int i = 0; i < layout.land.decorations.Count; i++)
            if (!models.Contains(layout.land.decorations[i].model)) add($"land.decorations[{i}].model", $"unknown model '{layout.land.decorations[i].model}'");
        for (int i = 0; i < layout.land.patches.Count; i++)
            if (!models.Contains(layout.land.patches[i].model)) add($"land.patches[{i}].model", $"unknown model '{layout.land.patches[i].model}'");
        // These three fields hold palette colour names, so they are looked up in the kit's palette
        // and not among its models.
        foreach (var (field, colour) in new[] { ("land.sky.top", layout.land.sky.top), ("land.sky.horizon", layout.land.sky.horizon), ("land.groundColor", layout.land.groundColor) })
            if (!models.Palette.Contains(colour)) add(field, $"unknown palette colour '{colour}'");
    }

    // A path is where the player is shown to walk: a tower, a wall or a cart across it blocks the way he was shown.
    private static void checkPaths(VillageLayoutFile layout, Action<string, string> add)
    {
        var paths = layout.land.paths;
        foreach (var solid in layout.otherSolids())
        {
            for (int p = 0; p < paths.Count; p++)
            {
                var a = new Vector2(paths[p].from[0], paths[p].from[1]);
                var b = new Vector2(paths[p].to[0], paths[p].to[1]);
                // The solid must keep half the path's width from its centre line: on a path 3
                // wide, anything nearer than 1.5 is a fault and exactly 1.5 passes.
                if (segmentDistance(solid.box, a, b) < paths[p].width / 2f)
                {
                    add(solid.field, $"stands on the path from ({a.X}, {a.Y}) to ({b.X}, {b.Y}) (land.paths[{p}])");
                    // One fault per solid is enough, even where it stands on a crossing of several
                    // paths.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Finds the distance by sampling the segment, both ends included, and keeping the smallest
    /// value. Samples are at most 0.2 apart, so the result can exceed the true distance by no more
    /// than about 0.1. A segment 1.5 long takes 8 steps and 9 samples.
    /// </summary>
    private static float segmentDistance(in NavBox box, Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        // At least one step, so a path of zero length does not divide by zero and is measured as a
        // point.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / 0.2f));
        float best = float.MaxValue;
        for (int i = 0; i <= steps; i++) best = MathF.Min(best, VillageLayoutFile.distance(box, Vector2.Lerp(a, b, i / (float)steps)));
        return best;
    }

    /// <summary>
    /// Relies on the layout's own check having passed, since it reads the start, focus point,
    /// border and portal without testing them for null.
    /// </summary>
    private static void checkReach(VillageLayoutFile layout, Action<string, string> add)
    {
        var grid = layout.bakeNavigation();
        // The same walker class serves the start test and the flood, so both judge the ground for
        // a body of the same radius.
        int cls = grid.ClassFor(VillageLayoutFile.WALKER_RADIUS);
        var start = flat(layout.playerPosition!);
        if (!grid.IsWalkable(start, cls))
        {
            add("playerPosition", $"the hero starts at ({start.X}, {start.Y}), inside something solid or off the walkable ground");
            // With no valid start nothing could be reached, and every place below would be
            // reported for this one cause.
            return;
        }
        // Flooded once and shared by the tests below, which look up cells in it and search no path
        // of their own.
        var reach = grid.ReachableFrom(start, cls);
        bool near(Vector2 p, float within) => anyReached(grid, reach, p - new Vector2(within), p + new Vector2(within), c => Vector2.Distance(c, p) <= within);
        // The search square must hold the box at any rotation, so it uses the half diagonal: half
        // sizes of 3 and 4 give 5, plus REACH. The exact distance to the box then decides.
        bool nextTo(NavBox box) => anyReached(grid, reach, box.Centre - new Vector2(box.Half.Length() + VillageLayoutFile.REACH), box.Centre + new Vector2(box.Half.Length() + VillageLayoutFile.REACH),
            c => VillageLayoutFile.distance(box, c) <= VillageLayoutFile.REACH);

        foreach (var solid in layout.buildingSolids())
            if (!nextTo(solid.box)) add(solid.field, "no one can walk up to this building from the hero's start");
        for (int i = 0; i < layout.buildings.Count; i++)
            for (int s = 0; s < layout.buildings[i].spawnPositions.Count; s++)
                if (!near(flat(layout.buildings[i].spawnPositions[s]), POINT_SLACK))
                    add($"buildings[{i}].spawnPositions[{s}]", "its soldiers would come out where they cannot walk to the hero");
        // Items 0 and 2 of size are the footprint; item 1, the height, plays no part on flat
        // ground.
        for (int i = 0; i < layout.watchTowers.Count; i++)
            if (!nextTo(VillageLayoutFile.boxOf(layout.watchTowers[i].pos, layout.watchTowers[i].rotY, layout.watchTowers[i].size[0], layout.watchTowers[i].size[2])))
                add($"watchTowers[{i}]", "no one can walk up to this watch tower from the hero's start");
        if (!near(flat(layout.focusPoint!.pos), POINT_SLACK)) add("focusPoint", "the defenders' formation anchor is out of walking reach");
        if (!near(flat(layout.border!.pos), POINT_SLACK)) add("border", "the hero cannot walk to the war border");
        // The portal is allowed one unit more than the other points, 2 in all.
        if (!near(flat(layout.exitPortal!.pos), POINT_SLACK + 1f)) add("exitPortal", "the hero cannot walk to the exit portal");
        // The boss point is optional; a village without one is not at fault.
        if (layout.bossSpawnPoint is { } boss && !near(flat(boss), POINT_SLACK)) add("bossSpawnPoint", "a boss made here could not walk to the hero");
    }

    /// <summary>
    /// Scans the cells between the two corners and stops at the first that is both reached and
    /// accepted by within. The corners may lie outside the grid: clamping cuts the range, and an
    /// area wholly outside leaves it empty and gives false.
    /// </summary>
    private static bool anyReached(NavGrid grid, bool[] reach, Vector2 lo, Vector2 hi, Func<Vector2, bool> within)
    {
        int x0 = Math.Max(0, grid.CellX(lo.X)), x1 = Math.Min(grid.Width - 1, grid.CellX(hi.X));
        int z0 = Math.Max(0, grid.CellZ(lo.Y)), z1 = Math.Min(grid.Height - 1, grid.CellZ(hi.Y));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (reach[grid.Index(x, z)] && within(grid.CellCentre(x, z))) return true;
        return false;
    }

    // Spawn points are [x, z]; everything else [x, y, z].
    private static Vector2 flat(float[] p) => p.Length >= 3 ? new Vector2(p[0], p[2]) : new Vector2(p[0], p.Length > 1 ? p[1] : 0f);
}
