using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;
using System.Threading;

namespace Fjordheim.Persistence;

internal enum SlotKind { Int32, Int64, Single, Double, Bool, String, Enum, Record, List }

/// <summary>One saved field: its name, kind and how to reach it.</summary>
internal sealed class FieldSlot
{
    public required FieldInfo field;
    public required string name;
    public required SlotKind kind;
    public required bool designerOwned;
    /// <summary>Element kind and type for lists; the nested type for records; the enum type for enums.</summary>
    public SlotKind elementKind;
    public Type? elementType;
    /// <summary>The name as it goes into the file, <c>"name":</c>, in UTF-8.</summary>
    public byte[] jsonKey = Array.Empty<byte>();
    /// <summary>
    /// A typed reader of the field (<c>Func&lt;object, int&gt;</c> and so on, enums
    /// widened to long, references as object), so saving a value boxes nothing;
    /// null where the reflection read is used instead. Made on the first save, so
    /// loading alone compiles nothing.
    /// </summary>
    public Delegate? getter
    {
        get
        {
            if (!Volatile.Read(ref _getterMade))
            {
                _getter = RecordShape.makeGetter(this.field, kind);
                Volatile.Write(ref _getterMade, true);
            }
            return _getter;
        }
    }

    private Delegate? _getter;
    private bool _getterMade;
}

/// <summary>
/// The saved fields of a record type in file order: base class first, then each
/// class's fields as declared. Built once per type.
/// </summary>
internal sealed class RecordShape
{
    private static readonly ConcurrentDictionary<Type, RecordShape> _cache = new();
    private static readonly MethodInfo _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly Dictionary<string, FieldSlot> _byName;

    private RecordShape(Type type)
    {
        this.type = type;
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{type.Name} cannot be saved: it needs to be a class with a parameterless constructor.");
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var list = new List<FieldSlot>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order for fields of one class.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly) continue;
                list.Add(makeSlot(f));
            }
        }
        fields = list.ToArray();
        _byName = new Dictionary<string, FieldSlot>(StringComparer.Ordinal);
        foreach (var s in fields) _byName[s.name] = s;
    }

    public readonly Type type;
    public readonly FieldSlot[] fields;

    public static RecordShape of(Type type) => _cache.GetOrAdd(type, static t => new RecordShape(t));

    public FieldSlot? find(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    public object create() => Activator.CreateInstance(type)!;

    public object cloneShallow(object instance) => _memberwiseClone.Invoke(instance, null)!;

    private static FieldSlot makeSlot(FieldInfo f)
    {
        var t = f.FieldType;
        var slot = new FieldSlot
        {
            field = f,
            name = f.Name,
            kind = kindOf(t, out var nested),
            designerOwned = f.IsDefined(typeof(DesignerOwnedAttribute), true),
        };
        slot.elementType = nested;
        slot.jsonKey = System.Text.Encoding.UTF8.GetBytes("\"" + f.Name + "\":");
        if (slot.kind == SlotKind.List)
        {
            slot.elementKind = kindOf(nested!, out var inner);
            if (slot.elementKind == SlotKind.List) throw new InvalidOperationException($"{f.DeclaringType?.Name}.{f.Name}: lists of lists are not saved.");
            if (slot.elementKind == SlotKind.Record) of(inner!);
        }
        else if (slot.kind == SlotKind.Record) of(t);
        return slot;
    }

    internal static Delegate? makeGetter(FieldInfo f, SlotKind kind)
    {
        try { return compileGetter(f, kind); }
        // The reflection read always works; a getter is only the faster way.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { return null; }
    }

    private static Delegate? compileGetter(FieldInfo f, SlotKind kind)
    {
        var target = Expression.Parameter(typeof(object), "record");
        Expression read = Expression.Field(Expression.Convert(target, f.DeclaringType!), f);
        switch (kind)
        {
            case SlotKind.Int32: return Expression.Lambda<Func<object, int>>(read, target).Compile();
            case SlotKind.Int64: return Expression.Lambda<Func<object, long>>(read, target).Compile();
            case SlotKind.Single: return Expression.Lambda<Func<object, float>>(read, target).Compile();
            case SlotKind.Double: return Expression.Lambda<Func<object, double>>(read, target).Compile();
            case SlotKind.Bool: return Expression.Lambda<Func<object, bool>>(read, target).Compile();
            case SlotKind.Enum:
            {
                var underlying = Enum.GetUnderlyingType(f.FieldType);
                // Above long's range the boxed path keeps its overflow error.
                if (underlying == typeof(ulong)) return null;
                var widened = Expression.Convert(Expression.Convert(read, underlying), typeof(long));
                return Expression.Lambda<Func<object, long>>(widened, target).Compile();
            }
            default: return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
        }
    }

    private static SlotKind kindOf(Type t, out Type? nested)
    {
        nested = null;
        if (t == typeof(int)) return SlotKind.Int32;
        if (t == typeof(long)) return SlotKind.Int64;
        if (t == typeof(float)) return SlotKind.Single;
        if (t == typeof(double)) return SlotKind.Double;
        if (t == typeof(bool)) return SlotKind.Bool;
        if (t == typeof(string)) return SlotKind.String;
        if (t.IsEnum)
        {
            nested = t;
            return SlotKind.Enum;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            nested = t.GetGenericArguments()[0];
            return SlotKind.List;
        }
        if (t.IsClass && !typeof(IEnumerable).IsAssignableFrom(t))
        {
            nested = t;
            return SlotKind.Record;
        }
        throw new InvalidOperationException($"Fields of type {t.Name} are not saved.");
    }
}
