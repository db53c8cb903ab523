using System;
using System.IO;

namespace Fjordheim.Persistence;

/// <summary>The real disk.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    public static readonly SaveFileSystem shared = new();

    public bool fileExists(string path) => File.Exists(path);

    public bool directoryExists(string path) => Directory.Exists(path);

    public void createDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] readAllBytes(string path) => File.ReadAllBytes(path);

    public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        if (flushToDisk) stream.Flush(flushToDisk: true);
    }

    public void move(string from, string to) => File.Move(from, to, overwrite: true);

    public void delete(string path) => File.Delete(path);

    public string[] listFiles(string directory) => Directory.Exists(directory) ? Directory.GetFiles(directory) : Array.Empty<string>();
}
