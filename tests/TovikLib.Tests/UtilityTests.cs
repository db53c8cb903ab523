/*
 * Tests the library's small helpers: throttled and repeating tasks, stopwatches, colour and time
 * conversion, line geometry, random values and component lookup. The task tests step the runtime
 * clock and record when the delegate ran, while the timestamp test moves a manual wall clock.
 * Tasks belong to a Probe component, and disabling it stops a repeater. Most other tests call a
 * static helper and compare the result with fixed values or bounds.
 */
using System.Numerics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

public sealed class TaskTests : WorldTest
{
    /// <summary>
    /// Steps by 0.1 until the clock is within 1e-4 of the target. The margin keeps rounding in the
    /// summed steps from adding an extra frame. If the clock is already there, nothing runs.
    /// </summary>
    private void runUntil(float clock)
    {
        while (runtime.Clock.Now < clock - 1e-4f) runtime.Step(0.1f);
    }

    [Fact]
    public void a_task_interval_runs_at_most_once_per_interval_and_the_first_request_early()
    {
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        var runs = new List<float>();
        var task = new TaskInterval(owner, 1f, () => runs.Add(runtime.Clock.Now));

        var answers = new List<bool>();
        // With an interval of 1, the request at 0.5 is accepted early. The one at 1.2 comes 0.7
        // after that run and is refused, and the one at 1.9 comes 1.4 after it and is accepted. A
        // refused request is not made up later: the second run is at 1.9, not 1.5.
        foreach (var at in new[] { 0.5f, 1.2f, 1.9f })
        {
            runUntil(at);
            answers.Add(task.requestTaskExecution());
        }

        Assert.Equal(new[] { true, false, true }, answers);
        Assert.Equal(2, runs.Count);
        Assert.Equal(0.5f, runs[0], 3);
        Assert.Equal(1.9f, runs[1], 3);
    }

    [Fact]
    public void a_task_repeater_first_runs_one_interval_after_construction_then_once_per_interval()
    {
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        var runs = new List<float>();
        var repeater = new TaskRepeater(owner, 1f, () => runs.Add(runtime.Clock.Now));
        repeater.activate();
        // A repeated activate must not start a second routine, which would add runs to the
        // expected three.
        repeater.activate();

        // Runs fall near 1, 2 and 3 seconds. With gaps of at least 1, a fourth cannot come before
        // 4.
        run(3.5f);

        Assert.Equal(3, runs.Count);
        Assert.InRange(runs[0], 1.0f, 1.2f);
        // The upper limit leaves 0.2 for a run to wait for the next frame, and 1e-3 covers float
        // rounding.
        for (int i = 1; i < runs.Count; i++) Assert.InRange(runs[i] - runs[i - 1], 1.0f - 1e-3f, 1.2f + 1e-3f);

        repeater.deactivate();
        run(2f);
        Assert.Equal(3, runs.Count);
    }

