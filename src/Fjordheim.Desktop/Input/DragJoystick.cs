using System.Numerics;

namespace Fjordheim.Desktop.Input;

/// <summary>
/// The phone-style joystick: pressing anywhere on the play area plants its
/// centre, dragging away steers, releasing lets go. Works in view pixels.
/// </summary>
public sealed class DragJoystick
{
    /// <summary>The ring radius as a share of the view width: a thumb's reach on a phone.</summary>
    public const float RadiusShare = 0.14f;

    public Vector2? Origin { get; private set; }
    public Vector2 Thumb { get; private set; }
    public float Radius { get; private set; } = 1f;

    /// <summary>Feeds this frame's pointer; returns the steering vector (x right, y forward, length ≤ 1).</summary>
    public Vector2 Update(bool pressed, bool down, Vector2 position, bool insideView, Vector2 viewSize)
    {
        Radius = MathF.Max(1f, viewSize.X * RadiusShare);
        if (pressed && insideView) Origin = position;
        if (!down) { Origin = null; return Vector2.Zero; }
        if (Origin is not { } origin) return Vector2.Zero;
        var delta = position - origin;
        float len = delta.Length();
        // The thumb stops at the rim, as the ring drawn on screen shows.
        Thumb = len > Radius ? origin + delta / len * Radius : position;
        var v = delta / Radius;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        return new Vector2(v.X, -v.Y);
    }
}
