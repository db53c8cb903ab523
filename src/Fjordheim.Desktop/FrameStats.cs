namespace Fjordheim.Desktop;

/// <summary>Per-frame timings kept in a fixed buffer, summarised when the run ends.</summary>
internal sealed class FrameStats
{
    private readonly double[] _samples;
    private long _total;

    public FrameStats(int capacity = 1 << 16) => _samples = new double[capacity];

    /// <summary>Every frame added since the start, not only those the buffer still holds.</summary>
    public long Total => _total;

    public void Add(double milliseconds)
    {
        _samples[(int)(_total % _samples.Length)] = milliseconds;
        _total++;
    }

    public string Summary(string what, int skipFirst = 0)
    {
        int n = (int)Math.Min(_total, _samples.Length);
        // The first frames are skipped only while the buffer still holds them.
        int skip = _total <= _samples.Length ? Math.Min(skipFirst, Math.Max(0, n - 1)) : 0;
        if (n - skip <= 0) return $"{what}: no frames";
        var sorted = _samples.AsSpan(skip, n - skip).ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var s in sorted) mean += s;
        mean /= sorted.Length;
        // The count is of every frame of the run; the figures are over the timings the buffer kept.
        long frames = _total <= _samples.Length ? sorted.Length : _total;
        string over = _total > _samples.Length ? $" (timings of the last {sorted.Length})" : "";
        return $"{what}: {frames} frames{over}, mean {mean:F2} ms, p50 {Pct(sorted, 0.5):F2} ms, p99 {Pct(sorted, 0.99):F2} ms, max {sorted[^1]:F2} ms";
    }

    private static double Pct(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
