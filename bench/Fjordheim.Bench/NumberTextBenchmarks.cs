using BenchmarkDotNet.Attributes;
using Fjordheim.UI;

namespace Fjordheim.Bench;

/// <summary>The number text every price, amount and stat label is written with.</summary>
[MemoryDiagnoser]
public class NumberTextBenchmarks
{
    private readonly float[] _amounts = { 7f, 999f, 1500f, 2_000f, 999_999f, 2_500_000f, 12.5f, -1500f, 3.4e9f, 8e15f };

    [Benchmark]
    public int AbbreviateTenAmounts()
    {
        int length = 0;
        foreach (var a in _amounts) length += AppUtility.AbbreviateNumber(a).Length;
        return length;
    }
}
