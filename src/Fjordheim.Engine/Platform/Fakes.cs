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

/// <summary>
/// Reachable when any network interface other than loopback is up.
/// Asking the system walks every interface and leaves some seventy kilobytes
/// of garbage each time, so the answer is asked for once and then kept by the
/// system's change notices, and a read is only a field. Where no notices
/// come, a timer asks again every few seconds on a worker, never in a frame.
/// Every instance shares the one watch: there is only one network.
/// </summary>
public sealed class SystemReachability : INetworkReachability
{
    /// <summary>Seconds between two asks where the system sends no change notices.</summary>
    public const int POLL_SECONDS_WITHOUT_NOTICES = 5;

    private static readonly object _gate = new();
    private static volatile bool _started;
    private static volatile bool _reachable;
    private static Timer? _poll;

    public bool IsReachable
    {
        get
        {
            if (!_started) Start();
            return _reachable;
        }
    }

    private static void Start()
    {
        lock (_gate)
        {
            if (_started) return;
            // Listening first, so a change between the ask and the listening is not missed.
            bool noticed;
            try
            {
                NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
                noticed = true;
            }
            catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException or System.Net.Sockets.SocketException)
            {
                noticed = false;
            }
            _reachable = Ask();
            if (!noticed)
            {
                var every = TimeSpan.FromSeconds(POLL_SECONDS_WITHOUT_NOTICES);
                _poll = new Timer(static _ => _reachable = Ask(), null, every, every);
            }
            _started = true;
        }
    }

    private static void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => _reachable = e.IsAvailable;

    private static bool Ask()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
