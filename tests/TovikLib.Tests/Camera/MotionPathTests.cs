/*
 * Tests the cubic curve functions of MotionPath as pure maths, then the component itself as it
 * moves an owner object through a list of anchors. The curve tests compare against an independent
 * construction and a numeric derivative. The playback tests build a path with makePath, usually on
 * anchors from straight, call play, and step the world at 60 frames a second. Anchor editing and
 * copying are checked directly on the anchor list, which tests often keep a reference to while the
 * path changes it.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

public sealed class BezierFunctionTests
{
    private static readonly Vector3 P0 = new(1, 2, 3), P1 = new(4, -1, 0), P2 = new(-2, 5, 7), P3 = new(10.1f, -3.3f, 0.7f);

    // De Casteljau's construction, a different route to the same curve.
    private static Vector3 reference(float t)
    {
        // Three rounds of interpolation turn four control points into three, then two, then the
        // point on the curve.
        var a = Vector3.Lerp(P0, P1, t); var b = Vector3.Lerp(P1, P2, t); var c = Vector3.Lerp(P2, P3, t);
        var d = Vector3.Lerp(a, b, t); var e = Vector3.Lerp(b, c, t);
        return Vector3.Lerp(d, e, t);
    }

    [Fact]
    public void the_ends_are_hit_exactly_and_inner_points_match_the_geometric_construction()
    {
        // The ends are compared exactly because owners must land on their anchors without rounding
        // error; inner points only need to agree within 1e-4.
        Assert.Equal(P0, MotionPath.getPoint(P0, P1, P2, P3, 0f));
        Assert.Equal(P3, MotionPath.getPoint(P0, P1, P2, P3, 1f));
        foreach (var t in new[] { 0.1f, 0.25f, 0.5f, 0.8f })
            Assert.True(Vector3.Distance(reference(t), MotionPath.getPoint(P0, P1, P2, P3, t)) < 1e-4f, $"t = {t}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void the_tangent_is_the_unit_direction_of_travel(float t)
    {
        var tangent = MotionPath.getTangent(P0, P1, P2, P3, t);
        float h = 1e-3f;
        // A numeric derivative: the chord between points just before and after t. Clamping keeps
        // both inside the curve, so at 0 and 1 the chord becomes one-sided, and normalising
        // removes its length.
        var numeric = Vector3.Normalize(reference(Math.Min(1f, t + h)) - reference(Math.Max(0f, t - h)));
        Assert.Equal(1f, tangent.Length(), 4);
        Assert.True(Vector3.Dot(tangent, numeric) > 0.999f, $"tangent {tangent} vs {numeric}");
        // At the start a cubic curve heads straight for its second control point, so the direction
        // is known without a numeric estimate.
        if (t == 0f) Assert.True(Vector3.Dot(tangent, Vector3.Normalize(P1 - P0)) > 0.99999f);
    }

    [Fact]
    public void orientations_look_along_the_path_with_the_normal_as_up()
    {
        // A level curve heading along +x: the 3D normal is straight up.
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(2, 0, 0), d = new(3, 0, 0);
        Assert.True(Vector3.Distance(Vector3.UnitY, MotionPath.getNormal3D(a, b, c, d, 0.5f)) < 1e-6f);
        var q = MotionPath.getOrientation3D(a, b, c, d, 0.5f);
        // An orientation maps the local z axis onto the direction of travel and the local y axis
        // onto the normal.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);

        Assert.Equal(new Vector3(0, 1, 0), MotionPath.getNormal2D(a, b, c, d, 0.5f));
        var q2 = MotionPath.getOrientation2D(a, b, c, d, 0.5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q2)) < 1e-5f);
    }
}

public sealed class MotionPathTests : WorldTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The path sits on its own object and moves a separate one, so a test can tell the owner from
    /// the path's object. Without anchors, the defaults of a new path stay in place.
    /// </summary>
    private (MotionPath path, SceneObject mover) makePath(params AnchorPoint[] anchors)
    {
        var mover = new SceneObject("Mover");
        var path = new SceneObject("Path").AddComponent<MotionPath>();
        path._owner = mover;
        if (anchors.Length > 0) path.anchorPoints = anchors.ToList();
        return (path, mover);
    }

    /// <summary>Anchors on a straight line with handles a third of the way along, so the curve moves at even speed.</summary>
    private static AnchorPoint[] straight(params Vector3[] points) =>
        points.Select((p, i) =>
        {
            // An end anchor stands in for its missing neighbour, which makes that difference zero
            // and drops the handle onto the anchor.
            var prev = i > 0 ? points[i - 1] : p;
            var next = i < points.Length - 1 ? points[i + 1] : p;
            // The first anchor has no incoming side, so its first handle points forward; later
            // anchors point theirs back. For points at 0 and 12 the curve gets 0, 4, 8 and 12, and
            // evenly spaced control points give even speed.
            var inHandle = i == 0 ? p + (next - p) / 3f : p + (prev - p) / 3f;
            return new AnchorPoint(p, Quaternion.Identity, inHandle, p + (next - p) / 3f);
        }).ToArray();

    [Fact]
    public void a_new_path_has_two_default_anchors_and_is_ready()
    {
        var path = new SceneObject("Path").AddComponent<MotionPath>();
        Assert.Equal(2, path.anchorPoints.Count);
        Assert.Equal(Vector3.Zero, path.anchorPoints[0].position);
        Assert.Equal(new Vector3(2, 0, 0), path.anchorPoints[1].position);
        Assert.Same(path.anchorPoints[0], path.startAnchorPoint);
        Assert.Same(path.anchorPoints[1], path.endAnchorPoint);
        Assert.Equal(5f, path.duration);
    }

    [Fact]
    public void three_anchors_with_an_identity_curve_pass_the_middle_at_half_time_and_report_the_end_in_that_frame()
    {
        var (path, mover) = makePath(straight(new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 6)));
        int frame = 0, middleFrame = -1, doneFrame = -1;
        Vector3 atDone = default;
        // The callback reads the shared frame counter and the position at the moment of
        // completion, which proves the owner is already on the last anchor when it is called.
        path.play(2f, () => { doneFrame = frame; atDone = mover.Node.Position; });
        for (frame = 1; frame <= 150 && doneFrame < 0; frame++)
        {
            runtime.Step(Frame);
            // The first segment runs along x up to 4 and the second keeps x at 4, so the first
            // frame to reach 4 marks the middle anchor.
            if (middleFrame < 0 && mover.Node.Position.X >= 4f) middleFrame = frame; // reached the middle anchor
        }

        // Two seconds are 120 frames and half of that is 60; one frame either way allows for
        // rounding in the summed time.
        Assert.InRange(middleFrame, 59, 61);
        Assert.InRange(doneFrame, 119, 121);
        Assert.Equal(new Vector3(4, 0, 6), atDone);
        Assert.Equal(2f, path.duration);
        Assert.False(path.isPlaying);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(13)]
    public void a_path_with_any_number_of_anchors_reaches_its_last_anchor(int anchors)
    {
        // The points zigzag in y, and the counts give segment shares such as 1/6 or 1/12 that a
        // float cannot hold exactly, so rounding at the last segment would show up here.
        var points = Enumerable.Range(0, anchors).Select(i => new Vector3(i * 1.7f, i % 2, i * 0.3f)).ToArray();
        var (path, mover) = makePath(straight(points));
        int done = 0;
        path.play(0.5f, () => done++);
        run(1f);
        Assert.Equal(1, done);
        Assert.Equal(points[^1], mover.Node.Position);
    }

    [Fact]
    public void the_timing_curve_decides_the_travelled_fraction_at_its_keys_and_between_them()
    {
        var (path, mover) = makePath(straight(new Vector3(0, 0, 0), new Vector3(12, 0, 0)));
        // The curve maps elapsed fraction to travelled fraction. Frame 15 is time 0.25, halfway to
        // the first inner key, so it gives 0.125 and x = 1.5; frame 45 is time 0.75, which gives
        // 0.625 and x = 7.5.
        path._curve = new Curve(new CurveKey(0f, 0f, TangentMode.Linear), new CurveKey(0.5f, 0.25f, TangentMode.Linear), new CurveKey(1f, 1f, TangentMode.Linear));
        path.play(1f);
        var seen = new Dictionary<int, float>();
        for (int f = 1; f <= 60; f++)
        {
            runtime.Step(Frame);
            seen[f] = mover.Node.Position.X;
        }
        Assert.Equal(12f * 0.125f, seen[15], 3); // between the first keys
        Assert.Equal(12f * 0.25f, seen[30], 3);  // on the inner key
        Assert.Equal(12f * 0.625f, seen[45], 3); // between the last keys
        Assert.Equal(12f, seen[60], 3);
    }

    [Fact]
    public void an_oriented_path_turns_its_owner_along_the_way()
    {
        var (path, mover) = makePath(straight(new Vector3(0, 0, 0), new Vector3(0, 0, 10)));
        path._orientedToPath = true;
        // The owner starts turned away from +z, so the final check passes only if playback rotates
        // it.
        mover.Node.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        path.play(1f);
        run(0.5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, mover.Node.Forward) < 1e-4f);
    }

    [Fact]
    public void playing_again_restarts_from_where_the_owner_is_and_that_placement_is_restored_afterwards()
    {
        var (path, mover) = makePath(straight(new Vector3(0, 0, 0), new Vector3(10, 0, 0)));
        path._returnOriginalPos = true;
        mover.Node.Position = new Vector3(-5, 0, 0);
        path.play(1f);
        run(0.5f);
        var midway = mover.Node.Position;
        // Midway has to differ from the starting x of -5, or the last check could not tell which
        // placement was restored.
        Assert.True(midway.X > 0f);

        int done = 0;
        // Starting again during playback records the current placement as the one to return to,
        // replacing the -5 of the first run.
        path.play(1f, () => done++);
        run(1f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(10, 0, 0), mover.Node.Position); // waits 0.5 s before going back
        // 0.6 s is just past the half-second wait.
        run(0.6f);
        Assert.Equal(midway, mover.Node.Position);
    }

    [Fact]
    public void without_an_owner_playback_logs_an_empty_line_and_never_completes()
    {
        var (path, _) = makePath();
        path._owner = null;
        int done = 0;
        path.play(0.1f, () => done++);
        run(0.5f);
        Assert.Equal(0, done);
        Assert.Contains("", infos);
    }

    [Fact]
    public void add_node_mirrors_the_last_handle_and_appends_two_units_along_z()
    {
        // The last anchor is at the origin with its handle at (-1, 0, 0), so mirroring through the
        // anchor gives (1, 0, 0). The same offset from the new anchor at (0, 0, 2) gives its
        // handle, (1, 0, 2).
        var (path, _) = makePath(new AnchorPoint(new Vector3(-2, 0, 0), Quaternion.Identity, new Vector3(-1.5f, 0.5f, 0)),
            new AnchorPoint(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 0, 0)));
        path.addNode();
        var list = path.anchorPoints;
        Assert.Equal(3, list.Count);
        Assert.Equal(new Vector3(1, 0, 0), list[1].controlPoint1);
        Assert.Equal(new Vector3(0, 0, 2), list[2].position);
        Assert.Equal(new Vector3(1, 0, 2), list[2].controlPoint0);
        Assert.Same(list[2], path.endAnchorPoint);

        path.removeNode();
        Assert.Equal(2, list.Count);
        Assert.Same(list[1], path.endAnchorPoint);
        // Removing the last anchor also resets the outgoing handle that addNode had filled in.
        Assert.Equal(Vector3.Zero, list[1].controlPoint1);

        path.removeNode(); // a path keeps two anchors
        Assert.Equal(2, list.Count);
        // The refused removal is the one that warns; the successful one before it is silent.
        Assert.Single(warnings);
    }

    [Fact]
    public void an_edited_path_still_runs_through_every_anchor_in_order()
    {
        var (path, mover) = makePath(straight(new Vector3(0, 0, 0), new Vector3(0, 0, 4)));
        path.addNode(); // appends (0, 0, 6) and makes it the end anchor
        var visited = new List<Vector3>();
        path.play(1f);
        // 70 frames outlast the 60 of the playback. With two segments sharing the time, the first
        // lasts about 30 frames, so the 25 checked below lie well inside it.
        for (int f = 0; f < 70; f++) { runtime.Step(Frame); visited.Add(mover.Node.Position); }
        // The first half must stay on the first segment, never jumping ahead to the new end.
        Assert.All(visited.Take(25), p => Assert.True(p.Z <= 4.0001f, $"{p}"));
        Assert.Equal(new Vector3(0, 0, 6), visited[^1]);
    }

    [Fact]
    public void update_anchors_builds_a_two_anchor_path_from_the_owner_to_the_target_or_along_x()
    {
        var (path, mover) = makePath();
        mover.Node.Position = new Vector3(1, 2, 3);
        path.updateAnchors();
        // Without a target the end lies two units along x from the owner. The handles then sit
        // half a unit inwards and half a unit up from their anchors.
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(3, 2, 3) }, path.anchorPoints.Select(a => a.position));
        Assert.Equal(new Vector3(1.5f, 2.5f, 3), path.anchorPoints[0].controlPoint0);
        Assert.Equal(new Vector3(2.5f, 2.5f, 3), path.anchorPoints[1].controlPoint0);

        path._target = new SceneObject("Target");
        path._target.Node.Position = new Vector3(0, 0, 9);
        path.updateAnchors();
        Assert.Equal(new Vector3(0, 0, 9), path.anchorPoints[1].position);

        // The last two arguments are handle offsets, not positions: (1, 2, 3) plus (0, 1, 0) gives
        // (1, 3, 3), and (5, 5, 5) plus (0, 0, -1) gives (5, 5, 4). The point passed in wins over
        // the target still set on the path.
        path.updateAnchorsWithTarget(new Vector3(5, 5, 5), new Vector3(0, 1, 0), new Vector3(0, 0, -1));
        Assert.Equal(new Vector3(1, 3, 3), path.anchorPoints[0].controlPoint0);
        Assert.Equal(new Vector3(5, 5, 4), path.anchorPoints[1].controlPoint0);
        Assert.Same(path.anchorPoints[1], path.endAnchorPoint);
    }

    [Fact]
    public void copy_shares_the_anchor_list_and_moves_its_own_object()
    {
        var (source, _) = makePath(straight(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0)));
        source._returnOriginalPos = true;
        source._duration = 3f;
        source._orientedToPath = true;
        var copy = new SceneObject("Traveller").AddComponent<MotionPath>();
        copy.copy(source);

        // The list is shared, not cloned, so an anchor edited through one path changes the other.
        Assert.Same(source.anchorPoints, copy.anchorPoints);
        Assert.Same(copy.Object, copy.owner);
        Assert.Same(source.anchorPoints[1], copy.endAnchorPoint);
        Assert.Equal(3f, copy.duration);
        Assert.True(copy.orientedToPath);
        // Duration and orientation carry over, but returning to the original placement does not.
        Assert.False(copy._returnOriginalPos);

        var empty = new SceneObject("Empty").AddComponent<MotionPath>();
        // One anchor is too few to copy, so this source is refused with an exception.
        empty.anchorPoints = new List<AnchorPoint> { AnchorPoint.zero };
        Assert.Throws<InvalidOperationException>(() => copy.copy(empty));
    }

    [Fact]
    public void anchor_operators_work_on_positions()
    {
        var a = new AnchorPoint(new Vector3(3, 4, 5));
        var b = new AnchorPoint(new Vector3(1, 1, 1), Quaternion.Identity);
        Assert.Equal(new Vector3(2, 3, 4), a - b);
        Assert.Equal(new Vector3(4, 5, 6), a + Vector3.One);
        // Each read gives a new instance, so changing one zero anchor cannot alter another.
        Assert.NotSame(AnchorPoint.zero, AnchorPoint.zero);
    }
}
