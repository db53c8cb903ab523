/*
 * Turns a texture's pixels into a complete PNG in memory and can store it on disk. Encode writes
 * the signature and then the header, pixel and end chunks in that order, each framed by WriteChunk
 * with its length and checksum. The checksum runs through Crc, which looks bytes up in a table
 * built once by the static initialiser. Save encodes before it touches the disk, so a texture that
 * fails to encode creates no folder or file.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fjordheim.Engine.Rendering;

/// <summary>Writes textures as PNG files (8 bits a channel, no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    private static readonly byte[] _signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] _crcTable = BuildCrcTable();

    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var file = new MemoryStream();
        file.Write(_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8;                                                   // bits per channel
        // Every format other than Rgba32 is declared as plain RGB, so its pixels must take three
        // bytes each.
        header[9] = texture.Format == TextureFormat.Rgba32 ? (byte)6 : (byte)2; // colour type
        header[10] = header[11] = header[12] = 0;                        // deflate, no filter, no interlace
        WriteChunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The compressor must be disposed before the packed bytes are read, because closing it
        // writes the last block and the zlib trailer; leaveOpen keeps the memory stream usable
        // afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Rows are read back to back with no padding, first row at the top of the picture.
            int rowBytes = texture.Width * texture.BytesPerPixel;
            for (int y = 0; y < texture.Height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(texture.Pixels, y * rowBytes, rowBytes);
            }
        }
        // The stream's buffer can be longer than what was written, so it is cut to Length.
        WriteChunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>Writes the PNG through a temporary file, so a failed write leaves no half picture behind.</summary>
    public static void Save(Texture texture, string path)
    {
        var bytes = Encode(texture);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. It starts at all ones, carries
        // over from one call to the next, and is inverted at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven plain shifts leave 1 and the eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
