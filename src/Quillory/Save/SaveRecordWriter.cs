using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillory.Engine.Storage.Nrbf;

namespace Quillory;

/// <summary>
/// Writes a game record's stream straight from its fields when the record has the shape play gives
/// it: every list and array its own, no record listed twice, no empty entry within a list's count,
/// every value one its type defines. The stream is byte for byte the one the general writer
/// (<see cref="NrbfWriter"/>) lays out for the same record, ids and all; that writer works out the
/// ids, classes and shared objects of any graph, which costs most of a turn's save, while here the
/// order of the objects follows from the record's own layout. A record of any other shape is
/// refused and left to the general writer.
/// </summary>
/// <remarks>
/// The ids follow the general writer's numbering for a graph without shared objects: the root is
/// object 1 and its class names the library (2); the root's lists and seeds get 3 to 11 in member
/// order, their backing arrays the next eight ids in the same order; then the arrays are written,
/// each enumeration value spending a (negative) id, each record entry taking the next id; then the
/// records in that order, and last the records' side arrays. A class's metadata goes with its first
/// object; later objects refer to that object's id.
/// </remarks>
internal sealed class SaveRecordWriter
{
    private const int kLibraryId = 2;
    private const int kFirstListId = 3;

    // The classes whose metadata a stream writes once, by index.
    private const int kRoot = 0, kSkillList = 1, kPassiveList = 2, kWallList = 3, kSpaceList = 4, kLivingList = 5,
        kStaticList = 6, kSpawnList = 7, kWall = 8, kSpace = 9, kLiving = 10, kStatic = 11, kSpawn = 12,
        kSkillType = 13, kPassiveType = 14, kDirection = 15, kSpaceType = 16, kPieceType = 17, kEnemyType = 18, kClasses = 19;

    // Array starts (written whole every time, id and length put in).
    private const int kSkillArray = 0, kPassiveArray = 1, kWallArray = 2, kSpaceArray = 3, kLivingArray = 4,
        kStaticArray = 5, kSpawnArray = 6, kArrays = 7;

    /// <summary>What every stream of the save schema shares: the library record and each class's first record.</summary>
    private sealed class Templates
    {
        public readonly byte[] Library;
        public readonly byte[][] Classes = new byte[kClasses][];
        public readonly byte[][] Arrays = new byte[kArrays][];
        // The values each enumeration defines, by value (all are 32-bit, from 0 up).
        public readonly bool[][] Defined = new bool[kClasses][];
        public readonly int MetadataBytes;

        public Templates(NrbfSchema schema)
        {
            Library = NrbfWriter.LibraryRecord(schema, kLibraryId);
            var classes = new (int Index, Type Type)[]
            {
                (kRoot, typeof(GameSaveState)), (kSkillList, typeof(List<SkillType>)), (kPassiveList, typeof(List<PassiveType>)),
                (kWallList, typeof(List<GridWall>)), (kSpaceList, typeof(List<GridSpaceSave>)), (kLivingList, typeof(List<LivingGridPieceSave>)),
                (kStaticList, typeof(List<StaticGridPieceSave>)), (kSpawnList, typeof(List<SpawnIndicatorSave>)),
                (kWall, typeof(GridWall)), (kSpace, typeof(GridSpaceSave)), (kLiving, typeof(LivingGridPieceSave)),
                (kStatic, typeof(StaticGridPieceSave)), (kSpawn, typeof(SpawnIndicatorSave)),
                (kSkillType, typeof(SkillType)), (kPassiveType, typeof(PassiveType)), (kDirection, typeof(Direction)),
                (kSpaceType, typeof(GridSpaceType)), (kPieceType, typeof(GridPieceType)), (kEnemyType, typeof(EnemyType)),
            };
            int bytes = Library.Length;
            foreach (var (index, type) in classes)
            {
                Classes[index] = NrbfWriter.ClassRecordStart(schema, type, kLibraryId);
                bytes += Classes[index].Length;
                if (!type.IsEnum) continue;
                if (System.Enum.GetUnderlyingType(type) != typeof(int)) throw new InvalidOperationException($"{type.Name} is not stored as 32 bits");
                var values = (int[])System.Enum.GetValuesAsUnderlyingType(type);
                if (values.Min() < 0 || values.Max() > 1024) throw new InvalidOperationException($"{type.Name} has values out of the table's range");
                Defined[index] = new bool[values.Max() + 1];
                foreach (int v in values) Defined[index][v] = true;
            }
            var arrays = new (int Index, Type Type)[]
            {
                (kSkillArray, typeof(SkillType[])), (kPassiveArray, typeof(PassiveType[])), (kWallArray, typeof(GridWall[])),
                (kSpaceArray, typeof(GridSpaceSave[])), (kLivingArray, typeof(LivingGridPieceSave[])),
                (kStaticArray, typeof(StaticGridPieceSave[])), (kSpawnArray, typeof(SpawnIndicatorSave[])),
            };
            foreach (var (index, type) in arrays)
            {
                Arrays[index] = NrbfWriter.ClassRecordStart(schema, type, kLibraryId);
                bytes += 8 * Arrays[index].Length; // at most eight lists' arrays
            }
            MetadataBytes = bytes;
        }
    }

