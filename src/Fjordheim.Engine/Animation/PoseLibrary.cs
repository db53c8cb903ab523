using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// The drawn motions a clip can name in its "Pose" field: idle, walk/run,
/// pick-axe swing, two sword swings, death fall, victory, bite/attack, bow
/// draw and throw. Each is sampled at a cycle time 0..1.
/// </summary>
public static class PoseLibrary
{
    private static readonly Dictionary<string, PoseKeys> _keyed = new(StringComparer.OrdinalIgnoreCase)
    {
        // Both hands on the handle: ready, up over the head, down on the rock at 0.55, recover.
        ["pickaxe"] = new PoseKeys([0f, 0.35f, 0.55f, 0.75f, 1f])
            .Joint(FigureJoint.UpperArmR, x: [-40, -170, -55, -50, -40], z: [-10, -5, -10, -10, -10])
            .Joint(FigureJoint.LowerArmR, x: [-40, -30, -10, -20, -40])
            .Joint(FigureJoint.UpperArmL, x: [-40, -165, -50, -45, -40], z: [10, 5, 10, 10, 10])
            .Joint(FigureJoint.LowerArmL, x: [-45, -30, -15, -25, -45])
            .Joint(FigureJoint.Spine, x: [5, -12, 25, 18, 5])
            .Joint(FigureJoint.Head, x: [0, -10, 10, 5, 0]),
        // A downward diagonal cut from high on the right to low on the left.
        ["sword1"] = new PoseKeys([0f, 0.3f, 0.5f, 0.75f, 1f])
            .Joint(FigureJoint.UpperArmR, x: [-50, -165, -45, -35, -50], z: [15, 35, -25, -10, 15])
            .Joint(FigureJoint.LowerArmR, x: [-35, -45, -5, -15, -35])
            .Joint(FigureJoint.UpperArmL, x: [-40, -50, -30, -35, -40], z: [-20, -25, -15, -20, -20])
            .Joint(FigureJoint.LowerArmL, x: [-70, -70, -60, -65, -70])
            .Joint(FigureJoint.Spine, x: [5, -5, 20, 12, 5], y: [0, -25, 25, 10, 0]),
        // A flat sweep from the right across to the left.
        ["sword2"] = new PoseKeys([0f, 0.3f, 0.55f, 0.8f, 1f])
            .Joint(FigureJoint.UpperArmR, x: [-60, -90, -90, -70, -60], y: [40, 85, -45, -20, 40])
            .Joint(FigureJoint.LowerArmR, x: [-30, -40, -5, -20, -30])
            .Joint(FigureJoint.UpperArmL, x: [-40, -45, -35, -40, -40], z: [-20, -30, -10, -15, -20])
            .Joint(FigureJoint.LowerArmL, x: [-70, -70, -60, -65, -70])
            .Joint(FigureJoint.Spine, x: [5, 5, 12, 8, 5], y: [0, 30, -30, -10, 0]),
        // Knees give, the body tips backwards and lands on its back by 0.6.
        ["death"] = new PoseKeys([0f, 0.25f, 0.6f, 0.7f, 1f])
            .Root(x: [0, -20, -90, -86, -88], offsetY: [0, -0.05f, 0.14f, 0.17f, 0.15f], offsetZ: [0, -0.1f, -0.25f, -0.25f, -0.25f])
            .Joint(FigureJoint.UpperArmL, x: [-20, -60, -100, -95, -95], z: [-20, -40, -70, -65, -65])
            .Joint(FigureJoint.UpperArmR, x: [-20, -60, -100, -95, -95], z: [20, 40, 70, 65, 65])
            .Joint(FigureJoint.UpperLegL, x: [0, -30, -20, -15, -15])
            .Joint(FigureJoint.LowerLegL, x: [0, 50, 25, 20, 20])
            .Joint(FigureJoint.UpperLegR, x: [0, -20, -10, -8, -8])
            .Joint(FigureJoint.LowerLegR, x: [0, 35, 15, 10, 10])
            .Joint(FigureJoint.Head, x: [0, 15, -10, -5, -5]),
        // A lunge and snap forward (creatures' bite, the boss's blow).
        ["attack"] = new PoseKeys([0f, 0.3f, 0.45f, 0.7f, 1f])
            .Joint(FigureJoint.Spine, x: [5, -15, 35, 20, 5])
            .Joint(FigureJoint.Head, x: [0, -15, 20, 10, 0])
            .Joint(FigureJoint.UpperArmR, x: [-20, -120, -70, -40, -20], z: [10, 25, 5, 10, 10])
            .Joint(FigureJoint.UpperArmL, x: [-20, -120, -70, -40, -20], z: [-10, -25, -5, -10, -10])
            .Joint(FigureJoint.UpperLegL, x: [0, 10, -35, -20, 0])
            .Joint(FigureJoint.LowerLegL, x: [0, 15, 20, 10, 0]),
        // Four legs at a trot: each foreleg (the arm joints) moves with the hind leg across from it,
        // the head nods twice a stride. On two legs the same keys are a heavy stomp with swinging arms.
        ["trot"] = new PoseKeys([0f, 0.25f, 0.5f, 0.75f, 1f])
            .Root(offsetY: [0, 0.05f, 0, 0.05f, 0])
            .Joint(FigureJoint.UpperArmL, x: [0, -32, 0, 32, 0])
            .Joint(FigureJoint.LowerArmL, x: [10, 35, 10, 5, 10])
            .Joint(FigureJoint.UpperArmR, x: [0, 32, 0, -32, 0])
            .Joint(FigureJoint.LowerArmR, x: [10, 5, 10, 35, 10])
            .Joint(FigureJoint.UpperLegL, x: [0, 28, 0, -28, 0])
            .Joint(FigureJoint.LowerLegL, x: [15, 0, 15, 40, 15])
            .Joint(FigureJoint.UpperLegR, x: [0, -28, 0, 28, 0])
            .Joint(FigureJoint.LowerLegR, x: [15, 40, 15, 0, 15])
            .Joint(FigureJoint.Spine, y: [0, 4, 0, -4, 0])
            .Joint(FigureJoint.Head, x: [0, 6, 0, 6, 0]),
        // A beast's bite: it rears back with the head up, then lunges and snaps down at 0.45.
        ["bite"] = new PoseKeys([0f, 0.3f, 0.45f, 0.7f, 1f])
            .Root(x: [0, -10, 6, 3, 0], offsetY: [0, 0.06f, 0, 0, 0], offsetZ: [0, -0.12f, 0.28f, 0.15f, 0])
            .Joint(FigureJoint.Head, x: [0, -30, 28, 12, 0])
            .Joint(FigureJoint.UpperArmL, x: [0, -25, -40, -15, 0])
            .Joint(FigureJoint.UpperArmR, x: [0, -20, -35, -10, 0])
            .Joint(FigureJoint.LowerArmL, x: [0, 40, 10, 5, 0])
            .Joint(FigureJoint.LowerArmR, x: [0, 35, 10, 5, 0])
            .Joint(FigureJoint.UpperLegL, x: [0, -10, 25, 12, 0])
            .Joint(FigureJoint.UpperLegR, x: [0, -10, 25, 12, 0]),
        // A beast drops onto its side by 0.5, legs gone stiff.
        ["fall"] = new PoseKeys([0f, 0.25f, 0.5f, 0.6f, 1f])
            .Root(offsetY: [0, 0.02f, 0.2f, 0.18f, 0.18f], z: [0, 15, 90, 86, 88])
            .Joint(FigureJoint.UpperArmL, x: [0, -20, -25, -22, -22])
            .Joint(FigureJoint.UpperArmR, x: [0, -20, -30, -28, -28])
            .Joint(FigureJoint.UpperLegL, x: [0, 15, 25, 22, 22])
            .Joint(FigureJoint.UpperLegR, x: [0, 15, 30, 28, 28])
            .Joint(FigureJoint.Head, x: [0, 10, -10, -8, -8]),
        // Bow held out in the left hand, the right draws to the cheek and lets go at 0.7.
        ["bow"] = new PoseKeys([0f, 0.3f, 0.65f, 0.72f, 1f])
            .Joint(FigureJoint.UpperArmL, x: [-60, -90, -90, -90, -60], z: [-10, -5, -5, -5, -10])
            .Joint(FigureJoint.LowerArmL, x: [-10, 0, 0, 0, -10])
            .Joint(FigureJoint.UpperArmR, x: [-60, -90, -95, -80, -60], y: [0, 0, 40, 10, 0])
            .Joint(FigureJoint.LowerArmR, x: [-30, -60, -140, -30, -30])
            .Joint(FigureJoint.Spine, y: [0, -30, -35, -30, 0]),
        // Reach back, pick up, heave over the shoulder at 0.6.
        ["throw"] = new PoseKeys([0f, 0.2f, 0.45f, 0.6f, 0.8f, 1f])
            .Joint(FigureJoint.UpperArmR, x: [-20, 30, 50, -160, -60, -20], z: [10, 20, 20, 10, 10, 10])
            .Joint(FigureJoint.LowerArmR, x: [-20, -30, -90, -20, -20, -20])
            .Joint(FigureJoint.Spine, x: [5, 25, -20, 30, 10, 5], y: [0, 20, 30, -20, 0, 0]),
    };