    [Fact]
    public void a_task_repeater_keeps_going_after_a_failing_run_and_restarts_after_its_owner_returns()
    {
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        int runs = 0;
        // The counter goes up before the throw, so the failed run is included in the count.
        var repeater = new TaskRepeater(owner, 0.5f, () => { runs++; if (runs == 1) throw new InvalidOperationException("first run fails"); });
        repeater.activate();
        // At an interval of 0.5, runs fall near 0.5 and 1.0. The next would be due around 1.5, so
        // the count is 2.
        run(1.3f);
        Assert.Equal(2, runs);
        Assert.Contains(errors, e => e.Contains("first run fails"));

        owner.Enabled = false;
        run(1f);
        owner.Enabled = true;
        // Enabling the owner does not restart the repeater by itself; it takes the activate call
        // below.
        Assert.Equal(2, runs);
        // Overdue by then: the restarted routine runs the task at once, then keeps the interval.
        repeater.activate();
        Assert.Equal(3, runs);
        // 0.3 is shorter than the 0.5 interval, so the immediate run must not be followed by
        // another yet.
        run(0.3f);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void benchmark_watches_are_named_once_and_stopping_an_unknown_one_is_silent()
    {
        // A fresh name for each run, so a watch left over from elsewhere cannot be mistaken for
        // this one.
        var name = "load-" + Guid.NewGuid().ToString("N");
        Benchmark.start(name);
        Benchmark.start(name);
        Benchmark.stop("never-started-" + name);
        Benchmark.stop(name);
        Benchmark.stop(name);

        var lines = infos.ToArray();
        // Five calls leave two lines: the repeated start reports the existing name, and the first
        // matching stop reports the time and removes the watch. The second stop is then as unknown
        // as the name never started, and both stay silent.
        Assert.Equal(2, lines.Length);
        Assert.Equal($"[Benchmark::start] Performance watcher with name {name} already exist.", lines[0]);
        Assert.Matches($@"^\[Benchmark::{name}\] Elapsed Time: \d+ms$", lines[1]);
    }
}

public sealed class UtilsTests : WorldTest
{
    /// <summary>
    /// Hex 80 is 128, hence 128/255. Case does not matter, and text after the sixth digit is
    /// ignored, so the FF in the third row does not affect alpha. A missing #, too few digits, a
    /// non-hex digit or empty text each give opaque black.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f)]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f)]
    [InlineData("#0A0B0CFFjunk", 10 / 255f, 11 / 255f, 12 / 255f)]
    [InlineData("FF8000", 0f, 0f, 0f)]
    [InlineData("#FF80", 0f, 0f, 0f)]
    [InlineData("#GG8000", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void hex_text_to_colour(string text, float r, float g, float b)
    {
        var c = Utils.hexToColor(text);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// Channels are truncated: 0.5 * 255 = 127.5 becomes 127, or 7F. A value with one hex digit has
    /// it doubled, so 10 becomes AA, not 0A. Alpha is not written, and a channel of 2 or -0.5 gives
    /// #000000.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.3f, "#FF7F00")]
    [InlineData(10 / 255f, 0f, 1f, 1f, "#AA00FF")]
    [InlineData(0f, 0f, 0f, 1f, "#000000")]
    [InlineData(1f, 1f, 1f, 0f, "#FFFFFF")]
    [InlineData(2f, 0f, 0f, 1f, "#000000")]
    [InlineData(-0.5f, 0f, 0f, 1f, "#000000")]
    public void colour_to_hex_text_with_single_digits_doubled(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, Utils.colorToHex(new Color(r, g, b, a)));

    [Fact]
    public void timestamps_and_the_parts_of_the_time_since_follow_the_wall_clock()
    {
        var clock = (ManualWallClock)runtime.Services.WallClock;
        clock.UnixSeconds = 1_767_225_600;
        Assert.Equal(1_767_225_600, Utils.timestamp());

        long then = Utils.timestamp();
        // Advances 7507 seconds. The helpers return parts of that span, not totals: 5 minutes
        // rather than 125, and 7 seconds rather than 7507.
        clock.Advance(2 * 3600 + 5 * 60 + 7);

        Assert.Equal(5, Utils.getMinutesFrom(then));
        Assert.Equal(7, Utils.getSecondsFrom(then));
        // Converting to universal time makes the comparison independent of the time zone of the
        // machine running the test.
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), Utils.UnixTimeStampToDateTime(then).ToUniversalTime());
    }

    [Fact]
    public void a_memory_address_is_written_as_upper_case_hex()
    {
        Assert.Matches("^0x[0-9A-F]+$", Utils.MemoryAddress.Get(new object()));
    }
}

public sealed class GeometryAndRandomTests : WorldTest
{
    /// <summary>
    /// Rows hold point, start, end and expected result. The point at x = 15 is held to the end at
    /// 10, and the one at -4 to the start. The last row has a segment of zero length, where the
    /// start must come back instead of a division by zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Projections => new()
    {
        { new Vector3(5, 3, 0), Vector3.Zero, new Vector3(10, 0, 0), new Vector3(5, 0, 0) },
        { new Vector3(15, 1, 0), Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 0) },
        { new Vector3(-4, 1, 0), Vector3.Zero, new Vector3(10, 0, 0), Vector3.Zero },
        { new Vector3(3, 3, 3), new Vector3(1, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void projecting_onto_a_segment_stays_on_the_segment(Vector3 point, Vector3 start, Vector3 end, Vector3 expected)
    {
        var projected = MathExtension.projectPointLine(point, start, end);
        Assert.True(Vector3.Distance(expected, projected) < 1e-5f, $"{projected}");
        Assert.Equal(Vector3.Distance(point, expected), MathExtension.distanceToLinePart(point, start, end), 4);
    }

    [Fact]
    public void the_flat_line_test_works_at_the_lines_mid_height_on_the_infinite_line()
    {
        var p1 = new Vector3(0, 0, 0);
        var p2 = new Vector3(10, 4, 0);
        // The result ignores the slope: y is the mean of 0 and 4, so 2. x stays at 20 although p2
        // ends at 10, because the line is not cut off at its end points.
        var closest = MathExtension.closestPointOnLine(new Vector3(20, 9, 3), p1, p2);

        Assert.Equal(new Vector3(20, 2, 0), closest);
        Assert.Equal(Vector3.Distance(new Vector3(20, 9, 3), closest), MathExtension.distanceToLine(new Vector3(20, 9, 3), p1, p2), 4);
    }

    [Fact]
    public void random_integers_cover_the_truncated_bounds_both_included()
    {
        var seen = new HashSet<int>();
        // 1.7 and 3.2 are truncated to 1 and 3. With 500 draws over three values, missing one by
        // chance is practically impossible.
        for (int i = 0; i < 500; i++) seen.Add(RandomExtensions.randomBetweenXYInt(1.7f, 3.2f));
        Assert.Equal(new[] { 1, 2, 3 }, seen.OrderBy(v => v));
    }

    [Fact]
    public void random_floats_and_ranges_stay_inside_their_bounds()
    {
        // Converting from a single float makes both bounds equal, so the draw has just one
        // possible result.
        RangedFloat fixedValue = 2.5f;
        Assert.Equal(2.5f, fixedValue.random);

        var range = new RangedFloat(-1f, 1f);
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(range.random, -1f, 1f);
            Assert.InRange(TovikExtensions.random(3f, 4f), 3f, 4f);
        }
        var list = new[] { "a", "b", "c" };
        Assert.Contains(RandomExtensions.getRandomElement(list), list);
        // Assert.Throws demands exactly ArgumentException, so a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => RandomExtensions.getRandomElement(Array.Empty<string>()));
    }

    [Fact]
    public void get_or_add_component_reuses_an_existing_component()
    {
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        var added = owner.GetOrAddComponent<StoneListener>();
        Assert.Same(added, owner.GetOrAddComponent<StoneListener>());
        // Assert.Same alone would miss a second component that was added but not returned, so the
        // owner's list is counted as well.
        Assert.Single(owner.Object.Components.OfType<StoneListener>());
    }
}
