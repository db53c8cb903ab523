namespace Fjordheim.Engine.Mathematics;

/// <summary>
/// The numeric rules the game's formulas are written against: 32-bit floats,
/// a single-precision power, halves rounded to even, truncation toward zero and
/// float-to-integer conversions that saturate instead of wrapping.
/// </summary>
public static class FMath
{
    /// <summary>b^e computed in double and stored as a float.</summary>
    public static float Pow(float b, float e) => (float)Math.Pow(b, e);

    public static float Ceil(float x) => MathF.Ceiling(x);
    public static float Floor(float x) => MathF.Floor(x);
    public static float Trunc(float x) => MathF.Truncate(x);

    /// <summary>Nearest whole number, halves to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static float RoundHalfEven(float x) => MathF.Round(x, MidpointRounding.ToEven);
    public static double RoundHalfEven(double x) => Math.Round(x, MidpointRounding.ToEven);

    /// <summary>Rounded to <paramref name="digits"/> decimals, halves to even.</summary>
    public static double Round(double x, int digits) => Math.Round(x, digits, MidpointRounding.ToEven);

    /// <summary>Truncates toward zero into an int; NaN gives 0, out-of-range values clamp.</summary>
    public static int ToIntSaturating(double x)
    {
        if (double.IsNaN(x)) return 0;
        if (x >= int.MaxValue) return int.MaxValue;
        if (x <= int.MinValue) return int.MinValue;
        return (int)x;
    }

    /// <summary>Truncates toward zero into a long; NaN gives 0, out-of-range values clamp.</summary>
    public static long ToLongSaturating(double x)
    {
        if (double.IsNaN(x)) return 0;
        if (x >= 9.2233720368547758E18) return long.MaxValue;
        if (x <= -9.2233720368547758E18) return long.MinValue;
        return (long)x;
    }

    public static int RoundToIntHalfEven(double x) => ToIntSaturating(Math.Round(x, MidpointRounding.ToEven));

    public static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(System.Numerics.Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }
}
