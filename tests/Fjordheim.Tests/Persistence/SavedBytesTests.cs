/*
 * Compares two ways of producing a save: the bytes SaveStore puts on disk and the envelope around
 * RecordJson's text. The first test fills each record type with random values by reflection, the
 * second feeds in numbers of any bit pattern, and the third varies the text length to stress the
 * reused buffer. In each, the record under test sits at index 1, behind the DataSO that a store
 * requires first, and is read back through pathOf(1). Random seeds are fixed, so a failure can be
 * repeated.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>
/// A save writes its bytes straight into a reused buffer; whatever the values,
/// the file must be byte for byte the text writer's JSON in the envelope.
/// </summary>
public class SavedBytesTests
{
    /// <summary>
    /// The ends of the long range show whether an enum is written at its full width and not
    /// squeezed through an int.
    /// </summary>
    public enum Wide : long { Low = long.MinValue, Zero = 0, High = long.MaxValue }
    /// <summary>
    /// 200 and 255 lie above the signed byte range, so reading the value as signed would turn them
    /// negative.
    /// </summary>
    public enum Small : byte { A = 0, B = 200, C = 255 }

    /// <summary>Every kind of field the writer knows, including ones no game record has yet.</summary>
    public class EveryKindRecord : BaseDataObject
    {
        public int i;
        public long l;
        public float f;
        public double d;
        public bool b;
        public string s = "";
        public Wide wide;
        public Small small;
        public BuildingType building;
        public ValueRange range = new();
        /// <summary>
        /// Null unless fill sets it, so the number test also covers an absent nested record.
        /// </summary>
        public ValueRange? missing;
        public List<int> ints = new();
        public List<long> longs = new();
        public List<float> floats = new();
        public List<double> doubles = new();
        public List<bool> bools = new();
        public List<string> strings = new();
        public List<OfferType> offerTypes = new();
        public List<Offer> offers = new();
        /// <summary>
        /// Starts as null, unlike the empty lists above, because a missing list and an empty one
        /// are separate cases for the writer.
        /// </summary>
        public List<int>? noList;
    }

    /// <summary>
    /// A new record type has to be added here to be covered. Theory cases carry only the simple
    /// name, which is looked up again in this array, so the names must differ.
    /// </summary>
    private static readonly Type[] RECORD_TYPES =
    {
        typeof(DataSO), typeof(InventorySO), typeof(BackPackSO), typeof(CreatureSaveSO), typeof(ShopOfferSO),
        typeof(BuildingDataSO), typeof(QuarryBuildingDataSO), typeof(EveryKindRecord),
    };

    public static TheoryData<string> RecordTypeNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in RECORD_TYPES) data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(RecordTypeNames))]
    public void A_saved_file_is_the_text_writer_s_json_in_its_envelope_for_random_values(string typeName)
    {
        var type = Array.Find(RECORD_TYPES, t => t.Name == typeName)!;
        // Built from the name so that it is the same in each run, which string.GetHashCode is not
        // in .NET. DataSO gives 6 × 7919 + 68 = 47582.
        var random = new Random(typeName.Length * 7919 + typeName[0]);
        using var folder = new SaveFolder();
        var record = (BaseDataObject)Activator.CreateInstance(type)!;
        // Leaving out the flush saves time over the many writes and does not change the bytes read
        // back.
        var store = new SaveStore(new List<BaseDataObject> { new DataSO(), record }, folder.root) { flushToDisk = false };
        // The same store and record serve all 60 rounds, so long and short saves follow each other
        // through one buffer.
        for (int round = 0; round < 60; round++)
        {
            fill(record, random, depth: 0);
            store.saveGame(record);
            byte[] expected = SaveEnvelope.wrap(RecordJson.write(record));
            Assert.Equal(expected, File.ReadAllBytes(store.pathOf(1)));
        }
    }

    [Fact]
    public void Numbers_of_every_bit_pattern_are_written_as_the_text_writer_writes_them()
    {
        var random = new Random(20261223);
        var record = new EveryKindRecord();
        Span<byte> bits = stackalloc byte[8];
        for (int n = 0; n < 20_000; n++)
        {
            random.NextBytes(bits);
            // The float and the int come from the first four bytes, the double and the long from
            // all eight. Any pattern can occur, including NaN and subnormal values.
            record.floats.Add(BitConverter.ToSingle(bits));
            record.doubles.Add(BitConverter.ToDouble(bits));
            record.ints.Add(BitConverter.ToInt32(bits));
            record.longs.Add(BitConverter.ToInt64(bits));
        }
        // Random bits would hardly ever hit these edges: signed zero, the smallest and largest
        // values, the infinities and numbers near a change of notation. 16777217 has no exact
        // float and is stored as 16777216.
        record.floats.AddRange(new[] { 0f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-7f, 1e7f, 16777217f, 0.1f });
        record.doubles.AddRange(new[] { 0d, -0d, double.Epsilon, double.MaxValue, double.MinValue, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e-300, 1e300, 0.1 });
        record.ints.AddRange(new[] { int.MinValue, int.MaxValue, 0, -1 });
        record.longs.AddRange(new[] { long.MinValue, long.MaxValue });
        using var folder = new SaveFolder();
        var store = new SaveStore(new List<BaseDataObject> { new DataSO(), record }, folder.root) { flushToDisk = false };
        store.saveGame(record);
        Assert.Equal(SaveEnvelope.wrap(RecordJson.write(record)), File.ReadAllBytes(store.pathOf(1)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0x7F - 30)]   // the last length that fits one byte
    [InlineData(0x80)]        // two length bytes
    [InlineData(0x4000)]      // three
    [InlineData(200_000)]     // past the size the buffer keeps
    public void Texts_of_any_length_get_the_same_envelope(int length)
    {
        using var folder = new SaveFolder();
        var item = new SaveItem { id = new string('x', length) };
        var record = new CreatureSaveSO { saveItems = { item } };
        var store = new SaveStore(new List<BaseDataObject> { new DataSO(), record }, folder.root) { flushToDisk = false };
        store.saveGame(record);
        Assert.Equal(SaveEnvelope.wrap(RecordJson.write(record)), File.ReadAllBytes(store.pathOf(1)));
        // A small save after a big one still comes out whole.
        item.id = "small";
        // The buffer was last filled by the long text. Bytes left over from it must not reach the
        // shorter file.
        store.saveGame(record);
        Assert.Equal(SaveEnvelope.wrap(RecordJson.write(record)), File.ReadAllBytes(store.pathOf(1)));
    }

    /// <summary>
    /// Holds quotes, a backslash, control characters and lone surrogate halves. The halves matter
    /// because they have no valid UTF-8 form, and both writers must treat them alike.
    /// </summary>
    private const string TRICKY = "\"\\\n\r\t\b\f\u0001\u001f\u007f é ✓ 😀 \ud800 \udc00 \uffff Ω";

    private static string randomText(Random random)
    {
        int length = random.Next(0, 12);
        var sb = new StringBuilder();
        for (int i = 0; i < length; i++)
        {
            // On average a quarter of the characters come from TRICKY, a quarter are any UTF-16
            // unit and half are printable ASCII. Picking single units can also split the emoji
            // into halves.
            sb.Append(random.Next(4) switch
            {
                0 => TRICKY[random.Next(TRICKY.Length)],
                1 => (char)random.Next(0, 0x10000),
                _ => (char)random.Next(0x20, 0x7F),
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Sets the public instance fields, inherited ones included, and skips readonly ones. It calls
    /// valueOf for each value, which calls back here for nested records one level deeper.
    /// </summary>
    private static void fill(object target, Random random, int depth)
    {
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            f.SetValue(target, valueOf(f.FieldType, random, depth));
        }
    }

    private static object? valueOf(Type t, Random random, int depth)
    {
        // One int in four is among the three lowest values, which have the longest text and, for
        // int.MinValue, no positive counterpart.
        if (t == typeof(int)) return random.Next(4) == 0 ? int.MinValue + random.Next(3) : random.Next(int.MinValue, int.MaxValue);
        if (t == typeof(long)) return random.NextInt64(long.MinValue, long.MaxValue);
        if (t == typeof(float)) return BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
        if (t == typeof(double)) return random.Next(3) == 0 ? random.NextDouble() : BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue));
        if (t == typeof(bool)) return random.Next(2) == 0;
        // A null text is written as an empty one.
        if (t == typeof(string)) return random.Next(8) == 0 ? null : randomText(random);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            // A quarter of the picks are plain numbers that may have no name in the enum. The mask
            // keeps them within a byte where needed, so -5 becomes 251 and 299 becomes 43; for
            // wider enums -1 leaves the number alone.
            return random.Next(4) == 0
                ? Enum.ToObject(t, random.Next(-5, 300) & (Enum.GetUnderlyingType(t) == typeof(byte) ? 0xFF : -1))
                : values.GetValue(random.Next(values.Length));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (random.Next(8) == 0) return null;
            var list = (IList)Activator.CreateInstance(t)!;
            // Below depth 2 lists stay empty and nested records null, which ends the recursion
            // even for a type that contains itself. An Offer in a list is at depth 1 and its range
            // at depth 2, so both still get values.
            int count = depth > 2 ? 0 : random.Next(0, 4);
            for (int i = 0; i < count; i++) list.Add(valueOf(t.GetGenericArguments()[0], random, depth + 1));
            return list;
        }
        // Absent nested records go out as ones with default values.
        if (random.Next(6) == 0 || depth > 2) return null;
        var nested = Activator.CreateInstance(t)!;
        fill(nested, random, depth + 1);
        return nested;
    }
}
