using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// The skeleton and primitives of a figure. The root sits between the feet;
/// each joint has a parent and a pivot offset in its parent's space. The renderer
/// asks for the world matrix of every part and draws a unit primitive with it.
/// </summary>
public sealed class FigureRig
{
    private readonly int[] _parents = new int[FigurePose.JointCount];
    private readonly Vector3[] _pivots = new Vector3[FigurePose.JointCount];

    /// <param name="pivots">
    /// Joints placed elsewhere than on the villager: a four-legged beast keeps the same
    /// joints, its hips at the tail, its spine running forward to the head, the arms as
    /// forelegs, so every drawn motion still has a joint to turn.
    /// </param>
    public FigureRig(IReadOnlyList<FigurePart> parts, IReadOnlyDictionary<FigureJoint, Vector3>? pivots = null)
    {
        Parts = parts;
        SetHumanoidJoints();
        if (pivots is null) return;
        foreach (var (joint, pivot) in pivots) _pivots[(int)joint] = pivot;
    }

    private void SetHumanoidJoints()
    {
        SetJoint(FigureJoint.Hips, null, new Vector3(0, 0.95f, 0));
        SetJoint(FigureJoint.Spine, FigureJoint.Hips, new Vector3(0, 0.05f, 0));
        SetJoint(FigureJoint.Head, FigureJoint.Spine, new Vector3(0, 0.62f, 0));
        SetJoint(FigureJoint.UpperArmL, FigureJoint.Spine, new Vector3(-0.3f, 0.55f, 0));
        SetJoint(FigureJoint.LowerArmL, FigureJoint.UpperArmL, new Vector3(0, -0.32f, 0));
        SetJoint(FigureJoint.UpperArmR, FigureJoint.Spine, new Vector3(0.3f, 0.55f, 0));
        SetJoint(FigureJoint.LowerArmR, FigureJoint.UpperArmR, new Vector3(0, -0.32f, 0));
        SetJoint(FigureJoint.UpperLegL, FigureJoint.Hips, new Vector3(-0.13f, 0, 0));
        SetJoint(FigureJoint.LowerLegL, FigureJoint.UpperLegL, new Vector3(0, -0.47f, 0));
        SetJoint(FigureJoint.UpperLegR, FigureJoint.Hips, new Vector3(0.13f, 0, 0));
        SetJoint(FigureJoint.LowerLegR, FigureJoint.UpperLegR, new Vector3(0, -0.47f, 0));
    }

    public IReadOnlyList<FigurePart> Parts { get; }

    /// <summary>Where the right hand grips, in the right forearm's space.</summary>
    public static readonly Vector3 HandR = new(0, -0.34f, 0.02f);
    public static readonly Vector3 HandL = new(0, -0.34f, 0.02f);

    // Unit direction of the pick-axe handle in the forearm's space: along the arm, 20 degrees forward.
    public static readonly Vector3 PickaxeDirection = new(0, -0.9397f, 0.3420f);

    public FigureJoint? ParentOf(FigureJoint joint) => _parents[(int)joint] < 0 ? null : (FigureJoint)_parents[(int)joint];
    public Vector3 PivotOf(FigureJoint joint) => _pivots[(int)joint];

    private void SetJoint(FigureJoint j, FigureJoint? parent, Vector3 pivot)
    {
        _parents[(int)j] = parent is { } p ? (int)p : -1;
        _pivots[(int)j] = pivot;
    }

