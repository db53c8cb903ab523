using System.Numerics;
using Fjordheim.Hero;

namespace Fjordheim.Enemies;

/// <summary>Where a fallen creature's gold goes.</summary>
public static class CreatureLoot
{
    /// <summary>Pays <paramref name="amount"/> gold for a creature fallen at <paramref name="position"/>.</summary>
    public static void payGold(Vector3 position, int amount)
    {
        if (amount <= 0) return;
        HeroServices.addGold(amount, true);
    }
}
