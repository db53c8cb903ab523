using System.Runtime.InteropServices;

namespace Fjordheim.Desktop;

/// <summary>
/// Turns Ctrl+C and a polite kill into a normal end of the loop, so the quit
/// hooks run and the log gets its closing lines instead of the process dying mid-frame.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public StopSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => _requested;

    private void Handle(PosixSignalContext context)
    {
        // A second Ctrl+C while the first is being honoured ends the process the usual way.
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
