using System;
using System.IO;

namespace Fjordheim.Persistence;

/// <summary>The real disk.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    public static readonly SaveFileSystem shared = new();

    public bool fileExists(string path) => File.Exists(path);

    public bool directoryExists(string path) => Directory.Exists(path);

    // Checked first because creating returns a new DirectoryInfo even when the folder is there.
    public void createDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    public byte[] readAllBytes(string path) => File.ReadAllBytes(path);

    public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        // A bare handle and one write: a stream would add its own buffer and objects per save.
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None);
        RandomAccess.Write(handle, bytes, 0);
        if (flushToDisk) RandomAccess.FlushToDisk(handle);
    }

    public void move(string from, string to) => File.Move(from, to, overwrite: true);

    public void delete(string path) => File.Delete(path);

    public string[] listFiles(string directory) => Directory.Exists(directory) ? Directory.GetFiles(directory) : Array.Empty<string>();
}
