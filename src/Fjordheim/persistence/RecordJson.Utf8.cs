/*
 * Serializes a record to compact JSON as UTF-8 bytes in a reusable buffer. writeUtf8 looks up the
 * shape of the record's runtime type; writeObject walks its fields, writeSlot fetches each value,
 * and writeValue picks the format by kind, calling back into writeObject for nested records and
 * into writeElements for lists. The bytes go to a SaveBuffer, whose put methods make room before
 * they write. The buffer's user calls reset first, then writes, then fills the reserved front
 * through at and reads the whole from written.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Fjordheim.Persistence;

public static partial class RecordJson
{
    /// <summary>
    /// Writes the same text as <see cref="write"/>, straight as UTF-8 into
    /// <paramref name="buffer"/> after what it already holds. The quarry saves once
    /// a second, so this path reads fields through typed getters and formats
    /// numbers into the buffer: a record of unchanged shape costs no garbage.
    /// </summary>
    internal static void writeUtf8(object record, SaveBuffer buffer) =>
        writeObject(buffer, record, RecordShape.of(record.GetType()));

    private static void writeObject(SaveBuffer b, object? value, RecordShape shape)
    {
        // A null nested record is written as a newly created one, so the text holds an object here
        // and not a null.
        value ??= shape.create();
        b.put((byte)'{');
        var fields = shape.fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var slot = fields[i];
            if (i > 0) b.put((byte)',');
            // jsonKey has to bring its own quotes and colon, since nothing between the comma and
            // the value adds them.
            b.put(slot.jsonKey);
            writeSlot(b, slot, value);
        }
        b.put((byte)'}');
    }

    private static void writeSlot(SaveBuffer b, FieldSlot slot, object owner)
    {
        var getter = slot.getter;
        if (getter is null)
        {
            writeValue(b, slot.kind, slot.elementType, slot.elementKind, slot.field.GetValue(owner));
            return;
        }
        // Each cast must match the delegate's real return type, or it throws InvalidCastException:
        // an enum getter returns long, whatever the enum's underlying type. Strings, records and
        // lists take the default branch as objects.
        switch (slot.kind)
        {
            case SlotKind.Int32: b.putInt(((Func<object, int>)getter)(owner)); break;
            case SlotKind.Int64: b.putLong(((Func<object, long>)getter)(owner)); break;
            case SlotKind.Enum: b.putLong(((Func<object, long>)getter)(owner)); break;
            case SlotKind.Single: writeFloat(b, ((Func<object, float>)getter)(owner)); break;
            case SlotKind.Double: writeDouble(b, ((Func<object, double>)getter)(owner)); break;
            case SlotKind.Bool: writeBool(b, ((Func<object, bool>)getter)(owner)); break;
            default: writeValue(b, slot.kind, slot.elementType, slot.elementKind, ((Func<object, object?>)getter)(owner)); break;
        }
    }

    /// <summary>
    /// A null is accepted for strings, records and lists, which become an empty string, a newly
    /// created object and an empty array; for a number or bool it would throw on unboxing.
    /// </summary>
    private static void writeValue(SaveBuffer b, SlotKind kind, Type? nested, SlotKind elementKind, object? v)
    {
        switch (kind)
        {
            case SlotKind.Int32: b.putInt((int)v!); break;
            case SlotKind.Int64: b.putLong((long)v!); break;
            case SlotKind.Single: writeFloat(b, (float)v!); break;
            case SlotKind.Double: writeDouble(b, (double)v!); break;
            case SlotKind.Bool: writeBool(b, (bool)v!); break;
            case SlotKind.String: writeString(b, (string?)v ?? ""); break;
            // Enums are stored by number, not by name, so OfferType.Good is written as 2 and
            // renumbering a member would change what existing saves mean.
            case SlotKind.Enum: b.putLong(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case SlotKind.Record: writeObject(b, v, RecordShape.of(nested!)); break;
            case SlotKind.List:
                b.put((byte)'[');
                writeElements(b, elementKind, nested, v);
                b.put((byte)']');
                break;
        }
    }

    /// <summary>
    /// A null list matches no case, so the caller's brackets stay empty and the text is [].
    /// </summary>
    private static void writeElements(SaveBuffer b, SlotKind elementKind, Type? nested, object? v)
    {
        // Lists of plain values are read typed; the rest go through IList, which
        // boxes only enum elements.
        switch (v)
        {
            case List<int> ints:
                for (int i = 0; i < ints.Count; i++) { if (i > 0) b.put((byte)','); b.putInt(ints[i]); }
                return;
            case List<long> longs:
                for (int i = 0; i < longs.Count; i++) { if (i > 0) b.put((byte)','); b.putLong(longs[i]); }
                return;
            case List<float> floats:
                for (int i = 0; i < floats.Count; i++) { if (i > 0) b.put((byte)','); writeFloat(b, floats[i]); }
                return;
            case List<double> doubles:
                for (int i = 0; i < doubles.Count; i++) { if (i > 0) b.put((byte)','); writeDouble(b, doubles[i]); }
                return;
            case List<bool> bools:
                for (int i = 0; i < bools.Count; i++) { if (i > 0) b.put((byte)','); writeBool(b, bools[i]); }
                return;
            case IList list:
                var elemNested = elementKind == SlotKind.Record || elementKind == SlotKind.Enum ? nested : null;
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) b.put((byte)',');
                    writeValue(b, elementKind, elemNested, default, list[i]);
                }
                return;
        }
    }

    private static readonly byte[] _true = "true"u8.ToArray();
    private static readonly byte[] _false = "false"u8.ToArray();
    /// <summary>
    /// JSON has no number literals for these three values, so they are written as quoted strings.
    /// </summary>
    private static readonly byte[] _nan = "\"NaN\""u8.ToArray();
    private static readonly byte[] _infinity = "\"Infinity\""u8.ToArray();
    private static readonly byte[] _minusInfinity = "\"-Infinity\""u8.ToArray();

    private static void writeBool(SaveBuffer b, bool value) => b.put(value ? _true : _false);

    /// <summary>
    /// Float has its own path because widening to double would expose extra digits: 0.1f is written
    /// as 0.1 here, but as a double it would read 0.10000000149011612.
    /// </summary>
    private static void writeFloat(SaveBuffer b, float f)
    {
        if (float.IsNaN(f)) b.put(_nan);
        else if (float.IsPositiveInfinity(f)) b.put(_infinity);
        else if (float.IsNegativeInfinity(f)) b.put(_minusInfinity);
        else b.putFloat(f);
    }

    private static void writeDouble(SaveBuffer b, double d)
    {
        if (double.IsNaN(d)) b.put(_nan);
        else if (double.IsPositiveInfinity(d)) b.put(_infinity);
        else if (double.IsNegativeInfinity(d)) b.put(_minusInfinity);
        else b.putDouble(d);
    }

    private static void writeString(SaveBuffer b, string s)
    {
        b.put((byte)'"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': b.put((byte)'\\', (byte)'"'); break;
                case '\\': b.put((byte)'\\', (byte)'\\'); break;
                case '\n': b.put((byte)'\\', (byte)'n'); break;
                case '\r': b.put((byte)'\\', (byte)'r'); break;
                case '\t': b.put((byte)'\\', (byte)'t'); break;
                case '\b': b.put((byte)'\\', (byte)'b'); break;
                case '\f': b.put((byte)'\\', (byte)'f'); break;
                default:
                    if (c < 0x20) b.putControlEscape(c);
                    else if (c < 0x80) b.put((byte)c);
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        // Two chars form one code point: D83D and DE00 give U+1F600, four bytes.
                        // The extra i++ skips the low half, which the next round would otherwise
                        // take for a lone surrogate and write as a replacement character.
                        b.putRune(new Rune(c, s[i + 1]));
                        i++;
                    }
                    // The same replacement character as the text writer gives a lone surrogate.
                    else if (char.IsSurrogate(c)) b.putRune(Rune.ReplacementChar);
                    else b.putRune(new Rune(c));
                    break;
            }
        }
        b.put((byte)'"');
    }
}

/// <summary>
/// A growable byte buffer kept by the save store between saves, so writing a
/// file reuses the same memory. It drops back to a small array after an
/// unusually large record, like the text writer's builder.
/// </summary>
internal sealed class SaveBuffer
{
    private const int START_SIZE = 1024;
    /// <summary>
    /// An array of exactly 64 KiB is kept; one that doubled once more, to 128 KiB, is dropped at
    /// the next reset.
    /// </summary>
    private const int KEEP_LIMIT = 64 * 1024;

    private byte[] _bytes = new byte[START_SIZE];
    private int _length;

    public int length => _length;

    /// <summary>
    /// The span views the current array, so use it before the next put or reset: growth moves the
    /// content to a new array, and later bytes would not show.
    /// </summary>
    public Span<byte> written => _bytes.AsSpan(0, _length);

    /// <summary>Empties the buffer, leaving <paramref name="reserve"/> bytes in front for a header.</summary>
    public void reset(int reserve)
    {
        if (_bytes.Length > KEEP_LIMIT) _bytes = new byte[START_SIZE];
        // Nothing is cleared, so the reserved bytes hold leftovers until the caller fills them
        // through at. The reserve must fit the array as it stands, at least 1024 bytes, because no
        // growth happens here.
        _length = reserve;
    }

    public void put(byte value)
    {
        if (_length == _bytes.Length) grow(1);
        _bytes[_length++] = value;
    }

    public void put(byte first, byte second)
    {
        if (_length + 2 > _bytes.Length) grow(2);
        _bytes[_length] = first;
        _bytes[_length + 1] = second;
        _length += 2;
    }

    public void put(ReadOnlySpan<byte> bytes)
    {
        if (_length + bytes.Length > _bytes.Length) grow(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    public void putInt(int value)
    {
        // The longest int, -2147483648, takes 11 bytes, so 16 is enough and the result of
        // TryFormat needs no check.
        if (_length + 16 > _bytes.Length) grow(16);
        value.TryFormat(_bytes.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    public void putLong(long value)
    {
        if (_length + 24 > _bytes.Length) grow(24);
        value.TryFormat(_bytes.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    public void putFloat(float value)
    {
        if (_length + 64 > _bytes.Length) grow(64);
        if (!value.TryFormat(_bytes.AsSpan(_length), out int n, "R", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a float did not fit its space");
        _length += n;
    }

    public void putDouble(double value)
    {
        if (_length + 64 > _bytes.Length) grow(64);
        if (!value.TryFormat(_bytes.AsSpan(_length), out int n, "R", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a double did not fit its space");
        _length += n;
    }

    public void putRune(Rune rune)
    {
        if (_length + 4 > _bytes.Length) grow(4);
        // UTF-8 needs one to four bytes for a rune; room is made for four, but the length advances
        // only by the count EncodeToUtf8 returns.
        _length += rune.EncodeToUtf8(_bytes.AsSpan(_length));
    }

    /// <summary>A control character as \u00XX with lower-case hex digits.</summary>
    public void putControlEscape(char c)
    {
        if (_length + 6 > _bytes.Length) grow(6);
        var at = _bytes.AsSpan(_length, 6);
        at[0] = (byte)'\\';
        at[1] = (byte)'u';
        ((int)c).TryFormat(at[2..], out _, "x4", CultureInfo.InvariantCulture);
        _length += 6;
    }

    /// <summary>Writes a byte at a place already written, such as a header in the reserve.</summary>
    public Span<byte> at(int offset, int count) => _bytes.AsSpan(offset, count);

    private void grow(int needed)
    {
        // Doubling keeps repeated small writes cheap, and the second term covers one large write:
        // with 1000 of 1024 bytes used, 3000 more need 4000, not 2048. Array.Resize copies the old
        // content, reserve included.
        int size = Math.Max(_bytes.Length * 2, _length + needed);
        Array.Resize(ref _bytes, size);
    }
}
