/*
 * Checks that named poses put a humanoid figure's joints where the motion needs them, and that
 * animated models blend, fade and copy correctly. The first tests sample PoseLibrary into a
 * FigurePose, let the shared rig turn it into joint matrices and compare positions. The later ones
 * step a runtime so an AnimationController advances, then read the result from PosedFigure.
 * UpdatePose is called by hand where a pose is compared, so that it reflects the controller's
 * current state.
 */
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class FigurePoseTests
{
    /// <summary>
    /// Shared by the tests because it is only read: ComputeJoints writes into the array its caller
    /// passes.
    /// </summary>
    private static readonly FigureRig Rig = FigureRig.Humanoid();

    /// <summary>
    /// Returns where a point given in the joint's own space ends up in the figure's space. The root
    /// is the identity, so Y is height above the figure's origin and Z is forward. The default
    /// offset gives the joint itself.
    /// </summary>
    private static Vector3 JointAt(string pose, float t, FigureJoint joint, Vector3 local = default)
    {
        var p = new FigurePose();
        Assert.True(PoseLibrary.Sample(pose, t, p));
        var joints = new Matrix4x4[FigurePose.JointCount];
        Rig.ComputeJoints(p, Matrix4x4.Identity, joints);
        return Vector3.Transform(local, joints[(int)joint]);
    }

    /// <summary>
    /// The hand is no joint of its own but a fixed point in the right lower arm's space.
    /// </summary>
    private static Vector3 HandR(string pose, float t) => JointAt(pose, t, FigureJoint.LowerArmR, FigureRig.HandR);

    [Fact]
    public void RestingFigureStandsOnItsFeetWithHandsAtItsHips()
    {
        var head = JointAt("idle", 0f, FigureJoint.Head);
        // The foot is taken as the point 0.47 below the lower-leg joint, which must come out at
        // about ground height.
        var foot = JointAt("idle", 0f, FigureJoint.LowerLegL, new Vector3(0, -0.47f, 0));
        Assert.InRange(head.Y, 1.5f, 1.8f);
        Assert.InRange(foot.Y, -0.05f, 0.05f);
        Assert.InRange(HandR("idle", 0f).Y, 0.6f, 1.0f);
    }

    [Theory]
    [InlineData("pickaxe", 0.35f)] // wound up overhead
    [InlineData("sword1", 0.3f)]
    [InlineData("victory", 0.25f)]
    public void SwingsRaiseTheHandAboveTheHead(string pose, float t)
    {
        Assert.True(HandR(pose, t).Y > JointAt(pose, t, FigureJoint.Head).Y, $"hand {HandR(pose, t)}");
    }

    [Fact]
    public void PickaxeStrikesForwardAndDown()
    {
        var raised = HandR("pickaxe", 0.35f);
        var struck = HandR("pickaxe", 0.55f);
        // The hand has to come down by more than half a unit between the two moments, not merely
        // lower.
        Assert.True(struck.Y < raised.Y - 0.5f);
        Assert.True(struck.Z > 0.3f, $"the strike lands in front: {struck}");
        // The pick-axe head is in front of and below the hand at the strike.
        var p = new FigurePose();
        PoseLibrary.Sample("pickaxe", 0.55f, p);
        var joints = new Matrix4x4[FigurePose.JointCount];
        Rig.ComputeJoints(p, Matrix4x4.Identity, joints);
        // The slot holds more than one possible shape, so the box picks out the head; First throws
        // if the rig has no such part.
        var head = Rig.Parts.First(x => x.Slot == "pickaxe" && x.Shape == Rendering.PrimitiveShape.Box);
        // A part's matrix is built from the same joints as the hand, so both positions belong to
        // the same moment of the strike.
        var headPos = FigureRig.PartMatrix(head, joints).Translation;
        Assert.True(headPos.Z > struck.Z, $"pick head {headPos} vs hand {struck}");
    }

    [Fact]
    public void SecondSwordSwingSweepsAcrossTheBody()
    {
        // The right hand starts well out on +X and has to come in to the middle or beyond it.
        Assert.True(HandR("sword2", 0.3f).X > 0.4f);
        Assert.True(HandR("sword2", 0.55f).X < 0.1f);
    }

    [Fact]
    public void WalkCycleAlternatesTheLegs()
    {
        // The two times are half a cycle apart, so a leg that is forward at the first must be back
        // at the second. The right leg is compared with the left at the same moment.
        var leftAtQuarter = JointAt("run", 0.25f, FigureJoint.LowerLegL);
        var leftAtThreeQuarters = JointAt("run", 0.75f, FigureJoint.LowerLegL);
        var rightAtQuarter = JointAt("run", 0.25f, FigureJoint.LowerLegR);
        Assert.True(leftAtQuarter.Z > 0.15f && rightAtQuarter.Z < -0.15f);
        Assert.True(leftAtThreeQuarters.Z < -0.15f);
    }

    [Fact]
    public void DeathEndsLyingOnTheGround()
    {
        // Time 1 is the end of the pose. A low head with a clearly negative Z means the figure
        // lies behind its starting point.
        var head = JointAt("death", 1f, FigureJoint.Head);
        Assert.InRange(head.Y, 0f, 0.5f);
        Assert.True(head.Z < -1f, $"falls backwards: {head}");
    }

    [Fact]
    public void OverlayLayerPosesTheArmsAndLeavesTheRunningLegs()
    {
        var rt = new Runtime();
        var (model, ctl, _) = Model(rt, AnimationControllerData.Load(new ContentStore(), "animation/hero.json"));
        var figure = model.AddComponent<PosedFigure>();
        // With smoothing off, one update must land exactly on the sampled pose; any easing would
        // break the exact comparisons below.
        figure.Smoothing = 0f;
        ctl.SetTrigger("running");
        ctl.SetBool("mining", true);
        // Full weight on layer 1 makes the arms come from the mining clip alone, with no share of
        // the running arms mixed in.
        ctl.SetLayerWeight(1, 1f);
        Run(rt, 0.3f); // into the mining clip's wind-up

        // The poses below are sampled at the controller's own cycle times. There must be no step
        // between this update and those samples, or the clocks would differ.
        figure.UpdatePose();
        var run = new FigurePose();
        PoseLibrary.Sample("run", ctl.GetCurrentState(0).CycleTime, run);
        var chop = new FigurePose();
        PoseLibrary.Sample("pickaxe", ctl.GetCurrentState(1).CycleTime, chop);
        // The leg comes from the base layer and the arm from the overlay, though both layers are
        // playing.
        Assert.Equal(run[FigureJoint.UpperLegL], figure.Pose[FigureJoint.UpperLegL]);
        Assert.Equal(chop[FigureJoint.UpperArmR], figure.Pose[FigureJoint.UpperArmR]);

        ctl.SetLayerWeight(1, 0f);
        rt.Step(Dt);
        figure.UpdatePose();
        // The earlier chop pose serves as the reference: once the overlay has no weight, the arm
        // must be far from it.
        Assert.True(Vector3.Distance(figure.Pose[FigureJoint.UpperArmR], chop[FigureJoint.UpperArmR]) > 30f);
    }

    [Fact]
    public void FigureFollowsItsNodeAndFadesWithItsColourSource()
    {
        var rt = new Runtime();
        var o = new SceneObject(rt, "figure");
        o.Node.Position = new Vector3(5, 0, 2);
        var figure = o.AddComponent<PosedFigure>();
        var mesh = o.AddComponent<Rendering.MeshRenderer>();
        // The figure takes its opacity from this renderer's alpha property, so body parts report
        // 0.25 without being changed themselves.
        figure.ColorSource = mesh;
        mesh.SetFloat("_Alpha", 0.25f);
        figure.UpdatePose();
        // The node stands at height 0, so this range is also the figure's own height; X must
        // follow the node to 5.
        Assert.InRange(figure.HeadTop().Y, 1.8f, 2.2f);
        Assert.Equal(5f, figure.HeadTop().X, 1);
        var body = figure.Rig.Parts.First(p => p.Role == FigureColorRole.Body);
        Assert.Equal(0.25f, figure.ColorOf(body).A, 4);
        Assert.False(figure.IsSlotVisible("sword"));
        figure.SetSlotVisible("sword", true);
        Assert.True(figure.IsSlotVisible("sword"));
    }

    [Fact]
    public void ACopyOfALiveModelAnimatesOnItsOwn()
    {
        var rt = new Runtime();
        var (model, ctl, _) = Model(rt, AnimationControllerData.Load(new ContentStore(), "animation/hero.json"));
        var figure = model.AddComponent<PosedFigure>();
        var heard = 0;
        // Subscribed before the copy is made, so a handler carried over by Instantiate would raise
        // the count.
        ctl.MomentReached += _ => heard++;
        rt.Step(Dt);

        var copy = SceneObject.Instantiate(model);
        var copyCtl = copy.GetComponent<AnimationController>()!;
        var copyFigure = copy.GetComponent<PosedFigure>()!;
        copyCtl.SetTrigger("death");
        // Everything from here on is set on the copy alone; any state still shared would show up
        // in the original below.
        copyFigure.SetSlotVisible("sword", true);
        copyCtl.SetBool("mining", true);
        copyCtl.SetLayerWeight(1, 1f);
        Run(rt, 1f);

        Assert.Equal("Idle", ctl.GetCurrentState(0).Name);
        Assert.Equal("Death", copyCtl.GetCurrentState(0).Name);
        Assert.False(figure.IsSlotVisible("sword"));
        // The copied figure must point at the copied controller. A reference kept to the original
        // would make the copy show the original's poses.
        Assert.Same(copyCtl, copyFigure.Controller);
        Assert.Equal(0, heard); // the copy's strikes are its own
    }

    [Fact]
    public void ModelsSetUpInsideAConstructionScopeKeepTheirSetUp()
    {
        var rt = new Runtime();
        var heard = new List<string>();
        // The whole set-up happens inside the construction callback, before the object has run a
        // single step. Its data, layer weight, flag, playing state and listener all have to
        // survive the end of that scope.
        var ctl = rt.Construct(() =>
        {
            var o = new SceneObject(rt, "boss");
            var c = o.AddComponent<AnimationController>();
            c.Data = AnimationControllerData.Load(new ContentStore(), "animation/hero.json");
            c.SetLayerWeight(2, 1f);
            c.SetBool("attack", true);
            c.Play("Sword1", 2, 0.3f);
            c.MomentReached += heard.Add;
            return c;
        });
        Run(rt, 0.5f);
        Assert.Equal("Sword1", ctl.GetCurrentState(2).Name);
        // The comparison is exact, so the moment must be heard once within the half second,
        // neither lost nor repeated.
        Assert.Equal(["sword"], heard);
    }
}