    private static Templates? _templates;
    private static bool? _usable;

    [ThreadStatic] private static SaveRecordWriter? _perThread;

    /// <summary>
    /// Writes the stream of <paramref name="s"/> from the start of <paramref name="buffer"/> (replaced
    /// by a larger one when too small): its length and where the play time's four bytes are. False,
    /// with the buffer's contents undefined, when the record is not of the shape this writer handles.
    /// </summary>
    public static bool TryWrite(GameSaveState s, ref byte[] buffer, out int length, out int playTimeAt)
    {
        length = playTimeAt = 0;
        if (!IsUsable()) return false;
        return (_perThread ??= new SaveRecordWriter(_templates!)).Write(s, ref buffer, out length, out playTimeAt);
    }

    /// <summary>
    /// Whether the streams written here are the general writer's: checked once against it on a
    /// record with every kind of member, so a record class changed in a way this writer does not
    /// follow (a member added, renamed or moved) leaves every stream to the general writer.
    /// </summary>
    internal static bool IsUsable()
    {
        if (_usable is { } known) return known;
        bool usable;
        try
        {
            var templates = new Templates(SaveFiles.Schema);
            var sample = SaveLoop.BuildRecord(7);
            var buffer = Array.Empty<byte>();
            usable = new SaveRecordWriter(templates).Write(sample, ref buffer, out int length, out _)
                && buffer.AsSpan(0, length).SequenceEqual(NrbfWriter.Write(sample, SaveFiles.Schema));
            _templates = templates;
        }
        catch (InvalidOperationException)
        {
            usable = false;
        }
        _usable = usable;
        return usable;
    }

    private readonly Templates _t;
    private readonly int[] _meta = new int[kClasses];
    private byte[] _buf = [];
    private int _at;
    private int _next;
    // The side arrays of the stream's pieces, with their ids.
    private bool[]?[] _sides = new bool[16][];
    private int[] _sideIds = new int[16];
    private int _sideCount;

    private SaveRecordWriter(Templates t) => _t = t;

