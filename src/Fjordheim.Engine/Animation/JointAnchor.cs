using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// Keeps its object on one joint of a posed figure, so what hangs under it (a
/// held weapon, a worn helmet) swings with the limb the figure is drawn with.
/// The anchor's own children keep their local placement.
/// </summary>
public sealed class JointAnchor : Component
{
    public PosedFigure? Figure { get; set; }
    public FigureJoint Joint { get; set; }
    /// <summary>Where on the joint the anchor sits, in the joint's space.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>The anchor's turn on the joint (Euler degrees).</summary>
    public Vector3 Angles { get; set; }

    protected internal override void OnStart() => Follow();

    // After every other hook of the frame has moved the figure, before it is drawn;
    // an empty anchor carries nothing to be seen, so it does not pose the figure for it.
    protected internal override void OnLateUpdate()
    {
        if (Node.ChildCount > 0) Follow();
    }

    /// <summary>Moves the anchor onto the joint as the figure stands this frame.</summary>
    public void Follow()
    {
        var figure = Figure;
        if (figure is null || figure.IsDestroyed) return;
        figure.UpdatePose();
        var joint = figure.GetJointMatrices()[(int)Joint];
        var local = Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(Angles)) * Matrix4x4.CreateTranslation(Offset);
        if (!Matrix4x4.Decompose(local * joint, out _, out var rotation, out var position)) return;
        Node.Position = position;
        Node.Rotation = Quaternion.Normalize(rotation);
    }
}
