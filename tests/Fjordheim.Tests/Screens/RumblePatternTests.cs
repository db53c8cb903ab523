/*
 * Checks how vibration kinds and raw timings become rumble segments, each with a start counted
 * from the beginning of the waveform, a length in milliseconds and a strength from 0 to 1.
 */
using Fjordheim.Engine.Platform;
using Fjordheim.Feedback;

namespace Fjordheim.Tests.Screens;

public class RumblePatternTests
{
    [Fact]
    public void the_success_waveform_is_two_short_bursts_a_pause_apart()
    {
        var bursts = RumblePattern.forKind(VibrationKind.Success);

        // Strength is the amplitude out of 255, here 50.
        Assert.Equal(new[]
        {
            new RumbleSegment(0, RumblePattern.MIN_BURST_MS, 50 / 255f),
            new RumbleSegment(150, RumblePattern.MIN_BURST_MS, 50 / 255f),
        }, bursts);
    }

    [Fact]
    public void the_error_waveform_ends_on_its_strongest_burst()
    {
        var bursts = RumblePattern.forKind(VibrationKind.Error);

        Assert.Equal(4, bursts.Length);
        Assert.Equal(300, bursts[^1].delayMs);
        Assert.Equal(250 / 255f, bursts[^1].strength);
    }

    [Fact]
    public void a_stretched_burst_never_runs_into_the_next()
    {
        var bursts = RumblePattern.forWaveform(new long[] { 10, 5, 10 }, new[] { 200, 0, 200 });

        // The 10 ms burst is stretched towards the minimum length, but the next one starts at 10 +
        // 5 = 15, so it is cut off there.
        Assert.Equal(15, bursts[0].lengthMs);
        Assert.Equal(15, bursts[1].delayMs);
    }

    [Theory]
    [InlineData(VibrationKind.Soft)]
    [InlineData(VibrationKind.Rigid)]
    public void soft_and_rigid_do_nothing(VibrationKind kind) => Assert.Empty(RumblePattern.forKind(kind));

    [Fact]
    public void without_amplitudes_the_pairs_alternate_pause_and_burst()
    {
        // With no amplitudes the first number is a pause: wait 100, burst 60, wait 30, burst 60.
        // The second burst starts at 100 + 60 + 30 = 190, and both run at full strength.
        var bursts = RumblePattern.forWaveform(new long[] { 100, 60, 30, 60 }, default);

        Assert.Equal(new[] { new RumbleSegment(100, 60, 1f), new RumbleSegment(190, 60, 1f) }, bursts);
    }
}
