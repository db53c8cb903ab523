using System;
using System.Text;

namespace Fjordheim.Persistence;

/// <summary>
/// The fixed bytes around a save file's JSON: a 17-byte stream header, a string
/// record (06, object id 1, the UTF-8 length as a 7-bit variable-length number,
/// the text) and the end-of-stream byte 0B. Older builds wrote this form, so
/// every save in players' hands has it.
/// </summary>
public static class SaveEnvelope
{
    private static readonly byte[] _header =
    {
        0x00,                   // header record
        0x01, 0x00, 0x00, 0x00, // root id 1
        0xFF, 0xFF, 0xFF, 0xFF, // header id -1
        0x01, 0x00, 0x00, 0x00, // major version 1
        0x00, 0x00, 0x00, 0x00, // minor version 0
    };

    private static readonly byte[] _stringRecord = { 0x06, 0x01, 0x00, 0x00, 0x00 };

    public const byte END_OF_STREAM = 0x0B;
    public const int HEADER_LENGTH = 17;

    /// <summary>Strict UTF-8: a broken byte sequence is an error, not a replacement character.</summary>
    public static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] wrap(string json)
    {
        int n = utf8.GetByteCount(json);
        int lengthBytes = varLengthSize(n);
        var bytes = new byte[HEADER_LENGTH + _stringRecord.Length + lengthBytes + n + 1];
        _header.CopyTo(bytes, 0);
        int at = HEADER_LENGTH;
        _stringRecord.CopyTo(bytes, at);
        at += _stringRecord.Length;
        uint v = (uint)n;
        while (v >= 0x80)
        {
            bytes[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        bytes[at++] = (byte)v;
        at += utf8.GetBytes(json, 0, json.Length, bytes, at);
        bytes[at] = END_OF_STREAM;
        return bytes;
    }

    /// <summary>Room left in front of the JSON for the header, the string record and the longest length.</summary>
    internal const int RESERVE = HEADER_LENGTH + 5 + 5;

    /// <summary>
    /// Puts the envelope around JSON that <paramref name="buffer"/> holds after
    /// <see cref="RESERVE"/> bytes: the same bytes as <see cref="wrap"/>, with no copy
    /// of the text. The header goes just in front of the text, so the file's bytes
    /// start wherever a shorter length number leaves them.
    /// </summary>
    internal static ReadOnlySpan<byte> frame(SaveBuffer buffer)
    {
        int n = buffer.length - RESERVE;
        int start = RESERVE - HEADER_LENGTH - _stringRecord.Length - varLengthSize(n);
        var front = buffer.at(start, RESERVE - start);
        _header.CopyTo(front);
        _stringRecord.CopyTo(front[HEADER_LENGTH..]);
        int at = HEADER_LENGTH + _stringRecord.Length;
        uint v = (uint)n;
        while (v >= 0x80)
        {
            front[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        front[at] = (byte)v;
        buffer.put(END_OF_STREAM);
        return buffer.written[start..];
    }

    /// <summary>The JSON text inside a save file's bytes.</summary>
    /// <exception cref="RecordFormatException">the bytes are not a whole, well-formed envelope</exception>
    public static string unwrap(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) throw new RecordFormatException("the file is empty");
        int minimum = HEADER_LENGTH + _stringRecord.Length + 1 + 1;
        if (data.Length < minimum) throw new RecordFormatException($"the file is only {data.Length} bytes long");
        if (!data[..HEADER_LENGTH].SequenceEqual(_header)) throw new RecordFormatException("the file does not start with the save header");
        if (!data.Slice(HEADER_LENGTH, _stringRecord.Length).SequenceEqual(_stringRecord)) throw new RecordFormatException("the text record is missing");
        int at = HEADER_LENGTH + _stringRecord.Length;
        ulong length = 0;
        int shift = 0;
        while (true)
        {
            if (at >= data.Length) throw new RecordFormatException("the text length is cut off");
            byte b = data[at++];
            length |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
            if (shift > 28) throw new RecordFormatException("the text length is longer than five bytes");
        }
        if (length > int.MaxValue) throw new RecordFormatException($"the text length {length} is out of range");
        long expectedEnd = at + (long)length;
        if (expectedEnd + 1 != data.Length)
            throw new RecordFormatException($"the text length {length} does not match the file's {data.Length} bytes");
        if (data[^1] != END_OF_STREAM) throw new RecordFormatException("the end-of-stream byte is missing");
        try { return utf8.GetString(data.Slice(at, (int)length)); }
        catch (DecoderFallbackException) { throw new RecordFormatException("the text is not valid UTF-8"); }
    }

    private static int varLengthSize(int n)
    {
        int size = 1;
        for (uint v = (uint)n; v >= 0x80; v >>= 7) size++;
        return size;
    }
}
