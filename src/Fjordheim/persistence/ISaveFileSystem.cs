using System;

namespace Fjordheim.Persistence;

/// <summary>
/// The file operations of the save store, behind an interface so tests can fail
/// or cut short any one of them and check that no save is lost.
/// </summary>
public interface ISaveFileSystem
{
    bool fileExists(string path);
    bool directoryExists(string path);
    void createDirectory(string path);
    byte[] readAllBytes(string path);
    /// <summary>Creates or truncates the file, writes the bytes and, when asked, forces them to the disk.</summary>
    void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk);
    /// <summary>Renames a file, replacing the target when it exists.</summary>
    void move(string from, string to);
    void delete(string path);
    /// <summary>Full paths of the files directly inside the folder.</summary>
    string[] listFiles(string directory);
}
