namespace Fjordheim.Engine.Mathematics;

/// <summary>
/// Smooth gradient noise. The same point always gives the same value, and
/// neighbouring points give neighbouring values, so it suits flicker and wobble.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] _permutation = BuildPermutation();

    /// <summary>Two-dimensional noise in 0..1 (about 0.5 on the lattice points).</summary>
    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        double fx = Math.Floor(x), fy = Math.Floor(y);
        int xi = (int)(long)fx & 255, yi = (int)(long)fy & 255;
        float xf = (float)(x - fx), yf = (float)(y - fy);
        float u = Fade(xf), v = Fade(yf);
        var p = _permutation;
        int aa = p[(p[xi] + yi) & 255], ab = p[(p[xi] + yi + 1) & 255];
        int ba = p[(p[(xi + 1) & 255] + yi) & 255], bb = p[(p[(xi + 1) & 255] + yi + 1) & 255];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v); // about -0.71..0.71
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle, so the noise is the same on every run and machine.
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
