using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// Joint angles of a figure (Euler degrees, the scene's z-x-y order) plus the
/// offset and turn of the whole body from its feet. Limbs hang along -Y from
/// their joints, the figure faces +Z: a negative X angle swings an arm or leg
/// forward, a positive X angle leans the spine forward.
/// </summary>
public sealed class FigurePose
{
    public const int JointCount = (int)FigureJoint.LowerLegR + 1;

    public Vector3[] Angles { get; } = new Vector3[JointCount];
    public Vector3 RootOffset;
    public Vector3 RootAngles;

    public Vector3 this[FigureJoint joint]
    {
        get => Angles[(int)joint];
        set => Angles[(int)joint] = value;
    }

    public void Clear()
    {
        Array.Clear(Angles);
        RootOffset = default;
        RootAngles = default;
    }

    public void CopyFrom(FigurePose other)
    {
        other.Angles.CopyTo(Angles, 0);
        RootOffset = other.RootOffset;
        RootAngles = other.RootAngles;
    }

    public static bool InMask(FigureJoint joint, BodyMask mask) => mask switch
    {
        BodyMask.UpperBody => joint is FigureJoint.Spine or FigureJoint.Head or >= FigureJoint.UpperArmL and <= FigureJoint.LowerArmR,
        BodyMask.LowerBody => joint is FigureJoint.Hips or >= FigureJoint.UpperLegL,
        _ => true,
    };

    /// <summary>Moves the masked joints (and, for whole-body masks, the root) toward <paramref name="other"/> by <paramref name="weight"/>.</summary>
    public void BlendToward(FigurePose other, float weight, BodyMask mask)
    {
        if (weight <= 0f) return;
        weight = MathF.Min(1f, weight);
        for (int j = 0; j < JointCount; j++)
            if (InMask((FigureJoint)j, mask)) Angles[j] = Vector3.Lerp(Angles[j], other.Angles[j], weight);
        if (mask != BodyMask.UpperBody)
        {
            RootOffset = Vector3.Lerp(RootOffset, other.RootOffset, weight);
            RootAngles = Vector3.Lerp(RootAngles, other.RootAngles, weight);
        }
    }

    /// <summary>Eases every value toward <paramref name="target"/> by a fraction (for smoothing state changes).</summary>
    public void ApproachToward(FigurePose target, float fraction) => BlendToward(target, fraction, BodyMask.FullBody);
}
