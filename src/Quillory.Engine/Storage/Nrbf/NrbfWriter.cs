using System.Buffers.Binary;
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>
/// Writes a graph of record classes as a binary object stream (MS-NRBF), record for record as the
/// platform's binary formatter lays it out: header, library, the root's class record, then the
/// objects it refers to in the order they were first met, each once, and the end record. Class
/// metadata is written with the first object of a class; later ones refer to it. Enumeration
/// values travel inline as records of one member "value__" with negative ids, as the formatter
/// numbers boxed values.
/// </summary>
/// <remarks>
/// A save is written after every turn, so the writer keeps its buffer and tables per thread, reads
/// fields through compiled accessors without boxing and writes the names of the schema from bytes
/// encoded once: a stream costs a few microseconds and, through <see cref="WriteShared"/>, allocates
/// nothing.
/// </remarks>
public static class NrbfWriter
{
    [ThreadStatic] private static Encoder? _encoder;

    /// <summary>The stream of <paramref name="root"/>. Throws <see cref="ArgumentException"/> for a graph the schema does not allow.</summary>
    public static byte[] Write(object root, NrbfSchema schema) => WriteShared(root, schema).ToArray();

    public static void Write(Stream stream, object root, NrbfSchema schema) => stream.Write(WriteShared(root, schema).Span);

    /// <summary>
    /// The stream of <paramref name="root"/> in this thread's buffer: valid until the next stream is
    /// written on the thread, for a caller that copies or stores it at once.
    /// </summary>
    public static ReadOnlyMemory<byte> WriteShared(object root, NrbfSchema schema) => (_encoder ??= new Encoder()).Write(root, schema);

    /// <summary>
    /// Writes the stream of <paramref name="root"/> from the start of <paramref name="buffer"/>, a
    /// buffer the caller keeps (replaced by a larger one when too small); the stream's length.
    /// </summary>
    public static int WriteInto(ref byte[] buffer, object root, NrbfSchema schema) => (_encoder ??= new Encoder()).WriteInto(ref buffer, root, schema);

    /// <summary>
    /// Where member <paramref name="index"/> of the root (in the order of
    /// <see cref="NrbfSchema.RootMemberIndex"/>) begins in the stream last written on this thread:
    /// a caller keeping a stream can rewrite a fixed-width value in place.
    /// </summary>
    public static int RootMemberOffset(int index) =>
        _encoder is { } e ? e.RootMemberOffset(index) : throw new InvalidOperationException("no stream has that member");

    /// <summary>
    /// The record that begins the first object of <paramref name="type"/> in a stream of
    /// <paramref name="schema"/> whose library has the id <paramref name="library"/>, as this writer
    /// lays it out: for a record class, an enumeration or a generic list, the class record with its
    /// metadata; for an array of a record class or enumeration, the array record's start. The id
    /// goes at bytes 1 to 4 (and an array's length at 10 to 13). For a writer of one schema's usual
    /// graphs that must lay out its streams exactly as this one does.
    /// </summary>
    public static byte[] ClassRecordStart(NrbfSchema schema, Type type, int library)
    {
        if (type.IsEnum) return GraphWriter.EnumHeader(EnumFacts.Of(type), schema, library).Written.ToArray();
        var shape = Shape.Of(type, schema);
        return shape.Kind switch
        {
            ShapeKind.Record => GraphWriter.RecordHeader(shape.Layout!, library).Written.ToArray(),
            ShapeKind.List => GraphWriter.ListHeader(shape, library).Written.ToArray(),
            ShapeKind.ItemsArray => GraphWriter.MakeArrayStart(shape, library),
            _ => throw new ArgumentException($"{type} has no class record of its own in this file"),
        };
    }

    /// <summary>The library record of <paramref name="schema"/>'s streams, with the id <paramref name="id"/>.</summary>
    public static byte[] LibraryRecord(NrbfSchema schema, int id)
    {
        var t = new ByteSink(64);
        t.Byte(NrbfCodes.kLibrary);
        t.Int32(id);
        t.Bytes(ByteSink.Encode(schema.LibraryName));
        return t.Written.ToArray();
    }

    /// <summary>A thread's writer: its buffer and tables, kept from one stream to the next.</summary>
    private sealed class Encoder
    {
        private readonly GraphWriter _w = new();
        private int _lastLength;

        /// <summary>The stream of <paramref name="root"/> in this encoder's buffer, valid until its next stream.</summary>
        public ReadOnlyMemory<byte> Write(object root, NrbfSchema schema)
        {
            CheckRoot(root, schema);
            _w.WriteGraph(root, schema);
            return _w.Sink.WrittenMemory;
        }

