using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Tests.Coins;

/// <summary>Gold thrown as coins in the home village, picked up by the hero standing or walking there.</summary>
public class CoinBurstTests
{
    /// <summary>Every gold number the hero shows: one per batch handed to the economy.</summary>
    private static List<long> goldBatches(VillageWorld w)
    {
        var batches = new List<long>();
        w.hero.floatingNumberShown += (value, type) => { if (type == TextType.Coin) batches.Add(value); };
        return batches;
    }

    private static int coinsInScene(VillageWorld w) => w.runtime.FindAll<Coin>().Count;

    [Theory]
    [InlineData(120, 50, 3)]
    [InlineData(30, 30, 1)]
    [InlineData(333, 50, 7)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(-20, 0, 0)]
    public void a_burst_throws_at_most_fifty_coins_worth_the_amount_rounded_up(int amount, int coins, int value)
    {
        using var w = new VillageWorld();
        var far = w.hero.Node.Position + new Vector3(0f, 1f, 40f);
        var thrown = new List<Coin>();
        var spawner = CoinSpawner.create(far, amount);
        Assert.NotNull(spawner);
        for (int i = 0; i < 60; i++)
        {
            foreach (var c in w.runtime.FindAll<Coin>()) if (!thrown.Contains(c)) thrown.Add(c);
            w.host.Step();
        }
        Assert.Equal(coins, thrown.Count);
        Assert.All(thrown, c => Assert.Equal(value, c.coinValue));
        // The spawner goes once its last coin is out, also when it had nothing to throw.
        Assert.True(spawner!.IsDestroyed);
        if (coins == 0) return;
        // Thrown outwards and up, and spinning.
        Assert.Contains(thrown, c => c.Node.Position.Y > 0.5f || Vector3.Distance(c.Node.Position, far) > 1f);
    }

    [Fact]
    public void the_coins_wait_a_second_then_fly_into_the_hero_and_pay_in_batches_once()
    {
        using var w = new VillageWorld();
        var batches = goldBatches(w);
        long before = w.inventory.goldCount;
        var heroAt = w.hero.Node.Position;
        CoinSpawner.create(heroAt + new Vector3(4f, 1f, 0f), 250);
        w.host.RunFor(0.9f);
        // Still rolling: nothing paid yet.
        Assert.Equal(before, w.inventory.goldCount);
        Assert.Equal(0, w.hero.pendingGold);
        Assert.True(w.host.RunUntil(() => coinsInScene(w) == 0, 60 * 4), string.Join("; ", w.runtime.FindAll<Coin>().Select(c => $"{c.Node.Position} {c.isFlying}")) + $" hero {w.hero.Node.Position}");
        w.host.RunFor(0.5f);
        Assert.Equal(before + 250, w.inventory.goldCount);
        Assert.Equal(250, batches.Sum());
        // Fifty pick-ups reach the record in far fewer writes.
        Assert.InRange(batches.Count, 1, 5);
        // Nothing is paid twice.
        w.host.RunFor(2f);
        Assert.Equal(before + 250, w.inventory.goldCount);
    }

    [Fact]
    public void coins_out_of_reach_wait_for_the_hero_to_walk_up()
    {
        using var w = new VillageWorld();
        long before = w.inventory.goldCount;
        var start = w.hero.Node.Position;
        // Into the village, away from the water, where he can walk.
        var pile = w.sim.place(BuildingType.Main) + new Vector3(0f, 1f, -6f);
        if (Vector3.Distance(pile, start) < Coin.REACH + 10f) pile = start + Vector3.Normalize(pile - start) * (Coin.REACH + 10f);
        CoinSpawner.create(pile, 30);
        w.host.RunFor(3f);
        Assert.Equal(30, coinsInScene(w));
        Assert.Equal(before, w.inventory.goldCount);
        w.walkTo(pile, Coin.REACH - 6f, 60 * 20, mayStop: true);
        Assert.True(w.host.RunUntil(() => coinsInScene(w) == 0, 60 * 3), $"coins left: {coinsInScene(w)}, hero at {w.hero.Node.Position}");
        w.host.RunFor(0.5f);
        Assert.Equal(before + 30, w.inventory.goldCount);
    }

    [Theory]
    [InlineData(0, 50, 1)]
    [InlineData(333, 50, 7)]
    public void a_chest_opens_half_a_second_after_its_reward_and_spills_it(int reward, int coins, int value)
    {
        using var w = new VillageWorld();
        long before = w.inventory.goldCount;
        var o = SceneObject.Instantiate(CoinTemplates.chest(w.runtime), w.hero.Node.Position + new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var chest = o.GetComponent<TreasureChest>()!;
        chest.setTreasureReward(reward);
        w.host.RunFor(0.45f);
        Assert.False(chest.opened);
        Assert.Equal(0, coinsInScene(w));
        w.host.RunFor(0.1f);
        Assert.True(chest.opened);
        // The lid swings past upright and settles open before the gold comes.
        w.host.RunFor(0.5f);
        var lid = EulerMath.ToEuler(chest._cover!.LocalRotation);
        Assert.InRange(lid.X, 85f, 95f);
        Assert.NotNull(chest.spilled);
        Assert.True(w.host.RunUntil(() => coinsInScene(w) == coins, 60));
        Assert.All(w.runtime.FindAll<Coin>(), c => Assert.Equal(value, c.coinValue));
        // A second reward does not fill it again.
        chest.setTreasureReward(1000);
        Assert.True(w.host.RunUntil(() => coinsInScene(w) == 0, 60 * 5));
        w.host.RunFor(1f);
        Assert.Equal(before + coins * value, w.inventory.goldCount);
    }

    [Fact]
    public void a_burst_and_a_chest_that_outlive_their_scene_touch_nothing_of_it()
    {
        using var log = CaptureLogSink.Install();
        using var w = new VillageWorld();
        long before = w.inventory.goldCount;
        var heroAt = w.hero.Node.Position;
        var spawner = CoinSpawner.create(heroAt + new Vector3(3f, 1f, 0f), 500);
        // Half the coins out, and the first coins already flying home.
        w.host.Step(25);
        var oldHero = w.hero;
        w.host.RunFor(0.75f);
        Assert.True(w.hero.pendingGold > 0 || w.inventory.goldCount > before);
        // A chest about to open.
        var chest = SceneObject.Instantiate(CoinTemplates.chest(w.runtime), heroAt + new Vector3(-3f, 0f, 0f), Quaternion.Identity).GetComponent<TreasureChest>()!;
        chest.setTreasureReward(100);
        w.host.RunFor(0.3f);
        w.runtime.Scenes.Load(Scenes.Game);
        w.host.Step(2);
        Assert.True(spawner!.IsDestroyed);
        Assert.True(oldHero.IsDestroyed);
        long afterLoad = w.inventory.goldCount;
        // What the hero had picked up is kept; nothing more arrives from the old scene.
        Assert.True(afterLoad > before);
        w.host.RunFor(3f);
        Assert.Equal(0, coinsInScene(w));
        Assert.Empty(w.runtime.FindAll<CoinSpawner>());
        Assert.Equal(afterLoad, w.inventory.goldCount);
        Assert.Empty(log.Sink.Messages(LogLevel.Error));
        Assert.True(chest.IsDestroyed);
        Assert.False(chest.opened);
    }
}
