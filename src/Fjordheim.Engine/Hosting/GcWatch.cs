namespace Fjordheim.Engine.Hosting;

/// <summary>
/// Counts garbage collections by generation over a run and keeps their total
/// and longest pause, for the exit reports of the headless host and the frame
/// harness. <see cref="Poll"/> is called once a frame and costs two counter
/// reads unless a collection happened since the last call.
/// </summary>
public sealed class GcWatch
{
    private readonly int[] _startCounts = new int[3];
    private TimeSpan _startPause;
    private int _seen;
    private long _lastIndex = -1;

    public GcWatch() => Restart();

    public TimeSpan LongestPause { get; private set; }

    /// <summary>Every collection, whatever generation it reached.</summary>
    public int Collections => Count(0);

    /// <summary>Collections that reached exactly this generation (0, 1 or 2).</summary>
    public int Reaching(int generation) => generation >= 2 ? Count(2) : Count(generation) - Count(generation + 1);

    private int Count(int generation) => GC.CollectionCount(generation) - _startCounts[generation];

    public TimeSpan TotalPause => GC.GetTotalPauseDuration() - _startPause;

    /// <summary>Forgets what happened so far: a run's report starts here.</summary>
    public void Restart()
    {
        for (int g = 0; g < 3; g++) _startCounts[g] = GC.CollectionCount(g);
        _startPause = GC.GetTotalPauseDuration();
        _seen = GC.CollectionCount(0);
        LongestPause = TimeSpan.Zero;
        _lastIndex = GC.GetGCMemoryInfo(GCKind.Any).Index;
    }

    /// <summary>Looks at the collection that ran since the last poll, if any, for its pause.</summary>
    public void Poll()
    {
        // Every collection counts in generation 0 as well, so one counter tells whether anything ran.
        int now = GC.CollectionCount(0);
        if (now == _seen) return;
        _seen = now;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        if (info.Index == _lastIndex) return;
        _lastIndex = info.Index;
        var pauses = info.PauseDurations;
        for (int i = 0; i < pauses.Length; i++)
            if (pauses[i] > LongestPause) LongestPause = pauses[i];
    }

    /// <summary>One line for the log: counts by generation, total and longest pause.</summary>
    public string Summary(string what) =>
        $"{what}: {Collections} collections (gen0 {Reaching(0)}, gen1 {Reaching(1)}, gen2 {Reaching(2)}), pauses total {TotalPause.TotalMilliseconds:F2} ms, longest {LongestPause.TotalMilliseconds:F2} ms";
}
