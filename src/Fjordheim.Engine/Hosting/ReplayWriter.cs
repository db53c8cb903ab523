/*
 * Turns a running session into the byte layout that ReplayFile.Parse reads back, so a change to
 * field order or sizes here must be matched there. The constructor writes the opening block, Add
 * then takes one input per frame, and Finish appends the end entry and digest. Bytes pass through
 * Write, which feeds the file and the running SHA-256 together; only the digest itself goes around
 * it. Frame entries are differences, so each depends on the _last and _lastFrame left by the one
 * before.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Fjordheim.Engine.Input;

namespace Fjordheim.Engine.Hosting;

/// <summary>
/// Writes a replay as the session plays: the start at once, then one entry for
/// each frame whose input differs from the frame before. The file is pushed to
/// the disk every second of play, so a session that crashes still leaves a
/// replay of everything up to the last second; <see cref="Finish"/> seals it.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private const int FlushEveryFrames = 60;
    private readonly FileStream _file;
    private readonly IncrementalHash _digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    /// <summary>
    /// Scratch space reused by every entry. The largest takes 43 bytes: tag 1, delta 5, mask 1,
    /// four vectors 32, flags 1, touches 1, key 2.
    /// </summary>
    private readonly byte[] _entry = new byte[64];
    private InputFrame _last;
    /// <summary>
    /// The frame of the last entry written, not of the last frame added; deltas count from here.
    /// </summary>
    private int _lastFrame;
    private int _frames;
    private bool _finished;

    public ReplayWriter(string path, ReplayHeader header, IReadOnlyList<ReplayStartFile> startFiles)
    {
        if (startFiles.Count > ReplayFile.MaxStartFiles) throw new ArgumentException("Too many start files for a replay.", nameof(startFiles));
        Path = path;
        // CreateNew throws if the path already exists, so an earlier recording is not overwritten.
        _file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        try
        {
            var start = new MemoryStream();
            start.Write(ReplayFile.Magic);
            WriteU16(start, ReplayFile.Version);
            var json = ReplayFile.HeaderJson(header);
            WriteU32(start, json.Length);
            start.Write(json);
            WriteU32(start, startFiles.Count);
            foreach (var f in startFiles)
            {
                if (!ReplayFile.IsSafeName(f.Name)) throw new ArgumentException($"'{f.Name}' is not a plain file name.", nameof(startFiles));
                var name = Encoding.UTF8.GetBytes(f.Name);
                WriteU32(start, name.Length);
                start.Write(name);
                WriteU32(start, f.Bytes.Length);
                start.Write(f.Bytes);
            }
            Write(start.GetBuffer().AsSpan(0, (int)start.Length));
            _file.Flush(flushToDisk: false);
        }
        catch
        {
            // When a constructor throws, the caller has no object to dispose, so the handle must
            // be closed here.
            _file.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    public long BytesWritten => _file.Position;

    /// <summary>Takes the input of the next frame, just before it is stepped.</summary>
    public void Add(in InputFrame input)
    {
        if (_finished) throw new InvalidOperationException("The replay is finished.");
        int frame = _frames++;
        if (frame == 0 || input != _last)
        {
            // Changes at frames 0, 5 and 12 are stored as 0, 5 and 7, which the reader adds up
            // again.
            int n = Encode(frame - (frame == 0 ? 0 : _lastFrame), _last, input, frame == 0);
            Write(_entry.AsSpan(0, n));
            _last = input;
            _lastFrame = frame;
        }
        // Hands the buffered bytes to the operating system without forcing them onto the device.
        // It runs on frames without a change too.
        if (_frames % FlushEveryFrames == 0) _file.Flush(flushToDisk: false);
    }

    /// <summary>
    /// Fills _entry and returns the length used. The mask's place is reserved first and filled
    /// last, once the comparisons have shown which fields follow; their order must match
    /// ReadChanges.
    /// </summary>
    private int Encode(int delta, in InputFrame before, in InputFrame now, bool first)
    {
        var e = _entry.AsSpan();
        int at = 0;
        e[at++] = ReplayFile.FrameTag;
        at += WriteVarUInt(e[at..], (uint)delta);
        int maskAt = at++;
        byte mask = 0;
        if (first || now.Joystick != before.Joystick) { mask |= ReplayFile.JoystickBit; at += WriteVector(e[at..], now.Joystick); }
        if (first || now.Pointer.Position != before.Pointer.Position) { mask |= ReplayFile.PointerBit; at += WriteVector(e[at..], now.Pointer.Position); }
        byte flags = Flags(now);
        if (first || flags != Flags(before)) { mask |= ReplayFile.FlagsBit; e[at++] = flags; }
        // When a drag ends there is no vector to write: the cleared FlagOrigin alone makes the
        // reader drop the origin.
        if (now.JoystickOrigin is { } origin && (first || before.JoystickOrigin != origin)) { mask |= ReplayFile.OriginBit; at += WriteVector(e[at..], origin); }
        // Clamped to the range the reader accepts: 12 touches are stored as 10.
        if (first || now.TouchCount != before.TouchCount) { mask |= ReplayFile.TouchBit; at += WriteVarUInt(e[at..], (uint)Math.Clamp(now.TouchCount, 0, ReplayFile.MaxTouches)); }
        if (first || now.KeyPressed != before.KeyPressed) { mask |= ReplayFile.KeyBit; at += WriteVarUInt(e[at..], (uint)Math.Clamp((int)now.KeyPressed, 0, 1023)); }
        if (first || now.ViewSize != before.ViewSize) { mask |= ReplayFile.ViewBit; at += WriteVector(e[at..], now.ViewSize); }
        e[maskAt] = mask;
        return at;
    }

    private static byte Flags(in InputFrame f)
    {
        byte b = 0;
        if (f.Pointer.IsDown) b |= ReplayFile.FlagDown;
        if (f.Pointer.Pressed) b |= ReplayFile.FlagPressed;
        if (f.Pointer.Released) b |= ReplayFile.FlagReleased;
        if (f.BackPressed) b |= ReplayFile.FlagBack;
        if (f.DeveloperChord) b |= ReplayFile.FlagChord;
        if (f.JoystickOrigin is not null) b |= ReplayFile.FlagOrigin;
        if (f.NetworkReachable) b |= ReplayFile.FlagNetwork;
        return b;
    }

    /// <summary>Seals the replay with the frame count and the state hash the session ended at.</summary>
    public void Finish(string finalHash)
    {
        if (_finished) return;
        if (finalHash.Length > ReplayFile.MaxHashLength || !finalHash.All(char.IsAsciiHexDigit))
            throw new ArgumentException("The state hash must be hexadecimal digits.", nameof(finalHash));
        var end = new byte[1 + 5 + 4 + finalHash.Length];
        int at = 0;
        end[at++] = ReplayFile.EndTag;
        at += WriteVarUInt(end.AsSpan(at), (uint)_frames);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(at), (uint)finalHash.Length);
        at += 4;
        at += Encoding.ASCII.GetBytes(finalHash, end.AsSpan(at));
        // The digest covers the end entry too, so this comes before the hash is taken.
        Write(end.AsSpan(0, at));
        _file.Write(_digest.GetHashAndReset());
        _file.Flush(flushToDisk: true);
        _finished = true;
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        _file.Write(bytes);
        _digest.AppendData(bytes);
    }

    private static int WriteVector(Span<byte> to, Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], v.Y);
        return 8;
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the high bit set while more follow: 300 becomes AC 02.
    /// A uint needs at most five bytes.
    /// </summary>
    private static int WriteVarUInt(Span<byte> to, uint v)
    {
        int n = 0;
        while (v >= 0x80) { to[n++] = (byte)(v | 0x80); v >>= 7; }
        to[n++] = (byte)v;
        return n;
    }

    private static void WriteU16(Stream s, int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); s.Write(b); }
    private static void WriteU32(Stream s, int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, (uint)v); s.Write(b); }

    /// <summary>
    /// Does not seal the replay. Without Finish there is no end entry, and the reader derives the
    /// frame count from the last change: 41 if that was frame 40.
    /// </summary>
    public void Dispose()
    {
        _file.Dispose();
        _digest.Dispose();
    }
}
