using System;
using System.Collections.Generic;
using Fjordheim.Engine.Platform;

namespace Fjordheim.Feedback;

/// <summary>One burst of a rumble motor: when it starts after the call, how long it runs, how hard (0..1).</summary>
public readonly record struct RumbleSegment(int delayMs, int lengthMs, float strength);

/// <summary>
/// A phone's vibration effects as rumble bursts for a gamepad. A pad's motors spin
/// up slowly, so the phone's 20 ms ticks are stretched until they can be felt.
/// </summary>
public static class RumblePattern
{
    public const int MIN_BURST_MS = 40;

    private static readonly RumbleSegment[] _none = Array.Empty<RumbleSegment>();

    public static RumbleSegment[] forKind(VibrationKind kind) => kind switch
    {
        VibrationKind.Selection => new[] { new RumbleSegment(0, MIN_BURST_MS, 0.25f) },
        VibrationKind.Light => new[] { new RumbleSegment(0, 50, 0.35f) },
        VibrationKind.Medium => new[] { new RumbleSegment(0, 60, 0.6f) },
        VibrationKind.Heavy => new[] { new RumbleSegment(0, 90, 1f) },
        VibrationKind.Success => forWaveform(new long[] { 25, 125, 25 }, new[] { 50, 0, 50 }),
        VibrationKind.Warning => forWaveform(new long[] { 25, 200, 25 }, new[] { 50, 0, 150 }),
        VibrationKind.Error => forWaveform(new long[] { 25, 75, 25, 75, 25, 75, 25 }, new[] { 50, 0, 50, 0, 50, 0, 250 }),
        _ => _none,
    };

    /// <summary>
    /// (milliseconds, amplitude 0..255) pairs as bursts; an amplitude of 0 is a pause.
    /// Without amplitudes the pairs alternate pause and burst at full strength.
    /// </summary>
    public static RumbleSegment[] forWaveform(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes)
    {
        var bursts = new List<RumbleSegment>();
        long at = 0;
        for (int i = 0; i < timings.Length; i++)
        {
            long length = Math.Max(0, timings[i]);
            int amplitude = amplitudes.Length == 0 ? (i % 2 == 1 ? 255 : 0) : (i < amplitudes.Length ? amplitudes[i] : 0);
            if (amplitude > 0 && length > 0)
            {
                // Never running into the next burst, however short the pause before it.
                long next = at + length;
                bool followed = false;
                for (int j = i + 1; j < timings.Length && !followed; j++)
                {
                    int a = amplitudes.Length == 0 ? (j % 2 == 1 ? 255 : 0) : (j < amplitudes.Length ? amplitudes[j] : 0);
                    if (a > 0) followed = true;
                    else next += Math.Max(0, timings[j]);
                }
                if (!followed) next = long.MaxValue;
                long stretched = Math.Min(Math.Max(length, MIN_BURST_MS), next - at);
                bursts.Add(new RumbleSegment((int)Math.Min(at, int.MaxValue), (int)Math.Min(stretched, ushort.MaxValue), Math.Clamp(amplitude / 255f, 0f, 1f)));
            }
            at += length;
        }
        return bursts.ToArray();
    }
}
