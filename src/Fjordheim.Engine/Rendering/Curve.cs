using System.Text.Json.Serialization;

namespace Fjordheim.Engine.Rendering;

/// <summary>How a key's tangents are chosen.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<TangentMode>))]
public enum TangentMode
{
    /// <summary>Continuous slope through inner keys (the average of both sides); end keys are flat.</summary>
    Smooth,
    /// <summary>Straight lines to the neighbouring keys.</summary>
    Linear,
    /// <summary>Zero slope: the value eases into and out of the key.</summary>
    Flat,
    /// <summary>The key's own <see cref="CurveKey.InTangent"/> and <see cref="CurveKey.OutTangent"/>.</summary>
    Free,
}

public sealed class CurveKey
{
    public float Time;
    public float Value;
    public TangentMode Mode = TangentMode.Smooth;
    public float InTangent;
    public float OutTangent;

    public CurveKey() { }

    public CurveKey(float time, float value, TangentMode mode = TangentMode.Smooth)
    {
        Time = time;
        Value = value;
        Mode = mode;
    }
}

/// <summary>
/// A keyed curve, evaluated with cubic Hermite segments. Outside its keys it
/// holds the first or last value, so a timing curve that reaches 1 stays at 1.
/// </summary>
public sealed class Curve
{
    public List<CurveKey> Keys = new();
    private bool _sorted;
    private int _sortedCount = -1;

    public Curve() { }

    public Curve(params CurveKey[] keys) => Keys.AddRange(keys);

    public static Curve Linear(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0, TangentMode.Linear), new CurveKey(t1, v1, TangentMode.Linear));

    /// <summary>Starts and ends with zero slope.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0, TangentMode.Flat), new CurveKey(t1, v1, TangentMode.Flat));

    public Curve AddKey(float time, float value, TangentMode mode = TangentMode.Smooth)
    {
        Keys.Add(new CurveKey(time, value, mode));
        _sorted = false;
        return this;
    }

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (!_sorted || _sortedCount != keys.Count)
        {
            keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            _sorted = true;
            _sortedCount = keys.Count;
        }
        if (float.IsNaN(t)) return keys[0].Value;
        if (keys.Count == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;

        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float m0 = OutSlope(lo) * dt, m1 = InSlope(hi) * dt;
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * m1;
    }

    private float Slope(int i, int j) => (Keys[j].Value - Keys[i].Value) / MathF.Max(1e-12f, Keys[j].Time - Keys[i].Time);

    private float InSlope(int i)
    {
        var k = Keys[i];
        return k.Mode switch
        {
            TangentMode.Linear => i > 0 ? Slope(i - 1, i) : 0f,
            TangentMode.Flat => 0f,
            TangentMode.Free => k.InTangent,
            _ => i > 0 && i < Keys.Count - 1 ? Slope(i - 1, i + 1) : 0f,
        };
    }

    private float OutSlope(int i)
    {
        var k = Keys[i];
        return k.Mode switch
        {
            TangentMode.Linear => i < Keys.Count - 1 ? Slope(i, i + 1) : 0f,
            TangentMode.Flat => 0f,
            TangentMode.Free => k.OutTangent,
            _ => i > 0 && i < Keys.Count - 1 ? Slope(i - 1, i + 1) : 0f,
        };
    }
}
