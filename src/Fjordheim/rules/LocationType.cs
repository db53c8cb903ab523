namespace Fjordheim.Rules;

/// <summary>Where the hero is. Stored as its number.</summary>
public enum LocationType
{
    Home = 0,
    EnemyVillage = 1,
}