    /// <summary>World matrices of every joint for a pose, given the figure's own world matrix.</summary>
    public void ComputeJoints(FigurePose pose, Matrix4x4 figureWorld, Span<Matrix4x4> joints)
    {
        if (joints.Length < FigurePose.JointCount) throw new ArgumentException("too few joint slots", nameof(joints));
        var root = Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(pose.RootAngles)) * Matrix4x4.CreateTranslation(pose.RootOffset) * figureWorld;
        for (int j = 0; j < FigurePose.JointCount; j++)
        {
            var local = Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(pose.Angles[j])) * Matrix4x4.CreateTranslation(_pivots[j]);
            joints[j] = local * (_parents[j] < 0 ? root : joints[_parents[j]]);
        }
    }


    /// <summary>The matrix that turns a unit primitive into this part in the world: <see cref="FigurePart.Size"/> is its full extent.</summary>
    public static Matrix4x4 PartMatrix(FigurePart part, ReadOnlySpan<Matrix4x4> joints)
    {
        var size = part.Size;
        if (part.Shape == PrimitiveShape.Capsule) size.Y /= PrimitiveSizes.CapsuleHeight;
        var m = Matrix4x4.CreateScale(size);
        if (part.Angles != Vector3.Zero) m *= Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(part.Angles));
        return m * Matrix4x4.CreateTranslation(part.Center) * joints[(int)part.Joint];
    }

    /// <summary>A stocky villager: box torso, sphere head, capsule limbs, with a pick-axe, sword, shield and helmet to switch on.</summary>
    public static FigureRig Humanoid() => new(HumanoidParts());

    public static List<FigurePart> HumanoidParts() =>
    [
        new(FigureJoint.Hips, PrimitiveShape.Box, new(0, -0.02f, 0), new(0.42f, 0.2f, 0.26f), FigureColorRole.Dark),
        new(FigureJoint.Spine, PrimitiveShape.Box, new(0, 0.3f, 0), new(0.5f, 0.58f, 0.3f), FigureColorRole.Body),
        new(FigureJoint.Spine, PrimitiveShape.Box, new(0, 0.08f, 0.01f), new(0.54f, 0.08f, 0.33f), FigureColorRole.Dark),
        new(FigureJoint.Head, PrimitiveShape.Sphere, new(0, 0.16f, 0), new(0.34f, 0.36f, 0.34f), FigureColorRole.Skin),
        new(FigureJoint.Head, PrimitiveShape.Box, new(0, 0.05f, 0.15f), new(0.2f, 0.14f, 0.06f), FigureColorRole.Accent),
        new(FigureJoint.UpperArmL, PrimitiveShape.Capsule, new(0, -0.16f, 0), new(0.14f, 0.34f, 0.14f), FigureColorRole.Body),
        new(FigureJoint.LowerArmL, PrimitiveShape.Capsule, new(0, -0.16f, 0), new(0.12f, 0.32f, 0.12f), FigureColorRole.Skin),
        new(FigureJoint.UpperArmR, PrimitiveShape.Capsule, new(0, -0.16f, 0), new(0.14f, 0.34f, 0.14f), FigureColorRole.Body),
        new(FigureJoint.LowerArmR, PrimitiveShape.Capsule, new(0, -0.16f, 0), new(0.12f, 0.32f, 0.12f), FigureColorRole.Skin),
        new(FigureJoint.UpperLegL, PrimitiveShape.Capsule, new(0, -0.23f, 0), new(0.17f, 0.48f, 0.17f), FigureColorRole.Dark),
        new(FigureJoint.LowerLegL, PrimitiveShape.Capsule, new(0, -0.22f, 0.02f), new(0.15f, 0.46f, 0.17f), FigureColorRole.Dark),
        new(FigureJoint.UpperLegR, PrimitiveShape.Capsule, new(0, -0.23f, 0), new(0.17f, 0.48f, 0.17f), FigureColorRole.Dark),
        new(FigureJoint.LowerLegR, PrimitiveShape.Capsule, new(0, -0.22f, 0.02f), new(0.15f, 0.46f, 0.17f), FigureColorRole.Dark),
        // The pick-axe handle runs on from the fist along the forearm, tipped a little forward; its head crosses it.
        new(FigureJoint.LowerArmR, PrimitiveShape.Cylinder, HandR + PickaxeDirection * 0.3f, new(0.05f, 0.8f, 0.05f), FigureColorRole.Tool, "pickaxe") { Angles = new(160, 0, 0) },
        new(FigureJoint.LowerArmR, PrimitiveShape.Box, HandR + PickaxeDirection * 0.66f, new(0.07f, 0.09f, 0.5f), FigureColorRole.Metal, "pickaxe") { Angles = new(160, 0, 0) },
        // The sword blade stands out of the fist, forward while the arm hangs.
        new(FigureJoint.LowerArmR, PrimitiveShape.Box, HandR + new Vector3(0, 0, 0.5f), new(0.07f, 0.05f, 0.8f), FigureColorRole.Metal, "sword"),
        new(FigureJoint.LowerArmR, PrimitiveShape.Box, HandR + new Vector3(0, 0, 0.08f), new(0.22f, 0.05f, 0.05f), FigureColorRole.Tool, "sword"),
        // A round buckler gripped in the left fist, its face across the forearm.
        new(FigureJoint.LowerArmL, PrimitiveShape.Cylinder, HandL + new Vector3(0, -0.02f, 0), new(0.55f, 0.06f, 0.55f), FigureColorRole.Accent, "shield"),
        new(FigureJoint.Head, PrimitiveShape.Sphere, new(0, 0.24f, -0.01f), new(0.38f, 0.24f, 0.38f), FigureColorRole.Metal, "helmet"),
    ];
}
