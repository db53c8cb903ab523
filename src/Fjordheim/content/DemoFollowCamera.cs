using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System;
using System.Numerics;

namespace Fjordheim.Content;

/// <summary>
/// Keeps the camera behind and above its target, looking forward and down, the
/// way a phone game follows its hero. The position trails a little so movement
/// reads on screen; the angle never changes, so the view does not swim.
/// </summary>
public sealed class DemoFollowCamera : Component
{
    public SceneNode? target;
    public Vector3 offset = new(0f, 6.5f, -7.5f);
    /// <summary>Seconds the camera takes to close most of the gap to its place.</summary>
    public float smoothTime = 0.6f;
    /// <summary>Where the camera looks, relative to the target.</summary>
    public Vector3 lookOffset = new(0f, 1f, 2.5f);

    protected override void OnStart() => snap();

    /// <summary>A main camera that trails <paramref name="target"/>, already in its place.</summary>
    public static DemoFollowCamera create(SceneNode target)
    {
        var camObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Far = 200f;
        var follow = camObject.AddComponent<DemoFollowCamera>();
        follow.target = target;
        follow.snap();
        return follow;
    }

    public void snap()
    {
        if (target is null) return;
        Node.Rotation = EulerMath.LookRotation(lookOffset - offset, Vector3.UnitY);
        Node.Position = target.Position + offset;
    }

    protected override void OnLateUpdate()
    {
        if (target is null) return;
        float dt = Runtime.Clock.Delta;
        var goal = target.Position + offset;
        // Exponential approach: frame-rate independent and never overshoots.
        float k = smoothTime <= 0f ? 1f : 1f - MathF.Exp(-dt * 3f / smoothTime);
        Node.Position = Vector3.Lerp(Node.Position, goal, k);
    }
}
