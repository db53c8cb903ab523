using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Rules;

/// <summary>The shared records as the game's services fetch them at their creation.</summary>
public static class GameRecords
{
    /// <summary>The settings record, or null when the saves could not be opened (already reported by the store).</summary>
    public static DataSO? tryDataSO() => tryGet(static db => db.dataSO);

    public static InventorySO? tryInventorySO() => tryGet(static db => db.inventorySO);

    public static BackPackSO? tryBackPackSO() => tryGet(static db => db.backPackSO);

    private static T? tryGet<T>(Func<Database, T> pick) where T : class
    {
        try
        {
            var db = Database.instance;
            return db == null ? null : pick(db);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("[GameRecords] " + e.Message);
            return null;
        }
    }
}
