/*
 * Tests CameraManager's registry, switching and camera stack, along with BaseCamera placement,
 * CustomTransition and TargetPoint. Most manager tests go through threeCameras, which builds
 * cameras with make, hands the manager its travel and stack cameras in registry, then calls
 * initialize before any switch. Immediate switches are checked without a step; timed ones move the
 * separate travel camera as run or Step advances the clock, and the target becomes current only on
 * arrival. Callback counters confirm that a switch reports its end once.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace TovikLib.Tests;

public sealed class CameraRegistryTests : WorldTest
{
    private readonly SceneObject _parent;
    private readonly BaseCamera _travel;
    private readonly Camera _stack;

    public CameraRegistryTests()
    {
        // The library tags are defined before the parent object takes one; initialize gathers the
        // cameras found under that object.
        LibraryTags.define();
        _parent = new SceneObject("Cameras") { Tag = LibraryTags.Camera };
        _travel = make("Transition", CameraType.Cinematic, Vector3.Zero, 60f);
        _travel.AddComponent<MotionPath>();
        _stack = new SceneObject("InterfaceCamera").AddComponent<Camera>();
        // Starts inactive so that the set-up test can see initialize turn it on.
        _stack.Object.SetActive(false);
    }

    /// <summary>
    /// Fills in the two helper cameras the manager needs but leaves initialize to the caller,
    /// because the tests pass different lists.
    /// </summary>
    private CameraManager registry()
    {
        var r = CameraManager.instance;
        r._transitionCamera = _travel;
        r._stackCamera = _stack;
        return r;
    }

    private BaseCamera make(string name, CameraType type, Vector3 position, float fov, SceneObject? under = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<Camera>().FieldOfView = fov;
        var c = o.AddComponent<BaseCamera>();
        c._type = type;
        o.Node.Position = position;
        // The yaw is ten degrees per unit of X: a camera at X = 10 is turned 100 degrees and one
        // at X = 0 is not turned. A flight between them therefore has a rotation to match as well
        // as a position.
        o.Node.Rotation = EulerMath.FromEuler(new Vector3(0, position.X * 10f, 0));
        if (under is not null) o.Node.SetParent(under.Node);
        return c;
    }

    /// <summary>Main at the origin, Top at (0, 20, 0), Side at (10, 0, 0), registered and Main current.</summary>
    private (CameraManager r, BaseCamera main, BaseCamera top, BaseCamera side) threeCameras()
    {
        // Main has no parent and reaches the manager through the list, while the other two are
        // found under the parent, so both ways of registering are in use.
        var main = make("MainCam", CameraType.Main, Vector3.Zero, 60f);
        var top = make("TopCam", CameraType.Top, new Vector3(0, 20, 0), 40f, _parent);
        var side = make("SideCam", CameraType.Side, new Vector3(10, 0, 0), 80f, _parent);
        var r = registry();
        r.initialize(new List<BaseCamera> { main });
        // No camera is current yet, so this switch is immediate and needs no step.
        r.switchCamera(CameraType.Main);
        return (r, main, top, side);
    }

    [Fact]
    public void initialize_gathers_listed_and_parented_cameras_switches_them_off_and_shows_the_stack_camera()
    {
        var listed = make("Listed", CameraType.Main, new Vector3(3, 0, 0), 60f);
        var top = make("TopCam", CameraType.Top, Vector3.Zero, 60f, _parent);
        // Shares the Main key with the listed camera. Both stay in selectedCameras, but the lookup
        // by key returns this one because it is registered later.
        var laterMain = make("LaterMain", CameraType.Main, Vector3.Zero, 60f, _parent);
        var r = registry();
        r.initialize(new List<BaseCamera> { listed });

        Assert.Equal(new[] { listed, top, laterMain }, r.selectedCameras);
        Assert.Same(laterMain, r.bringCamera(CameraType.Main)); // a later camera with the same key wins
        Assert.Same(top, r.bringCamera(CameraType.Top));
        // Initialize moves a listed camera under the common parent and leaves its world position
        // unchanged.
        Assert.Same(_parent.Node, listed.Node.Parent);
        Assert.Equal(new Vector3(3, 0, 0), listed.Node.Position);
        Assert.All(new[] { listed, top, laterMain, _travel }, c => Assert.False(c.Object.ActiveSelf));
        Assert.True(_stack.Object.ActiveSelf);
        Assert.Contains("[CameraManager::getCamerasFromParent] TopCam", infos);
    }

    [Fact]
    public void an_unregistered_key_is_a_named_error_and_a_change_camera_event_for_it_is_logged()
    {
        var (r, _, _, _) = threeCameras();
        var e = Assert.Throws<InvalidOperationException>(() => r.bringCamera(CameraType.Close));
        Assert.Equal("[CameraManager::bringCamera] 'Close' camera cannot be found!", e.Message);

        // The direct call throws, whereas the event path turns the same failure into a logged
        // error with the same text.
        r.dispatchEvent(new Event<CameraType>(LibraryEvents.CHANGE_CAMERA, CameraType.Close));
        Assert.Contains("[CameraManager::bringCamera] 'Close' camera cannot be found!", errors);
    }

    [Fact]
    public void without_a_current_camera_or_with_no_duration_the_switch_is_immediate()
    {
        var main = make("MainCam", CameraType.Main, Vector3.Zero, 60f, _parent);
        var top = make("TopCam", CameraType.Top, new Vector3(0, 20, 0), 40f, _parent);
        var r = registry();
        // A null list is accepted; the cameras under the parent are still gathered.
        r.initialize(null);
        int calls = 0;

        // The one second is ignored because there is no camera to fly from.
        r.switchCamera(CameraType.Main, 1f, Ease.Linear, () => calls++);
        Assert.Same(main, r.currentCamera);
        Assert.True(main.Object.ActiveSelf);

        // Here a current camera exists, so it is the zero duration that skips the flight; the
        // travel camera stays off.
        r.switchCamera(CameraType.Top, 0f, Ease.Linear, () => calls++);
        Assert.Same(top, r.currentCamera);
        Assert.True(top.Object.ActiveSelf);
        Assert.False(main.Object.ActiveSelf);
        Assert.False(_travel.Object.ActiveSelf);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void a_timed_switch_flies_the_transition_camera_and_hands_over_at_the_end()
    {
        var (r, main, _, side) = threeCameras();
        int calls = 0;
        // Main goes off and the travel camera comes on within the call itself, before any frame
        // has run.
        r.switchCamera(CameraType.Side, 1f, Ease.Linear, () => calls++);
        Assert.False(main.Object.ActiveSelf);
        Assert.True(_travel.Object.ActiveSelf);

        run(0.5f);
        Assert.Same(main, r.currentCamera); // the current camera changes at the end
        // Halfway from X 0 to 10 is 5, and from a field of view of 60 to 80 is 70. The low
        // precision allows for a frame that does not land exactly on half a second.
        Assert.Equal(5f, _travel.Node.Position.X, 1);
        Assert.Equal(70f, _travel.cam!.FieldOfView, 0);

        // The total is now 1.05 s, just past the end of the one-second flight.
        run(0.55f);
        Assert.Same(side, r.currentCamera);
        Assert.True(side.Object.ActiveSelf);
        Assert.False(_travel.Object.ActiveSelf);
        Assert.Equal(side.Node.Position, _travel.Node.Position);
        Assert.Equal(80f, _travel.cam!.FieldOfView, 3);
        // A dot product close to 1 means the two rotations are the same within rounding.
        Assert.True(Quaternion.Dot(side.Node.Rotation, _travel.Node.Rotation) > 0.9999f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void a_change_camera_event_switches_over_one_second()
    {
        var (r, _, top, _) = threeCameras();
        r.dispatchEvent(new Event<CameraType>(LibraryEvents.CHANGE_CAMERA, CameraType.Top));
        // 0.9 s is still short of the one-second switch; the next 0.2 s carries it to 1.1 s.
        run(0.9f);
        Assert.NotSame(top, r.currentCamera);
        run(0.2f);
        Assert.Same(top, r.currentCamera);
    }

    [Fact]
    public void a_motion_path_transition_follows_the_path_and_a_duration_of_minus_one_plays_its_own_length()
    {
        var (r, main, _, side) = threeCameras();
        var design = new SceneObject("DesignedPath").AddComponent<MotionPath>();
        design.anchorPoints = new List<AnchorPoint>
        {
            new(Vector3.Zero, Quaternion.Identity, new Vector3(0, 3, 0)),
            new(new Vector3(5, 10, 0), Quaternion.Identity, new Vector3(2, 10, 0), new Vector3(8, 10, 0)),
            new(new Vector3(10, 0, 0), Quaternion.Identity, new Vector3(10, 3, 0)),
        };
        // Passing -1 as the duration makes the transition use this value, so arrival is expected
        // after about 30 frames of 1/60 s.
        design._duration = 0.5f;
        int calls = 0;
        r.motionPathTransition(main, side, design, -1f, Ease.Linear, () => calls++);

        float highest = 0f;
        // The loop ends at the callback, so the clock then reads the arrival time. The cap of 40
        // frames, about 0.67 s, keeps a flight that does not finish from hanging the test. The
        // greatest height is kept because the path is back at zero by the end.
        for (int f = 0; f < 40 && calls == 0; f++) { runtime.Step(1f / 60f); highest = MathF.Max(highest, _travel.Node.Position.Y); }
        Assert.Equal(1, calls);
        Assert.InRange(runtime.Clock.Now, 0.49f, 0.52f);
        Assert.Equal(10f, highest, 3); // it went over the middle anchor, not straight across
        Assert.Same(side, r.currentCamera);
        Assert.False(_travel.Object.ActiveSelf);
        // Following the designed path must not leave the travel camera's own MotionPath owned by
        // another object.
        Assert.Same(_travel.Object, _travel.GetComponent<MotionPath>()!.owner);
    }

    [Fact]
    public void push_and_pop_come_back_in_order_and_a_pop_of_an_empty_stack_changes_nothing()
    {
        var (r, main, top, side) = threeCameras();
        // A push stores the camera being left, not the one being shown: after both pushes the
        // stack holds Main and Top while Side is current, hence a count of 2.
        r.pushCamera(CameraType.Top);
        r.pushCamera(CameraType.Side);
        Assert.Same(side, r.currentCamera);
        Assert.Equal(2, r.stackCount);
        Assert.False(main.Object.ActiveSelf);
        Assert.False(top.Object.ActiveSelf);

        r.popCamera();
        Assert.Same(top, r.currentCamera);
        Assert.True(top.Object.ActiveSelf);
        Assert.False(side.Object.ActiveSelf);
        r.popCamera();
        Assert.Same(main, r.currentCamera);

        // The failed pop must leave the current camera in place and still active.
        Assert.Throws<InvalidOperationException>(() => r.popCamera());
        Assert.Same(main, r.currentCamera);
        Assert.True(main.Object.ActiveSelf);
    }

    [Fact]
    public void a_push_while_the_current_camera_is_already_stacked_does_nothing()
    {
        var (r, main, _, side) = threeCameras();
        // This push stores Main. Switching back does not touch the stack, so pushing Side would
        // store Main a second time; the manager ignores the call and the count stays at 1.
        r.pushCamera(CameraType.Top);
        r.switchCamera(CameraType.Main, 0f); // back to Main without popping: Main is still stacked
        r.pushCamera(CameraType.Side);
        Assert.Same(main, r.currentCamera);
        Assert.False(side.Object.ActiveSelf);
        Assert.Equal(1, r.stackCount);
    }

    [Fact]
    public void initializing_again_keeps_cameras_registered_again_and_strips_the_ones_left_out()
    {
        var (r, main, top, side) = threeCameras();
        var extra = make("Extra", CameraType.Close, Vector3.Zero, 60f);
        main.Node.SetParent(null); // the first set-up gathered it under the parent; take it out again
        r.initialize(new List<BaseCamera> { extra });
        // The frame lets the removal of the left-out camera take effect before it is checked.
        runtime.Step(1f / 60f);

        Assert.True(main.IsDestroyed);      // left out: its camera component goes
        Assert.False(top.IsDestroyed);      // still under the parent: registered again
        Assert.Same(side, r.bringCamera(CameraType.Side));
        Assert.Same(extra, r.bringCamera(CameraType.Close));
        Assert.Throws<InvalidOperationException>(() => r.bringCamera(CameraType.Main));
        // The current camera was Main, and setting up again leaves none selected until the next
        // switch.
        Assert.Null(r.currentCamera);
    }

    [Fact]
    public void cameras_place_themselves_by_their_behaviour()
    {
        var target = new SceneObject("Hero");
        target.Node.Position = new Vector3(4, 0, 2);
        // The target is turned so that the offset has to be applied in its local space; simply
        // adding it to the position would give a different point.
        target.Node.Rotation = EulerMath.FromEuler(new Vector3(0, 90, 0));
        var offset = new Vector3(0, 3, -5);

        var follow = make("Follow", CameraType.Main, Vector3.Zero, 60f);
        follow._cameraBehaviour = CameraBehaviour.Follow;
        follow.setTarget(target);
        follow.targetOffset = offset;
        var setter = make("Setter", CameraType.Top, Vector3.Zero, 60f);
        setter._cameraBehaviour = CameraBehaviour.SetPosition;
        setter.target = target;
        setter.targetOffset = offset;
        // Its behaviour is left as make created it, and neither a frame nor
        // prepareCameraToTransition moves it, although it has a target and an offset.
        var still = make("Fixed", CameraType.Side, new Vector3(1, 1, 1), 60f);
        still.target = target;
        still.targetOffset = offset;

        runtime.Step(1f / 60f);
        var expected = target.Node.TransformPoint(offset);
        Assert.True(Vector3.Distance(expected, follow.Node.Position) < 1e-4f);
        Assert.True(Vector3.Distance(offset, follow._localPosition) < 1e-4f);
        Assert.Equal(Vector3.Zero, setter.Node.Position); // only a switch places it

        // This is the step that places a SetPosition camera; the frame above moved just the Follow
        // camera.
        setter.prepareCameraToTransition();
        still.prepareCameraToTransition();
        Assert.True(Vector3.Distance(expected, setter.Node.Position) < 1e-4f);
        Assert.Equal(new Vector3(1, 1, 1), still.Node.Position);
    }

    /// <summary>
    /// The end points at X -5 and 5 are both 5 units from the origin, so a check that compared
    /// distances from the origin would see no progress. Arrival has to depend on the time or on the
    /// points themselves.
    /// </summary>
    [Fact]
    public void a_custom_transition_flies_straight_and_ends_on_time_even_between_points_equally_far_from_the_origin()
    {
        // The transition is not given the player, so the tag is what lets it find the object that
        // "from" is attached to during the flight.
        var player = new SceneObject("Hero") { Tag = Tags.Player };
        // Gives "from" a parent of its own, so the test can see it handed back after the ride with
        // the player.
        var holder = new SceneObject("Holder");
        var from = new SceneObject("From");
        from.Node.SetParent(holder.Node);
        from.Node.Position = new Vector3(-5, 0, 0);
        var to = new SceneObject("To");
        to.Node.Position = new Vector3(5, 0, 0);
        to.Node.Rotation = EulerMath.FromEuler(new Vector3(0, 90, 0));
        to.SetActive(false);
        var travel = new SceneObject("Travel");
        travel.SetActive(false);
        SceneObject? reached = null;

        new CustomTransition().transition(travel, from, to, 1f, o => reached = o);
        Assert.Same(player.Node, from.Node.Parent); // rides along with the player meanwhile
        Assert.False(from.ActiveSelf);
        Assert.True(travel.ActiveSelf);

        run(0.5f);
        Assert.Null(reached);
        // Halfway between -5 and 5 is 0, which shows an even, straight flight.
        Assert.Equal(0f, travel.Node.Position.X, 1);

        run(0.55f);
        Assert.Same(to, reached);
        Assert.Same(holder.Node, from.Node.Parent);
        // Returning to the old parent must also leave the starting position as it was.
        Assert.Equal(new Vector3(-5, 0, 0), from.Node.Position);
        Assert.False(travel.ActiveSelf);
        Assert.True(to.ActiveSelf);
        Assert.Equal(to.Node.Position, travel.Node.Position);
    }

    [Fact]
    public void target_points_report_their_own_world_position()
    {
        var holder = new SceneObject("Holder");
        holder.Node.Position = new Vector3(1, 2, 3);
        var marker = new SceneObject("Marker").AddComponent<TargetPoint>();
        // The world pose is not kept, so the local position set next is measured from the holder:
        // (1, 2, 3) plus (0, 1, 0) gives (1, 3, 3).
        marker.Node.SetParent(holder.Node, keepWorldPose: false);
        marker.Node.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(1, 3, 3), marker.worldPosition);
        Assert.Equal(new Color(1, 0, 1), marker._gizmoColor);
    }
}
