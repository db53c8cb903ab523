using System;
using System.Collections.Generic;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Rules;

/// <summary>The analytics events the game sends, under one set of names.</summary>
public static class GameAnalytics
{
    public const string LEVEL_STARTED = "level_started";
    public const string LEVEL_COMPLETED = "level_completed";
    public const string LEVEL_FAILED = "level_failed";
    public const string BOSS_KILLED = "boss_killed";
    public const string CREATURE_KILLED = "creature_killed";

    public static void levelStarted(int level) => send(LEVEL_STARTED, level);
    public static void levelCompleted(int level) => send(LEVEL_COMPLETED, level);
    public static void levelFailed(int level) => send(LEVEL_FAILED, level);

    /// <summary>A boss fell; its model number goes with it.</summary>
    public static void bossKilled(int bossType) => send(BOSS_KILLED, bossType, "bossType");

    /// <summary>A creature of the home woods fell; its kind goes with it.</summary>
    public static void creatureKilled(string creatureId) => send(CREATURE_KILLED, creatureId, "creatureId");

    // The item hooks mark where the game would report item moments; no analytics
    // event takes them yet, so they send nothing.
    public static void onGetDropItem(Items.DropPlacement placement, Persistence.EquipItemType type) { }
    public static void onItemUpgrade(Persistence.EquipItemType type, bool withAd) { }
    public static void onItemMerge(Persistence.EquipItemType type) { }

    private static void send(string name, object value, string field = "level")
    {
        if (!Runtime.HasCurrent) return;
        var service = Runtime.Current.Services.Analytics;
        if (service is null) return;
        try { service.Send(name, new Dictionary<string, object?> { [field] = value }); }
        catch (Exception e) { Log.Warning($"[GameAnalytics::{name}] {e.Message}"); }
    }
}
