using Fjordheim.Rules;

namespace Fjordheim.Combat;

/// <summary>Which side an object fights for. Stored as its number.</summary>
public enum Team
{
    Innocent = 0,
    Villein = 1,
}

/// <summary>Where a soldier stands: on the ground it walks, on a watch tower it never does.</summary>
public enum CombatPositionType
{
    Ground = 0,
    OnTower = 1,
}

/// <summary>Conversions between the combat enumerations.</summary>
public static class EnumsHelperExtension
{
    public static Team opponent(Team team) => team == Team.Innocent ? Team.Villein : Team.Innocent;

    /// <summary>Swordsmen, stone throwers and archers keep their kind; everything else is no soldier.</summary>
    public static SoldierType convertToSoldier(AttackableType type) => type switch
    {
        AttackableType.Swordsman => SoldierType.Swordsman,
        AttackableType.StoneThrower => SoldierType.StoneThrower,
        AttackableType.Archer => SoldierType.Archer,
        _ => SoldierType.None,
    };

    /// <summary>Swordsmen, stone throwers and archers keep their kind; any other kind (the boss too) fights as a swordsman.</summary>
    public static AttackableType convertToAttackable(SoldierType type) => type switch
    {
        SoldierType.StoneThrower => AttackableType.StoneThrower,
        SoldierType.Archer => AttackableType.Archer,
        _ => AttackableType.Swordsman,
    };
}
