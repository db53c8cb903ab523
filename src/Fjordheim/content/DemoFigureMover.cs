/*
 * Moves a figure from the joystick each frame, turns it towards its heading and swings whichever
 * limbs were assigned, all driven by one walk phase that carries over between frames.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using System;
using System.Numerics;

namespace Fjordheim.Content;

/// <summary>Walks the demo figure along the joystick: x to world +X, y to world +Z.</summary>
public sealed class DemoFigureMover : Component
{
    public float speed = 4f;
    public float turnSpeed = 720f;
    public SceneNode? leftLeg;
    public SceneNode? rightLeg;
    public SceneNode? leftArm;
    public SceneNode? rightArm;
    public float bounds = 28f;

    private float _walkPhase;

    protected override void OnUpdate()
    {
        float dt = Runtime.Clock.Delta;
        Vector2 stick = Runtime.Input.Joystick;
        var move = new Vector3(stick.X, 0f, stick.Y);
        float amount = move.Length();
        if (amount > 1e-4f)
        {
            var p = Node.Position + move * speed * dt;
            p.X = Math.Clamp(p.X, -bounds, bounds);
            p.Z = Math.Clamp(p.Z, -bounds, bounds);
            Node.Position = p;
            var target = EulerMath.LookRotation(move / amount, Vector3.UnitY);
            // A quaternion and its negative are the same rotation, hence the absolute dot product;
            // its arc cosine is half the angle. The step is then capped by turnSpeed: at 720 and a
            // 1/60 s frame that is 12 degrees, so a 90 degree turn starts with t = 0.13.
            float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Node.Rotation, target)), 0f, 1f)) * 2f * 180f / MathF.PI;
            float t = angle < 1e-3f ? 1f : MathF.Min(1f, turnSpeed * dt / angle);
            Node.Rotation = Quaternion.Slerp(Node.Rotation, target, t);
            _walkPhase += dt * 10f * amount;
        }
        else
        {
            // Ease the limbs back to standing.
            _walkPhase = MathF.Abs(MathF.Sin(_walkPhase)) < 0.05f ? 0f : _walkPhase + dt * 10f;
        }
        // Full stick swings 35 degrees; with the stick released the 0.3 keeps 10.5 degrees until
        // the phase is reset to 0.
        float swing = MathF.Sin(_walkPhase) * 35f * MathF.Min(1f, amount + (_walkPhase == 0f ? 0f : 0.3f));
        swingLimb(leftLeg, swing);
        swingLimb(rightLeg, -swing);
        swingLimb(leftArm, -swing * 0.8f);
        swingLimb(rightArm, swing * 0.8f);
    }

    private static void swingLimb(SceneNode? limb, float degrees)
    {
        if (limb is null) return;
        limb.LocalRotation = EulerMath.FromEuler(new Vector3(degrees, 0f, 0f));
    }
}
