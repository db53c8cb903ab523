/*
 * Checks that a save cut off part-way leaves whole records on disk. One test runs the store
 * in-process over a CrashingFileSystem that dies at a chosen operation; the other two start a
 * separate probe process and kill it. Records are stamped with a round number, so what is read
 * back tells which save each one came from. The folder is seeded with round 0 first and kept from
 * round to round, so damage left by one crash would carry into the next.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using Fjordheim.SaveCrashProbe;

namespace Fjordheim.Tests.Persistence;

public class CrashSafetyTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Loads the probe's save list from disk the way a fresh start does.</summary>
    private (long[] rounds, string[] errors) loadRounds()
    {
        var list = CrashProbeRecords.make();
        using var log = CaptureLogSink.Install();
        new SaveStore(list, _folder.root).loadGame();
        return (list.Select(CrashProbeRecords.roundOf).ToArray(), SaveTestKit.errors(log.Sink));
    }

    private void seedRoundZero()
    {
        var list = CrashProbeRecords.make();
        CrashProbeRecords.stamp(list, 0);
        new SaveStore(list, _folder.root).saveGame();
    }

    [Fact]
    public void A_crash_at_any_write_or_rename_leaves_the_old_or_the_new_record()
    {
        seedRoundZero();
        // The fixed seed repeats the same crash points, kinds and cut lengths on each run, so a
        // failure can be replayed.
        var random = new Random(20261223);
        // Zeros match the seeded round 0. After that, each entry is the round the record was last
        // seen to hold.
        var known = new long[CrashProbeRecords.make().Count];
        int crashes = 0;
        for (int round = 1; round <= 1000; round++)
        {
            // Each record costs one write and two renames; pick one of them to die at.
            int crashAt = random.Next(known.Length * 3);
            var kind = (CrashKind)random.Next(3);
            var fs = new CrashingFileSystem(crashAt, kind, random.NextDouble());
            var list = CrashProbeRecords.make();
            CrashProbeRecords.stamp(list, round);
            // Errors logged by the dying store go to this sink, which is disposed before
            // loadRounds installs its own, so they do not count against the reload.
            using (CaptureLogSink.Install())
            {
                var store = new SaveStore(list, _folder.root, null, fs);
                // Once the crash has hit, the remaining saves run against a dead file system. An
                // exception escaping saveGame would fail the test here.
                foreach (var r in list) store.saveGame(r);
            }
            if (fs.crashed) crashes++;

            var (rounds, errors) = loadRounds();
            for (int i = 0; i < rounds.Length; i++)
            {
                Assert.True(rounds[i] == known[i] || rounds[i] == round,
                    $"round {round}, crash at {crashAt} ({kind}): record {i} holds round {rounds[i]}, expected {known[i]} or {round}");
                // A record may lag but not go back: if it stays at 4 when round 5 crashes, after
                // round 6 it must hold 4 or 6, not 5.
                known[i] = rounds[i];
            }
            Assert.Empty(errors);
            Assert.DoesNotContain(_folder.names(), n => n.Contains(".damaged", StringComparison.Ordinal));
        }
        // Shows that each round reached its crash point. A round with too few operations would
        // finish unharmed and prove nothing.
        Assert.Equal(1000, crashes);
    }

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_never_loses_a_record()
    {
        var known = new long[CrashProbeRecords.make().Count];
        killProbeRepeatedly(100, new Random(7), asOneUnit: false, (kill, rounds, lastDone, inProgress) =>
        {
            for (int i = 0; i < rounds.Length; i++)
            {
                // Finished rounds are on disk; the one in progress may or may not be.
                Assert.True(rounds[i] >= Math.Max(known[i], lastDone) && rounds[i] <= inProgress,
                    $"kill {kill}: record {i} holds round {rounds[i]}, before it held {known[i]}, the probe had finished round {lastDone}");
                known[i] = rounds[i];
            }
        });
    }

    [Fact]
    public void A_process_killed_at_random_moments_while_committing_leaves_every_record_at_one_round()
    {
        killProbeRepeatedly(30, new Random(11), asOneUnit: true, (kill, rounds, lastDone, inProgress) =>
        {
            Assert.True(rounds.All(r => r == rounds[0]), $"kill {kill}: the records hold rounds {string.Join(", ", rounds)}");
            Assert.InRange(rounds[0], Math.Max(0, lastDone), inProgress);
        });
    }

    /// <summary>Starts the probe, kills it (SIGKILL) a random moment after it is ready, and checks the folder each time.</summary>
    private void killProbeRepeatedly(int kills, Random random, bool asOneUnit, Action<int, long[], long, long> check)
    {
        seedRoundZero();
        string probe = Path.Combine(AppContext.BaseDirectory, "Fjordheim.SaveCrashProbe.dll");
        Assert.True(File.Exists(probe), "the crash probe is built next to the tests");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

        for (int kill = 0; kill < kills; kill++)
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(probe);
            start.ArgumentList.Add(_folder.root);
            if (asOneUnit) start.ArgumentList.Add("commit");
            using var child = Process.Start(start)!;
            var lines = new List<string>();
            var ready = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                ready.Set();
            };
            // Reading stderr, even to drop it, keeps a full pipe from blocking the probe.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // The result is asserted after the kill, so a probe that did not get ready in time is
            // not left running.
            bool started = ready.Wait(TimeSpan.FromSeconds(30));
            if (started) Thread.Sleep(random.Next(1, 40));
            // Kill sends SIGKILL: no handler, no flush, no finally block runs in the probe.
            child.Kill();
            Assert.True(child.WaitForExit(30_000), "the probe died");
            // Only the wait without a timeout drains the output still in the pipe.
            child.WaitForExit();
            Assert.True(started, "the probe started and loaded its saves");

            long lastDone, inProgress;
            lock (lines)
            {
                Assert.StartsWith("ready ", lines[0]);
                long newest = long.Parse(lines[0]["ready ".Length..], CultureInfo.InvariantCulture);
                // With "ready 12" alone, lastDone is -1 and inProgress 13; with 13 and 14 printed
                // after it, lastDone is 14 and inProgress 15. The -1 lets the checks fall back to
                // their own lower bound.
                lastDone = lines.Count > 1 ? long.Parse(lines[^1], CultureInfo.InvariantCulture) : -1;
                inProgress = (lines.Count > 1 ? lastDone : newest) + 1;
            }
            var (rounds, errors) = loadRounds();
            check(kill, rounds, lastDone, inProgress);
            Assert.Empty(errors);
            Assert.DoesNotContain(_folder.names(), n => n.Contains(".damaged", StringComparison.Ordinal));
        }
    }
}
