using System;
using System.Collections.Generic;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Mathematics;

namespace TovikLib;

/// <summary>Random picks from the current world's seeded source, so runs repeat.</summary>
public static class RandomExtensions
{
    private static readonly RandomSource _fallback = new(Environment.TickCount);

    private static RandomSource source => Runtime.HasCurrent ? Runtime.Current.Random : _fallback;

    /// <summary>A uniform float in [min, max].</summary>
    public static float randomBetweenXY(float min, float max) => source.Range(min, max);

    /// <summary>A uniform integer from trunc(min) to trunc(max), both included.</summary>
    public static int randomBetweenXYInt(float min, float max)
    {
        int lo = FMath.ToIntSaturating(MathF.Truncate(min));
        int hi = FMath.ToIntSaturating(MathF.Truncate(max));
        if (hi <= lo) return lo;
        return (int)(lo + (long)source.Range(0, (int)Math.Min(int.MaxValue, (long)hi - lo + 1)));
    }

    public static T getRandomElement<T>(IReadOnlyList<T> list)
    {
        if (list is null || list.Count == 0) throw new ArgumentException("Cannot pick an element of an empty list.", nameof(list));
        return list[source.Range(0, list.Count)];
    }
}
