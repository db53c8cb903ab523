using System.Collections.Generic;
using Fjordheim.Combat;

namespace Fjordheim.Enemies;

/// <summary>What one enemy building sends in one wave: at most one unit per kind.</summary>
public sealed class EnemyBuilding
{
    public List<SoldierUnit> soldierUnits = new();

    public int total
    {
        get
        {
            int n = 0;
            foreach (var u in soldierUnits) n += u.count;
            return n;
        }
    }
}

/// <summary>One planned wave: each building's share, by building index.</summary>
public sealed class Wave
{
    public int waveId;
    public EnemyBuilding[] buildings;
    private int _totalSoldier = -1;

    public Wave(int waveId, int buildingCount)
    {
        this.waveId = waveId;
        buildings = new EnemyBuilding[buildingCount];
        for (int i = 0; i < buildingCount; i++) buildings[i] = new EnemyBuilding();
    }

    /// <summary>Every unit of every building, summed on the first read and kept.</summary>
    public int totalSoldier
    {
        get
        {
            if (_totalSoldier < 0)
            {
                _totalSoldier = 0;
                foreach (var b in buildings) _totalSoldier += b.total;
            }
            return _totalSoldier;
        }
    }
}
