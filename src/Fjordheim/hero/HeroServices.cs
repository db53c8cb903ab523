using System;
using Fjordheim.Combat;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Hero;

/// <summary>
/// The calls the hero and the mining make into the economy, the balance and
/// the feedback services, in one place. Each one copes with its service being
/// absent (a scene closing, a tool scene without it): the job is then done on
/// the save record itself, or skipped with a log line where nothing is at stake.
/// </summary>
public static class HeroServices
{
    /// <summary>Stones per piece when the balance has no answer: 12 stones a minute × 0.1, rounded up.</summary>
    public const int FALLBACK_MINED_STONE_VALUE = 2;
    public const long FALLBACK_HERO_HEALTH = 100;

    /// <summary>The hero stands in the home village: mining pays by the balance read from <paramref name="store"/>.</summary>
    public static void prepareHome(ContentStore store) => prepareHome(Runtime.Current);

    /// <summary>The hero is home, and the balance has the saves and the runtime's coefficients.</summary>
    public static void prepareHome(Runtime runtime)
    {
        GameManager.playerLocationType = LocationType.Home;
        BalanceService.give(runtime);
    }

    /// <summary>The inventory record, or null when the saves are not open.</summary>
    public static InventorySO? inventory => GameRecords.tryInventorySO();

    public static long stoneCount => inventory?.stoneCount ?? 0;

    /// <summary>Whether the hero is in the home village (mining and the back stack exist only there).</summary>
    public static bool isHome => GameManager.playerLocationType == LocationType.Home;

    public static void addStone(long value, bool updateImmediately)
    {
        if (InventoryManager.hasInstance || inventory is not null)
        {
            var manager = InventoryManager.instance;
            if (manager is not null) { manager.addStone(value, updateImmediately); return; }
        }
        Log.Warning("[HeroServices::addStone] There is no inventory; " + value + " stone not stored.");
    }

    /// <summary>
    /// Moves one stone from the stock to <paramref name="site"/>'s count and commits
    /// both records as one; false (nothing changed) when there is no stone or no inventory.
    /// </summary>
    public static bool payStone(BuildingDataSO site)
    {
        if (InventoryManager.hasInstance || inventory is not null)
        {
            var manager = InventoryManager.instance;
            if (manager is not null) return manager.payStone(site);
        }
        Log.Warning("[HeroServices::payStone] There is no inventory; no stone paid.");
        return false;
    }

    public static void addGold(long value, bool updateImmediately)
    {
        if (InventoryManager.hasInstance || inventory is not null)
        {
            var manager = InventoryManager.instance;
            if (manager is not null) { manager.addGold(value, updateImmediately); return; }
        }
        Log.Warning("[HeroServices::addGold] There is no inventory; " + value + " gold not stored.");
    }

    /// <summary>
    /// Puts stone and gold straight into the record and saves it, asking no
    /// scene service: used when the hero goes away with pick-ups still pending,
    /// when the scene's services may already be gone.
    /// </summary>
    public static void storePendingDirectly(long stone, long gold)
    {
        if (stone == 0 && gold == 0) return;
        var inv = inventory;
        if (inv is null) { Log.Warning($"[PlayerController::OnDisable] The saves are not open; {stone} stone and {gold} gold not stored."); return; }
        inv.stoneCount = Math.Max(0, inv.stoneCount + stone);
        inv.goldCount = Math.Max(0, inv.goldCount + gold);
        try { Database.instance.saveGame(inv); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>What one stone piece that reaches the hero is worth.</summary>
    public static int minedStoneValue()
    {
        if (!GameMathManager.hasInstance) return FALLBACK_MINED_STONE_VALUE;
        try { return GameMathManager.getMinedStoneValues(); }
        catch (InvalidOperationException) { return FALLBACK_MINED_STONE_VALUE; }
    }

    /// <summary>The hero's full health from the balance tables.</summary>
    public static long heroFullHealth(CharStatInfo stats)
    {
        if (!GameMathManager.hasInstance) return FALLBACK_HERO_HEALTH;
        try { return GameMathManager.hp(stats); }
        catch (InvalidOperationException) { return FALLBACK_HERO_HEALTH; }
    }

    /// <summary>A named haptic effect ("mining", "collect", "get_damage").</summary>
    public static void haptic(string name)
    {
        hapticPlayed?.Invoke(name);
        PhaseBasedHapticManager.Haptic(name, 0f);
    }

    /// <summary>Raised for every haptic the hero asks for.</summary>
    public static event Action<string>? hapticPlayed;

    /// <summary>Stores a living hero's health and saves it.</summary>
    public static void setHealth(float health)
    {
        if (InventoryManager.hasInstance) { InventoryManager.instance.setHealth(health); return; }
        var inv = inventory;
        if (inv is null || !(health > 0f)) return;
        inv.health = health;
        Database.instance.saveGame(inv);
    }

    /// <summary>
    /// Opens the "info" popup; <paramref name="closed"/> runs once it is closed.
    /// Without a popup to show, the message goes to the log and counts as closed.
    /// </summary>
    public static void showInfo(string message, Action? closed = null)
    {
        infoShown?.Invoke(message);
        if (PopupManager.hasInstance && PopupManager.instance.GetPopupById(PopupID.Info) is not null)
        {
            // The same popup already open swallows this showing; whoever waits on it must not wait for ever.
            if (!PopupManager.instance.Show(PopupID.Info, new object?[] { message }, (cancelled, outData) => closed?.Invoke()))
                closed?.Invoke();
            return;
        }
        Log.Info("[info] " + message);
        closed?.Invoke();
    }

    /// <summary>Raised for every info message the hero shows.</summary>
    public static event Action<string>? infoShown;
}
