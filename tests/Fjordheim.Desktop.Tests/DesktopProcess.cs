using System.Diagnostics;

namespace Fjordheim.Desktop.Tests;

/// <summary>
/// Runs the real desktop executable. When there is no display it starts a
/// private Xvfb server on a free display number for the tests and stops it
/// afterwards, so the smoke tests pass on a desktop and in CI alike.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    private Process? _xvfb;

    public DesktopProcess()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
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

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="withDisplay"/> false hides every display from it.</summary>
    /// <param name="signalWhen">polled every few milliseconds; the first time it is true the game gets a polite kill</param>
    public Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutMs = 60_000, IReadOnlyDictionary<string, string>? environment = null, int signalAfterMs = 0, Func<bool>? signalWhen = null)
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
        using var p = Process.Start(psi)!;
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

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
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

/// <summary>A test that needs a window: skipped, with the reason, where none can be had.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (DesktopProcess.WhyNoDisplay() is { } why) Skip = why;
    }
}
