/*
 * Eases the node towards a fixed offset from the target each late update; snap covers the whole
 * distance at once.
 */
using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>The home camera follows the hero from behind and above, looking ahead of him.</summary>
public sealed class VillageCamera : Component
{
    public SceneNode? target;
    /// <summary>
    /// Added in world axes, so the target's turning never swings the camera.
    /// </summary>
    public Vector3 offset = new(0f, 11f, -13f);
    public Vector3 lookOffset = new(0f, 1f, 7f);
    public float sharpness = 6f;

    public void snap()
    {
        if (target is null) return;
        Node.Position = target.Position + offset;
        Node.LookAt(target.Position + lookOffset, Vector3.UnitY);
    }

    protected override void OnLateUpdate()
    {
        if (target is null) return;
        // Exponential decay keeps the easing independent of frame rate: sharpness 6 over 1/60 s
        // gives 1 - e^-0.1, about 0.095 of the gap.
        float k = 1f - System.MathF.Exp(-sharpness * Runtime.Clock.UnscaledDelta);
        Node.Position = Vector3.Lerp(Node.Position, target.Position + offset, k);
        Node.LookAt(target.Position + lookOffset, Vector3.UnitY);
    }
}
