namespace Fjordheim.Engine.Platform;

/// <summary>The app's private folder: saves, logs, preferences, screenshots.</summary>
public interface IDataFolder
{
    string Root { get; }
}

/// <summary>Integers kept under text keys across runs.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
}

/// <summary>The advertising service. Rewarded adverts call back only when the reward was earned.</summary>
public interface IAdvertService
{
    bool IsRewardedReady { get; }
    void ShowInterstitial();
    void ShowRewarded(Action onRewarded);
}

public interface IAnalyticsService
{
    void Send(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);
}

public enum VibrationKind { Light, Medium, Heavy, Selection, Success, Warning, Error, Soft, Rigid }

public interface IVibrationService
{
    bool HasVibrator { get; }
    void Vibrate(VibrationKind kind);
    /// <summary>Pulses: alternating off and on durations in milliseconds, with amplitudes 0..255.</summary>
    void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes);
    void Cancel();
}

public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Wall-clock time: Unix seconds (UTC) and local time.</summary>
public interface IWallClock
{
    long UnixSeconds { get; }
    DateTime LocalNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(long unixSeconds = 1_767_225_600) => UnixSeconds = unixSeconds;
    public long UnixSeconds { get; set; }
    public DateTime LocalNow => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds).UtcDateTime;
    public void Advance(long seconds) => UnixSeconds += seconds;
}

/// <summary>Everything the game asks of the device, gathered so hosts and tests can swap each piece.</summary>
public sealed class PlatformServices
{
    public required IDataFolder DataFolder { get; set; }
    public required IKeyValueStore KeyValues { get; set; }
    public required IAdvertService Adverts { get; set; }
    public required IAnalyticsService Analytics { get; set; }
    public required IVibrationService Vibration { get; set; }
    public required INetworkReachability Network { get; set; }
    public required IWallClock WallClock { get; set; }
    /// <summary>Off-screen pictures of cameras; hosts with a renderer put theirs here.</summary>
    public IScreenCapture ScreenCapture { get; set; } = new NoScreenCapture();
    /// <summary>The sound output; silent (and recording) until a host opens a real device.</summary>
    public Audio.IAudioDevice Audio { get; set; } = new Audio.SilentAudioDevice();
    /// <summary>The window, for hosts that have one; headless runs keep the recording stand-in.</summary>
    public IDisplayService Display { get; set; } = new RecordingDisplay();
    /// <summary>True when running inside a development build tool; the game skips a few device-only calls then.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Recording fakes in a fresh temporary folder: for tests and headless runs.</summary>
    public static PlatformServices CreateFakes(string? dataRoot = null)
    {
        var folder = new FixedDataFolder(dataRoot ?? Path.Combine(Path.GetTempPath(), "fjordheim-" + Guid.NewGuid().ToString("N")));
        return new PlatformServices
        {
            DataFolder = folder,
            KeyValues = new MemoryKeyValueStore(),
            Adverts = new InstantAdverts(),
            Analytics = new RecordingAnalytics(),
            Vibration = new RecordingVibration(),
            Network = new FixedReachability(true),
            WallClock = new ManualWallClock(),
        };
    }

    /// <summary>File-backed services in a real data folder (desktop and headless runs of the game).</summary>
    public static PlatformServices CreateForFolder(string dataRoot, IAdvertService? adverts = null, IVibrationService? vibration = null)
    {
        var folder = new FixedDataFolder(dataRoot);
        return new PlatformServices
        {
            DataFolder = folder,
            KeyValues = new FileKeyValueStore(Path.Combine(folder.Root, "prefs.json")),
            Adverts = adverts ?? new InstantAdverts(),
            Analytics = new JsonLinesAnalytics(Path.Combine(folder.Root, "analytics.jsonl")),
            Vibration = vibration ?? new RecordingVibration(),
            Network = new SystemReachability(),
            WallClock = new SystemWallClock(),
        };
    }
}
