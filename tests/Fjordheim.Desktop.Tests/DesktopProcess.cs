using System.Diagnostics;

namespace Fjordheim.Desktop.Tests;

/// <summary>
/// Runs the real desktop executable. When there is no display it starts a
/// private Xvfb server on a free display number for the tests and stops it
/// afterwards, so the smoke tests pass on a desktop and in CI alike.
/// </summary>
public class DesktopProcess : IDisposable
{
    private Process? _xvfb;

    public DesktopProcess() : this(alwaysPrivate: false) { }

    /// <param name="alwaysPrivate">Start a server of its own even on a desktop: synthetic input must reach only this test's window.</param>
    protected DesktopProcess(bool alwaysPrivate)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && !alwaysPrivate) { Display = existing; return; }
        if (FindOnPath("Xvfb") is not { } xvfb) return;
        for (int n = 90; n < 140 && Display is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(25);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
            }
            else
            {
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    /// <summary>The X display the game runs on; null when there is none and Xvfb could not be started.</summary>
    public string? Display { get; }

    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("Xvfb") is null ? "No display and Xvfb is not installed (apt-get install xvfb) — the desktop smoke test cannot run." : null;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Waits until the game's log (read while the game writes it) holds <paramref name="text"/>.</summary>
    public static bool WaitForLog(string data, string text, Process game, int timeoutMs = 30_000)
    {
        var path = Path.Combine(data, "fjordheim.log");
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs && !game.HasExited)
        {
            if (File.Exists(path))
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(f).ReadToEnd().Contains(text)) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Starts the game with <paramref name="args"/> and leaves it running; the caller waits for it and disposes it.</summary>
    public Process Start(IEnumerable<string> args, bool withDisplay = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        var p = Process.Start(StartInfo(args, withDisplay, environment))!;
        // Nobody reads its terminal: drained so a full pipe never stalls it.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Polite stop (SIGTERM) of a game started with <see cref="Start"/>; its exit code, or null if it had to be killed.</summary>
    public static int? Stop(Process p, int timeoutMs = 20_000)
    {
        if (!p.HasExited && !OperatingSystem.IsWindows()) _ = SendSignal(p.Id, 15);
        if (p.WaitForExit(timeoutMs)) return p.ExitCode;
        p.Kill(entireProcessTree: true);
        return null;
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="withDisplay"/> false hides every display from it.</summary>
    /// <param name="signalWhen">polled every few milliseconds; the first time it is true the game gets a polite kill</param>
    public Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutMs = 60_000, IReadOnlyDictionary<string, string>? environment = null, int signalAfterMs = 0, Func<bool>? signalWhen = null)
    {
        using var p = Process.Start(StartInfo(args, withDisplay, environment))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (signalAfterMs > 0 && !p.WaitForExit(signalAfterMs) && !OperatingSystem.IsWindows()) _ = SendSignal(p.Id, 15);
        if (signalWhen is not null && !OperatingSystem.IsWindows())
        {
            var waited = Stopwatch.StartNew();
            while (!p.HasExited && waited.ElapsedMilliseconds < timeoutMs && !signalWhen()) Thread.Sleep(2);
            if (!p.HasExited) _ = SendSignal(p.Id, 15);
        }
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish within {timeoutMs / 1000} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay, IReadOnlyDictionary<string, string>? environment)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fjordheim.Desktop.dll");
        Assert.True(File.Exists(dll), $"The desktop build is missing at {dll}.");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (withDisplay && Display is not null) psi.Environment["DISPLAY"] = Display;
        else psi.Environment.Remove("DISPLAY");
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return psi;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // A polite stop lets the server remove its socket and lock file; killing it outright leaves them behind.
                if (!OperatingSystem.IsWindows()) _ = SendSignal(_xvfb.Id, 15);
                if (!_xvfb.WaitForExit(3000)) _xvfb.Kill();
                _xvfb.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}

/// <summary>A display server of the tests' own, where synthetic input cannot stray into another window.</summary>
public sealed class PrivateDisplayProcess() : DesktopProcess(alwaysPrivate: true);

/// <summary>A test that needs a window: skipped, with the reason, where none can be had.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (DesktopProcess.WhyNoDisplay() is { } why) Skip = why;
    }
}

/// <summary>A table of cases that need a window: skipped, with the reason, where none can be had.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        if (DesktopProcess.WhyNoDisplay() is { } why) Skip = why;
    }
}
