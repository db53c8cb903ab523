using Fjordheim.Engine.Logging;
using System.Net.NetworkInformation;
using System.Text.Json;

namespace Fjordheim.Engine.Platform;

/// <summary>Adverts that finish at once: the interstitial closes, the rewarded one pays. Counts what was shown.</summary>
public sealed class InstantAdverts : IAdvertService
{
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public bool IsRewardedReady { get; set; } = true;
    /// <summary>When false, rewarded adverts are closed early and grant nothing.</summary>
    public bool GrantRewards { get; set; } = true;

    public void ShowInterstitial() => InterstitialsShown++;

    public void ShowRewarded(Action onRewarded)
    {
        RewardedShown++;
        if (GrantRewards) onRewarded();
    }
}

public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, IReadOnlyDictionary<string, object?>? Parameters)> Events { get; } = new();
    public void Send(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) => Events.Add((eventName, parameters));
}

/// <summary>Analytics events appended as JSON lines, one per event.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    private readonly string _path;

    public JsonLinesAnalytics(string path) => _path = path;

    public void Send(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["event"] = eventName,
                ["time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                ["params"] = parameters,
            });
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Analytics event '{eventName}' not recorded: {e.Message}");
        }
    }
}

public sealed class RecordingVibration : IVibrationService
{
    public List<string> Calls { get; } = new();
    public bool HasVibrator { get; set; } = true;
    public void Vibrate(VibrationKind kind) => Calls.Add(kind.ToString());
    public void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes) => Calls.Add("pattern:" + string.Join(",", pattern.ToArray()));
    public void Cancel() => Calls.Add("cancel");
}

public sealed class FixedReachability : INetworkReachability
{
    public FixedReachability(bool reachable) => IsReachable = reachable;
    public bool IsReachable { get; set; }
}

/// <summary>Reachable when any network interface other than loopback is up.</summary>
public sealed class SystemReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
