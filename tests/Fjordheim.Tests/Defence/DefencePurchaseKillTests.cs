/*
 * Checks that a purchase reaches the saves completely or not at all. Each pass builds a new
 * QuarryWorld, lets the purchase do a set number of file operations before the kill, restarts and
 * compares what was loaded with the states before and after. The number grows by one a pass until
 * a purchase finishes without being killed.
 */
using Fjordheim.Engine.Scenes;
using Fjordheim.Tests.Quarry;
using Fjordheim.UI;

namespace Fjordheim.Tests.Defence;

/// <summary>
/// The barracks' and the hospital's purchases, killed after each of their file
/// operations in turn and started again: the saves hold each one whole or not at all.
/// </summary>
public class DefencePurchaseKillTests
{
    public enum Purchase { Swordsman, ArcherWithAdvert, Revive, TowerUpgrade }

    /// <summary>(gold, swordsmen, archers, losses, health, tower level) as the saves hold them.</summary>
    private static (long, int, int, int, float, int) state(QuarryWorld w) =>
        (w.inventory.goldCount, w.inventory.swordmanCount, w.inventory.archerCount, w.inventory.soldierLossInWar, w.inventory.health, w.record.level);

    /// <summary>
    /// Puts the popup component on a bare object and calls its method directly. That also passes by
    /// the question about revivable losses, since a swordsman is bought here with 6 of them.
    /// </summary>
    private static bool perform(Purchase what, QuarryWorld w)
    {
        var o = new SceneObject(w.runtime, "Popup");
        switch (what)
        {
            case Purchase.Swordsman: return o.AddComponent<MillitaryPopup>().buySwordman(false);
            case Purchase.ArcherWithAdvert: return o.AddComponent<MillitaryPopup>().buyArcher(true);
            case Purchase.Revive: return o.AddComponent<HealthPopup>().reviveSoldiers() > 0;
            default:
                var tower = o.AddComponent<CannonTowerPopup>();
                tower.buildingData = w.record;
                return tower.doUpgrade(false);
        }
    }

    [Theory]
    [InlineData(Purchase.Swordsman)]
    [InlineData(Purchase.ArcherWithAdvert)]
    [InlineData(Purchase.Revive)]
    [InlineData(Purchase.TowerUpgrade)]
    public void a_kill_after_any_file_operation_leaves_the_purchase_whole_or_undone(Purchase what)
    {
        bool killed = true;
        for (int operations = 0; killed; operations++)
        {
            using var w = new QuarryWorld();
            // Gold, losses and a headquarters of level 5 are set so that none of the four
            // purchases is refused.
            w.inventory.goldCount = 500;
            w.inventory.soldierLossInWar = 6;
            w.inventory.health = 3f;
            w.headquarters.level = 5;
            w.finished(stored: 0, lastSaved: QuarryWorld.START_TIME);
            var before = state(w);

            // Set only now, so that the operations of the setup are not counted.
            w.files.operationsLeft = operations;
            Assert.True(perform(what, w), $"{what} was refused");
            var after = state(w);
            // If the purchase changed nothing, the whole-or-undone check would pass without
            // proving anything.
            Assert.NotEqual(before, after);
            // Read before the restart, so that it tells about the purchase alone.
            killed = w.files.killed;

            w.restart();
            var found = state(w);
            Assert.True(found == before || found == after,
                $"{what}, killed after {operations} file operations: found {found}, expected {before} or {after}");
            // The last pass was not cut short, so here only the finished purchase will do.
            if (!killed) Assert.Equal(after, found);
        }
    }
}
