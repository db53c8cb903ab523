using Fjordheim.Engine.Input;
using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>The held direction keys: WASD and the arrows.</summary>
public readonly record struct DirectionKeys(bool Left, bool Right, bool Up, bool Down)
{
    /// <summary>x right, y forward (up the screen); opposite keys cancel.</summary>
    public Vector2 ToVector() => new((Right ? 1f : 0f) - (Left ? 1f : 0f), (Up ? 1f : 0f) - (Down ? 1f : 0f));
}

/// <summary>
/// Turns keys, the drag joystick and a gamepad stick into the one steering
/// direction the game reads: the sources add up, one dead zone applies to the
/// sum, and the result is rescaled so it rises smoothly from the dead zone's
/// edge and is clamped to the unit disc.
/// </summary>
public static class JoystickMixer
{
    public const float DeadZone = 0.15f;

    /// <param name="stick">A gamepad stick, x right, y forward (already flipped from the pad's y-down).</param>
    /// <param name="drag">The drag joystick, x right, y forward, length up to 1.</param>
    public static Vector2 Combine(DirectionKeys keys, Vector2 drag, Vector2 stick)
    {
        var sum = keys.ToVector() + Sanitize(drag) + Sanitize(stick);
        return ApplyDeadZone(sum);
    }

    public static Vector2 ApplyDeadZone(Vector2 v)
    {
        v = InputState.ClampToDisc(v);
        float len = v.Length();
        if (len <= DeadZone) return Vector2.Zero;
        float scaled = (len - DeadZone) / (1f - DeadZone);
        return v / len * MathF.Min(1f, scaled);
    }

    private static Vector2 Sanitize(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
