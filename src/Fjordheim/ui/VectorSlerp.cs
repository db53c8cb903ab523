using System;
using System.Numerics;

namespace Fjordheim.UI;

/// <summary>Spherical interpolation of points seen as vectors from the world origin.</summary>
public static class VectorSlerp
{
    /// <summary>
    /// Turns a's direction towards b's by the fraction t (clamped to 0..1) of the angle
    /// between them, with the length going linearly from |a| to |b|. Points that lie
    /// the same way from the origin (or at it) are interpolated linearly.
    /// </summary>
    public static Vector3 slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-4f) return Vector3.Lerp(a, b, t);

        Vector3 direction;
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: any great circle will do; pick one through a fixed axis.
            var axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            var ortho = Vector3.Normalize(Vector3.Cross(axis, da));
            direction = da * MathF.Cos(angle * t) + ortho * MathF.Sin(angle * t);
        }
        else
        {
            float s = MathF.Sin(angle);
            direction = da * (MathF.Sin((1f - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        return Vector3.Normalize(direction) * (la + (lb - la) * t);
    }
}
