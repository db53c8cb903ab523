using System;
using System.IO;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>How the process dies at the chosen file operation.</summary>
public enum CrashKind
{
    /// <summary>The operation never happens.</summary>
    Before,
    /// <summary>A write gets only part of its bytes on the disk (cut short, or not flushed before a power cut).</summary>
    Truncated,
    /// <summary>The operation completes, then the process dies.</summary>
    After,
}

/// <summary>
/// The real disk until the chosen write or rename; there the "process" dies in the
/// chosen way, and every later operation fails as if nothing ran any more.
/// Writes, renames and deletes are the crash points, counted from 0.
/// </summary>
public sealed class CrashingFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _disk = SaveFileSystem.shared;
    private readonly int _crashAt;
    private readonly CrashKind _kind;
    private readonly double _keepFraction;
    private int _step;

    public CrashingFileSystem(int crashAt, CrashKind kind, double keepFraction)
    {
        _crashAt = crashAt;
        _kind = kind;
        _keepFraction = keepFraction;
    }

    public bool crashed { get; private set; }

    private void alive()
    {
        if (crashed) throw new IOException("the process is gone");
    }

    /// <summary>True when this write or rename is the one to die at.</summary>
    private bool isCrashPoint()
    {
        alive();
        return _step++ == _crashAt;
    }

    private IOException die()
    {
        crashed = true;
        return new IOException("killed");
    }

    public bool fileExists(string path) { alive(); return _disk.fileExists(path); }
    public bool directoryExists(string path) { alive(); return _disk.directoryExists(path); }
    public void createDirectory(string path) { alive(); _disk.createDirectory(path); }
    public byte[] readAllBytes(string path) { alive(); return _disk.readAllBytes(path); }
    public string[] listFiles(string directory) { alive(); return _disk.listFiles(directory); }

    public void delete(string path)
    {
        if (!isCrashPoint())
        {
            _disk.delete(path);
            return;
        }
        if (_kind != CrashKind.Before) _disk.delete(path);
        throw die();
    }

    public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        if (!isCrashPoint())
        {
            _disk.writeAllBytes(path, bytes, flushToDisk);
            return;
        }
        switch (_kind)
        {
            case CrashKind.Before: _disk.writeAllBytes(path, ReadOnlySpan<byte>.Empty, false); break;
            case CrashKind.Truncated: _disk.writeAllBytes(path, bytes[..(int)(bytes.Length * _keepFraction)], false); break;
            case CrashKind.After: _disk.writeAllBytes(path, bytes, flushToDisk); break;
        }
        throw die();
    }

    public void move(string from, string to)
    {
        if (!isCrashPoint())
        {
            _disk.move(from, to);
            return;
        }
        if (_kind != CrashKind.Before) _disk.move(from, to);
        throw die();
    }
}
