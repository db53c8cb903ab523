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

    /// <summary>
    /// The backpack record when the saves are open and list one; null, without a word,
    /// for a save list of a tool's or a test's own that has none.
    /// </summary>
    public static BackPackSO? findBackPackSO() => find<BackPackSO>();

    /// <summary>The first record of <typeparamref name="T"/> when the saves are open and list one; quietly null otherwise.</summary>
    public static T? find<T>() where T : BaseDataObject
    {
        if (!Database.hasInstance) return null;
        foreach (var r in Database.instance.saveData)
            if (r is T record) return record;
        return null;
    }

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
