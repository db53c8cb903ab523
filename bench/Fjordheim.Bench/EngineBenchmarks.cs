/*
 * Times one random draw and one runtime step that has 500 live tweens to advance.
 */
using BenchmarkDotNet.Attributes;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Bench;

[MemoryDiagnoser]
public class EngineBenchmarks
{
    private readonly RandomSource _random = new(7);
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        // A loop count of -1 repeats without end, so the load stays at 500 tweens however many
        // steps are timed.
        for (int i = 0; i < 500; i++)
            _runtime.TweenValue(null, 0f, 1f, 1f, static _ => { }).SetLoops(-1, LoopType.Yoyo);
    }

    [Benchmark]
    public float RandomRange() => _random.Range(0f, 10f);

    [Benchmark]
    public void StepWith500Tweens() => _runtime.Step(1f / 60f);
}
