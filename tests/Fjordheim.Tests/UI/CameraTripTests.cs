/*
 * Checks CameraManager's trips: out to a target, a stay, then home to the main camera, with
 * further requests queued. The constructor builds a hero, a main camera following it and an
 * inactive travel camera. Tests start a trip with go, and runTrip then steps the world until the
 * direction is None, noting in _phases the frame of each change so that stays can be measured. A
 * second class checks VectorSlerp on its own.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.UI;

namespace Fjordheim.Tests.UI;

public sealed class CameraTripTests : GameWorldTest
{
    private readonly SceneObject _hero;
    private readonly Camera _main;
    private readonly Camera _travel;
    private readonly CameraManager _trips;
    /// <summary>
    /// One entry per phase with the frame it was first seen in; the closing None entry is what
    /// gives the last flight its end.
    /// </summary>
    private readonly List<(int frame, CameraMoveDirection direction)> _phases = new();

    public CameraTripTests()
    {
        _hero = new SceneObject("Hero") { Tag = Tags.Player };
        var mainObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        _main = mainObject.AddComponent<Camera>();
        var follow = mainObject.AddComponent<CameraFollow>();
        follow.Target = _hero.Node;
        follow.Offset = new Vector3(0, 9, -7);
        // Puts the main camera at its offset from the hero, (0, 9, -7), at once, so trips do not
        // start while it is still catching up.
        follow.SnapNow();
        var travelObject = new SceneObject("Transaction Camera");
        _travel = travelObject.AddComponent<Camera>();
        travelObject.SetActive(false);
        _trips = new SceneObject("CameraManager").AddComponent<CameraManager>();
        _trips._mainCamera = _main;
        _trips._transactionCamera = _travel;
        _trips._speed = 1f;
        host.Step();
    }

    /// <summary>
    /// Where the travel camera ends up for a given target: 40 above it and 40 behind, not at the
    /// target itself.
    /// </summary>
    private static Vector3 viewOf(Vector3 target) => target + new Vector3(0, 40, -40);

    /// <summary>Steps until the trip is over, noting each change of direction.</summary>
    private void runTrip(int maxFrames = 1200, Action<int>? everyFrame = null)
    {
        var last = _trips.moveDirection;
        // The phase already running is noted first, so the list begins with Forward when go was
        // just called. If frames were stepped before this, the first phase measures short.
        _phases.Add((host.Frame, last));
        for (int i = 0; i < maxFrames && _trips.moveDirection != CameraMoveDirection.None; i++)
        {
            everyFrame?.Invoke(host.Frame);
            host.Step();
            if (_trips.moveDirection != last) _phases.Add((host.Frame, last = _trips.moveDirection));
        }
        // Running out of frames leaves another direction here, so a trip that never ends fails in
        // every test that uses this helper.
        Assert.Equal(CameraMoveDirection.None, _trips.moveDirection);
    }

    /// <summary>
    /// Length of a phase in frames, from its own entry to the next one. The last entry has no
    /// successor, so it cannot be asked for.
    /// </summary>
    private int framesIn(int index) => _phases[index + 1].frame - _phases[index].frame;

    [Fact]
    public void a_trip_of_56_units_at_speed_one_arrives_after_one_second_and_ends_on_the_target_view()
    {
        // The 56 units are measured from the main camera to the target. The flight itself ends at
        // the target's view, a displacement of (56, 40, -40), so the camera covers more than 56.
        var target = _main.Node.Position + new Vector3(56, 0, 0);
        _trips.go(target, 1f);
        Assert.True(host.RunUntil(() => _trips.moveDirection == CameraMoveDirection.TimeBreak, 200));
        // One frame is taken off for the step in the constructor; at 60 frames a second, one
        // second is 60 frames, give or take one.
        Assert.InRange(host.Frame - 1, 59, 61);
        Assert.Equal(viewOf(target), _travel.Node.Position);
    }

    [Fact]
    public void the_transaction_camera_gives_the_picture_during_the_trip_and_the_main_camera_after_it()
    {
        _trips.go(new Vector3(30, 0, 60), 0.5f);
        host.Step();
        Assert.Same(_travel, CameraViews.PictureCamera(runtime));
        Assert.Equal(CameraRole.Overlay, _main.Role);
        Assert.True(_trips.hasTransaction);

        runTrip();
        Assert.Same(_main, CameraViews.PictureCamera(runtime));
        Assert.Equal(CameraRole.Base, _main.Role);
        Assert.False(_travel.IsActiveAndEnabled);
        Assert.False(_trips.hasTransaction);
    }

    /// <summary>
    /// Stay times are given in seconds and checked in frames. The hero walks on during the trip, so
    /// a camera flying back to where it started would miss the main camera.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    public void the_camera_stays_for_the_asked_time_and_flies_back_to_the_hero_who_kept_walking(float stay, int stayFrames)
    {
        _trips.go(new Vector3(-20, 0, 80), stay);
        // The hero moves before every step, 0.05 units at a time, so passing X 5 takes more than a
        // hundred frames.
        runTrip(everyFrame: _ => _hero.Node.Position += new Vector3(0.05f, 0, 0));

        Assert.Equal(new[] { CameraMoveDirection.Forward, CameraMoveDirection.TimeBreak, CameraMoveDirection.ReturnBack, CameraMoveDirection.None },
            _phases.Select(p => p.direction));
        Assert.InRange(framesIn(1), stayFrames - 1, stayFrames + 1);
        // Home is the main camera where it is now, above the hero's new place.
        Assert.True(_hero.Node.Position.X > 5f);
        Assert.True(Vector3.Distance(_main.Node.Position, _travel.Node.Position) < 1e-3f,
            $"travel {_travel.Node.Position} vs main {_main.Node.Position}");
    }

    /// <summary>
    /// The queued trip starts after the first one's stay and skips the flight home in between,
    /// which is why ReturnBack appears only once in the list of phases.
    /// </summary>
    [Fact]
    public void a_trip_asked_for_during_another_waits_and_then_flies_from_the_first_target_staying_half_a_second()
    {
        var first = new Vector3(40, 0, 40);
        var second = new Vector3(-40, 0, 90);
        _trips.go(first, 1f);
        host.Step(10);
        var before = _travel.Node.Position;
        _trips.go(second, 3f, false); // not a queued trip by its flag, but one is running

        Assert.Single(_trips.queue);
        Assert.Equal(CameraMoveDirection.Forward, _trips.moveDirection);
        Assert.Equal(before, _travel.Node.Position); // the running trip is not restarted
        Assert.Equal(viewOf(first), _trips.targetPosition);

        Vector3? secondLegStart = null;
        runTrip(everyFrame: _ =>
        {
            // Catches the camera's place the first time the second target is seen. That is after
            // the step that switched targets, so the camera may have moved on a little.
            if (secondLegStart is null && _trips.targetPosition == viewOf(second)) secondLegStart = _travel.Node.Position;
        });

        Assert.Equal(new[]
        {
            CameraMoveDirection.Forward, CameraMoveDirection.TimeBreak, CameraMoveDirection.Forward,
            CameraMoveDirection.TimeBreak, CameraMoveDirection.ReturnBack, CameraMoveDirection.None,
        }, _phases.Select(p => p.direction));
        Assert.InRange(framesIn(1), 59, 61);   // the first stay as asked
        Assert.InRange(framesIn(3), 29, 31);   // the queued one: half a second whatever was asked
        // Straight from the first target's view, not back through the hero.
        Assert.NotNull(secondLegStart);
        // Six units allow for that movement and still tell the two routes apart: the view at the
        // main camera's home is about 51 units from the first target's view.
        Assert.True(Vector3.Distance(viewOf(first), secondLegStart!.Value) < 6f, $"second leg began at {secondLegStart}");
        Assert.Empty(_trips.queue);
    }

    /// <summary>
    /// A request made while the camera is already on its way home must still be queued and flown.
    /// Reaching TimeBreak with the late target's view shows that it was visited, not merely dropped
    /// from the queue.
    /// </summary>
    [Fact]
    public void a_trip_asked_for_during_the_flight_home_is_not_lost()
    {
        var late = new Vector3(0, 0, 120);
        _trips.go(new Vector3(30, 0, 30), 0.2f);
        Assert.True(host.RunUntil(() => _trips.moveDirection == CameraMoveDirection.ReturnBack, 300));
        _trips.go(late, 2f);
        Assert.Single(_trips.queue);

        bool visited = false;
        runTrip(everyFrame: _ => visited |= _trips.targetPosition == viewOf(late) && _trips.moveDirection == CameraMoveDirection.TimeBreak);
        Assert.True(visited);
        Assert.Empty(_trips.queue);
        Assert.Equal(CameraRole.Base, _main.Role);
    }

    [Fact]
    public void a_target_that_is_not_a_point_is_refused_and_later_trips_still_run()
    {
        // NaN in one coordinate is enough for a refusal, which leaves no transaction and logs a
        // single warning.
        _trips.go(new Vector3(float.NaN, 0, 10));
        Assert.False(_trips.hasTransaction);
        Assert.Single(log.Messages(Fjordheim.Engine.Logging.LogLevel.Warning));
        _trips.go(new Vector3(10, 0, 10));
        runTrip();
    }

    /// <summary>
    /// A missing travel camera is logged as an error, unlike a bad target, and the main camera must
    /// keep its Base role so there is still a picture.
    /// </summary>
    [Fact]
    public void without_a_transaction_camera_a_trip_is_refused_with_an_error()
    {
        _trips._transactionCamera = null;
        _trips.go(new Vector3(10, 0, 10));
        host.Step(5);
        Assert.False(_trips.hasTransaction);
        Assert.Equal(CameraRole.Base, _main.Role);
        Assert.Single(errors);
    }
}

/// <summary>
/// Checks that slerp turns the direction from one point to the other about the origin while the
/// length is interpolated separately. At a right angle with lengths 2 and 4, halfway gives length 3
/// along the diagonal, so each coordinate is 3 × √0.5, about 2.121.
/// </summary>
public sealed class VectorSlerpTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Cases => new()
    {
        // same direction: plain linear interpolation
        { new Vector3(0, 0, 2), new Vector3(0, 0, 6), 0.25f, new Vector3(0, 0, 3) },
        // a right angle halfway: the diagonal, with the lengths averaged
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0.5f, new Vector3(3 * MathF.Sqrt(0.5f), 3 * MathF.Sqrt(0.5f), 0) },
        // t is clamped
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), -1f, new Vector3(2, 0, 0) },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 3f, new Vector3(0, 4, 0) },
        // from the origin: nothing to turn
        { Vector3.Zero, new Vector3(0, 4, 0), 0.5f, new Vector3(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void positions_turn_about_the_origin_with_lengths_in_between(Vector3 a, Vector3 b, float t, Vector3 expected) =>
        Assert.True(Vector3.Distance(expected, VectorSlerp.slerp(a, b, t)) < 1e-4f, $"{VectorSlerp.slerp(a, b, t)} vs {expected}");

    /// <summary>
    /// Opposite directions do not fix an axis to turn about, so the test leaves the side open. It
    /// asks only for the length, 10 + 0.5 × 10 = 15, a quarter-turn that brings Z to 0, and no NaN.
    /// </summary>
    [Fact]
    public void opposite_points_still_go_round_at_the_interpolated_length()
    {
        var mid = VectorSlerp.slerp(new Vector3(0, 0, 10), new Vector3(0, 0, -20), 0.5f);
        Assert.Equal(15f, mid.Length(), 3);
        Assert.Equal(0f, mid.Z, 3);
        Assert.False(float.IsNaN(mid.X));
    }
}