        /// <summary>
        /// Writes the stream of <paramref name="root"/> from the start of <paramref name="buffer"/>,
        /// which is replaced by a larger one when it is too small; the stream's length.
        /// </summary>
        public int WriteInto(ref byte[] buffer, object root, NrbfSchema schema)
        {
            CheckRoot(root, schema);
            // A buffer too small for the last stream is replaced at once, with room to spare, rather
            // than grown by steps.
            if (buffer.Length < _lastLength) buffer = new byte[_lastLength + _lastLength / 4];
            var own = _w.Sink.Swap(buffer);
            try
            {
                _w.WriteGraph(root, schema);
                return _lastLength = _w.Sink.Length;
            }
            finally
            {
                buffer = _w.Sink.Swap(own);
            }
        }

        public int RootMemberOffset(int index) =>
            (uint)index < (uint)_w.RootOffsets.Length ? _w.RootOffsets[index] : throw new InvalidOperationException("no stream has that member");

        private static void CheckRoot(object root, NrbfSchema schema)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (!ReferenceEquals(root.GetType(), schema.RootType) && !schema.RootType.IsInstanceOfType(root)) throw new ArgumentException($"the root must be a {schema.RootType}");
        }
    }

    private enum ShapeKind { PrimitiveArray, ItemsArray, List, Record, Unknown }

    /// <summary>How objects of one type are written: worked out once per type and schema.</summary>
    private sealed class Shape
    {
        public readonly int MetaKey = EnumFacts.NewMetaKey();
        public ShapeKind Kind;
        public Type Type = null!;
        public byte PrimitiveCode;
        public Type? Element;
        public bool ElementIsClass;
        public RecordLayout? Layout;
        public EnumFacts? ElementEnum;
        public byte[]? ElementName;
        public KeptBytes? ArrayStart;
        public byte[]? ListName;
        public byte[]? ListArrayName;
        public Func<object, Array?>? Items;
        public Func<object, int>? Size;
        public Func<object, int>? Version;
        public Func<object, ListFields>? Parts;
        public Type? ItemsType;
        public Shape? ItemsShape;
        public bool ElementStorable;
        public Action<GraphWriter, object>? WriteMembers;
        public Action<GraphWriter, object>? WriteRootMembers;

        public static Shape Of(Type t, NrbfSchema schema) => (Shape)schema.WriterShapes.GetOrAdd(t, static (t, schema) => Make(t, schema), schema);

        private static Shape Make(Type t, NrbfSchema schema)
        {
            var s = new Shape { Type = t, Kind = ShapeKind.Unknown };
            if (t.IsSZArray && NrbfCodes.PrimitiveCode(t.GetElementType()!) is var prim and not 0)
            {
                s.Kind = ShapeKind.PrimitiveArray;
                s.PrimitiveCode = prim;
            }
            else if (t.IsSZArray)
            {
                s.Kind = ShapeKind.ItemsArray;
                s.Element = t.GetElementType()!;
                s.ElementName = ByteSink.Encode(schema.NameOf(s.Element));
                s.ElementIsClass = !s.Element.IsValueType;
                if (s.Element.IsEnum) s.ElementEnum = EnumFacts.Of(s.Element);
            }
            else if (typeof(IList).IsAssignableFrom(t) && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                s.Kind = ShapeKind.List;
                s.Element = t.GetGenericArguments()[0];
                s.ListName = ByteSink.Encode(schema.ListName(s.Element));
                s.ListArrayName = ByteSink.Encode(schema.NameOf(s.Element) + "[]");
                (s.Items, s.Size, s.Version) = ListParts.Accessors(t);
                s.Parts = ListParts.Reader(t);
                s.ItemsType = s.Element.MakeArrayType();
                s.ElementStorable = s.Element.IsEnum || schema.FindRecord(s.Element) != null;
            }
            else
            {
                s.Layout = schema.FindRecord(t);
                if (s.Layout != null)
                {
                    s.Kind = ShapeKind.Record;
                    s.WriteMembers = GraphWriter.CompileMembers(s.Layout, noteOffsets: false);
                }
            }
            return s;
        }
    }

    private sealed record KeptBytes(int Lib, byte[] Bytes);

    /// <summary>The shape of one type, looked up when first needed (a member's type may be the class being made).</summary>
    private sealed class ShapeCell(Type type)
    {
        public readonly Type Type = type;
        public Shape? Shape;
    }

    private sealed class GraphWriter
    {
        private static readonly byte[] kItems = ByteSink.Encode("_items");
        private static readonly byte[] kSize = ByteSink.Encode("_size");
        private static readonly byte[] kVersion = ByteSink.Encode("_version");
        private static readonly byte[] kValue = ByteSink.Encode("value__");

        public readonly ByteSink Sink = new(4096); // a mid-game record is about 3 KB
        private readonly ObjectIds _ids = new();
        // Class metadata already written, by the key of the type it describes (names are unique
        // within a schema): the id, valid where its stamp is this stream's.
        private int[] _metaIds = new int[64];
        private int[] _metaStamps = new int[64];
        private int _stamp;
        // What is the same in every stream of a schema: each type's shape, and each class record's
        // metadata after its id (for the library id it names), by metadata key.
        private NrbfSchema? _cachedFor;
        // A stream meets a dozen types or so: a short list searched by reference beats a hash lookup.
        private (Type Type, Shape Shape)[] _shapes = new (Type, Shape)[16];
        private int _shapeCount;
        private (int Lib, byte[]? Body)[] _headers = new (int, byte[]?)[64];
        // Objects met and not yet written, in the order met, with the count of the list a backing
        // array belongs to (and its shape when already known); a backing array met again (shared
        // by lists) has its largest count here.
        private Pending[] _pending = new Pending[128];
        private int _pendingHead, _pendingTail;
        private readonly Dictionary<object, int> _sharedSizes = new(ReferenceEqualityComparer.Instance);
        // The shape of the type written last: objects come in runs of one type.
        private Type? _lastType;
        private Shape? _lastShape;
        private NrbfSchema _schema = null!;
        private byte[] _libraryName = [];
        private int _nextId;
        private int _libraryId;
        private int _previousId;
        private int _rootId;
        public int[] RootOffsets = [];

        // Numbers only, so queueing an object stores no reference: the object is the id table's
        // entry of that place, the shape (when known) the one of that metadata key.
        private struct Pending
        {
            public int Entry;
            public int ShapeKey;
            public int Id;
            public int Size;
        }

        // Shapes by metadata key, for the queue's entries.
        private Shape?[] _shapesByKey = new Shape?[64];

        public void WriteGraph(object root, NrbfSchema schema)
        {
            Sink.Clear();
            _ids.Clear();
            _stamp++;
            ClearPending();
            _sharedSizes.Clear();
            if (!ReferenceEquals(schema, _cachedFor))
            {
                _libraryName = ByteSink.Encode(schema.LibraryName);
                Array.Clear(_shapes);
                _shapeCount = 0;
                _lastType = null;
                _lastShape = null;
                Array.Clear(_headers);
                _cachedFor = schema;
            }
            _schema = schema;
            _nextId = 1;
            _libraryId = 0;
            _previousId = 0;
            try
            {
                int rootId = _rootId = IdFor(root, enqueue: true, 0, null, out _);
                var w = Sink;
                w.Byte(NrbfCodes.kHeader);
                w.Int32(rootId);
                w.Int32(-1);
                w.Int32(1);
                w.Int32(0);
                while (_pendingHead < _pendingTail)
                {
                    var next = _pending[_pendingHead++];
                    WriteObject(_ids.KeyAt(next.Entry), next.Id, next.Size, next.ShapeKey >= 0 ? _shapesByKey[next.ShapeKey] : null);
                }
                w.Byte(NrbfCodes.kMessageEnd);
            }
            finally
            {
                // Nothing of the graph is kept alive by the writer between streams.
                _ids.Clear();
                ClearPending();
                _sharedSizes.Clear();
            }
        }

        private void Enqueue(int entry, int id, int size, Shape? shape)
        {
            if (_pendingTail == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
            int key = -1;
            if (shape != null)
            {
                key = shape.MetaKey;
                if (key >= _shapesByKey.Length) Array.Resize(ref _shapesByKey, Math.Max(key + 1, _shapesByKey.Length * 2));
                if (!ReferenceEquals(_shapesByKey[key], shape)) _shapesByKey[key] = shape;
            }
            _pending[_pendingTail++] = new Pending { Entry = entry, ShapeKey = key, Id = id, Size = size };
        }

        private void ClearPending() => _pendingHead = _pendingTail = 0;

        // Ids come from one counter, as the formatter numbers them: objects when first met, the
        // library when first needed, inline values as they are written; a repeated reference spends
        // a number too, unless it repeats the object met just before (ids are unique to their
        // objects, so the object met just before is the one whose id is the last given out).
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int IdFor(object obj, bool enqueue, int size, Shape? shape, out bool isNew)
        {
            ref int slot = ref _ids.Find(obj, out bool known);
            isNew = !known;
            int id;
            if (isNew)
            {
                id = slot = _nextId++;
                if (enqueue) Enqueue(_ids.Count - 1, id, size, shape);
            }
            else
            {
                id = slot;
                if (id != _previousId) _nextId++;
            }
            _previousId = id;
            return id;
        }

        private int LibraryId()
        {
            if (_libraryId == 0)
            {
                _libraryId = _nextId++;
                _previousId = 0;
                Sink.Byte(NrbfCodes.kLibrary);
                Sink.Int32(_libraryId);
                Sink.Bytes(_libraryName);
            }
            return _libraryId;
        }

        private bool TryGetMetadata(int key, out int id)
        {
            if (key < _metaStamps.Length && _metaStamps[key] == _stamp)
            {
                id = _metaIds[key];
                return true;
            }
            id = 0;
            return false;
        }

        private void AddMetadata(int key, int id)
        {
            if (key >= _metaStamps.Length)
            {
                int n = Math.Max(key + 1, _metaStamps.Length * 2);
                Array.Resize(ref _metaIds, n);
                Array.Resize(ref _metaStamps, n);
            }
            _metaIds[key] = id;
            _metaStamps[key] = _stamp;
        }

        // A class record's start (its code, room for its id, its metadata), made once per type and
        // library id and written whole with the id put in.
        private byte[]? KeptHeader(int key, int lib) =>
            key < _headers.Length && _headers[key] is { Body: { } body } h && h.Lib == lib ? body : null;

        private byte[] KeepHeader(int key, int lib, ByteSink made)
        {
            if (key >= _headers.Length) Array.Resize(ref _headers, Math.Max(key + 1, _headers.Length * 2));
            var body = made.Written.ToArray();
            _headers[key] = (lib, body);
            return body;
        }

        private void WriteObject(object obj, int id, int size, Shape? shape)
        {
            shape ??= ShapeOf(obj.GetType());
            switch (shape.Kind)
            {
                // A shape is of the object's own type, so these casts cannot fail.
                case ShapeKind.PrimitiveArray: WritePrimitiveArray(Unsafe.As<Array>(obj), shape.PrimitiveCode, id); break;
                case ShapeKind.ItemsArray:
                    if (_sharedSizes.Count > 0 && _sharedSizes.TryGetValue(obj, out int shared)) size = Math.Max(size, shared);
                    WriteItemsArray(Unsafe.As<Array>(obj), shape, id, size);
                    break;
                case ShapeKind.List: WriteList(obj, shape, id); break;
                case ShapeKind.Record: WriteRecord(obj, shape, id); break;
                default: throw NotStorable(obj);
            }
        }

        // Messages are made apart from the methods that throw them, which stay small.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static ArgumentException NotStorable(object obj) => new($"{obj.GetType()} is not a record class of this file");

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static ArgumentException NullEntry(int index, Shape shape) => new($"entry {index} of a list of {shape.Element!.Name} is null");

        private Shape ShapeOf(Type type)
        {
            if (ReferenceEquals(type, _lastType)) return _lastShape!;
            Shape? shape = null;
            var shapes = _shapes;
            for (int i = 0; i < _shapeCount; i++)
                if (ReferenceEquals(shapes[i].Type, type))
                {
                    shape = shapes[i].Shape;
                    break;
                }
            if (shape == null)
            {
                shape = Shape.Of(type, _schema);
                if (_shapeCount == _shapes.Length) Array.Resize(ref _shapes, _shapes.Length * 2);
                _shapes[_shapeCount++] = (type, shape);
            }
            _lastType = type;
            _lastShape = shape;
            return shape;
        }

        private void WritePrimitiveArray(Array a, byte prim, int id)
        {
            var w = Sink;
            w.Byte(NrbfCodes.kArraySinglePrimitive);
            w.Int32(id);
            w.Int32(a.Length);
            w.Byte(prim);
            if (a is int[] ints) w.Int32s(ints);
            else if (a is bool[] bools) foreach (var v in bools) w.Bool(v);
            else foreach (var v in a) w.Primitive(v);
        }

        // The backing array of a list: enumeration values inline, records by reference, runs of
        // empty slots as null records.
        private void WriteItemsArray(Array a, Shape shape, int id, int size)
        {
            int lib = LibraryId();
            var w = Sink;
            var start = shape.ArrayStart is { } kept && kept.Lib == lib ? kept.Bytes : MakeArrayStart(shape, lib);
            w.WithIdAndLength(start, id, a.Length);
            if (shape.ElementEnum is { } e)
            {
                // Values are never missing: every slot is written, those past the count too.
                if (e.UnderlyingCode == NrbfCodes.kPrimitiveInt32)
                    WriteEnumValues(e, MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(a)), a.Length));
                else for (int i = 0; i < a.Length; i++) WriteEnumValue(e, e.ReadItem(a, i));
                return;
            }
            // An array of a class type is an array of objects.
            var items = shape.ElementIsClass ? Unsafe.As<object?[]>(a) : (object?[])a;
            // An entry takes at most five bytes: a reference, or its share of a run of empty slots.
            var room = w.Room(5 * items.Length);
            int at = 0, nulls = 0;
            Type? runType = null;
            Shape? runShape = null;
            for (int i = 0; i < items.Length; i++)
            {
                var item = items[i];
                if (item == null)
                {
                    // The reader takes no missing entries within a list's count; slots past it may be empty.
                    if (i < size) throw NullEntry(i, shape);
                    nulls++;
                    continue;
                }
                if (nulls > 0) at += Nulls(room[at..], ref nulls);
                var type = item.GetType();
                if (!ReferenceEquals(type, runType)) (runType, runShape) = (type, ShapeOf(type));
                room[at] = NrbfCodes.kMemberReference;
                BinaryPrimitives.WriteInt32LittleEndian(room[(at + 1)..], IdFor(item, enqueue: true, 0, runShape, out _));
                at += 5;
            }
            if (nulls > 0) at += Nulls(room[at..], ref nulls);
            w.Advance(at);
        }

        // The start of a list's backing array record, kept with room for its id and length (threads
        // that race keep equal ones).
        public static byte[] MakeArrayStart(Shape shape, int lib)
        {
            var t = new ByteSink(64);
            t.ArrayStart(NrbfCodes.kBinaryArray, 0, NrbfCodes.kArraySingle, 0, NrbfCodes.kTypeClass);
            t.Bytes(shape.ElementName);
            t.Int32(lib);
            var bytes = t.Written.ToArray();
            shape.ArrayStart = new KeptBytes(lib, bytes);
            return bytes;
        }

        // A run of empty slots as a null record; the bytes it took.
        private static int Nulls(Span<byte> to, ref int nulls)
        {
            int n = nulls;
            nulls = 0;
            if (n == 1)
            {
                to[0] = NrbfCodes.kObjectNull;
                return 1;
            }
            if (n < 256)
            {
                to[0] = NrbfCodes.kObjectNullMultiple256;
                to[1] = (byte)n;
                return 2;
            }
            to[0] = NrbfCodes.kObjectNullMultiple;
            BinaryPrimitives.WriteInt32LittleEndian(to[1..], n);
            return 5;
        }

        // The slots of an array of a 32-bit enumeration: after the first value of the class (which
        // may carry its metadata), each is a record of thirteen bytes that refers to it.
        private void WriteEnumValues(EnumFacts e, ReadOnlySpan<int> values)
        {
            int k = 0;
            if (values.Length > 0 && !TryGetMetadata(e.MetaKey, out _)) WriteEnumValue(e, values[k++]);
            if (k == values.Length) return;
            TryGetMetadata(e.MetaKey, out int metaId);
            var room = Sink.Room(13 * (values.Length - k));
            int at = 0;
            for (; k < values.Length; k++)
            {
                int v = values[k];
                if (!e.IsDefined(v)) WriteEnumRecord(e, v); // throws
                var r = room.Slice(at, 13);
                r[0] = NrbfCodes.kClassWithId;
                BinaryPrimitives.WriteInt32LittleEndian(r[1..], -_nextId++);
                BinaryPrimitives.WriteInt32LittleEndian(r[5..], metaId);
                BinaryPrimitives.WriteInt32LittleEndian(r[9..], v);
                at += 13;
            }
            Sink.Advance(at);
        }

        private void WriteList(object list, Shape shape, int id)
        {
            var elementType = shape.Element!;
            if (!shape.ElementStorable) throw new ArgumentException($"a list of {elementType} cannot be stored");
            Array items;
            int size, version;
            Shape? itemsShape = null;
            var parts = shape.Parts?.Invoke(list) ?? default;
            if (parts.Items is { } own && ReferenceEquals(own.GetType(), shape.ItemsType) && parts.Size <= own.Length)
            {
                (items, size, version) = (own, parts.Size, parts.Version);
                // The platform's own backing array, of the list's element type: its shape is known.
                itemsShape = shape.ItemsShape ??= Shape.Of(shape.ItemsType, _schema);
            }
            else (items, size, version) = ListParts.Get((IList)list, elementType, shape.Items, shape.Version);
            var w = Sink;
            if (TryGetMetadata(shape.MetaKey, out int metaId)) w.CodeAndInt32s(NrbfCodes.kClassWithId, id, metaId);
            else
            {
                int lib = LibraryId();
                AddMetadata(shape.MetaKey, id);
                var body = KeptHeader(shape.MetaKey, lib) ?? KeepHeader(shape.MetaKey, lib, ListHeader(shape, lib));
                w.WithId(body, id);
            }
            int itemsId = IdFor(items, enqueue: true, size, itemsShape, out bool isNew);
            if (!isNew) _sharedSizes[items] = Math.Max(size, _sharedSizes.GetValueOrDefault(items));
            w.CodeAndInt32s(NrbfCodes.kMemberReference, itemsId, size, version);
        }

        private void WriteRecord(object obj, Shape shape, int id)
        {
            var layout = shape.Layout!;
            if (!WriteClassWithId(shape.MetaKey, id)) WriteRecordHeader(layout, shape.MetaKey, id);
            if (id == _rootId)
            {
                if (RootOffsets.Length != layout.Fields.Count) RootOffsets = new int[layout.Fields.Count];
                // Compiled when a class is first written as a root (threads that race make the same one).
                (shape.WriteRootMembers ??= CompileMembers(layout, noteOffsets: true))(this, obj);
            }
            else shape.WriteMembers!(this, obj);
        }

        /// <summary>
        /// Writes a record's member values in one call, compiled once per class: primitives straight
        /// from their fields, enumeration values inline, references and strings through
        /// <see cref="WriteReferenceMember"/> and <see cref="WriteStringMember"/>;
        /// for the root, where each member begins goes to <see cref="RootOffsets"/>.
        /// </summary>
        public static Action<GraphWriter, object> CompileMembers(RecordLayout layout, bool noteOffsets)
        {
            var w = Expression.Parameter(typeof(GraphWriter), "w");
            var o = Expression.Parameter(typeof(object), "o");
            var typed = Expression.Variable(layout.Type, "t");
            var sink = Expression.Variable(typeof(ByteSink), "sink");
            var body = new List<Expression>
            {
                Expression.Assign(typed, Expression.Convert(o, layout.Type)),
                Expression.Assign(sink, Expression.Field(w, nameof(Sink))),
            };
            const BindingFlags kOwn = BindingFlags.Instance | BindingFlags.NonPublic;
            var writeEnum = typeof(GraphWriter).GetMethod(nameof(WriteEnumValue), kOwn)!;
            var writeReference = typeof(GraphWriter).GetMethod(nameof(WriteReferenceMember), kOwn)!;
            var writeOfShape = typeof(GraphWriter).GetMethod(nameof(WriteReferenceOfShape), kOwn)!;
            var writeString = typeof(GraphWriter).GetMethod(nameof(WriteStringMember), kOwn)!;
            var offsets = Expression.Field(w, nameof(RootOffsets));
            var length = Expression.Property(sink, nameof(ByteSink.Length));
            var at = Expression.Variable(typeof(int), "at");
            var fields = layout.Fields;
            static bool IsInt32(FieldLayout f) => f.Kind == FieldKind.Primitive && f.Field.FieldType == typeof(int);
            for (int i = 0; i < fields.Count; i++)
            {
                var f = fields[i];
                // Up to four 32-bit members in a row go in one write.
                int run = 0;
                while (run < 4 && i + run < fields.Count && IsInt32(fields[i + run])) run++;
                if (run > 1)
                {
                    if (noteOffsets)
                    {
                        body.Add(Expression.Assign(at, length));
                        for (int k = 0; k < run; k++)
                            body.Add(Expression.Assign(Expression.ArrayAccess(offsets, Expression.Constant(i + k)), Expression.Add(at, Expression.Constant(4 * k))));
                    }
                    var values = Enumerable.Range(i, run).Select(k => (Expression)Expression.Field(typed, fields[k].Field)).ToArray();
                    body.Add(Expression.Call(sink, typeof(ByteSink).GetMethod(nameof(ByteSink.Int32s), Enumerable.Repeat(typeof(int), run).ToArray())!, values));
                    i += run - 1;
                    continue;
                }
                if (noteOffsets) body.Add(Expression.Assign(Expression.ArrayAccess(offsets, Expression.Constant(i)), length));
                var read = Expression.Field(typed, f.Field);
                body.Add(f.Kind switch
                {
                    FieldKind.Primitive => Expression.Call(sink, ByteSink.WriterOf(f.Field.FieldType), read),
                    FieldKind.Enum => Expression.Call(w, writeEnum, Expression.Constant(EnumFacts.Of(f.Field.FieldType)),
                        Expression.Convert(Expression.Convert(read, Enum.GetUnderlyingType(f.Field.FieldType)), typeof(long))),
                    FieldKind.String => Expression.Call(w, writeString, read, Expression.Constant(f)),
                    _ => Expression.Condition(Expression.TypeEqual(read, f.Field.FieldType),
                        Expression.Call(w, writeOfShape, Expression.Convert(read, typeof(object)), Expression.Constant(new ShapeCell(f.Field.FieldType))),
                        Expression.Call(w, writeReference, Expression.Convert(read, typeof(object)), Expression.Constant(f))),
                });
            }
            return Expression.Lambda<Action<GraphWriter, object>>(Expression.Block([typed, sink, at], body), w, o).Compile();
        }

        /// <summary>A class record that refers to metadata already written; false when there is none yet.</summary>
        private bool WriteClassWithId(int metaKey, int id)
        {
            if (!TryGetMetadata(metaKey, out int metaId)) return false;
            Sink.CodeAndInt32s(NrbfCodes.kClassWithId, id, metaId);
            return true;
        }

        // A class record with its metadata, the first time a class is written.
        private void WriteRecordHeader(RecordLayout layout, int metaKey, int id)
        {
            int lib = LibraryId();
            AddMetadata(metaKey, id);
            var body = KeptHeader(metaKey, lib) ?? KeepHeader(metaKey, lib, RecordHeader(layout, lib));
            Sink.WithId(body, id);
        }

        // The class record that carries a list class's metadata, with room for its id.
        public static ByteSink ListHeader(Shape shape, int lib)
        {
            var t = new ByteSink(256);
            t.Byte(NrbfCodes.kSystemClassWithMembersAndTypes);
            t.Int32(0);
            t.Bytes(shape.ListName);
            t.Int32(3);
            t.Bytes(kItems);
            t.Bytes(kSize);
            t.Bytes(kVersion);
            t.Byte(NrbfCodes.kTypeClass);
            t.Byte(NrbfCodes.kTypePrimitive);
            t.Byte(NrbfCodes.kTypePrimitive);
            t.Bytes(shape.ListArrayName);
            t.Int32(lib);
            t.Byte(NrbfCodes.kPrimitiveInt32);
            t.Byte(NrbfCodes.kPrimitiveInt32);
            return t;
        }

        // The class record that carries a record class's metadata, with room for its id.
        public static ByteSink RecordHeader(RecordLayout layout, int lib)
        {
            var t = new ByteSink(1024);
            t.Byte(NrbfCodes.kClassWithMembersAndTypes);
            t.Int32(0);
            t.Bytes(layout.EncodedStreamName);
            var fields = layout.Fields;
            t.Int32(fields.Count);
            foreach (var f in fields) t.Bytes(f.EncodedName);
            foreach (var f in fields) t.Byte(MemberType(f));
            foreach (var f in fields)
            {
                switch (f.Kind)
                {
                    case FieldKind.Primitive:
                    case FieldKind.PrimitiveArray:
                        t.Byte(f.PrimitiveCode);
                        break;
                    case FieldKind.EnumList:
                    case FieldKind.RecordList:
                        t.Bytes(f.EncodedTypeName);
                        break;
                    case FieldKind.Enum:
                    case FieldKind.Record:
                        t.Bytes(f.EncodedTypeName);
                        t.Int32(lib); // the library is written by now: its id stays
                        break;
                }
            }
            t.Int32(lib);
            return t;
        }

        // The class record that carries an enumeration's metadata (its one member "value__"), with room for its id.
        public static ByteSink EnumHeader(EnumFacts e, NrbfSchema schema, int lib)
        {
            var t = new ByteSink(128);
            t.Byte(NrbfCodes.kClassWithMembersAndTypes);
            t.Int32(0);
            t.Bytes(e.EncodedName(schema));
            t.Int32(1);
            t.Bytes(kValue);
            t.Byte(NrbfCodes.kTypePrimitive);
            t.Byte(e.UnderlyingCode);
            t.Int32(lib);
            return t;
        }

        private static byte MemberType(FieldLayout f) => f.Kind switch
        {
            FieldKind.Primitive => NrbfCodes.kTypePrimitive,
            FieldKind.String => NrbfCodes.kTypeString,
            FieldKind.PrimitiveArray => NrbfCodes.kTypePrimitiveArray,
            FieldKind.EnumList or FieldKind.RecordList => NrbfCodes.kTypeSystemClass,
            _ => NrbfCodes.kTypeClass,
        };

        // A member that refers to an object (an array, a list or a record), or is null where allowed.
        private void WriteReferenceMember(object? value, FieldLayout f)
        {
            if (value != null) WriteReference(value);
            else WriteNullMember(f);
        }

        private void WriteStringMember(string? value, FieldLayout f)
        {
            if (value != null) WriteString(value);
            else WriteNullMember(f);
        }

        private void WriteNullMember(FieldLayout f)
        {
            if (!f.AllowsNull) throw new ArgumentException($"{f.Field.DeclaringType!.Name}.{f.Name} is null");
            Sink.Byte(NrbfCodes.kObjectNull);
        }

        private void WriteReference(object value, Shape? shape = null)
        {
            int id = IdFor(value, enqueue: true, 0, shape, out _);
            Sink.CodeAndInt32(NrbfCodes.kMemberReference, id);
        }

        // A member whose value is of exactly the member's own type: its shape is the member's.
        private void WriteReferenceOfShape(object value, ShapeCell cell) =>
            WriteReference(value, cell.Shape ??= Shape.Of(cell.Type, _schema));

        private void WriteString(string s)
        {
            int id = IdFor(s, enqueue: false, 0, null, out bool isNew);
            if (!isNew)
            {
                Sink.Byte(NrbfCodes.kMemberReference);
                Sink.Int32(id);
                return;
            }
            Sink.Byte(NrbfCodes.kObjectString);
            Sink.Int32(id);
            Sink.String(s);
        }

        // Mostly a 32-bit value of a class whose metadata the stream already holds: one short record.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void WriteEnumValue(EnumFacts e, long value)
        {
            if (e.UnderlyingCode == NrbfCodes.kPrimitiveInt32 && e.IsDefined(value) && TryGetMetadata(e.MetaKey, out int metaId))
                Sink.CodeAndInt32s(NrbfCodes.kClassWithId, -_nextId++, metaId, (int)value);
            else WriteEnumRecord(e, value);
        }

        private void WriteEnumRecord(EnumFacts e, long value)
        {
            if (!e.IsDefined(value)) throw new ArgumentException($"{Enum.ToObject(e.Type, value)} is not a {e.Type.Name}");
            int id = -_nextId++;
            if (!WriteClassWithId(e.MetaKey, id))
            {
                int lib = LibraryId();
                AddMetadata(e.MetaKey, id);
                var body = KeptHeader(e.MetaKey, lib) ?? KeepHeader(e.MetaKey, lib, EnumHeader(e, _schema, lib));
                Sink.WithId(body, id);
            }
            Sink.Integral(value, e.UnderlyingCode);
        }
    }

    /// <summary>An enumeration's defined values and underlying type, looked up once per type.</summary>
    private sealed class EnumFacts
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, EnumFacts> Known = new();
        private static int _metaKeys;

        /// <summary>A number of its own for a type whose class metadata a stream writes once (see the writer's table).</summary>
        public static int NewMetaKey() => Interlocked.Increment(ref _metaKeys) - 1;

        public readonly int MetaKey = NewMetaKey();

        // The defined values of a small enumeration from 0 up, looked up by index.
        private readonly bool[]? _definedTable;

        private EnumFacts(Type t)
        {
            Type = t;
            var underlying = Enum.GetUnderlyingType(t);
            UnderlyingCode = NrbfCodes.PrimitiveCode(underlying);
            foreach (var v in Enum.GetValuesAsUnderlyingType(t)) Defined.Add(v is ulong u ? unchecked((long)u) : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
            if (Defined.Count > 0 && Defined.Min() >= 0 && Defined.Max() < 1024)
            {
                _definedTable = new bool[Defined.Max() + 1];
                foreach (var v in Defined) _definedTable[v] = true;
            }
            var a = System.Linq.Expressions.Expression.Parameter(typeof(Array), "a");
            var i = System.Linq.Expressions.Expression.Parameter(typeof(int), "i");
            var item = System.Linq.Expressions.Expression.ArrayIndex(System.Linq.Expressions.Expression.Convert(a, t.MakeArrayType()), i);
            var widened = System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.Convert(item, underlying), typeof(long));
            ReadItem = System.Linq.Expressions.Expression.Lambda<Func<Array, int, long>>(widened, a, i).Compile();
        }

        public Type Type { get; }
        public HashSet<long> Defined { get; } = new();

        public bool IsDefined(long v) => _definedTable != null ? (ulong)v < (ulong)_definedTable.Length && _definedTable[v] : Defined.Contains(v);
        public byte UnderlyingCode { get; }

        /// <summary>Item i of an array of this enumeration, widened to 64 bits.</summary>
        public Func<Array, int, long> ReadItem { get; }

        private sealed record Named(NrbfSchema Schema, byte[] Name);

        private Named? _named; // replaced whole, so threads writing for different schemas never mix the two

        /// <summary>The enumeration's stream name in <paramref name="schema"/>, encoded (kept for the last schema asked).</summary>
        public byte[] EncodedName(NrbfSchema schema)
        {
            var n = _named;
            if (n == null || !ReferenceEquals(n.Schema, schema)) _named = n = new Named(schema, ByteSink.Encode(schema.NameOf(Type)));
            return n.Name;
        }

        public static EnumFacts Of(Type t) => Known.GetOrAdd(t, static t => new EnumFacts(t));
    }
}
