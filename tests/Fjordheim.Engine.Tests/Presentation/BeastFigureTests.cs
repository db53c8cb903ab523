/*
 * Checks four-legged figures by their geometry rather than by stored pictures. Pose samples a
 * named motion at a given time and lets the figure's rig turn it into one matrix per joint; At
 * then reads a point in a joint's space, and the tests compare heights and forward distances. The
 * shipped figures come from one shared kit, while the test of faulty input writes its own small
 * content folder. The arm joints act as front legs throughout, and forward is +Z.
 */
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Models;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Presentation;

/// <summary>Four-legged figures: the villager's joints moved by the figure file, posed by the beasts' own motions.</summary>
public class BeastFigureTests
{
    /// <summary>
    /// Loaded on first use and then shared. Any fault in the shipped files fails the assertion
    /// inside the factory, and Lazy keeps that exception, so each test that asks for the kit fails
    /// with the same list of faults.
    /// </summary>
    private static readonly Lazy<FigureKit> Kit = new(() =>
    {
        var store = new ContentStore();
        var faults = new ContentFaults();
        var palette = Palette.Load(store, "palettes.json", faults);
        var kit = FigureKit.Load(store, "figures.json", palette, faults);
        Assert.False(faults.Any, string.Join("\n", faults.All));
        return kit;
    });

    private static Matrix4x4[] Pose(FigureRig rig, string pose, float t)
    {
        var p = new FigurePose();
        // Sample reports whether it knows the pose, so a misspelled name fails here instead of
        // leaving an untouched pose to be measured.
        Assert.True(PoseLibrary.Sample(pose, t, p));
        var joints = new Matrix4x4[FigurePose.JointCount];
        // The identity root puts the results in the figure's own space, where the ground is at y =
        // 0.
        rig.ComputeJoints(p, Matrix4x4.Identity, joints);
        return joints;
    }

    /// <summary>
    /// With the default local point, the origin, this gives the position of the joint itself.
    /// </summary>
    private static Vector3 At(Matrix4x4[] joints, FigureJoint joint, Vector3 local = default) => Vector3.Transform(local, joints[(int)joint]);

    [Theory]
    [InlineData("wolf")]
    [InlineData("boar")]
    [InlineData("bear")]
    public void A_beast_stands_on_four_feet_with_its_head_in_front_and_bites_forward_and_down(string figure)
    {
        var rig = Kit.Value.Rig(figure);
        var rest = Pose(rig, "idle", 0f);
        var head = At(rest, FigureJoint.Head);
        var hips = At(rest, FigureJoint.Hips);
        Assert.True(head.Z > hips.Z + 0.4f, $"{figure}: head {head}, hips {hips}");
        // Each leg's lowest part reaches the ground.
        foreach (var leg in new[] { FigureJoint.LowerArmL, FigureJoint.LowerArmR, FigureJoint.LowerLegL, FigureJoint.LowerLegR })
        {
            // Takes each part's centre height minus half its height, as if the part stood upright;
            // the tolerance of 0.08 leaves room for a slight tilt. Min throws on an empty
            // sequence, so a leg with no part also fails.
            float lowest = rig.Parts.Where(p => p.Joint == leg)
                .Min(p => FigureRig.PartMatrix(p, rest).Translation.Y - p.Size.Y / 2f);
            Assert.InRange(lowest, -0.08f, 0.08f);
        }
        // The two times catch the bite drawn back and then at its snap. The head must gain more
        // than 0.2 forward between them.
        var reared = Pose(rig, "bite", 0.3f);
        var snapped = Pose(rig, "bite", 0.45f);
        Assert.True(At(snapped, FigureJoint.Head).Z > At(reared, FigureJoint.Head).Z + 0.2f, "the bite does not lunge");
        // A point 0.3 in front of the head joint also drops when the head merely tips down, which
        // the joint's own position would not show.
        var snout = new Vector3(0f, 0f, 0.3f);
        Assert.True(At(snapped, FigureJoint.Head, snout).Y < At(reared, FigureJoint.Head, snout).Y, "the jaws do not come down");
    }

