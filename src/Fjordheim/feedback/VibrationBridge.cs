using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;

namespace Fjordheim.Feedback;

/// <summary>
/// Turns a feedback kind into a call on the device's vibration service: the short
/// kinds are the device's own predefined effects, success, warning and error are
/// waveforms of (milliseconds, amplitude) segments, soft and rigid do nothing.
/// </summary>
public static class VibrationBridge
{
    private static readonly long[] _successTimings = { 25, 125, 25 };
    private static readonly int[] _successAmplitudes = { 50, 0, 50 };
    private static readonly long[] _warningTimings = { 25, 200, 25 };
    private static readonly int[] _warningAmplitudes = { 50, 0, 150 };
    private static readonly long[] _errorTimings = { 25, 75, 25, 75, 25, 75, 25 };
    private static readonly int[] _errorAmplitudes = { 50, 0, 50, 0, 50, 0, 250 };

    // One complaint per service is enough; a broken device must not flood the log.
    private static IVibrationService? _reportedBroken;

    public static void feedback(IVibrationService? device, HapticFeedbackType type)
    {
        if (device is null) return;
        try
        {
            if (!device.HasVibrator) return;
            switch (type)
            {
                case HapticFeedbackType.FeedbackLight: device.Vibrate(VibrationKind.Light); break;
                case HapticFeedbackType.FeedbackMedium: device.Vibrate(VibrationKind.Medium); break;
                case HapticFeedbackType.FeedbackHeavy: device.Vibrate(VibrationKind.Heavy); break;
                case HapticFeedbackType.FeedbackSelection: device.Vibrate(VibrationKind.Selection); break;
                case HapticFeedbackType.FeedbackSuccess: device.Vibrate(_successTimings, _successAmplitudes); break;
                case HapticFeedbackType.FeedbackWarning: device.Vibrate(_warningTimings, _warningAmplitudes); break;
                case HapticFeedbackType.FeedbackError: device.Vibrate(_errorTimings, _errorAmplitudes); break;
                default: break;
            }
        }
        catch (Exception e)
        {
            if (ReferenceEquals(_reportedBroken, device)) return;
            _reportedBroken = device;
            Log.Warning("[VibrationBridge::feedback] The vibration service failed; further failures are not reported: " + e.Message);
        }
    }
}
