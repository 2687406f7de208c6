/*
 * Turns the bytes of a binary object stream into a graph of the schema's record classes. Control
 * runs in two stages: the decoder parses the stream into neutral records, then a GraphReader made
 * for that one call walks them from the root. ReadRecord creates an object and fills its fields
 * through ReadMember, which hands nested records, lists and arrays to their own methods, and these
 * come back to ReadRecord for list entries. What has been built is shared through a table keyed by
 * record id, so the graph may contain shared and circular references.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>A stream that is not a valid file of its schema; the message says why.</summary>
public sealed class NrbfFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads what <see cref="NrbfWriter"/> (or the platform's binary formatter, for the same classes and
/// names) writes, safely for files from anywhere: the stream is decoded by System.Formats.Nrbf,
/// which loads and runs no type; this reader then builds only the record classes of its schema,
/// matching members by name and requiring each class's members exactly. Sizes, array lengths and
/// nesting are bounded before anything is allocated for them; enumeration values must be defined;
/// a null is accepted only where the field is declared nullable, and list entries are never null.
/// Records referred to twice are built once, so shared records stay shared. Every failure is a
/// <see cref="NrbfFormatException"/>.
/// </summary>
public static class NrbfReader
{
    /// <summary>
    /// Wraps whatever the decoder or the graph walk throws in an NrbfFormatException, keeping the
    /// cause as inner exception; only OutOfMemoryException passes through as it is.
    /// </summary>
    public static object Read(ReadOnlySpan<byte> bytes, NrbfSchema schema)
    {
        // Must come before the stream is copied and decoded below, so that an oversized input
        // costs no more than this comparison.
        if (bytes.Length > schema.Limits.MaxBytes) throw new NrbfFormatException($"the file is larger than {schema.Limits.MaxBytes} bytes");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) throw new NrbfFormatException("the file does not start with a binary object stream header");
        SerializationRecord root;
        try
        {
            // A span cannot back a stream, hence the copy.
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            var options = new PayloadOptions { TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 } };
            root = NrbfDecoder.Decode(ms, options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException("the stream is malformed: " + e.Message, e);
        }
        try
        {
            // The root counts as depth 0. A new GraphReader per call is required, because record
            // ids identify records only within one stream.
            return new GraphReader(schema).ReadRecord(root, schema.RootType, 0);
        }
        catch (NrbfFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder checks lazily parts of what it hands out (member lookups, array contents).
            throw new NrbfFormatException("the stream is malformed: " + e.Message, e);
        }
    }

    /// <summary>
    /// The cast applies to the finished graph, so a root of another class is reported only after
    /// the whole stream has been read.
    /// </summary>
    public static T Read<T>(ReadOnlySpan<byte> bytes, NrbfSchema schema) where T : class =>
        Read(bytes, schema) as T ?? throw new NrbfFormatException($"the root is not a {typeof(T).Name}");

    private sealed class GraphReader(NrbfSchema schema)
    {
        /// <summary>
        /// Holds records, lists and primitive arrays by record id, each entered once. Enumeration
        /// values are not kept here, since they are values without identity.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, object> _built = new();

        /// <summary>
        /// Builds the object for a record, or returns the one already built for its id. The
        /// expected type is the declared field or entry type; a listed class derived from it is
        /// accepted too.
        /// </summary>
        public object ReadRecord(SerializationRecord rec, Type expected, int depth)
        {
            // Bounds the recursion. A member's record lies one deeper than its owner and a list's
            // entry two deeper: with a limit of 32, records nested only through lists reach 16
            // levels below the root.
            if (depth > schema.Limits.MaxDepth) throw new NrbfFormatException($"records are nested deeper than {schema.Limits.MaxDepth}");
            // A repeated reference can come from a field of another type, so the known object is
            // checked against this field's type before it is handed out.
            if (_built.TryGetValue(rec.Id, out var known))
                return expected.IsInstanceOfType(known) ? known : throw Unexpected(rec, schema.NameOf(expected));
            if (rec is not ClassRecord cr) throw Unexpected(rec, schema.NameOf(expected));
            var layout = schema.FindRecord(cr.TypeName.FullName);
            if (layout == null || !expected.IsAssignableFrom(layout.Type)) throw Unexpected(rec, schema.NameOf(expected));
            RequireMembers(cr, layout.StreamName, layout.Fields.Select(f => f.Name));
            var obj = Activator.CreateInstance(layout.Type, nonPublic: true)!;
            // Registered before its fields are read: a member that leads back to this record then
            // finds the object, still partly filled, instead of recursing until the depth limit.
            _built.Add(rec.Id, obj);
            foreach (var f in layout.Fields) f.Field.SetValue(obj, ReadMember(cr, f, depth + 1));
            return obj;
        }

        /// <summary>
        /// Gives the value to store in a field, choosing by the field's declared kind and not by
        /// what the stream claims.
        /// </summary>
        private object? ReadMember(ClassRecord cr, FieldLayout f, int depth)
        {
            object? raw = cr.GetRawValue(f.Name);
            switch (f.Kind)
            {
                case FieldKind.Primitive:
                    // The types must be identical, with no widening: a short in the stream is
                    // refused for an int field. Reflection's SetValue would otherwise convert it
                    // silently.
                    return raw != null && raw.GetType() == f.Field.FieldType ? raw : throw Mismatch(cr, f, raw);
                case FieldKind.Enum:
                    return ReadEnum(raw, f.Field.FieldType) ?? throw Mismatch(cr, f, raw);
            }
            // Primitives and enumerations have returned or thrown by now, so this null rule
            // concerns only reference types.
            if (raw == null) return f.AllowsNull ? null : throw new NrbfFormatException($"{Where(cr, f)} is missing (null)");
            switch (f.Kind)
            {
                case FieldKind.String:
                    // The decoder may hand over a string bare or wrapped in a record; both are
                    // accepted.
                    return raw as string ?? (raw as PrimitiveTypeRecord<string>)?.Value ?? throw Mismatch(cr, f, raw);
                case FieldKind.PrimitiveArray:
                    return ReadPrimitiveArray(raw as SerializationRecord, f.ElementType!) ?? throw Mismatch(cr, f, raw);
                case FieldKind.EnumList:
                case FieldKind.RecordList:
                    return ReadList(raw as SerializationRecord ?? throw Mismatch(cr, f, raw), f, depth);
                default:
                    return ReadRecord(raw as SerializationRecord ?? throw Mismatch(cr, f, raw), f.Field.FieldType, depth);
            }
        }

        // An enumeration value: a record of the enumeration's name with the one member "value__".
        private object? ReadEnum(object? raw, Type enumType)
        {
            if (raw is not ClassRecord cr || cr.TypeName.FullName != schema.NameOf(enumType)) return null;
            RequireMembers(cr, cr.TypeName.FullName, ["value__"]);
            var value = cr.GetRawValue("value__");
            if (value == null || value.GetType() != Enum.GetUnderlyingType(enumType)) return null;
            var e = Enum.ToObject(enumType, value);
            // IsDefined wants a named value, even for flags: with only 1 and 2 defined, 3 is
            // refused.
            return Enum.IsDefined(enumType, e) ? e : throw new NrbfFormatException($"{value} is not a {enumType.Name}");
        }

        /// <summary>
        /// Returns null for anything but a one-dimensional array of exactly this element type; the
        /// caller turns that into a mismatch.
        /// </summary>
        private object? ReadPrimitiveArray(SerializationRecord? rec, Type elementType)
        {
            if (rec == null) return null;
            if (_built.TryGetValue(rec.Id, out var known)) return known.GetType() == elementType.MakeArrayType() ? known : null;
            if (rec is not ArrayRecord { Rank: 1 } ar) return null;
            // Has to precede GetArray, which allocates the full length.
            CheckLength(ar.Lengths[0]);
            Array? result = elementType switch
            {
                _ when elementType == typeof(int) => (rec as SZArrayRecord<int>)?.GetArray(),
                _ when elementType == typeof(bool) => (rec as SZArrayRecord<bool>)?.GetArray(),
                _ when elementType == typeof(long) => (rec as SZArrayRecord<long>)?.GetArray(),
                _ when elementType == typeof(float) => (rec as SZArrayRecord<float>)?.GetArray(),
                _ when elementType == typeof(double) => (rec as SZArrayRecord<double>)?.GetArray(),
                _ when elementType == typeof(byte) => (rec as SZArrayRecord<byte>)?.GetArray(),
                _ when elementType == typeof(sbyte) => (rec as SZArrayRecord<sbyte>)?.GetArray(),
                _ when elementType == typeof(short) => (rec as SZArrayRecord<short>)?.GetArray(),
                _ when elementType == typeof(ushort) => (rec as SZArrayRecord<ushort>)?.GetArray(),
                _ when elementType == typeof(uint) => (rec as SZArrayRecord<uint>)?.GetArray(),
                _ when elementType == typeof(ulong) => (rec as SZArrayRecord<ulong>)?.GetArray(),
                _ => null,
            };
            if (result != null) _built.Add(rec.Id, result);
            return result;
        }

        /// <summary>
        /// Rebuilds a generic list from the three private fields it is stored as: backing array,
        /// count and change counter.
        /// </summary>
        private IList ReadList(SerializationRecord rec, FieldLayout f, int depth)
        {
            var listType = f.Field.FieldType;
            if (_built.TryGetValue(rec.Id, out var known))
                return known.GetType() == listType ? (IList)known : throw Unexpected(rec, schema.ListName(f.ElementType!));
            if (rec is not ClassRecord cr || cr.TypeName.FullName != schema.ListName(f.ElementType!))
                throw Unexpected(rec, schema.ListName(f.ElementType!));
            RequireMembers(cr, "list", ["_items", "_size", "_version"]);
            // The array's own type name is not checked: the platform's formatter may name it by the
            // assembly's types even when the classes are renamed. Each entry is checked instead.
            if (cr.GetRawValue("_items") is not SZArrayRecord<SerializationRecord> items)
                throw new NrbfFormatException($"the entries of {f.Name} are not an array of {f.ElementType!.Name}");
            // This length is the list's capacity, not its count. File size does not bound it,
            // because a run of nulls takes a few bytes however long it is.
            CheckLength(items.Length);
            if (cr.GetRawValue("_size") is not int size || size < 0 || size > items.Length)
                throw new NrbfFormatException($"the size of {f.Name} is outside its array");
            // Read here but set only after the entries are added, as each Add raises the list's
            // own counter.
            if (cr.GetRawValue("_version") is not int version) throw new NrbfFormatException($"the version of {f.Name} is not a number");
            // Nulls are let through because slots past the count are normally empty; the loop
            // refuses one within the count.
            var entries = items.GetArray(allowNulls: true);
            // Created with the stored capacity, so 3 entries in an array of 8 give a list that
            // again has 8 slots when written.
            var list = (IList)Activator.CreateInstance(listType, items.Length)!;
            // Registered before the entries are read, so an entry that refers back to its own list
            // gets this instance.
            _built.Add(rec.Id, list);
            for (int i = 0; i < size; i++)
            {
                var entry = entries[i] ?? throw new NrbfFormatException($"entry {i} of {f.Name} is missing");
                list.Add(f.Kind == FieldKind.EnumList
                    ? ReadEnum(entry, f.ElementType!) ?? throw Unexpected(entry, schema.NameOf(f.ElementType!))
                    : ReadRecord(entry, f.ElementType!, depth + 1));
            }
            // The list's change counter comes back too, so that a list read and written again gives the same bytes.
            listType.GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)?.SetValue(list, version);
            return list;
        }

        /// <summary>
        /// The limit itself is allowed: by default 65536 entries pass and 65537 do not.
        /// </summary>
        private void CheckLength(int length)
        {
            if (length < 0 || length > schema.Limits.MaxArrayLength)
                throw new NrbfFormatException($"an array of {length} entries is longer than {schema.Limits.MaxArrayLength}");
        }

        /// <summary>
        /// Finding each expected name and then comparing counts proves the two sets equal, provided
        /// the expected names are distinct, which the schema ensures for record classes. With three
        /// names expected, a fourth member in the stream makes the counts 4 and 3, and the record
        /// is refused.
        /// </summary>
        private static void RequireMembers(ClassRecord cr, string what, IEnumerable<string> names)
        {
            int count = 0;
            foreach (var n in names)
            {
                if (!cr.HasMember(n)) throw new NrbfFormatException($"{what} has no member {n}");
                count++;
            }
            if (cr.MemberNames.Count() != count)
                throw new NrbfFormatException($"{what} has members that are not {string.Join(", ", names)}");
        }

        /// <summary>
        /// Only creates the exception, as does Mismatch; the caller must throw it.
        /// </summary>
        private NrbfFormatException Unexpected(SerializationRecord rec, string expected) =>
            new($"found {Describe(rec)} where {expected} belongs");

        private static NrbfFormatException Mismatch(ClassRecord cr, FieldLayout f, object? raw) =>
            new($"{Where(cr, f)} holds {(raw is SerializationRecord r ? Describe(r) : raw?.GetType().Name ?? "null")}, not {f.Field.FieldType.Name}");

        private static string Where(ClassRecord cr, FieldLayout f) => $"{cr.TypeName.FullName}.{f.Name}";

        /// <summary>
        /// Class records are described by their type name, others by their record kind, which says
        /// more when an array or string stands where a class belongs.
        /// </summary>
        private static string Describe(SerializationRecord rec) => rec.RecordType switch
        {
            SerializationRecordType.ClassWithId or SerializationRecordType.ClassWithMembersAndTypes or SerializationRecordType.SystemClassWithMembersAndTypes
                or SerializationRecordType.ClassWithMembers or SerializationRecordType.SystemClassWithMembers => "a " + rec.TypeName.FullName,
            _ => "a " + rec.RecordType,
        };
    }
}
