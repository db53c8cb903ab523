using System;
using System.Globalization;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.SaveCrashProbe;

/// <summary>
/// Saves records in an endless loop so a test can kill it at any moment. It
/// prints "ready" once loaded, then the number of every round it finished.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Fjordheim.SaveCrashProbe <data folder>");
            return 2;
        }
        Log.SetSinks();
        var records = CrashProbeRecords.make();
        var store = new SaveStore(records, args[0]);
        store.loadGame();
        long start = CrashProbeRecords.roundOf(records[1]);
        Console.Out.WriteLine("ready " + start.ToString(CultureInfo.InvariantCulture));
        for (int round = (int)start + 1; ; round++)
        {
            CrashProbeRecords.stamp(records, round);
            foreach (var r in records) store.saveGame(r);
            Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
        }
    }
}
