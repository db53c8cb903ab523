using TovikLib;

namespace Fjordheim.Combat;

/// <summary>Where a fight is going on. Stored as its number.</summary>
public enum BattleArea
{
    None = 0,
    Base = 1,
    Village = 2,
}

/// <summary>The flow of a fight. Its area outlives the scene: a portal sets it before the next scene loads.</summary>
public sealed partial class CombatManager : BaseSingleton<CombatManager>
{
    public static BattleArea battleArea = BattleArea.None;
}
