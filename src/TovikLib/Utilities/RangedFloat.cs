using System;

namespace TovikLib;

/// <summary>A designer-set range of floats; <see cref="random"/> picks a value in it.</summary>
[Serializable]
public struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    public static implicit operator RangedFloat(float value) => new(value, value);

    /// <summary>A uniform value in [minValue, maxValue].</summary>
    public readonly float random => RandomExtensions.randomBetweenXY(minValue, maxValue);

    public override readonly string ToString() => $"[{minValue}, {maxValue}]";
}

/// <summary>Limits a <see cref="RangedFloat"/> field to [min, max] in the editor; nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public MinMaxRangeAttribute(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float min { get; }
    public float max { get; }
}