    [Fact]
    public void A_fallen_beast_lies_on_its_side_and_a_trotting_one_moves_its_legs_in_diagonal_pairs()
    {
        var rig = Kit.Value.Rig("wolf");
        var standing = Pose(rig, "idle", 0f);
        var fallen = Pose(rig, "fall", 1f);
        // TransformNormal leaves out the translation, so this is a pure direction. A height below
        // 0.2 on a unit vector means the back points within about 12 degrees of level.
        var up = Vector3.TransformNormal(Vector3.UnitY, fallen[(int)FigureJoint.Spine]);
        Assert.True(MathF.Abs(up.Y) < 0.2f, $"its back points {up}");
        Assert.True(At(fallen, FigureJoint.Spine).Y < At(standing, FigureJoint.Spine).Y - 0.2f);
        // The lower bound goes with the check above: the body must sink by more than 0.2 yet stay
        // above the ground.
        Assert.True(At(fallen, FigureJoint.Spine).Y > 0.05f, "it lies in the ground");
        var trot = new FigurePose();
        PoseLibrary.Sample("trot", 0.25f, trot);
        Assert.Equal(MathF.Sign(trot[FigureJoint.UpperArmL].X), MathF.Sign(trot[FigureJoint.UpperLegR].X));
        Assert.Equal(MathF.Sign(trot[FigureJoint.UpperArmR].X), MathF.Sign(trot[FigureJoint.UpperLegL].X));
        // Equal signs alone would also hold if no leg moved. The gap of more than 30 between the
        // front legs shows that they really swing apart.
        Assert.True(MathF.Abs(trot[FigureJoint.UpperArmL].X - trot[FigureJoint.UpperArmR].X) > 30f);
    }

    [Fact]
    public void An_unknown_joint_or_a_pivot_without_three_numbers_is_a_fault_of_the_figure_file()
    {
        using var dir = new TempContent();
        // The palette and the single part are valid, so the faults looked for come from the
        // joints: "tail" is no known joint, and "hips" is known but has two numbers.
        dir.write("palettes.json", """{ "colours": { "FUR": [100, 100, 100] } }""");
        dir.write("figures.json", """
            { "figures": { "beast": {
              "palette": { "body": "FUR", "skin": "FUR", "accent": "FUR", "dark": "FUR", "tool": "FUR", "metal": "FUR" },
              "joints": { "tail": [0, 1, 0], "hips": [0, 1] },
              "parts": [ { "name": "Body", "joint": "spine", "shape": "box", "pos": [0, 0, 0], "size": [1, 1, 1], "role": "body" } ] } } }
            """);
        var store = new ContentStore(dir.root);
        var faults = new ContentFaults();
        FigureKit.Load(store, "figures.json", Palette.Load(store, "palettes.json", faults), faults);
        // Both faults come out of one load, so reading must go on after the first. Each path names
        // the exact entry in the file.
        Assert.Contains(faults.All, f => f.Path == "figures.beast.joints.tail" && f.Message.Contains("unknown joint"));
        Assert.Contains(faults.All, f => f.Path == "figures.beast.joints.hips" && f.Message.Contains("three numbers"));
    }

    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// The random part of the name keeps runs at the same time out of each other's folder.
        /// </summary>
        public readonly string root = Path.Combine(Path.GetTempPath(), "fjordheim-figures-" + Guid.NewGuid().ToString("N"));
        public TempContent() => Directory.CreateDirectory(root);
        public void write(string name, string text) => File.WriteAllText(Path.Combine(root, name), text);
        /// <summary>
        /// A file still held open raises IOException, which is swallowed so that failed cleanup
        /// does not fail the test or hide its real result.
        /// </summary>
        public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
