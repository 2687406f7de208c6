using System.Collections;
using System.Text;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>
/// Writes a graph of record classes as a binary object stream (MS-NRBF), record for record as the
/// platform's binary formatter lays it out: header, library, the root's class record, then the
/// objects it refers to in the order they were first met, each once, and the end record. Class
/// metadata is written with the first object of a class; later ones refer to it. Enumeration
/// values travel inline as records of one member "value__" with negative ids, as the formatter
/// numbers boxed values.
/// </summary>
public static class NrbfWriter
{
    /// <summary>The stream of <paramref name="root"/>. Throws <see cref="ArgumentException"/> for a graph the schema does not allow.</summary>
    public static byte[] Write(object root, NrbfSchema schema)
    {
        var ms = new MemoryStream(4096); // a mid-game record is about 3 KB: one buffer, no regrowth
        Write(ms, root, schema);
        return ms.ToArray();
    }

    public static void Write(Stream stream, object root, NrbfSchema schema)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!schema.RootType.IsInstanceOfType(root)) throw new ArgumentException($"the root must be a {schema.RootType}");
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        new GraphWriter(w, schema).WriteGraph(root);
        w.Flush();
    }

    private sealed class GraphWriter(BinaryWriter w, NrbfSchema schema)
    {
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> _metadataIds = new(StringComparer.Ordinal);
        private readonly Queue<object> _pending = new();
        // The counts of the lists whose backing arrays are still to be written (the largest when shared).
        private readonly Dictionary<object, int> _listSizes = new(ReferenceEqualityComparer.Instance);
        private int _nextId = 1;
        private int _libraryId;
        private object? _previous;
        private int _previousId;

        public void WriteGraph(object root)
        {
            int rootId = IdFor(root, enqueue: true, out _);
            w.Write(NrbfCodes.kHeader);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            while (_pending.Count > 0)
            {
                var obj = _pending.Dequeue();
                WriteObject(obj, _ids[obj]);
            }
            w.Write(NrbfCodes.kMessageEnd);
        }

        // Ids come from one counter, as the formatter numbers them: objects when first met, the
        // library when first needed, inline values as they are written; a repeated reference spends
        // a number too, unless it repeats the object met just before.
        private int IdFor(object obj, bool enqueue, out bool isNew)
        {
            if (ReferenceEquals(obj, _previous))
            {
                isNew = false;
                return _previousId;
            }
            isNew = !_ids.TryGetValue(obj, out int id);
            if (isNew)
            {
                id = _nextId++;
                _ids.Add(obj, id);
                if (enqueue) _pending.Enqueue(obj);
            }
            else _nextId++;
            _previous = obj;
            _previousId = id;
            return id;
        }

        private int LibraryId()
        {
            if (_libraryId == 0)
            {
                _libraryId = _nextId++;
                _previous = null;
                w.Write(NrbfCodes.kLibrary);
                w.Write(_libraryId);
                w.Write(schema.LibraryName);
            }
            return _libraryId;
        }

        private void WriteObject(object obj, int id)
        {
            var t = obj.GetType();
            if (t.IsSZArray && NrbfCodes.PrimitiveCode(t.GetElementType()!) is var prim and not 0)
                WritePrimitiveArray((Array)obj, prim, id);
            else if (t.IsSZArray)
                WriteItemsArray((Array)obj, t.GetElementType()!, id, _listSizes.GetValueOrDefault(obj));
            else if (obj is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                WriteList(list, t.GetGenericArguments()[0], id);
            else
                WriteRecord(obj, id);
        }

        private void WritePrimitiveArray(Array a, byte prim, int id)
        {
            w.Write(NrbfCodes.kArraySinglePrimitive);
            w.Write(id);
            w.Write(a.Length);
            w.Write(prim);
            if (a is int[] ints) foreach (var v in ints) w.Write(v);
            else if (a is bool[] bools) foreach (var v in bools) w.Write(v);
            else foreach (var v in a) NrbfCodes.WritePrimitive(w, v);
        }

        // The backing array of a list: enumeration values inline, records by reference, runs of
        // empty slots as null records.
        private void WriteItemsArray(Array a, Type elementType, int id, int size)
        {
            int lib = LibraryId();
            w.Write(NrbfCodes.kBinaryArray);
            w.Write(id);
            w.Write(NrbfCodes.kArraySingle);
            w.Write(1);
            w.Write(a.Length);
            w.Write(NrbfCodes.kTypeClass);
            w.Write(schema.NameOf(elementType));
            w.Write(lib);
            int nulls = 0, index = 0;
            foreach (var item in a)
            {
                if (item == null)
                {
                    // The reader takes no missing entries within a list's count; slots past it may be empty.
                    if (index++ < size) throw new ArgumentException($"entry {index - 1} of a list of {elementType.Name} is null");
                    nulls++;
                    continue;
                }
                index++;
                FlushNulls(ref nulls);
                if (elementType.IsEnum) WriteEnumValue(item);
                else WriteReference(item);
            }
            FlushNulls(ref nulls);
        }

        private void FlushNulls(ref int nulls)
        {
            if (nulls == 1) w.Write(NrbfCodes.kObjectNull);
            else if (nulls > 1 && nulls < 256) { w.Write(NrbfCodes.kObjectNullMultiple256); w.Write((byte)nulls); }
            else if (nulls >= 256) { w.Write(NrbfCodes.kObjectNullMultiple); w.Write(nulls); }
            nulls = 0;
        }

        private void WriteList(IList list, Type elementType, int id)
        {
            if (!elementType.IsEnum && schema.FindRecord(elementType) == null)
                throw new ArgumentException($"a list of {elementType} cannot be stored");
            var (items, size, version) = ListParts.Get(list, elementType);
            string name = schema.ListName(elementType);
            if (_metadataIds.TryGetValue(name, out int metaId))
            {
                w.Write(NrbfCodes.kClassWithId);
                w.Write(id);
                w.Write(metaId);
            }
            else
            {
                int lib = LibraryId();
                _metadataIds.Add(name, id);
                w.Write(NrbfCodes.kSystemClassWithMembersAndTypes);
                w.Write(id);
                w.Write(name);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                w.Write(NrbfCodes.kTypeClass);
                w.Write(NrbfCodes.kTypePrimitive);
                w.Write(NrbfCodes.kTypePrimitive);
                w.Write(schema.NameOf(elementType) + "[]");
                w.Write(lib);
                w.Write(NrbfCodes.PrimitiveCode(typeof(int)));
                w.Write(NrbfCodes.PrimitiveCode(typeof(int)));
            }
            _listSizes[items] = Math.Max(size, _listSizes.GetValueOrDefault(items));
            WriteReference(items);
            w.Write(size);
            w.Write(version);
        }

        private void WriteRecord(object obj, int id)
        {
            var layout = schema.FindRecord(obj.GetType()) ?? throw new ArgumentException($"{obj.GetType()} is not a record class of this file");
            if (!WriteClassWithId(layout.StreamName, id))
                WriteClassHeader(layout.StreamName, id, layout.Fields.Count, i => layout.Fields[i].Name, i => WriteMemberType(layout.Fields[i]), i => WriteMemberTypeInfo(layout.Fields[i]));
            foreach (var f in layout.Fields) WriteMemberValue(f, f.Get(obj));
        }

        /// <summary>A class record that refers to metadata already written; false when there is none yet.</summary>
        private bool WriteClassWithId(string name, int id)
        {
            if (!_metadataIds.TryGetValue(name, out int metaId)) return false;
            w.Write(NrbfCodes.kClassWithId);
            w.Write(id);
            w.Write(metaId);
            return true;
        }

        // A class record with its metadata the first time a class is written, else one that refers to it.
        private void WriteClassHeader(string name, int id, int count, Func<int, string> memberName, Action<int> memberType, Action<int> memberInfo)
        {
            if (_metadataIds.TryGetValue(name, out int metaId))
            {
                w.Write(NrbfCodes.kClassWithId);
                w.Write(id);
                w.Write(metaId);
                return;
            }
            int lib = LibraryId();
            _metadataIds.Add(name, id);
            w.Write(NrbfCodes.kClassWithMembersAndTypes);
            w.Write(id);
            w.Write(name);
            w.Write(count);
            for (int i = 0; i < count; i++) w.Write(memberName(i));
            for (int i = 0; i < count; i++) memberType(i);
            for (int i = 0; i < count; i++) memberInfo(i);
            w.Write(lib);
        }

        private void WriteMemberType(FieldLayout f) => w.Write(f.Kind switch
        {
            FieldKind.Primitive => NrbfCodes.kTypePrimitive,
            FieldKind.String => NrbfCodes.kTypeString,
            FieldKind.PrimitiveArray => NrbfCodes.kTypePrimitiveArray,
            FieldKind.EnumList or FieldKind.RecordList => NrbfCodes.kTypeSystemClass,
            _ => NrbfCodes.kTypeClass,
        });

        private void WriteMemberTypeInfo(FieldLayout f)
        {
            switch (f.Kind)
            {
                case FieldKind.Primitive:
                case FieldKind.PrimitiveArray:
                    w.Write(f.PrimitiveCode);
                    break;
                case FieldKind.EnumList:
                case FieldKind.RecordList:
                    w.Write(schema.ListName(f.ElementType!));
                    break;
                case FieldKind.Enum:
                case FieldKind.Record:
                    w.Write(schema.NameOf(f.Field.FieldType));
                    w.Write(LibraryId());
                    break;
            }
        }

        private void WriteMemberValue(FieldLayout f, object? value)
        {
            if (f.Kind == FieldKind.Primitive) { NrbfCodes.WritePrimitive(w, value!); return; }
            if (f.Kind == FieldKind.Enum) { WriteEnumValue(value!); return; }
            if (value == null)
            {
                if (!f.AllowsNull) throw new ArgumentException($"{f.Field.DeclaringType!.Name}.{f.Name} is null");
                w.Write(NrbfCodes.kObjectNull);
                return;
            }
            if (f.Kind == FieldKind.String) { WriteString((string)value); return; }
            WriteReference(value);
        }

        private void WriteReference(object value)
        {
            int id = IdFor(value, enqueue: true, out _);
            w.Write(NrbfCodes.kMemberReference);
            w.Write(id);
        }

        private void WriteString(string s)
        {
            int id = IdFor(s, enqueue: false, out bool isNew);
            if (!isNew)
            {
                w.Write(NrbfCodes.kMemberReference);
                w.Write(id);
                return;
            }
            w.Write(NrbfCodes.kObjectString);
            w.Write(id);
            w.Write(s);
        }

        private void WriteEnumValue(object value)
        {
            var t = value.GetType();
            var e = EnumFacts.Of(t);
            if (!e.Defined.Contains(value)) throw new ArgumentException($"{value} is not a {t.Name}");
            int id = -_nextId++;
            string name = schema.NameOf(t);
            if (!WriteClassWithId(name, id))
                WriteClassHeader(name, id, 1, _ => "value__", _ => w.Write(NrbfCodes.kTypePrimitive), _ => w.Write(NrbfCodes.PrimitiveCode(e.Underlying)));
            if (e.Underlying == typeof(int)) w.Write((int)value);
            else NrbfCodes.WritePrimitive(w, Convert.ChangeType(value, e.Underlying, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>An enumeration's defined values and underlying type, looked up once per type.</summary>
    private sealed record EnumFacts(HashSet<object> Defined, Type Underlying)
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, EnumFacts> Known = new();

        public static EnumFacts Of(Type t) => Known.GetOrAdd(t, static t =>
            new EnumFacts(new HashSet<object>(Enum.GetValues(t).Cast<object>()), Enum.GetUnderlyingType(t)));
    }
}
