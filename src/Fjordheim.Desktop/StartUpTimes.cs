using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Fjordheim.Desktop;

/// <summary>
/// How long each stage of start-up took, measured from the process start (so
/// the runtime's own loading counts too), for one line in the log.
/// </summary>
internal static class StartUpTimes
{
    private static readonly DateTime ProcessStart = FindProcessStart();
    private static readonly StringBuilder Stages = new();
    private static double _last;

    public static double SinceProcessStart() => (DateTime.Now - ProcessStart).TotalSeconds;

    /// <summary>Marks the end of a stage; the first stage also holds the runtime's start.</summary>
    public static void Stage(string name)
    {
        double now = SinceProcessStart();
        if (Stages.Length > 0) Stages.Append(", ");
        Stages.Append(CultureInfo.InvariantCulture, $"{name} {now - _last:F3} s");
        _last = now;
    }

    public static string Summary() => $"Start-up stages: {Stages}; ready {_last:F2} s after the process started.";

    private static DateTime FindProcessStart()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the process's own start time, count from here: the stages still add up.
            return DateTime.Now;
        }
    }
}