    private bool Write(GameSaveState s, ref byte[] buffer, out int length, out int playTimeAt)
    {
        length = playTimeAt = 0;
        var skills = s.PlayerSkills;
        var passives = s.PlayerPassives;
        var seeds = s.LevelUpSeeds;
        var walls = s.Walls;
        var spaces = s.SpecialSpaces;
        var players = s.Players;
        var enemies = s.Enemies;
        var pickups = s.Pickups;
        var spawns = s.EnemySpawns;
        if (!ReferenceEquals(s.GetType(), typeof(GameSaveState)) || skills?.GetType() != typeof(List<SkillType>)
            || passives?.GetType() != typeof(List<PassiveType>) || seeds == null || walls?.GetType() != typeof(List<GridWall>)
            || spaces?.GetType() != typeof(List<GridSpaceSave>) || players?.GetType() != typeof(List<LivingGridPieceSave>)
            || enemies?.GetType() != typeof(List<LivingGridPieceSave>) || pickups?.GetType() != typeof(List<StaticGridPieceSave>)
            || spawns?.GetType() != typeof(List<SpawnIndicatorSave>) || ReferenceEquals(players, enemies))
            return false;
        var skillItems = Parts<SkillType>.Items(skills);
        var passiveItems = Parts<PassiveType>.Items(passives);
        var wallItems = Parts<GridWall>.Items(walls);
        var spaceItems = Parts<GridSpaceSave>.Items(spaces);
        var playerItems = Parts<LivingGridPieceSave>.Items(players);
        var enemyItems = Parts<LivingGridPieceSave>.Items(enemies);
        var pickupItems = Parts<StaticGridPieceSave>.Items(pickups);
        var spawnItems = Parts<SpawnIndicatorSave>.Items(spawns);
        // Two lists of pieces on one backing array (both emptied to the platform's empty array) share an object.
        if (ReferenceEquals(playerItems, enemyItems)) return false;

        _buf = buffer;
        _at = 0;
        Array.Clear(_meta);
        _sideCount = 0;
        int records = wallItems.Length + spaceItems.Length + playerItems.Length + enemyItems.Length + pickupItems.Length + spawnItems.Length;
        // Every class's first record, the root's members, the seeds, each enumeration value and
        // array slot, and each record with its members (a piece's side array is counted apart).
        Ensure(_t.MetadataBytes + 512 + 4 * seeds.Length + 13 * (skillItems.Length + passiveItems.Length) + 96 * records);
        playTimeAt = Root(s);
        // The lists' backing arrays take the ids after the lists.
        int items = _next;
        _next += 8;
        Lists(s, items);
        // Each value spends an id; the records take the ids after the values'.
        bool written = EnumArray(kSkillArray, items, kSkillType, MemoryMarshal.Cast<SkillType, int>(skillItems))
            && EnumArray(kPassiveArray, items + 1, kPassiveType, MemoryMarshal.Cast<PassiveType, int>(passiveItems));
        int first = _next;
        written = written && RecordArray(kWallArray, items + 2, wallItems, walls.Count) && RecordArray(kSpaceArray, items + 3, spaceItems, spaces.Count)
            && RecordArray(kLivingArray, items + 4, playerItems, players.Count) && RecordArray(kLivingArray, items + 5, enemyItems, enemies.Count)
            && RecordArray(kStaticArray, items + 6, pickupItems, pickups.Count) && RecordArray(kSpawnArray, items + 7, spawnItems, spawns.Count)
            && Apart(playerItems, players.Count, enemyItems, enemies.Count)
            && Records(s, first);
        if (written)
        {
            Sides();
            Ensure(1);
            Byte(NrbfCodes.kMessageEnd);
            length = _at;
        }
        // The stream's objects are not kept alive here between streams.
        Array.Clear(_sides, 0, _sideCount);
        buffer = _buf;
        _buf = [];
        return written;
    }

    // The header and the root, whose class names the library first; where the play time is.
    private int Root(GameSaveState s)
    {
        Byte(NrbfCodes.kHeader);
        Int32(1);
        Int32(-1);
        Int32(1);
        Int32(0);
        _next = kLibraryId + 1;
        Bytes(_t.Library);
        Class(kRoot, 1);
        Int64(s.Score);
        Int32(s.PlayerLevel);
        Int32(s.NumSouls);
        Reference(kFirstListId);
        Reference(kFirstListId + 1);
        Bool(s.WasInTut);
        Int32(s.NextBossLevel);
        Int32(s.NextGremlinLevel);
        Reference(kFirstListId + 2);
        Int32(s.EnvironmentSeed);
        Int32(s.BaseDifficultyValue);
        Int32(s.NumTurns);
        Int32(s.NumTurnsPostWin);
        Int32(s.TurnsUntilEnemySpawn);
        Int32(s.NumEnemySpawnsDetermined);
        Int32(s.TurnsWithoutPlayerMoving);
        Int32(s.TurnsOnCurrentMap);
        Int32(s.TurnsOnCurrentLevel);
        Int32(s.NumEnemiesKilled);
        Int32(s.NumPickupsCollected);
        Int32(s.HighestPickupValue);
        Int32(s.NumUndoes);
        int playTimeAt = _at;
        Single(s.PlayTime);
        for (int k = 3; k < 9; k++) Reference(kFirstListId + k);
        _next = kFirstListId + 9;
        return playTimeAt;
    }

