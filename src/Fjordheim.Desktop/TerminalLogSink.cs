using Fjordheim.Engine.Logging;

namespace Fjordheim.Desktop;

/// <summary>
/// The player's terminal: warnings and errors always, the ordinary progress only
/// once the log file has started losing lines (a full disk), since then the
/// terminal is the one place left that keeps them.
/// </summary>
internal sealed class TerminalLogSink(FileLogSink file) : ILogSink
{
    private readonly ConsoleLogSink _console = new();

    // Added after the file, so a line the file has just refused is already counted.
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= LogLevel.Warning || file.LostLines > 0) _console.Write(entry);
    }
}
