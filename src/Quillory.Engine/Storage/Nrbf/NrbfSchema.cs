using System.Reflection;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>
/// The record classes one kind of file may hold, and the names they carry in the stream.
/// <para>
/// Naming: a record class or enumeration is named by its type name without namespace ("GridWall",
/// or with it when <see cref="FullTypeNames"/> is set),
/// an array of them by that name and "[]" ("GridWall[]"), both in the library <see cref="LibraryName"/>;
/// a list is the platform's generic list "System.Collections.Generic.List`1[[GridWall, LibraryName]]"
/// in the platform library. The reader maps these names back through this table only, so a stream
/// can never make it create a type that is not listed here, and names must be unique within a schema.
/// </para>
/// <para>
/// Members are the instance fields not marked [NonSerialized], in the order the platform's binary
/// formatter uses: the class's own fields and the inherited non-private ones in declaration order,
/// then private fields of base classes as "Base+Field". Field types may be primitives (not char or
/// decimal), strings, enumerations, one-dimensional primitive arrays, generic lists of enumerations
/// or of listed record classes, and listed record classes.
/// </para>
/// </summary>
public sealed class NrbfSchema
{
    private readonly Dictionary<Type, RecordLayout> _byType = new();
    private readonly Dictionary<string, RecordLayout> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _enumsByName = new(StringComparer.Ordinal);

    public string LibraryName { get; }
    public Type RootType { get; }
    public NrbfLimits Limits { get; }

    /// <summary>
    /// Whether classes are named with their namespace ("Quillory.GridWall"), as the platform's
    /// formatter names them when the library name is the assembly's full name.
    /// </summary>
    public bool FullTypeNames { get; }

    /// <summary>
    /// Builds the table. Throws <see cref="ArgumentException"/> when a class is not [Serializable],
    /// has no parameterless constructor, names clash, or a field has a type the stream cannot carry:
    /// mistakes in code, found at start-up, never caused by a file.
    /// </summary>
    public NrbfSchema(string libraryName, Type rootType, IEnumerable<Type> recordTypes, NrbfLimits? limits = null, bool fullTypeNames = false)
    {
        FullTypeNames = fullTypeNames;
        if (string.IsNullOrWhiteSpace(libraryName)) throw new ArgumentException("a library name is needed", nameof(libraryName));
        LibraryName = libraryName;
        RootType = rootType;
        Limits = limits ?? new NrbfLimits();
        var types = recordTypes.Append(rootType).Distinct().ToList();
        foreach (var t in types)
        {
            if (!t.IsClass || t.IsAbstract || t.IsGenericType) throw new ArgumentException($"{t} is not a plain record class");
            if (!IsSerializable(t)) throw new ArgumentException($"{t} is not marked [Serializable]");
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                throw new ArgumentException($"{t} has no parameterless constructor");
            var layout = new RecordLayout(t, NameOf(t));
            _byType.Add(t, layout);
            if (!_byName.TryAdd(layout.StreamName, layout)) throw new ArgumentException($"two record classes are named {t.Name}");
        }
        var nullability = new NullabilityInfoContext();
        foreach (var layout in _byType.Values) layout.Fields = CollectFields(layout.Type, nullability);
        foreach (var layout in _byType.Values) layout.PrepareNames(this);
        foreach (var e in _enumsByName.Values)
            if (_byName.ContainsKey(NameOf(e))) throw new ArgumentException($"an enumeration and a record class are both named {e.Name}");
    }

    /// <summary>The position of a member of the root class among its members as the stream writes them.</summary>
    public int RootMemberIndex(string name)
    {
        var fields = _byType[RootType].Fields;
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].Name == name) return i;
        throw new ArgumentException($"{RootType.Name} has no member {name}");
    }

    internal RecordLayout? FindRecord(Type t) => _byType.GetValueOrDefault(t);
    internal RecordLayout? FindRecord(string streamName) => _byName.GetValueOrDefault(streamName);

    /// <summary>The stream name of a record class or enumeration.</summary>
    internal string NameOf(Type t) => FullTypeNames ? t.FullName! : t.Name;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> _listNames = new();

    /// <summary>What the writer has worked out about each type it met in a graph of this schema.</summary>
    internal System.Collections.Concurrent.ConcurrentDictionary<Type, object> WriterShapes { get; } = new();

    internal string ListName(Type elementType) =>
        _listNames.GetOrAdd(elementType, t => $"System.Collections.Generic.List`1[[{NameOf(t)}, {LibraryName}]]");

    private List<FieldLayout> CollectFields(Type type, NullabilityInfoContext nullability)
    {
        const BindingFlags kAll = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var result = new List<FieldLayout>();
        // Own fields and inherited visible ones, as reflection lists them: the class first, then its bases.
        foreach (var f in type.GetFields(kAll))
            if (!IsNotSerialized(f)) result.Add(Describe(f, f.Name, nullability));
        for (var b = type.BaseType; b != null && b != typeof(object); b = b.BaseType)
        {
            if (!IsSerializable(b)) throw new ArgumentException($"{b}, a base of {type}, is not marked [Serializable]");
            foreach (var f in b.GetFields(kAll | BindingFlags.DeclaredOnly))
                if (f.IsPrivate && !IsNotSerialized(f)) result.Add(Describe(f, b.Name + "+" + f.Name, nullability));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in result)
            if (!seen.Add(f.Name)) throw new ArgumentException($"{type} has two members named {f.Name}");
        return result;
    }

    // The [Serializable] and [NonSerialized] marks only decide which classes and fields a file holds;
    // nothing here uses the obsolete formatter they were made for.
