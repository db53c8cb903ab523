using System;
using System.Numerics;

namespace TovikLib;

/// <summary>Point-to-line geometry.</summary>
public static class MathExtension
{
    /// <summary>The point of the segment nearest to <paramref name="point"/>.</summary>
    public static Vector3 projectPointLine(Vector3 point, Vector3 lineStart, Vector3 lineEnd)
    {
        var d = lineEnd - lineStart;
        float length = d.Length();
        if (length > 1e-6f) d /= length;
        float along = Math.Clamp(Vector3.Dot(d, point - lineStart), 0f, length);
        return lineStart + d * along;
    }

    public static float distanceToLinePart(Vector3 point, Vector3 lineStart, Vector3 lineEnd) =>
        (projectPointLine(point, lineStart, lineEnd) - point).Length();

    /// <summary>
    /// The nearest point of the infinite line, tested flat: every height is set to
    /// the line's mid height first.
    /// </summary>
    public static Vector3 closestPointOnLine(Vector3 pos, Vector3 lineP1, Vector3 lineP2)
    {
        float y = (lineP1.Y + lineP2.Y) / 2f;
        var p = pos with { Y = y };
        var a = lineP1 with { Y = y };
        var b = lineP2 with { Y = y };
        var dir = b - a;
        float lengthSquared = dir.LengthSquared();
        if (lengthSquared < 1e-12f) return a;
        return a + dir * (Vector3.Dot(p - a, dir) / lengthSquared);
    }

    public static float distanceToLine(Vector3 pos, Vector3 lineP1, Vector3 lineP2) =>
        Vector3.Distance(pos, closestPointOnLine(pos, lineP1, lineP2));
}
