/*
 * Passes file operations to the real disk, but can refuse writes by file name. The caller picks
 * the failing name prefix at construction and reads renamedTo afterwards for the order of the
 * moves.
 */
using System;
using System.IO;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>The real disk, with one kind of trouble switched on.</summary>
public sealed class FaultyFileSystem : ISaveFileSystem
{
    private readonly string? _failWritesTo;
    private readonly ISaveFileSystem _disk = SaveFileSystem.shared;

    public FaultyFileSystem(string? failWritesTo = null) => _failWritesTo = failWritesTo;

    public bool fileExists(string path) => _disk.fileExists(path);
    public bool directoryExists(string path) => _disk.directoryExists(path);
    public void createDirectory(string path) => _disk.createDirectory(path);
    public byte[] readAllBytes(string path) => _disk.readAllBytes(path);

    public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        // A prefix also catches longer names with the same start, such as X.sdata.bak for X.sdata.
        // The throw comes before the disk is touched; null lets all writes through.
        if (_failWritesTo is not null && Path.GetFileName(path).StartsWith(_failWritesTo, StringComparison.Ordinal))
            throw new IOException("disk full");
        _disk.writeAllBytes(path, bytes, flushToDisk);
    }

    /// <summary>Names of the files that were renamed into place, in order.</summary>
    public readonly System.Collections.Generic.List<string> renamedTo = new();

    public void move(string from, string to)
    {
        // The move goes first, so a rename that throws is not listed.
        _disk.move(from, to);
        renamedTo.Add(Path.GetFileName(to));
    }
    public void delete(string path) => _disk.delete(path);
    public string[] listFiles(string directory) => _disk.listFiles(directory);
}
