/*
 * Times stretches of code by name. Starting puts a running stopwatch into one static table, and
 * stopping takes it out and logs the whole milliseconds.
 */
using System.Collections.Generic;
using System.Diagnostics;
using Fjordheim.Engine.Logging;

namespace TovikLib;

/// <summary>Named stopwatches for quick measurements in the log.</summary>
public static class Benchmark
{
    private static readonly Dictionary<string, Stopwatch> _table = new();

    public static void start(string name)
    {
        if (_table.ContainsKey(name))
        {
            Log.Info(string.Format("[Benchmark::start] Performance watcher with name {0} already exist.", name));
            return;
        }
        _table[name] = Stopwatch.StartNew();
    }

    public static void stop(string name)
    {
        // Removal frees the name for another start; a name that isn't running returns without a
        // log line.
        if (!_table.Remove(name, out var watch)) return;
        watch.Stop();
        Log.Info(string.Format("[Benchmark::{0}] Elapsed Time: {1}ms", name, watch.ElapsedMilliseconds));
    }
}
