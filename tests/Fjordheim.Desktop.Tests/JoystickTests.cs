/*
 * Checks how keys, an on-screen drag and an analogue stick become one movement vector.
 * DragJoystick keeps state between calls: a press inside the view sets its origin, later updates
 * measure the pull from there, and a release clears it. JoystickMixer then adds the three sources,
 * applies the dead zone and clamps the length to 1. Directions here have y pointing up, while
 * pointer positions have y pointing down.
 */
using Fjordheim.Desktop.Input;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

public class JoystickTests
{
    private const float R = 540 * DragJoystick.RadiusShare; // ring radius in a 540-wide view

    public static TheoryData<string, Vector2> SameDirectionFromEverySource => new()
    {
        { "right", new Vector2(1, 0) },
        { "left", new Vector2(-1, 0) },
        { "up", new Vector2(0, 1) },
        { "down", new Vector2(0, -1) },
        { "up-right", Vector2.Normalize(new Vector2(1, 1)) },
        { "down-left", Vector2.Normalize(new Vector2(-1, -1)) },
    };

    [Theory]
    [MemberData(nameof(SameDirectionFromEverySource))]
    public void Keys_drag_and_stick_give_the_same_clamped_direction(string name, Vector2 expected)
    {
        // The 0.1 threshold turns the expected vector into key flags. A diagonal has components of
        // about 0.707, so it sets two flags, and the mixer must bring their sum back to length 1.
        var keys = new DirectionKeys(Left: expected.X < -0.1f, Right: expected.X > 0.1f, Up: expected.Y > 0.1f, Down: expected.Y < -0.1f);
        var fromKeys = JoystickMixer.Combine(keys, Vector2.Zero, Vector2.Zero);

        var drag = new DragJoystick();
        var origin = new Vector2(270, 480);
        // The press has to come first, since it plants the origin that the next update measures
        // from.
        drag.Update(pressed: true, down: true, origin, insideView: true, new Vector2(540, 960));
        // Screen y grows downward; the game's forward is up the screen. Dragging past the rim still gives length 1.
        var pulled = origin + new Vector2(expected.X, -expected.Y) * R * 1.5f;
        var fromDrag = JoystickMixer.Combine(default, drag.Update(false, true, pulled, true, new Vector2(540, 960)), Vector2.Zero);

        // A stick pushed to 1.2 goes beyond full scale, so this source depends on the clamp as
        // well.
        var fromStick = JoystickMixer.Combine(default, Vector2.Zero, expected * 1.2f);

        foreach (var (source, v) in new[] { ("keys", fromKeys), ("drag", fromDrag), ("stick", fromStick) })
        {
            Assert.True(Vector2.Distance(expected, v) < 1e-4f, $"{name} from {source}: {v}");
            Assert.True(v.Length() <= 1.00001f);
        }
    }

    [Theory]
    [InlineData(0.10f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.575f, 0.5f, 0.0001f)]
    [InlineData(1f, 1f, 0.0001f)]
    [InlineData(3f, 1f, 0.0001f)]
    public void One_dead_zone_then_a_smooth_rise(float raw, float expected, float tolerance)
    {
        // The dead zone ends at 0.15 and the rest is stretched over 0 to 1: a raw 0.575 gives
        // (0.575 - 0.15) / 0.85 = 0.5. Starting from zero at the edge avoids a jump. At or below
        // 0.15 the tolerance is zero, so the result must be exactly 0.
        var v = JoystickMixer.Combine(default, Vector2.Zero, new Vector2(0, raw));
        Assert.InRange(v.Y, expected - tolerance, expected + tolerance);
        Assert.Equal(0f, v.X);
    }

    [Fact]
    public void Sources_add_before_the_clamp_and_opposites_cancel()
    {
        Assert.Equal(Vector2.Zero, JoystickMixer.Combine(new DirectionKeys(true, true, true, true), Vector2.Zero, Vector2.Zero));
        Assert.Equal(Vector2.Zero, JoystickMixer.Combine(new DirectionKeys(Left: false, Right: true, Up: false, Down: false), Vector2.Zero, new Vector2(-1, 0)));
        // Key and drag both point right and add up to 2, which the clamp brings back to 1.
        var both = JoystickMixer.Combine(new DirectionKeys(false, true, false, false), new Vector2(1, 0), Vector2.Zero);
        Assert.Equal(new Vector2(1, 0), both);
        // Input that is not finite must give no movement at all, even though one Y component here
        // is an ordinary 1.
        Assert.Equal(Vector2.Zero, JoystickMixer.Combine(default, new Vector2(float.NaN, 1), new Vector2(float.PositiveInfinity, 0)));
    }

    [Fact]
    public void The_drag_joystick_plants_where_pressed_and_lets_go_on_release()
    {
        var view = new Vector2(540, 960);
        var drag = new DragJoystick();
        Assert.Equal(Vector2.Zero, drag.Update(false, false, new Vector2(10, 10), true, view));
        Assert.Null(drag.Origin);

        // A press outside the view (on a bar) does not start a drag.
        drag.Update(true, true, new Vector2(-5, 10), false, view);
        Assert.Null(drag.Origin);
        drag.Update(false, false, new Vector2(-5, 10), false, view);

        drag.Update(true, true, new Vector2(100, 800), true, view);
        Assert.Equal(new Vector2(100, 800), drag.Origin);
        // The drag itself is linear: half the radius gives 0.5, with no dead zone taken off at
        // this stage.
        var half = drag.Update(false, true, new Vector2(100 + R / 2, 800), true, view);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), half) < 1e-4f);
        // The thumb stops at the rim even when the pointer goes on.
        drag.Update(false, true, new Vector2(100, 800 - 3 * R), true, view);
        Assert.True(Vector2.Distance(new Vector2(100, 800 - R), drag.Thumb) < 1e-3f);

        // The pointer is still 300 pixels from the origin, but a release gives zero wherever it
        // happens.
        Assert.Equal(Vector2.Zero, drag.Update(false, false, new Vector2(100, 500), true, view));
        Assert.Null(drag.Origin);
    }

    [Fact]
    public void Held_script_keys_map_to_directions()
    {
        var k = DesktopInput.HeldKeys(["D", "UP"]);
        Assert.Equal(new DirectionKeys(Left: false, Right: true, Up: true, Down: false), k);
    }
}
