using System.Security.Cryptography;
using System.Text;

namespace Fjordheim.Engine.Content;

/// <summary>
/// A short hash of a whole content folder: every file's path (with '/' between
/// folders, in ordinal order) and bytes. Two folders with the same hash hold
/// the same content, whatever machine or folder they sit in.
/// </summary>
public static class ContentFingerprint
{
    public static string Of(string root)
    {
        var full = Path.GetFullPath(root);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => (path: Path.GetRelativePath(full, f).Replace('\\', '/'), full: f))
            .OrderBy(f => f.path, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (var (path, file) in files)
        {
            var name = Encoding.UTF8.GetBytes(path);
            var bytes = File.ReadAllBytes(file);
            // Lengths between the parts: no two different folders run together into the same stream.
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, name.Length);
            hash.AppendData(length);
            hash.AppendData(name);
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