    // The lists, each referring to its backing array, and the seeds between them.
    private void Lists(GameSaveState s, int items)
    {
        List(kSkillList, kFirstListId, items, s.PlayerSkills.Count, Parts<SkillType>.Version(s.PlayerSkills));
        List(kPassiveList, kFirstListId + 1, items + 1, s.PlayerPassives.Count, Parts<PassiveType>.Version(s.PlayerPassives));
        var seeds = s.LevelUpSeeds;
        Byte(NrbfCodes.kArraySinglePrimitive);
        Int32(kFirstListId + 2);
        Int32(seeds.Length);
        Byte(NrbfCodes.kPrimitiveInt32);
        MemoryMarshal.AsBytes(seeds.AsSpan()).CopyTo(_buf.AsSpan(_at));
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < seeds.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_at + 4 * i), seeds[i]);
        _at += 4 * seeds.Length;
        List(kWallList, kFirstListId + 3, items + 2, s.Walls.Count, Parts<GridWall>.Version(s.Walls));
        List(kSpaceList, kFirstListId + 4, items + 3, s.SpecialSpaces.Count, Parts<GridSpaceSave>.Version(s.SpecialSpaces));
        List(kLivingList, kFirstListId + 5, items + 4, s.Players.Count, Parts<LivingGridPieceSave>.Version(s.Players));
        List(kLivingList, kFirstListId + 6, items + 5, s.Enemies.Count, Parts<LivingGridPieceSave>.Version(s.Enemies));
        List(kStaticList, kFirstListId + 7, items + 6, s.Pickups.Count, Parts<StaticGridPieceSave>.Version(s.Pickups));
        List(kSpawnList, kFirstListId + 8, items + 7, s.EnemySpawns.Count, Parts<SpawnIndicatorSave>.Version(s.EnemySpawns));
    }

    // No piece is both a player and an enemy.
    private static bool Apart(LivingGridPieceSave?[] a, int na, LivingGridPieceSave?[] b, int nb)
    {
        for (int i = 0; i < na; i++)
            for (int j = 0; j < nb; j++)
                if (ReferenceEquals(a[i], b[j])) return false;
        return true;
    }

    // The records, in the order their ids were given from <paramref name="id"/> on.
    private bool Records(GameSaveState s, int id)
    {
        var walls = Parts<GridWall>.Items(s.Walls);
        for (int i = 0, n = s.Walls.Count; i < n; i++)
        {
            var w = walls[i];
            Class(kWall, id++);
            Int32(w.CoordX);
            Int32(w.CoordY);
            if (!Enum(kDirection, (int)w.FacingDir)) return false;
        }
        var spaces = Parts<GridSpaceSave>.Items(s.SpecialSpaces);
        for (int i = 0, n = s.SpecialSpaces.Count; i < n; i++)
        {
            var sp = spaces[i];
            Class(kSpace, id++);
            Int32(sp.X);
            Int32(sp.Y);
            if (!Enum(kSpaceType, (int)sp.SpaceType)) return false;
        }
        var players = Parts<LivingGridPieceSave>.Items(s.Players);
        for (int i = 0, n = s.Players.Count; i < n; i++)
            if (!Living(players[i], id++)) return false;
        var enemies = Parts<LivingGridPieceSave>.Items(s.Enemies);
        for (int i = 0, n = s.Enemies.Count; i < n; i++)
            if (!Living(enemies[i], id++)) return false;
        var pickups = Parts<StaticGridPieceSave>.Items(s.Pickups);
        for (int i = 0, n = s.Pickups.Count; i < n; i++)
        {
            var p = pickups[i];
            Class(kStatic, id++);
            Int32(p.X);
            Int32(p.Y);
            Int32(p.Value);
            if (!Enum(kPieceType, (int)p.PieceType)) return false;
        }
        var spawns = Parts<SpawnIndicatorSave>.Items(s.EnemySpawns);
        for (int i = 0, n = s.EnemySpawns.Count; i < n; i++)
        {
            var sp = spawns[i];
            Class(kSpawn, id++);
            Int32(sp.X);
            Int32(sp.Y);
            if (!Enum(kEnemyType, (int)sp.PendingEnemyType)) return false;
            Int32(sp.TurnsRemaining);
            Bool(sp.WasBlocked);
        }
        return true;
    }

    // The pieces' side arrays, in the order met.
    private void Sides()
    {
        for (int k = 0; k < _sideCount; k++)
        {
            var sides = _sides[k]!;
            Ensure(10 + sides.Length);
            Byte(NrbfCodes.kArraySinglePrimitive);
            Int32(_sideIds[k]);
            Int32(sides.Length);
            Byte(NrbfCodes.kPrimitiveBoolean);
            foreach (bool b in sides) Bool(b);
        }
    }

    private void List(int cls, int id, int itemsId, int count, int version)
    {
        Class(cls, id);
        Byte(NrbfCodes.kMemberReference);
        Int32(itemsId);
        Int32(count);
        Int32(version);
    }

    // Every slot of a value list's array is written, those past the count too.
    private bool EnumArray(int array, int id, int cls, ReadOnlySpan<int> values)
    {
        ArrayStart(array, id, values.Length);
        foreach (int v in values)
            if (!Enum(cls, v)) return false;
        return true;
    }

    // A list's backing array of records: each entry within the count a distinct record of exactly
    // the list's class (a record listed twice is written once, by the general writer), empty slots
    // past it.
    private bool RecordArray<T>(int array, int id, T?[] items, int count) where T : class
    {
        ArrayStart(array, id, items.Length);
        if (count > items.Length) return false;
        for (int i = 0; i < count; i++)
        {
            var item = items[i];
            if (item == null || !ReferenceEquals(item.GetType(), typeof(T))) return false;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(items[j], item)) return false;
            Reference(_next++);
        }
        for (int i = count; i < items.Length; i++)
            if (items[i] != null) return false;
        int nulls = items.Length - count;
        if (nulls > 0) Nulls(ref nulls);
        return true;
    }

    private bool Living(LivingGridPieceSave l, int id)
    {
        var sides = l.IsSideShielded;
        if (sides == null) return false;
        for (int k = 0; k < _sideCount; k++)
            if (ReferenceEquals(_sides[k], sides)) return false;
        Class(kLiving, id);
        Int32(l.Attack);
        Int32(l.Health);
        Int32(l.HealthMax);
        if (!Enum(kDirection, (int)l.PendingMoveDir) || !Enum(kEnemyType, (int)l.MyEnemyType)) return false;
        if (_sideCount == _sides.Length)
        {
            Array.Resize(ref _sides, _sides.Length * 2);
            Array.Resize(ref _sideIds, _sides.Length);
        }
        _sides[_sideCount] = sides;
        _sideIds[_sideCount++] = _next;
        Reference(_next++);
        Int32(l.X);
        Int32(l.Y);
        Int32(l.Value);
        return Enum(kPieceType, (int)l.PieceType);
    }

    // An object's class record: the class's metadata with its first object, a reference to that object's after.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Class(int cls, int id)
    {
        int meta = _meta[cls];
        if (meta != 0)
        {
            Byte(NrbfCodes.kClassWithId);
            Int32(id);
            Int32(meta);
            return;
        }
        _meta[cls] = id;
        int at = _at;
        Bytes(_t.Classes[cls]);
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(at + 1, 4), id);
    }

    // An enumeration value inline: a record of its own with a negative id. False for a value the type does not define.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Enum(int cls, int value)
    {
        var defined = _t.Defined[cls];
        if ((uint)value >= (uint)defined.Length || !defined[value]) return false;
        Class(cls, -_next++);
        Int32(value);
        return true;
    }

    private void ArrayStart(int array, int id, int length)
    {
        var start = _t.Arrays[array];
        Ensure(start.Length + 13 * length);
        int at = _at;
        Bytes(start);
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(at + 1, 4), id);
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(at + 10, 4), length);
    }

    // A run of empty slots as one null record.
    private void Nulls(ref int nulls)
    {
        if (nulls == 1) Byte(NrbfCodes.kObjectNull);
        else if (nulls < 256)
        {
            Byte(NrbfCodes.kObjectNullMultiple256);
            Byte((byte)nulls);
        }
        else
        {
            Byte(NrbfCodes.kObjectNullMultiple);
            Int32(nulls);
        }
        nulls = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reference(int id)
    {
        Byte(NrbfCodes.kMemberReference);
        Int32(id);
    }

    private void Ensure(int n)
    {
        if (_buf.Length - _at < n) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _at + n + n / 4));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Byte(byte v) => _buf[_at++] = v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Bool(bool v) => _buf[_at++] = v ? (byte)1 : (byte)0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Int32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_at, 4), v);
        _at += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Int64(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_buf.AsSpan(_at, 8), v);
        _at += 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Single(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(_at, 4), v);
        _at += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Bytes(byte[] b)
    {
        b.CopyTo(_buf.AsSpan(_at, b.Length));
        _at += b.Length;
    }

    /// <summary>A list's backing array (its length the capacity) and change counter, which the stream carries.</summary>
    private static class Parts<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Items(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }
}
