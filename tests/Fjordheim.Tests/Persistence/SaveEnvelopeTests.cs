/*
 * Pins the binary envelope that SaveEnvelope puts around the JSON text. Its layout is 17 header
 * bytes, a 5-byte string record head, a length of variable size, the UTF-8 text and one end byte.
 * The tests check wrap against exact bytes, take the text back through unwrap, and then damage one
 * place at a time to see it refused.
 */
using System;
using System.Linq;
using System.Text;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class SaveEnvelopeTests
{
    private static readonly byte[] HEADER = { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };

    [Fact]
    public void The_envelope_of_an_empty_object_is_byte_for_byte_the_known_form()
    {
        byte[] expected = HEADER.Concat(new byte[] { 0x06, 1, 0, 0, 0, 0x02, (byte)'{', (byte)'}', 0x0B }).ToArray();
        Assert.Equal(expected, SaveEnvelope.wrap("{}"));
        Assert.Equal("{}", SaveEnvelope.unwrap(expected));
    }

    /// <summary>
    /// The length starts at index 22, after 17 + 5 bytes. For 300 the low seven bits are 0x2C, sent
    /// as 0xAC because more follows, and 300 &gt;&gt; 7 gives the final 0x02.
    /// </summary>
    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void The_length_is_seven_bits_per_byte_low_group_first(int length, byte[] prefix)
    {
        string text = new string('x', length);
        byte[] bytes = SaveEnvelope.wrap(text);
        Assert.Equal(prefix, bytes.Skip(22).Take(prefix.Length).ToArray());
        Assert.Equal(22 + prefix.Length + length + 1, bytes.Length);
        Assert.Equal(text, SaveEnvelope.unwrap(bytes));
    }

    [Fact]
    public void The_length_counts_utf8_bytes_not_characters()
    {
        // The text has 11 UTF-16 units but 14 bytes, since é takes two bytes and the emoji four.
        byte[] bytes = SaveEnvelope.wrap("{\"a\":\"é😀\"}");
        Assert.Equal(Encoding.UTF8.GetByteCount("{\"a\":\"é😀\"}"), bytes[22]);
    }

    /// <summary>
    /// The good text is 7 bytes long, so it fills indexes 23 to 29 and the end byte sits at 30.
    /// Each change works on a clone, which keeps the cases independent.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedEnvelopes()
    {
        byte[] good = SaveEnvelope.wrap("{\"a\":1}");
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "header only", good[..17] },
            { "wrong header", With(b => b[9] = 2) },
            { "no string record", With(b => b[17] = 0x07) },
            { "length too large", With(b => b[22] = 0x7F) },
            { "length too small", With(b => b[22] = 0x02) },
            { "length never ends", HEADER.Concat(new byte[] { 6, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }).ToArray() },
            { "no end byte", With(b => b[^1] = 0x0C) },
            { "trailing bytes", good.Concat(new byte[] { 0 }).ToArray() },
            { "invalid utf-8", With(b => b[24] = 0xC3) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedEnvelopes))]
    public void Damaged_envelopes_are_refused_with_a_reason(string what, byte[] bytes)
    {
        var e = Assert.Throws<RecordFormatException>(() => SaveEnvelope.unwrap(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
