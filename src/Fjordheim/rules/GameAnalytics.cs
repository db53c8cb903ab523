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

    public static void levelStarted(int level) => send(LEVEL_STARTED, level);
    public static void levelCompleted(int level) => send(LEVEL_COMPLETED, level);
    public static void levelFailed(int level) => send(LEVEL_FAILED, level);

    private static void send(string name, int level)
    {
        if (!Runtime.HasCurrent) return;
        var service = Runtime.Current.Services.Analytics;
        if (service is null) return;
        try { service.Send(name, new Dictionary<string, object?> { ["level"] = level }); }
        catch (Exception e) { Log.Warning($"[GameAnalytics::{name}] {e.Message}"); }
    }
}
