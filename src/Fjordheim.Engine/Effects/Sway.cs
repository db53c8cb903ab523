using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Effects;

/// <summary>
/// Moves its node gently to and fro about where it was placed: water that laps,
/// foam that washes up a beach. One sine per frame, nothing allocated.
/// </summary>
public sealed class Sway : Component
{
    private Vector3 _rest;

    /// <summary>The furthest the node moves from its rest position, in its parent's space.</summary>
    public Vector3 Offset { get; set; } = new(0f, 0.05f, 0f);
    /// <summary>Seconds for one swing there and back.</summary>
    public float Period { get; set; } = 4f;
    /// <summary>Where in the swing the node starts (0 to 1), so neighbours do not move in step.</summary>
    public float Phase { get; set; }

    protected internal override void OnStart() => _rest = Node.LocalPosition;

    protected internal override void OnUpdate()
    {
        if (Period <= 0f) return;
        float t = Runtime.Clock.Now / Period + Phase;
        Node.LocalPosition = _rest + Offset * MathF.Sin(t * MathF.Tau);
    }
}
