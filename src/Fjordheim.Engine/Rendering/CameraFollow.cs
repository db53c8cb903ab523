using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

public enum FollowSpace
{
    /// <summary>The offset is a point in the target's own space: the camera turns with the target.</summary>
    TargetLocal,
    /// <summary>The offset is added in world axes: the camera keeps its heading.</summary>
    World,
}

/// <summary>
/// Keeps a camera (or any object) at an offset from a target after all movement
/// of the frame. With <see cref="Sharpness"/> above 0 it closes the gap smoothly.
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneNode? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 9, -7);
    public FollowSpace Space { get; set; } = FollowSpace.World;
    /// <summary>Turn to look at the target (plus <see cref="LookOffset"/>) every frame.</summary>
    public bool LookAtTarget { get; set; }
    public Vector3 LookOffset { get; set; } = new(0, 1, 0);
    /// <summary>0 snaps to the goal; otherwise the fraction of the gap closed per second, as an exponential rate.</summary>
    public float Sharpness { get; set; }

    public Vector3 Goal => Target is null ? Node.Position
        : Space == FollowSpace.TargetLocal ? Target.TransformPoint(Offset) : Target.Position + Offset;

    protected internal override void OnLateUpdate() => Follow(Runtime.Clock.Delta);

    public void Follow(float deltaSeconds)
    {
        if (Target is null || Target.Object.IsDestroyed) return;
        var goal = Goal;
        float k = Sharpness <= 0f ? 1f : 1f - MathF.Exp(-Sharpness * deltaSeconds);
        Node.Position = Vector3.Lerp(Node.Position, goal, k);
        if (LookAtTarget) Node.LookAt(Target.Position + LookOffset);
    }

    /// <summary>Jumps to the goal at once (after a teleport or a scene start).</summary>
    public void SnapNow()
    {
        if (Target is null) return;
        Node.Position = Goal;
        if (LookAtTarget) Node.LookAt(Target.Position + LookOffset);
    }
}