    public static IEnumerable<string> Names => ["idle", "run", "walk", .. _keyed.Keys, "victory"];

    public static bool IsKnown(string pose) => pose.Length == 0 || _keyed.ContainsKey(pose) || pose is "idle" or "run" or "walk" or "victory";

    /// <summary>Writes the pose at cycle time <paramref name="t"/> (0..1) into <paramref name="into"/>; false for an unknown name.</summary>
    public static bool Sample(string pose, float t, FigurePose into)
    {
        into.Clear();
        switch (pose.ToLowerInvariant())
        {
            case "":
            case "idle": Idle(t, into); return true;
            case "run": Walk(t, into, 1f); return true;
            case "walk": Walk(t, into, 0.6f); return true;
            case "victory": Victory(t, into); return true;
        }
        if (!_keyed.TryGetValue(pose, out var keys)) { Idle(t, into); return false; }
        keys.Sample(t, into);
        return true;
    }

    private static void Idle(float t, FigurePose p)
    {
        float b = MathF.Sin(t * MathF.Tau);
        p[FigureJoint.Spine] = new Vector3(1.5f * b, 0, 0);
        p[FigureJoint.UpperArmL] = new Vector3(-4, 0, -6 - 2 * b);
        p[FigureJoint.UpperArmR] = new Vector3(-4, 0, 6 + 2 * b);
        p[FigureJoint.LowerArmL] = new Vector3(-12, 0, 0);
        p[FigureJoint.LowerArmR] = new Vector3(-12, 0, 0);
    }

