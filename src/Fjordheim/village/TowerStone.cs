using System.Numerics;

namespace Fjordheim.Village;

/// <summary>One brick's slot in a tower's wall, relative to the tower.</summary>
public readonly record struct TowerStone(Vector3 position, Quaternion rotation);
