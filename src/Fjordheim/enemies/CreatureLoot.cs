using System.Numerics;
using Fjordheim.Hero;
using Fjordheim.Village;

namespace Fjordheim.Enemies;

/// <summary>Where a fallen creature's gold goes.</summary>
public static class CreatureLoot
{
    /// <summary>A burst of coins worth <paramref name="amount"/> from <paramref name="position"/>, flying to the hero.</summary>
    public static void payGold(Vector3 position, int amount)
    {
        if (amount <= 0) return;
        // Without a burst the gold would be lost; it goes straight to the stock instead.
        if (CoinSpawner.create(position, amount) is null) HeroServices.addGold(amount, true);
    }
}
