using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// A figure of primitives posed from an animation controller (on this object,
/// below it or above it). The renderer calls <see cref="UpdatePose"/> once per
/// drawn frame and draws every visible part with <see cref="GetPartMatrices"/>.
/// Colour and fade come from <see cref="ColorSource"/> when one is set, so game
/// code that tints or fades "the character's mesh" reaches the figure.
/// </summary>
public sealed class PosedFigure : Component
{
    private HashSet<string> _hidden = new(StringComparer.Ordinal) { "pickaxe", "sword", "shield", "helmet" };
    private FigurePose _target = new();
    private Matrix4x4[] _joints = new Matrix4x4[FigurePose.JointCount];
    private FigurePose _pose = new();
    private AnimationController? _controller;
    private bool _controllerLooked;
    private bool _hasPose;
    private int _posedFrame = -1;

    public FigureRig Rig { get; set; } = SharedHumanoid;
    public FigurePalette Palette { get; set; } = FigurePalette.Villager;
    /// <summary>Optional mesh renderer whose colour tints the body and whose alpha (and "_Alpha") fades the figure.</summary>
    public MeshRenderer? ColorSource { get; set; }
    /// <summary>How fast the drawn pose follows the controller (per second); 0 snaps to every state change.</summary>
    public float Smoothing { get; set; } = 18f;
    /// <summary>The pose the figure is drawn in.</summary>
    public FigurePose Pose => _pose;

    // A copy of a live figure gets its own pose and slot switches.
    protected internal override void OnCreate()
    {
        _hidden = new HashSet<string>(_hidden, StringComparer.Ordinal);
        _target = new FigurePose();
        _joints = new Matrix4x4[FigurePose.JointCount];
        var pose = new FigurePose();
        pose.CopyFrom(_pose);
        _pose = pose;
        _controllerLooked = false;
        _posedFrame = -1;
    }

    public static readonly FigureRig SharedHumanoid = FigureRig.Humanoid();

    public AnimationController? Controller
    {
        get
        {
            if (!_controllerLooked || _controller is null || _controller.IsDestroyed)
            {
                _controllerLooked = true;
                _controller = Object.GetComponent<AnimationController>() ?? Object.GetComponentInChildren<AnimationController>(true) ?? Object.GetComponentInParent<AnimationController>();
            }
            return _controller;
        }
        set { _controller = value; _controllerLooked = true; }
    }

    public bool IsSlotVisible(string slot) => slot.Length == 0 || !_hidden.Contains(slot);

    /// <summary>Shows or hides the parts of a slot (the pick-axe while digging, the sword and shield in combat).</summary>
    public void SetSlotVisible(string slot, bool visible)
    {
        if (visible) _hidden.Remove(slot);
        else _hidden.Add(slot);
    }

    public float Alpha => ColorSource is null ? 1f : ColorSource.EffectiveAlpha;

    public Color ColorOf(FigurePart part)
    {
        var c = Palette.Of(part.Role);
        if (ColorSource is not null && part.Role == FigureColorRole.Body) c = ColorSource.Color;
        return c.WithAlpha(Alpha);
    }

    /// <summary>Poses the figure for the frame being drawn; repeated calls in one frame do nothing.</summary>
    public void UpdatePose()
    {
        int frame = Runtime.Clock.FrameCount;
        if (frame == _posedFrame) return;
        _posedFrame = frame;
        var ctl = Controller;
        if (ctl is null) PoseLibrary.Sample("idle", 0f, _target);
        else PoseEvaluator.Evaluate(ctl, _target);
        float fraction = Smoothing <= 0f || !_hasPose ? 1f : 1f - MathF.Exp(-Smoothing * Runtime.Clock.Delta);
        if (fraction >= 1f) Pose.CopyFrom(_target);
        else Pose.ApproachToward(_target, fraction);
        _hasPose = true;
    }

    /// <summary>World matrices of the joints for the current pose.</summary>
    public ReadOnlySpan<Matrix4x4> GetJointMatrices()
    {
        Rig.ComputeJoints(Pose, Node.LocalToWorld, _joints);
        return _joints;
    }

    /// <summary>Fills <paramref name="into"/> with one matrix per rig part (hidden parts included, see <see cref="IsSlotVisible"/>).</summary>
    public void GetPartMatrices(Span<Matrix4x4> into)
    {
        var joints = GetJointMatrices();
        var parts = Rig.Parts;
        for (int i = 0; i < parts.Count && i < into.Length; i++) into[i] = FigureRig.PartMatrix(parts[i], joints);
    }

    /// <summary>The top of the head in world space, where labels and bars sit.</summary>
    public Vector3 HeadTop()
    {
        var joints = GetJointMatrices();
        return Vector3.Transform(new Vector3(0, 0.4f, 0), joints[(int)FigureJoint.Head]);
    }
}
