using System;
using System.Globalization;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.SaveCrashProbe;

/// <summary>
/// Saves records in an endless loop so a test can kill it at any moment. It
/// prints "ready" and the newest round it found once loaded, then the number
/// of every round it finished. With "commit" after the folder each round is one
/// commit of every record instead of one save per record.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Fjordheim.SaveCrashProbe <data folder> [commit]");
            return 2;
        }
        Log.SetSinks();
        var records = CrashProbeRecords.make();
        var store = new SaveStore(records, args[0]);
        bool asOneUnit = args.Length > 1 && args[1] == "commit";
        store.loadGame();
        // A kill may have left some records one round ahead of others.
        long newest = 0;
        foreach (var r in records) newest = Math.Max(newest, CrashProbeRecords.roundOf(r));
        Console.Out.WriteLine("ready " + newest.ToString(CultureInfo.InvariantCulture));
        for (int round = (int)newest + 1; ; round++)
        {
            CrashProbeRecords.stamp(records, round);
            if (asOneUnit) store.commit(records);
            else foreach (var r in records) store.saveGame(r);
            Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
        }
    }
}
