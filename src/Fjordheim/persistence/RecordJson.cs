/*
 * Converts records to JSON text and lays such text back over an existing record. Both directions
 * follow the field list that RecordShape.of builds for a type: writeObject and writeValue call
 * each other down through nested records and lists, while collect and convert do the same over the
 * parsed text. When reading, collect only pairs slots with converted values, and readOver sets the
 * fields once the whole text has passed. The one mutable static is a text builder kept per thread.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fjordheim.Persistence;

/// <summary>
/// The save files' JSON: one object per record, every public field in file order,
/// no spaces, enums as integers, an absent nested record as one with default
/// values, floats in their shortest form that reads back to the same bits.
/// Reading overwrites only the members present, ignores unknown ones and leaves
/// the record untouched when any part of the text is bad.
/// </summary>
public static partial class RecordJson
{
    /// <summary>
    /// Nesting deeper than 64 levels fails in Parse like any syntax error, so readOver reports it
    /// as a RecordFormatException.
    /// </summary>
    private static readonly JsonDocumentOptions _documentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    /// <summary>
    /// One builder per thread needs no lock. An initializer here would run on one thread only, so
    /// write creates the builder on demand.
    /// </summary>
    [ThreadStatic] private static StringBuilder? _builder;

    /// <summary>
    /// The runtime type picks the shape, so fields of a derived record are written even when the
    /// caller holds it as a base type.
    /// </summary>
    public static string write(object record)
    {
        var sb = _builder ??= new StringBuilder(512);
        // Clearing at the start also drops whatever an earlier call left behind if it threw
        // halfway.
        sb.Clear();
        writeObject(sb, record, RecordShape.of(record.GetType()));
        string text = sb.ToString();
        // A builder grown past 65,536 characters is let go, so one huge record does not hold that
        // memory for the life of the thread.
        if (sb.Capacity > 64 * 1024) _builder = null;
        return text;
    }

    /// <summary>Overwrites <paramref name="record"/> from <paramref name="json"/>, all or nothing.</summary>
    /// <exception cref="RecordFormatException">the text is not a JSON object of fitting members</exception>
    public static void readOver(object record, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, _documentOptions); }
        catch (JsonException e) { throw new RecordFormatException("invalid JSON: " + firstLine(e.Message), e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new RecordFormatException($"the JSON holds {describe(root.ValueKind)}, not an object");
            var shape = RecordShape.of(record.GetType());
            // Everything is converted before the first field is set, so a bad member
            // leaves the shared record exactly as it was.
            var pending = new List<(FieldSlot slot, object? value)>();
            try { collect(shape, root, record, pending); }
            catch (InvalidOperationException e) { throw new RecordFormatException("unreadable text: " + e.Message, e); }
            // Values are set in text order, so with a repeated member the last one wins:
            // {"a":1,"a":2} leaves 2.
            foreach (var (slot, value) in pending) slot.field.SetValue(record, value);
        }
    }

    // ---- writing ----

    private static void writeObject(StringBuilder sb, object? value, RecordShape shape)
    {
        value ??= shape.create();
        sb.Append('{');
        var fields = shape.fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var slot = fields[i];
            if (i > 0) sb.Append(',');
            // The name needs no escaping, because a C# field name cannot hold a quote, a backslash
            // or a control character.
            sb.Append('"').Append(slot.name).Append("\":");
            writeValue(sb, slot.kind, slot.elementType, slot.elementKind, slot.field.GetValue(value));
        }
        sb.Append('}');
    }

    /// <summary>
    /// The casts unbox, which demands the exact type, so kind must come from the field's own type.
    /// The elementKind argument matters only for lists.
    /// </summary>
    private static void writeValue(StringBuilder sb, SlotKind kind, Type? nested, SlotKind elementKind, object? v)
    {
        switch (kind)
        {
            // The invariant culture keeps the minus sign a plain '-' whatever the machine's
            // locale.
            case SlotKind.Int32: sb.Append(((int)v!).ToString(CultureInfo.InvariantCulture)); break;
            case SlotKind.Int64: sb.Append(((long)v!).ToString(CultureInfo.InvariantCulture)); break;
            case SlotKind.Single: writeFloat(sb, (float)v!); break;
            case SlotKind.Double: writeDouble(sb, (double)v!); break;
            case SlotKind.Bool: sb.Append((bool)v! ? "true" : "false"); break;
            // A null string is written as "" and so comes back empty, not null.
            case SlotKind.String: writeString(sb, (string?)v ?? ""); break;
            // Convert accepts an enum of whichever underlying type, where a direct unboxing cast
            // would have to name it. A value above long's range throws OverflowException.
            case SlotKind.Enum: sb.Append(Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            // Nested records use the declared type, unlike the outermost one, so fields added by a
            // derived class are not written.
            case SlotKind.Record: writeObject(sb, v, RecordShape.of(nested!)); break;
            case SlotKind.List:
                sb.Append('[');
                if (v is IList list)
                {
                    // RecordShape refuses lists of lists, so an element never needs an element
                    // kind of its own and gets the default below.
                    var (elemKind, elemNested) = elementKind == SlotKind.Record || elementKind == SlotKind.Enum ? (elementKind, nested) : (elementKind, (Type?)null);
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (i > 0) sb.Append(',');
                        writeValue(sb, elemKind, elemNested, default, list[i]);
                    }
                }
                sb.Append(']');
                break;
        }
    }

    /// <summary>
    /// Float has its own method because widening to double changes the shortest digits: 0.1f gives
    /// 0.1, but as a double 0.10000000149011612.
    /// </summary>
    private static void writeFloat(StringBuilder sb, float f)
    {
        // JSON has no NaN or infinities; they go out as strings and come back as themselves.
        if (float.IsNaN(f)) sb.Append("\"NaN\"");
        else if (float.IsPositiveInfinity(f)) sb.Append("\"Infinity\"");
        else if (float.IsNegativeInfinity(f)) sb.Append("\"-Infinity\"");
        else sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void writeDouble(StringBuilder sb, double d)
    {
        if (double.IsNaN(d)) sb.Append("\"NaN\"");
        else if (double.IsPositiveInfinity(d)) sb.Append("\"Infinity\"");
        else if (double.IsNegativeInfinity(d)) sb.Append("\"-Infinity\"");
        else sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void writeString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Control characters without a short form above must be escaped, as JSON
                    // forbids them raw inside a string.
                    if (c < 0x20) appendEscape(sb, c);
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        sb.Append(c).Append(s[i + 1]);
                        // Skips the low half just written; otherwise the next pass would take it
                        // for a lone surrogate and add a replacement character.
                        i++;
                    }
                    // A lone surrogate has no UTF-8 form and no reader takes it back
                    // even escaped, so it becomes the replacement character.
                    else if (char.IsSurrogate(c)) sb.Append('\uFFFD');
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    private static void appendEscape(StringBuilder sb, char c) =>
        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));

    // ---- reading ----

    private static void collect(RecordShape shape, JsonElement obj, object current, List<(FieldSlot, object?)> pending)
    {
        foreach (var member in obj.EnumerateObject())
        {
            var slot = shape.find(member.Name);
            // Skipped members are never converted, so a value of the wrong type there raises no
            // error. Designer-owned fields are still written by writeObject.
            if (slot is null || slot.designerOwned) continue;
            // This is the value from before the read, not one pending from an earlier duplicate,
            // so a repeated nested record starts over from the old one.
            object? existing = slot.field.GetValue(current);
            pending.Add((slot, convert(slot.kind, slot.elementType, slot.elementKind, member.Value, existing, member.Name)));
        }
    }

    /// <summary>
    /// Returns a boxed value of the field's exact type, as SetValue and list.Add need, and never
    /// changes existing. The name serves error messages only.
    /// </summary>
    private static object? convert(SlotKind kind, Type? nested, SlotKind elementKind, JsonElement e, object? existing, string name)
    {
        switch (kind)
        {
            case SlotKind.Int32:
                // The kind is checked first because TryGetInt32 throws on anything but a number.
                // It refuses 2147483648 and also 1.0 or 1e3.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
                throw mismatch(name, "a 32-bit whole number", e);
            case SlotKind.Int64:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l)) return l;
                throw mismatch(name, "a 64-bit whole number", e);
            case SlotKind.Single:
                // Parsing the raw text straight to float avoids rounding twice, first to double
                // and then to float, which could change the last bit.
                if (e.ValueKind == JsonValueKind.Number) return float.Parse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                if (e.ValueKind == JsonValueKind.String)
                    switch (e.GetString())
                    {
                        case "NaN": return float.NaN;
                        case "Infinity": return float.PositiveInfinity;
                        case "-Infinity": return float.NegativeInfinity;
                    }
                throw mismatch(name, "a number", e);
            case SlotKind.Double:
                if (e.ValueKind == JsonValueKind.Number) return double.Parse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                if (e.ValueKind == JsonValueKind.String)
                    switch (e.GetString())
                    {
                        case "NaN": return double.NaN;
                        case "Infinity": return double.PositiveInfinity;
                        case "-Infinity": return double.NegativeInfinity;
                    }
                throw mismatch(name, "a number", e);
            case SlotKind.Bool:
                if (e.ValueKind == JsonValueKind.True) return true;
                if (e.ValueKind == JsonValueKind.False) return false;
                throw mismatch(name, "true or false", e);
            case SlotKind.String:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                if (e.ValueKind == JsonValueKind.Null) return "";
                throw mismatch(name, "a string", e);
            case SlotKind.Enum:
                // Numbers without a named member are accepted; only the int range is checked.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long ev) && ev >= int.MinValue && ev <= int.MaxValue)
                    return Enum.ToObject(nested!, ev);
                throw mismatch(name, "an enum number", e);
            case SlotKind.Record:
            {
                var shape = RecordShape.of(nested!);
                // An explicit null resets the record to defaults, while a missing member keeps the
                // existing one.
                if (e.ValueKind == JsonValueKind.Null) return shape.create();
                if (e.ValueKind != JsonValueKind.Object) throw mismatch(name, "an object", e);
                // Nested records are read over a private copy, like the record itself.
                object target = existing is null ? shape.create() : shape.cloneShallow(existing);
                var pending = new List<(FieldSlot, object?)>();
                collect(shape, e, target, pending);
                // Setting at once is fine here, since nothing else refers to target until readOver
                // stores it. A shallow copy is enough because nested records and lists are
                // replaced, not edited.
                foreach (var (slot, value) in pending) slot.field.SetValue(target, value);
                return target;
            }
            case SlotKind.List:
            {
                // A list is replaced whole, never merged: three old elements and one in the text
                // leave one. Record elements therefore start from defaults.
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(nested!))!;
                if (e.ValueKind == JsonValueKind.Null) return list;
                if (e.ValueKind != JsonValueKind.Array) throw mismatch(name, "an array", e);
                int index = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var elemNested = elementKind == SlotKind.Record || elementKind == SlotKind.Enum ? nested : null;
                    // The index goes into the error name, as in items[2]; a bad member inside a
                    // record element is reported under its own name alone.
                    list.Add(convert(elementKind, elemNested, default, item, null, $"{name}[{index}]"));
                    index++;
                }
                return list;
            }
        }
        // Reached only by a SlotKind without a case above. A new kind needs a case both here and
        // in writeValue.
        throw new InvalidOperationException("unknown field kind " + kind);
    }

    /// <summary>
    /// Quotes the offending number itself, such as 2.5, but names only the kind of other values.
    /// </summary>
    private static RecordFormatException mismatch(string name, string expected, JsonElement e) =>
        new($"member '{name}' should hold {expected} but holds {(e.ValueKind == JsonValueKind.Number ? e.GetRawText() : describe(e.ValueKind))}");

    private static string describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string firstLine(string message)
    {
        int cut = message.IndexOfAny(new[] { '\r', '\n' });
        // Without a line break cut is -1 and the message stays whole.
        return cut > 0 ? message[..cut] : message;
    }
}
