using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Feedback;
using System.Runtime.InteropServices;

namespace Fjordheim.Desktop.Input;

/// <summary>A motor that can play timed bursts (a gamepad's rumble).</summary>
internal interface IRumbleMotor : IDisposable
{
    bool IsAvailable { get; }
    void Play(ReadOnlySpan<RumbleSegment> bursts);
    void Stop();
}

/// <summary>
/// The desktop's vibration: each effect becomes a rumble pattern on a gamepad that
/// can rumble, and nothing at all otherwise. Nothing is logged per vibration.
/// </summary>
internal sealed class GamepadRumble : IVibrationService, IDisposable
{
    private readonly IRumbleMotor _motor;

    public GamepadRumble(IRumbleMotor? motor = null) => _motor = motor ?? new EvdevRumbleMotor();

    public bool HasVibrator => _motor.IsAvailable;

    public void Vibrate(VibrationKind kind) => play(RumblePattern.forKind(kind));

    public void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes) => play(RumblePattern.forWaveform(pattern, amplitudes));

    public void Cancel() => _motor.Stop();

    public void Dispose() => _motor.Dispose();

    private void play(RumbleSegment[] bursts)
    {
        if (bursts.Length == 0 || !_motor.IsAvailable) return;
        _motor.Play(bursts);
    }
}

/// <summary>
/// Rumble through the Linux input layer's force feedback: the first event device
/// that offers rumble and can be opened for writing. Elsewhere, or without such a
/// device, it is simply not available; a pad plugged in later is found on a later
/// look (at most every few seconds).
/// </summary>
internal sealed class EvdevRumbleMotor : IRumbleMotor
{
    private const int O_RDWR = 2, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const ushort EV_FF = 0x15, FF_RUMBLE = 0x50;
    private const ulong EVIOCGBIT_FF = 0x80104535;  // read the 16-byte force-feedback bit set
    private const ulong EVIOCSFF = 0x40304580;     // upload a 48-byte effect
    private const ulong EVIOCRMFF = 0x40044581;     // remove an effect
    private const double RESCAN_SECONDS = 5;

    private readonly string _folder;
    private int _fd = -1;
    private DateTime _nextScan = DateTime.MinValue;
    private readonly List<short> _uploaded = new();
    private bool _reported;

    // The look for a pad lists and opens device files: done on a worker, so the first
    // rumble of play (the first rock hit) and every later look never wait on the disk.
    private Task<int>? _scan;

    public EvdevRumbleMotor(string folder = "/dev/input")
    {
        _folder = folder;
        // Looked for at once, so a pad that is plugged in already rumbles from the first hit.
        startScanIfDue();
    }

    public bool IsAvailable
    {
        get
        {
            if (_fd >= 0) return true;
            if (_scan is { IsCompleted: true } done)
            {
                _scan = null;
                int fd = done.IsCompletedSuccessfully ? done.Result : -1;
                if (fd >= 0) { _fd = fd; return true; }
            }
            startScanIfDue();
            return false;
        }
    }

    private void startScanIfDue()
    {
        if (_scan is not null || !OperatingSystem.IsLinux() || DateTime.UtcNow < _nextScan) return;
        _nextScan = DateTime.UtcNow.AddSeconds(RESCAN_SECONDS);
        _scan = Task.Run(findDevice);
    }

    public void Play(ReadOnlySpan<RumbleSegment> bursts)
    {
        if (_fd < 0) return;
        removeUploaded();
        foreach (var b in bursts)
        {
            var effect = new FfEffect
            {
                type = FF_RUMBLE,
                id = -1,
                replayLength = (ushort)Math.Clamp(b.lengthMs, 1, ushort.MaxValue),
                replayDelay = (ushort)Math.Clamp(b.delayMs, 0, ushort.MaxValue),
                strong = (ushort)(Math.Clamp(b.strength, 0f, 1f) * 0xFFFF),
                weak = (ushort)(Math.Clamp(b.strength, 0f, 1f) * 0xC000),
            };
            if (ioctl(_fd, EVIOCSFF, ref effect) < 0) { lost("upload"); return; }
            _uploaded.Add(effect.id);
            if (!send((ushort)effect.id, 1)) { lost("play"); return; }
        }
    }

    public void Stop()
    {
        if (_fd < 0) return;
        foreach (var id in _uploaded) send((ushort)id, 0);
    }

    public void Dispose()
    {
        // A look still running may yet open a device: it is closed, not leaked.
        if (_scan is { } scan)
        {
            _scan = null;
            try { if (scan.Wait(TimeSpan.FromSeconds(1)) && scan.Result >= 0 && _fd < 0) _fd = scan.Result; }
            catch (AggregateException) { }
        }
        if (_fd < 0) return;
        removeUploaded();
        close(_fd);
        _fd = -1;
    }

    private void removeUploaded()
    {
        foreach (var id in _uploaded) ioctl(_fd, EVIOCRMFF, (nint)id);
        _uploaded.Clear();
    }

    // The pad went away (unplugged): forget it and look again later.
    private void lost(string what)
    {
        if (!_reported) Log.Warning($"Gamepad rumble stopped working ({what} failed); it is tried again when a pad is found.");
        _reported = true;
        _uploaded.Clear();
        close(_fd);
        _fd = -1;
    }

    private int findDevice()
    {
        string[] candidates;
        try { candidates = Directory.GetFiles(_folder, "event*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
        Array.Sort(candidates, StringComparer.Ordinal);
        var bits = new byte[16];
        foreach (var path in candidates)
        {
            int fd = open(path, O_RDWR | O_NONBLOCK | O_CLOEXEC);
            if (fd < 0) continue;
            Array.Clear(bits);
            if (ioctl(fd, EVIOCGBIT_FF, bits) >= 0 && (bits[FF_RUMBLE / 8] & (1 << (FF_RUMBLE % 8))) != 0)
            {
                Log.Info($"Gamepad rumble on {path}.");
                return fd;
            }
            close(fd);
        }
        return -1;
    }

    private bool send(ushort code, int value)
    {
        var e = new InputEvent { type = EV_FF, code = code, value = value };
        return write(_fd, ref e, (nint)Marshal.SizeOf<InputEvent>()) == Marshal.SizeOf<InputEvent>();
    }

    [StructLayout(LayoutKind.Explicit, Size = 48)]
    private struct FfEffect
    {
        [FieldOffset(0)] public ushort type;
        [FieldOffset(2)] public short id;
        [FieldOffset(4)] public ushort direction;
        [FieldOffset(6)] public ushort triggerButton;
        [FieldOffset(8)] public ushort triggerInterval;
        [FieldOffset(10)] public ushort replayLength;
        [FieldOffset(12)] public ushort replayDelay;
        [FieldOffset(16)] public ushort strong;
        [FieldOffset(18)] public ushort weak;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct InputEvent
    {
        public long seconds;
        public long microseconds;
        public ushort type;
        public ushort code;
        public int value;
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int ioctl(int fd, ulong request, ref FfEffect effect);
    [DllImport("libc", SetLastError = true)] private static extern int ioctl(int fd, ulong request, byte[] bits);
    [DllImport("libc", SetLastError = true)] private static extern int ioctl(int fd, ulong request, nint value);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, ref InputEvent e, nint count);
}
