using System.Numerics;

namespace Fjordheim.Hero;

/// <summary>Where a broken mine block stood, sent with <c>ON_STONE_BREAKED</c> so it can grow back there.</summary>
public readonly record struct MineBlockHolder(Vector3 position, Quaternion rotation, Vector3 scale);