#pragma warning disable SYSLIB0050
    private static bool IsSerializable(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;

    private static bool IsNotSerialized(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
#pragma warning restore SYSLIB0050

    private FieldLayout Describe(FieldInfo f, string name, NullabilityInfoContext nullability)
    {
        var t = f.FieldType;
        bool nullable = !t.IsValueType && nullability.Create(f).ReadState == NullabilityState.Nullable;
        byte prim = NrbfCodes.PrimitiveCode(t);
        if (prim != 0) return new FieldLayout(f, name, FieldKind.Primitive, null, prim, false);
        if (t == typeof(string)) return new FieldLayout(f, name, FieldKind.String, null, 0, nullable);
        if (t.IsEnum) return new FieldLayout(f, name, FieldKind.Enum, t, EnumCode(t), false);
        if (t.IsSZArray && NrbfCodes.PrimitiveCode(t.GetElementType()!) is var ep and not 0)
            return new FieldLayout(f, name, FieldKind.PrimitiveArray, t.GetElementType(), ep, nullable);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            if (e.IsEnum) return new FieldLayout(f, name, FieldKind.EnumList, e, EnumCode(e), nullable);
            if (_byType.ContainsKey(e)) return new FieldLayout(f, name, FieldKind.RecordList, e, 0, nullable);
            throw new ArgumentException($"{f.DeclaringType}.{f.Name}: lists may hold enumerations or listed record classes, not {e}");
        }
        if (_byType.ContainsKey(t)) return new FieldLayout(f, name, FieldKind.Record, t, 0, nullable);
        throw new ArgumentException($"{f.DeclaringType}.{f.Name}: {t} cannot be stored");
    }

    private byte EnumCode(Type e)
    {
        if (_enumsByName.TryGetValue(NameOf(e), out var known) && known != e)
            throw new ArgumentException($"two enumerations are named {e.Name}");
        _enumsByName[NameOf(e)] = e;
        return NrbfCodes.PrimitiveCode(Enum.GetUnderlyingType(e));
    }
}

/// <summary>Bounds that a stream must keep to before the reader builds anything from it.</summary>
public sealed record NrbfLimits
{
    /// <summary>Largest stream accepted, in bytes.</summary>
    public int MaxBytes { get; init; } = 4 << 20;

    /// <summary>Largest array (or list capacity) accepted.</summary>
    public int MaxArrayLength { get; init; } = 1 << 16;

    /// <summary>Deepest nesting of records accepted.</summary>
    public int MaxDepth { get; init; } = 32;
}

internal enum FieldKind { Primitive, String, Enum, PrimitiveArray, EnumList, RecordList, Record }

/// <summary>One member of a record class: its field, stream name and how it travels.</summary>
internal sealed record FieldLayout(FieldInfo Field, string Name, FieldKind Kind, Type? ElementType, byte PrimitiveCode, bool AllowsNull)
{
    /// <summary>The member name as the stream writes it.</summary>
    public byte[] EncodedName { get; } = ByteSink.Encode(Name);

    /// <summary>The class name a record, enumeration or list member carries in its type information, encoded.</summary>
    public byte[]? EncodedTypeName { get; set; }
}

/// <summary>A record class with its stream name and members in stream order.</summary>
internal sealed class RecordLayout(Type type, string streamName)
{
    public Type Type { get; } = type;
    public string StreamName { get; } = streamName;
    public List<FieldLayout> Fields { get; set; } = new();

    /// <summary>The stream name as the stream writes it.</summary>
    public byte[] EncodedStreamName { get; } = ByteSink.Encode(streamName);

    /// <summary>Encodes once the class names the members' type information carries.</summary>
    internal void PrepareNames(NrbfSchema schema)
    {
        foreach (var f in Fields)
        {
            f.EncodedTypeName = f.Kind switch
            {
                FieldKind.EnumList or FieldKind.RecordList => ByteSink.Encode(schema.ListName(f.ElementType!)),
                FieldKind.Enum or FieldKind.Record => ByteSink.Encode(schema.NameOf(f.Field.FieldType)),
                _ => null,
            };
        }
    }
}
