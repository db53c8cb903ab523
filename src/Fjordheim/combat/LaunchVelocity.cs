using System;
using System.Numerics;

namespace Fjordheim.Combat;

/// <summary>
/// The throw that rises <c>h</c> above the launch point and comes down on the aim
/// point: up for sqrt(-2h/g) seconds, down for sqrt(2(aim.y - p.y - h)/g).
/// </summary>
public static class LaunchVelocity
{
    /// <summary>Below this rise the flight time vanishes and the horizontal speed would not be a number.</summary>
    public const float MIN_ARC = 0.05f;

    /// <summary>
    /// The launch velocity from <paramref name="from"/> onto <paramref name="aim"/> with a rise of
    /// <paramref name="arcHeight"/>, under vertical gravity <paramref name="gravityY"/> (negative).
    /// An aim the asked arc cannot reach (higher than the arc's top, or an arc below the launch
    /// point) takes the lowest arc that reaches it: its top is the aim point's height. False, with a
    /// zero velocity, when no throw can land (no downward gravity, or positions that are not numbers):
    /// the caller skips the shot.
    /// </summary>
    public static bool compute(Vector3 from, Vector3 aim, float arcHeight, float gravityY, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        if (!(gravityY < 0f) || !finite(from) || !finite(aim) || !float.IsFinite(arcHeight)) return false;
        float h = MathF.Max(MathF.Max(arcHeight, aim.Y - from.Y), MIN_ARC);
        float tUp = MathF.Sqrt(-2f * h / gravityY);
        // Rounding can leave the drop a hair above zero when the top is the aim point itself.
        float tDown = MathF.Sqrt(MathF.Max(0f, 2f * (aim.Y - from.Y - h) / gravityY));
        var horizontal = new Vector3(aim.X - from.X, 0f, aim.Z - from.Z);
        velocity = horizontal / (tUp + tDown) + new Vector3(0f, MathF.Sqrt(-2f * gravityY * h), 0f);
        return finite(velocity);
    }

    private static bool finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
