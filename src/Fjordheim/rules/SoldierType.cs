namespace Fjordheim.Rules;

/// <summary>Kinds of soldier; the numbers match <see cref="AttackableType"/>.</summary>
public enum SoldierType
{
    None = 0,
    Swordsman = 10,
    StoneThrower = 15,
    Archer = 25,
    Boss = 28,
}
