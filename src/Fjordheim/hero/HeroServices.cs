using System;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>
/// The few calls the hero and the mining make into the economy, the balance
/// and the feedback services, gathered in one place. Until those services are
/// in the game the calls fall back to doing the job on the save records
/// directly (the same record change, the same save, the same display event),
/// so nothing the player collects is lost in the meantime.
/// </summary>
public static class HeroServices
{
    /// <summary>Stones per collected piece while the balance tables are not in: 12 stones a minute × 0.1, rounded up.</summary>
    public const int FALLBACK_MINED_STONE_VALUE = 2;

    /// <summary>The inventory record, or null when the saves are not open.</summary>
    public static InventorySO? inventory
    {
        get
        {
            if (!Database.hasInstance) return null;
            try { return Database.instance.inventorySO; }
            catch (InvalidOperationException) { return null; }
        }
    }

    /// <summary>Whether the hero is in the home village (mining and the back stack exist only there).</summary>
    public static bool isHome = true;

    /// <summary>Set when the hero dies, cleared when a new hero starts.</summary>
    public static bool isGameOver;

    public static long stoneCount => inventory?.stoneCount ?? 0;

    /// <summary>Adds (or with a negative value takes) stone, saves the record and tells the resource display.</summary>
    public static void addStone(long value, bool updateImmediately)
    {
        var inv = inventory;
        if (inv is null) { Log.Warning("[HeroServices::addStone] The saves are not open; " + value + " stone not stored."); return; }
        inv.stoneCount = Math.Max(0, inv.stoneCount + value);
        save(inv);
        if (updateImmediately) raise(Events.ON_UPDATE_STONE_COUNT_UI, inv.stoneCount);
    }

    /// <summary>Adds gold, saves the record and tells the resource display.</summary>
    public static void addGold(long value, bool updateImmediately)
    {
        var inv = inventory;
        if (inv is null) { Log.Warning("[HeroServices::addGold] The saves are not open; " + value + " gold not stored."); return; }
        inv.goldCount = Math.Max(0, inv.goldCount + value);
        save(inv);
        if (updateImmediately) raise(Events.ON_UPDATE_GOLD_AMOUTH_UI, inv.goldCount);
    }

    /// <summary>
    /// Puts stone and gold straight into the record and saves it, without any
    /// scene service: used when the hero goes away with pick-ups still pending.
    /// </summary>
    public static void storePendingDirectly(long stone, long gold)
    {
        if (stone == 0 && gold == 0) return;
        var inv = inventory;
        if (inv is null) { Log.Warning($"[HeroServices::storePendingDirectly] The saves are not open; {stone} stone and {gold} gold not stored."); return; }
        inv.stoneCount = Math.Max(0, inv.stoneCount + stone);
        inv.goldCount = Math.Max(0, inv.goldCount + gold);
        save(inv);
    }

    /// <summary>What one stone piece that reaches the hero is worth.</summary>
    public static int minedStoneValue()
    {
        if (!GameMathManager.hasInstance) return FALLBACK_MINED_STONE_VALUE;
        try { return GameMathManager.getMinedStoneValues(); }
        catch (InvalidOperationException) { return FALLBACK_MINED_STONE_VALUE; }
    }

    /// <summary>A named haptic effect ("mining", "collect", "get_damage").</summary>
    public static void haptic(string name) => hapticPlayed?.Invoke(name);

    /// <summary>Raised for every haptic request; the vibration service listens here until it is in.</summary>
    public static event Action<string>? hapticPlayed;

    /// <summary>The hero's full health from the balance tables; 100 while they are not loaded.</summary>
    public static long heroFullHealth()
    {
        if (!GameMathManager.hasInstance) return FALLBACK_HERO_HEALTH;
        try { return GameMathManager.hp(new CharStatInfo(AttackableType.Player, 0, 0, 0)); }
        catch (InvalidOperationException) { return FALLBACK_HERO_HEALTH; }
    }

    public const long FALLBACK_HERO_HEALTH = 100;
    public const long FALLBACK_SWORD_DAMAGE = 10;

    /// <summary>What one sword blow of the hero takes off a training dummy or a raider.</summary>
    public static long heroSwordDamage() => FALLBACK_SWORD_DAMAGE;

    /// <summary>Stores the hero's health in the inventory and saves it.</summary>
    public static void setHealth(float health)
    {
        var inv = inventory;
        if (inv is null) return;
        inv.health = health;
        save(inv);
    }

    /// <summary>
    /// Opens the "info" popup with a message; <paramref name="closed"/> runs once
    /// it is closed. Until the popups are in, the message goes to the log and
    /// the popup counts as closed at once.
    /// </summary>
    public static void showInfo(string message, Action? closed = null)
    {
        infoShown?.Invoke(message);
        Log.Info("[info] " + message);
        closed?.Invoke();
    }

    public static event Action<string>? infoShown;

    /// <summary>The hero died: his stored health becomes 1 so the hospital can bring him back.</summary>
    public static void onPlayerDeath()
    {
        var inv = inventory;
        if (inv is null) return;
        inv.health = 1f;
        save(inv);
    }

    /// <summary>Takes the hero through a portal: the location flag changes and the other scene loads.</summary>
    public static void enterPortal(Runtime runtime, bool red)
    {
        string scene = red ? SCENE_BATTLE : SCENE_HOME;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            // Nothing changes, so the hero stays where he is and his flags stay true.
            Log.Warning($"[PlayerController::OnControllerColliderHit] The portal leads to '{scene}', which this build does not have.");
            return;
        }
        if (red)
        {
            isHome = false;
            var inv = inventory;
            if (inv is not null) { inv.soldierLossInWar = 0; save(inv); }
            runtime.Scenes.Load(SCENE_BATTLE);
            if (!runtime.Services.IsEditor) runtime.Services.Adverts.ShowInterstitial();
        }
        else
        {
            isHome = true;
            runtime.Scenes.Load(SCENE_HOME);
        }
    }

    public const string SCENE_HOME = "_GameScene";
    public const string SCENE_BATTLE = "_BattleArenaScene";

    private static void save(InventorySO inv)
    {
        try { Database.instance.saveGame(inv); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void raise(string name, long value)
    {
        var dispatcher = Dispatcher.instance;
        if (dispatcher == null) return;
        dispatcher.dispatch(Dispatcher.globalListener, new Event<long>(name, value), false);
    }
}
