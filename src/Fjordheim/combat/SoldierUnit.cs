using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>A group of one kind in the hero's army: how many of which soldier.</summary>
public sealed record SoldierUnit(SoldierType soldierType, int count);
