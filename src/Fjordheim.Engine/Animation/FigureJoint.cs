namespace Fjordheim.Engine.Animation;

/// <summary>The joints of a figure built of primitives, parents before children.</summary>
public enum FigureJoint
{
    Hips, Spine, Head,
    UpperArmL, LowerArmL, UpperArmR, LowerArmR,
    UpperLegL, LowerLegL, UpperLegR, LowerLegR,
}
