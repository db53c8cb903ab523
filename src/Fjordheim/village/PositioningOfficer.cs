using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>Knows where each kind of building goes; towers take their places one after another.</summary>
public sealed class PositioningOfficer : Component
{
    public List<BuildingPosition> _buildingPositions = new();
    public SceneNode[] _towerPositions = System.Array.Empty<SceneNode>();
    public int _currentTowerPositionIndex;

    public Vector3 getBuildingPosition(BuildingType type)
    {
        if (BuildingKinds.of(type).sharesPlaces) return getNextTowerPosition();
        foreach (var p in _buildingPositions)
            if (p.buildingType == type && p.positionHolder is not null) return p.positionHolder.Position;
        Log.Error($"[PositioningOfficer::getBuildingPosition] No place for {type}; it goes to the village centre.");
        return Vector3.Zero;
    }

    public Vector3 getNextTowerPosition()
    {
        if (_towerPositions.Length == 0)
        {
            Log.Error("[PositioningOfficer::getNextTowerPosition] There are no tower places.");
            return Vector3.Zero;
        }
        int i = _currentTowerPositionIndex;
        if (i >= _towerPositions.Length)
        {
            // More towers than places is a layout fault; stacking on the last place keeps the game going.
            Log.Error($"[PositioningOfficer::getNextTowerPosition] Tower {i + 1} has no place of its own.");
            i = _towerPositions.Length - 1;
        }
        _currentTowerPositionIndex++;
        return _towerPositions[i].Position;
    }
}
