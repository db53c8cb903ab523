using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>
/// The enemy village's one formation anchor: a wave's defenders line up in
/// front of it, one row per kind, and each building that spawns a defender
/// takes the next free place.
/// </summary>
public sealed class SoldierFocusPoint : Component
{
    public const int KIND_ROWS = 3;

    public float lineDistance = 1f;
    public float soldierDistance = 1f;
    public float offset;
    public List<Line> currentWaveLines = new();
    public List<Vector3> currentWavePoints = new();
    public int positionIndex;
    // For looking at the layout in an editor only.
    public int lineCount = KIND_ROWS;
    public int[] soldierBylines = { 3, 3, 3 };

    /// <summary>How many soldiers of one kind a wave brings.</summary>
    public sealed record SoldierTypeCount(SoldierType type, int count);

    /// <summary>
    /// Rows for a wave given as its groups of soldiers in order (over all its
    /// buildings): one row per kind, kinds in order of first appearance.
    /// </summary>
    public void setPositionsByWaveData(IEnumerable<SoldierTypeCount> waveGroups)
    {
        positionIndex = 0;
        var kinds = new List<SoldierTypeCount>();
        foreach (var group in waveGroups)
        {
            int at = kinds.FindIndex(k => k.type == group.type);
            if (at < 0) kinds.Add(group);
            else kinds[at] = kinds[at] with { count = kinds[at].count + group.count };
        }
        if (kinds.Count > KIND_ROWS)
            Log.Warning($"[SoldierFocusPoint::setPositionsByWaveData] A wave of {kinds.Count} kinds; only the first {KIND_ROWS} get rows.", this);
        var counts = new int[KIND_ROWS];
        for (int k = 0; k < KIND_ROWS && k < kinds.Count; k++) counts[k] = kinds[k].count;
        currentWaveLines = setPositions(KIND_ROWS, counts);
        currentWavePoints.Clear();
        for (int k = 0; k < KIND_ROWS && k < kinds.Count; k++) currentWavePoints.AddRange(currentWaveLines[k].points);
    }

    /// <summary>
    /// The next free place. Asked past the last one it hands out the last place
    /// again with a warning, so the defender still spawns and counts.
    /// </summary>
    public Vector3 getNextOrderPosition()
    {
        if (currentWavePoints.Count == 0)
        {
            Log.Warning("[SoldierFocusPoint::getNextOrderPosition] No wave is laid out; the defender stands at the focus point.", this);
            return Node.Position;
        }
        if (positionIndex >= currentWavePoints.Count)
        {
            Log.Warning($"[SoldierFocusPoint::getNextOrderPosition] Place {positionIndex + 1} asked of a wave with {currentWavePoints.Count}; the defender shares the last one.", this);
            positionIndex++;
            return currentWavePoints[^1];
        }
        return currentWavePoints[positionIndex++];
    }

    /// <summary>Rows in front of the point along its forward, each laid along its right.</summary>
    public List<Line> setPositions(int lineCount, int[] soldierbyLines)
    {
        var result = new List<Line>(lineCount);
        var forward = Node.Forward;
        var right = Node.Right;
        var origin = Node.Position;
        for (int i = 0; i < lineCount; i++)
        {
            int n = i < soldierbyLines.Length ? soldierbyLines[i] : 0;
            result.Add(Line.build(origin + forward * offset - forward * (i * lineDistance), right, n, soldierDistance));
        }
        return result;
    }
}
