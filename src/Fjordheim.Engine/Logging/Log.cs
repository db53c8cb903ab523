using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Logging;

public enum LogLevel { Log, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc, string? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The game's log: three levels, any number of sinks. Thread-safe; writes happen in order.</summary>
public static class Log
{
    private static readonly object _gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static void AddSink(ILogSink sink) { lock (_gate) _sinks = [.. _sinks, sink]; }
    public static void RemoveSink(ILogSink sink) { lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }
    public static void SetSinks(params ILogSink[] sinks) { lock (_gate) _sinks = sinks; }
    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void Info(string message, object? context = null) => Write(LogLevel.Log, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>An exception that reached the frame loop: logged at error level with its stack.</summary>
    public static void Exception(Exception e, object? context = null) => Write(LogLevel.Error, e.ToString(), context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow, context switch
        {
            null => null,
            Component c => c.ToString(),
            SceneObject o => o.Name,
            _ => context.ToString(),
        });
        var sinks = _sinks;
        lock (_gate)
            foreach (var s in sinks)
            {
                try { s.Write(entry); }
                catch { /* a broken sink must not take the game down */ }
            }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Log;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var w = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine(Format(entry));
    }

    internal static string Format(in LogEntry e) =>
        $"{e.TimeUtc:HH:mm:ss.fff} [{e.Level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "log" }}] {e.Message}";
}

/// <summary>
/// Appends to a text file, each line written straight through so a crash keeps
/// the tail. Past <see cref="MaxBytes"/> the file moves aside to
/// <see cref="PreviousPath"/> (replacing the one there) and a new one starts, at
/// any moment of a run. A line identical to one written less than
/// <see cref="RepeatWindow"/> earlier is counted instead of written, so an error
/// that repeats every frame cannot fill the disk. Never throws: a line the disk
/// refuses is lost, and the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public static readonly TimeSpan DefaultRepeatWindow = TimeSpan.FromSeconds(10);
    private const int MaxTrackedLines = 256;

    private readonly object _gate = new();
    private readonly Dictionary<string, (DateTime written, int suppressed)> _recent = new(StringComparer.Ordinal);
    private FileStream? _file;
    private long _length;
    private bool _disposed;

    public FileLogSink(string path, long maxBytes = long.MaxValue, string? previousPath = null, TimeSpan? repeatWindow = null)
    {
        FilePath = path;
        MaxBytes = maxBytes;
        PreviousPath = previousPath;
        RepeatWindow = repeatWindow ?? DefaultRepeatWindow;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (previousPath is not null && File.Exists(path) && new FileInfo(path).Length > maxBytes)
            File.Move(path, previousPath, overwrite: true);
        Open();
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public string? PreviousPath { get; }
    public TimeSpan RepeatWindow { get; }

    /// <summary>Lines the disk refused (a full disk, a folder taken away).</summary>
    public int LostLines { get; private set; }

    /// <summary>Lines held back as repeats of a recent one.</summary>
    public int SuppressedLines { get; private set; }

    private void Open()
    {
        // No buffer: every line goes to the file at once, as a flush per line did.
        _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        _length = _file.Length;
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_disposed) return;
            string key = (int)entry.Level + entry.Message;
            string line = ConsoleLogSink.Format(entry);
            if (_recent.TryGetValue(key, out var seen))
            {
                if (entry.TimeUtc - seen.written < RepeatWindow)
                {
                    _recent[key] = (seen.written, seen.suppressed + 1);
                    SuppressedLines++;
                    return;
                }
                if (seen.suppressed > 0) line += $" (and {seen.suppressed} more like it in the {RepeatWindow.TotalSeconds:F0} s before)";
            }
            Remember(key, entry.TimeUtc);
            WriteLine(line);
        }
    }

    private void Remember(string key, DateTime now)
    {
        if (_recent.Count >= MaxTrackedLines && !_recent.ContainsKey(key))
        {
            foreach (var (k, v) in _recent.ToArray())
                if (now - v.written >= RepeatWindow && v.suppressed == 0) _recent.Remove(k);
            if (_recent.Count >= MaxTrackedLines) _recent.Clear();
        }
        _recent[key] = (now, 0);
    }

    private void WriteLine(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + Environment.NewLine);
        try
        {
            if (_file is null) Open();
            if (PreviousPath is not null && _length > 0 && _length + bytes.Length > MaxBytes) Rotate();
            _file!.Write(bytes);
            _length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            LostLines++;
        }
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        File.Move(FilePath, PreviousPath!, overwrite: true);
        Open();
    }

    /// <summary>Writes what the repeat counting still holds, then closes. Never throws.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var (key, v) in _recent)
                if (v.suppressed > 0) WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} [log] The line \"{key[1..]}\" came {v.suppressed} more times.");
            _recent.Clear();
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { LostLines++; }
            _file = null;
        }
    }
}

/// <summary>Keeps entries in memory for tests to assert on.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public void Clear() { lock (_entries) _entries.Clear(); }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    /// <summary>Installs a fresh capture sink (keeping the others) until disposed.</summary>
    public static Scope Install() => new(new CaptureLogSink());

    public sealed class Scope : IDisposable
    {
        internal Scope(CaptureLogSink sink)
        {
            Sink = sink;
            Log.AddSink(sink);
        }

        public CaptureLogSink Sink { get; }
        public void Dispose() => Log.RemoveSink(Sink);
    }
}
