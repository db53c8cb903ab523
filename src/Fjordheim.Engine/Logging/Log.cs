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

/// <summary>Appends to a text file, flushing each line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogEntry entry) => _writer.WriteLine(ConsoleLogSink.Format(entry));

    public void Dispose() => _writer.Dispose();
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
