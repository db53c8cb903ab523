namespace Fjordheim.Desktop;

/// <summary>Per-frame timings kept in a fixed buffer, summarised when the run ends.</summary>
internal sealed class FrameStats
{
    private readonly double[] _samples;
    private int _count;
    private long _total;

    public FrameStats(int capacity = 1 << 16) => _samples = new double[capacity];

    public void Add(double milliseconds)
    {
        _total++;
        _samples[_count % _samples.Length] = milliseconds;
        _count++;
    }

    public string Summary(string what, int skipFirst = 0)
    {
        int n = Math.Min(_count, _samples.Length);
        int skip = _count <= _samples.Length ? Math.Min(skipFirst, Math.Max(0, n - 1)) : 0;
        if (n - skip <= 0) return $"{what}: no frames";
        var sorted = _samples.AsSpan(skip, n - skip).ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var s in sorted) mean += s;
        mean /= sorted.Length;
        return $"{what}: {sorted.Length} frames, mean {mean:F2} ms, p50 {Pct(sorted, 0.5):F2} ms, p99 {Pct(sorted, 0.99):F2} ms, max {sorted[^1]:F2} ms";
    }

    private static double Pct(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