    /// <summary>One stride of each leg per cycle; <paramref name="stride"/> 1 is a run, less a walk.</summary>
    private static void Walk(float t, FigurePose p, float stride)
    {
        float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
        float legSwing = 38f * stride, armSwing = 35f * stride;
        p[FigureJoint.UpperLegL] = new Vector3(-legSwing * s, 0, 0);
        p[FigureJoint.UpperLegR] = new Vector3(legSwing * s, 0, 0);
        // The knee bends while the leg swings forward through the air.
        p[FigureJoint.LowerLegL] = new Vector3(45f * stride * MathF.Max(0f, c), 0, 0);
        p[FigureJoint.LowerLegR] = new Vector3(45f * stride * MathF.Max(0f, -c), 0, 0);
        p[FigureJoint.UpperArmL] = new Vector3(armSwing * s, 0, -6);
        p[FigureJoint.UpperArmR] = new Vector3(-armSwing * s, 0, 6);
        p[FigureJoint.LowerArmL] = new Vector3(-30 * stride, 0, 0);
        p[FigureJoint.LowerArmR] = new Vector3(-30 * stride, 0, 0);
        p[FigureJoint.Spine] = new Vector3(10f * stride, 6f * s * stride, 0);
        p.RootOffset = new Vector3(0, 0.05f * stride * MathF.Abs(MathF.Sin(t * MathF.Tau * 2f)) - 0.03f * stride, 0);
    }

    private static void Victory(float t, FigurePose p)
    {
        float pump = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 2f);
        p[FigureJoint.UpperArmL] = new Vector3(-170 + 25 * pump, 0, -20);
        p[FigureJoint.UpperArmR] = new Vector3(-170 + 25 * pump, 0, 20);
        p[FigureJoint.LowerArmL] = new Vector3(-20 * pump, 0, 0);
        p[FigureJoint.LowerArmR] = new Vector3(-20 * pump, 0, 0);
        p[FigureJoint.Spine] = new Vector3(-8, 0, 0);
        p[FigureJoint.Head] = new Vector3(-15, 0, 0);
        p.RootOffset = new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(t * MathF.Tau * 2f)), 0);
    }
}
