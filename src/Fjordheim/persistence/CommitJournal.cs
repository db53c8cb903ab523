using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Security.Cryptography;
using System.Text;

namespace Fjordheim.Persistence;

/// <summary>
/// The bytes of a commit journal: the new file of every record one operation
/// touches, so a start after a kill can finish the operation. Layout: the magic,
/// the entry count, then per entry the file name and the file's bytes (each with a
/// 32-bit little-endian length), and a SHA-256 of everything before it, which tells
/// a whole journal from a torn or damaged one.
/// </summary>
public static class CommitJournal
{
    public const string FILE_NAME = "commit.journal";

    private static readonly byte[] _magic = "FJCJ0001"u8.ToArray();
    private const int HASH_LENGTH = 32;
    // A record file is a few kilobytes; anything far larger is damage, not a save.
    private const int MAX_ENTRY_LENGTH = 64 * 1024 * 1024;

    public static byte[] encode(IReadOnlyList<(string fileName, byte[] bytes)> entries)
    {
        int length = _magic.Length + 4;
        foreach (var (name, bytes) in entries) length += 4 + Encoding.UTF8.GetByteCount(name) + 4 + bytes.Length;
        var result = new byte[length + HASH_LENGTH];
        var span = result.AsSpan();
        _magic.CopyTo(span);
        int at = _magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], entries.Count);
        at += 4;
        foreach (var (name, bytes) in entries)
        {
            int n = Encoding.UTF8.GetBytes(name, span[(at + 4)..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], n);
            at += 4 + n;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], bytes.Length);
            at += 4;
            bytes.CopyTo(span[at..]);
            at += bytes.Length;
        }
        SHA256.HashData(span[..at], span[at..]);
        return result;
    }

    /// <exception cref="RecordFormatException">the bytes are not a whole journal</exception>
    public static List<(string fileName, byte[] bytes)> decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < _magic.Length + 4 + HASH_LENGTH) throw new RecordFormatException($"the journal is only {data.Length} bytes long");
        if (!data[.._magic.Length].SequenceEqual(_magic)) throw new RecordFormatException("the journal does not start with its magic");
        var body = data[..^HASH_LENGTH];
        Span<byte> hash = stackalloc byte[HASH_LENGTH];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data[^HASH_LENGTH..])) throw new RecordFormatException("the journal's checksum does not match");
        int at = _magic.Length;
        int count = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += 4;
        if (count < 0) throw new RecordFormatException($"the journal holds {count} entries");
        var entries = new List<(string, byte[])>();
        for (int i = 0; i < count; i++)
        {
            int n = readLength(body, ref at);
            string name = Encoding.UTF8.GetString(body.Slice(at, n));
            at += n;
            int m = readLength(body, ref at);
            entries.Add((name, body.Slice(at, m).ToArray()));
            at += m;
        }
        if (at != body.Length) throw new RecordFormatException("the journal has bytes after its last entry");
        return entries;
    }

    private static int readLength(ReadOnlySpan<byte> body, ref int at)
    {
        if (at + 4 > body.Length) throw new RecordFormatException("the journal is cut off");
        int n = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += 4;
        if (n < 0 || n > MAX_ENTRY_LENGTH || at + n > body.Length) throw new RecordFormatException($"the journal's entry length {n} is out of range");
        return n;
    }
}
