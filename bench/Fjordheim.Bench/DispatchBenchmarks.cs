/*
 * Measures how long dispatchEvent takes to reach its listeners, with one raiser and two kinds of
 * listening component. Setup makes the runtime first, then the raiser, one stone counter and a
 * hundred report listeners. The listeners subscribe in OnEnable and their handlers only add to a
 * field, so the timing is mostly the dispatch itself.
 */
using BenchmarkDotNet.Attributes;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Bench;

/// <summary>
/// Cost of raising events through the dispatcher: one event to 100 listening
/// objects, and the hottest raise of the game (a collected stone) to its one
/// listener. Each raise may allocate its event and one key snapshot, nothing else.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    /// <summary>
    /// Serves both as the loop count and as OperationsPerInvoke, which BenchmarkDotNet divides by
    /// to report time per raise. The two must stay equal or the reported figure is wrong.
    /// </summary>
    public const int STONE_RAISES = 10_000;

    private Runtime _runtime = null!;
    private Probe _raiser = null!;

    public sealed class Probe : Component { }

    public sealed class StoneCounter : Component
    {
        /// <summary>
        /// Grows by 10,000 with each StoneCollectedRaises call, so an int would overflow after
        /// about 214,000 calls.
        /// </summary>
        public long total;
        protected override void OnEnable() => this.addListener<int>(Events.ON_STONE_COLLECTED, onStoneCollected);
        protected override void OnDisable() => this.removeListener<int>(Events.ON_STONE_COLLECTED, onStoneCollected);
        private void onStoneCollected(object sender, Event<int> e) => total += e.data;
    }

    public sealed class ReportListener : Component
    {
        public int reports;
        /// <summary>
        /// Names the same event, type argument and handler as OnDisable does; change both together
        /// so that subscribing and unsubscribing stay paired.
        /// </summary>
        protected override void OnEnable() => this.addListener<object?>(Events.ON_REPORT_REQUEST, onReportYourself);
        protected override void OnDisable() => this.removeListener<object?>(Events.ON_REPORT_REQUEST, onReportYourself);
        private void onReportYourself(object sender, Event<object?> e) => reports++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        _raiser = new SceneObject("Raiser").AddComponent<Probe>();
        new SceneObject("Hero").AddComponent<StoneCounter>();
        for (int i = 0; i < 100; i++) new SceneObject("Attackable" + i).AddComponent<ReportListener>();
    }

    [Benchmark(Description = "global dispatch to 100 listener objects")]
    public void GlobalDispatchTo100Listeners() =>
        _raiser.dispatchEvent(new Event<object?>(Events.ON_REPORT_REQUEST, null), false);

    [Benchmark(OperationsPerInvoke = STONE_RAISES, Description = "ON_STONE_COLLECTED to one listener (per raise)")]
    public void StoneCollectedRaises()
    {
        for (int i = 0; i < STONE_RAISES; i++)
            _raiser.dispatchEvent(new Event<int>(Events.ON_STONE_COLLECTED, 1), false);
    }
}
