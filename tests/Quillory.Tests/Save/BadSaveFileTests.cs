/*
 * Feeds damaged save and undo files to the real loader and checks the log line, the resulting
 * record and the cost in time and memory. BadFiles maps a case name to a function that builds its
 * bytes, by splicing an encoded sample, assembling a stream by hand or encoding an impossible
 * record. Each case runs once as the save and once as the undo. A last test adds random damage
 * from Mutate, and the loads of bad files go through LoadBounded, which holds the limits.
 */
using System.Diagnostics;
using Quillory.Engine.Device;
using Quillory.Engine.Mathx;
using Quillory.Engine.Storage.Nrbf;
using static Quillory.Tests.EngineLayer.Nrbf.NrbfBytes;

namespace Quillory.Tests.Save;

/// <summary>
/// Files that are not good saves: each is logged, and the game goes on with a fresh record (save)
/// or without an undo (undo file); loading never throws, hangs or balloons.
/// </summary>
public class BadSaveFileTests : SaveTestBase
{
    /// <summary>
    /// 64 shifted left by 20 is 67,108,864 bytes, or 64 MiB, counted over everything the load
    /// allocates.
    /// </summary>
    private const long kMaxLoadBytes = 64L << 20;
    private static readonly TimeSpan kMaxLoadTime = TimeSpan.FromSeconds(5);

    // The record the cases corrupt. Ids follow from the field order: the lists PlayerSkills 3 …
    // Walls 6 … EnemySpawns 11, then their arrays 12 … 19 (Walls' 14, Enemies' 17).
    private static GameSaveState Sample()
    {
        var s = SaveLoop.BuildRecord(3);
        s.Enemies = new List<LivingGridPieceSave>(); // capacity 0: the platform's shared empty array
        return s;
    }

    /// <summary>
    /// Encoded once and shared by the cases, which must therefore build new arrays and never write
    /// into this one.
    /// </summary>
    private static readonly byte[] Valid = SaveFiles.Encode(Sample());

    /// <summary>
    /// Only names are handed to the theories; the bytes are built inside the test, so a pattern
    /// that Find cannot locate affects its own case alone.
    /// </summary>
    public static TheoryData<string> Cases() => new(BadFiles.Keys);

    private static readonly Dictionary<string, Func<byte[]>> BadFiles = new()
    {
        ["empty file"] = () => [],
        ["text"] = () => "not a saved game at all"u8.ToArray(),
        ["header only"] = () => Valid[..17],
        ["cut in the middle"] = () => Valid[..(Valid.Length / 2)],
        ["no end record"] = () => Valid[..^1],
        ["root of another class"] = () => NrbfWriter.Write(new GridWall(1, 2, Direction.kUp),
            new NrbfSchema(SaveFiles.kLibraryName, typeof(GridWall), [])),
        ["root is a string"] = () => Concat(Header(), ObjectString(1, "GameSaveState"), End),
        ["class outside the allow-list"] = () => Concat(Header(), Library(2, "System"), ClassOfObjects(1, "System.Diagnostics.Process", 2), End),
        ["absurd array length"] = () => Splice(Valid, Find(Valid, [15, .. I32(5), .. I32(32), 8]) + 5, 4, I32(int.MaxValue)),
        ["absurd list capacity of nulls"] = () =>
        {
            // Enemies' backing array: id 17, empty; claim two billion slots, all null.
            int at = Find(Valid, [7, .. I32(17), 0, .. I32(1), .. I32(0)]);
            // The array's length follows the record type (1 byte), the id (4), the array kind (1)
            // and the rank (4), hence the offset of 10.
            var grown = Splice(Valid, at + 10, 4, I32(0x7FFFFFF0));
            // Skips the class name, which is one length byte and 19 characters, and then the
            // 4-byte library id, to reach the point where the elements would begin.
            int end = Find(grown, Str("LivingGridPieceSave"), at) + 20 + 4;
            // Record type 14 is a run of nulls with a 4-byte count. Five added bytes thus fill the
            // two billion claimed slots, and the stream agrees with itself.
            return Splice(grown, end, 0, [14, .. I32(0x7FFFFFF0)]);
        },
        ["list size beyond its array"] = () => PatchListSize(Valid, 1000),
        ["negative list size"] = () => PatchListSize(Valid, -1),
        ["absurd string length"] = () => Splice(Valid, Find(Valid, [12, .. I32(2)]) + 5, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x07),
        ["undefined enumeration value"] = () => Splice(Valid, Find(Valid, "value__") + 7 + 1 + 1 + 4, 4, I32(99)),
        ["missing member"] = () => Splice(Valid, Find(Valid, "FacingDir"), 9, "FacingDiX"u8.ToArray()),
        // PlayTime's type code (Single) just before the Walls list's class name: now an Int32 of the same size.
        ["member of another type"] = () => Splice(Valid, Find(Valid, [11, .. Str("System.Collections.Generic.List`1[[GridWall, Quillory]]")]), 1, 8),
        ["list that holds the root"] = () => Splice(Valid, Find(Valid, [9], Find(Valid, [7, .. I32(14)]) + 1) + 1, 4, I32(1)),
        ["member pointing at its own record"] = () => Splice(Valid, Find(Valid, [9, .. I32(6)]) + 1, 4, I32(1)),
        ["list whose entries are itself"] = () =>
        {
            // The search starts at the Walls list's own record, so that the reference replaced is
            // the one to its backing array. The list then names itself, id 6, as its array.
            int walls = Find(Valid, [4, .. I32(6)]);
            return Splice(Valid, Find(Valid, [9, .. I32(14)], walls) + 1, 4, I32(6));
        },
        ["reference to no record"] = () => Splice(Valid, Find(Valid, [9, .. I32(7)]) + 1, 4, I32(0x7FFFFF00)),
        ["missing list"] = () => Splice(Valid, Find(Valid, [9, .. I32(6)]), 5, 10),
        ["empty level-up seeds"] = () => SaveFiles.Encode(new GameSaveState { LevelUpSeeds = [] }),
        ["larger than any save"] = () => [.. Valid, .. new byte[5 << 20]],
        // Well-formed streams whose record no board can hold.
        ["a pickup filed as a player"] = () => Edited(s => s.Pickups[0].PieceType = GridPieceType.kPlayer),
        ["an enemy filed as a pickup"] = () => Edited(s => s.Enemies.Add(new LivingGridPieceSave { X = 3, Y = 3, Value = 1, PieceType = GridPieceType.kPickup, MyEnemyType = EnemyType.kBasic })),
        ["more pieces than spaces"] = () => Edited(s =>
        {
            // 1000 well-formed enemies, so that the fault lies in the record's content and not in
            // the stream.
            for (int i = 0; i < 1000; i++) s.Enemies.Add(new LivingGridPieceSave { X = 1, Y = 1, Value = 1, PieceType = GridPieceType.kEnemy, Health = 1, HealthMax = 1, MyEnemyType = EnemyType.kBasic });
        }),
        ["a pickup on the player's space"] = () => Edited(s => (s.Pickups[0].X, s.Pickups[0].Y) = (s.Players[0].X, s.Players[0].Y)),
        ["a piece off the board"] = () => Edited(s => s.Pickups[0].X = 5),
        ["a piece at a negative row"] = () => Edited(s => s.Players[0].Y = -1),
        ["a wall on the board's border"] = () => Edited(s => s.Walls.Add(new GridWall(4, 2, Direction.kRight))),
        ["a wall off the board"] = () => Edited(s => s.Walls.Add(new GridWall(2, 9, Direction.kUp))),
        ["the same wall twice"] = () => Edited(s => s.Walls.Add(new GridWall(s.Walls[0]))),
        ["a special space off the board"] = () => Edited(s => s.SpecialSpaces.Add(new GridSpaceSave(GridSpaceType.kPit, 7, 0))),
        ["a pickup worth more than the largest score"] = () => Edited(s => s.Pickups[0].Value = 63),
        ["an enemy of no kind"] = () => Edited(s => s.Enemies[0].MyEnemyType = EnemyType.kNum),
        ["negative health"] = () => Edited(s => s.Players[0].Health = -3),
        ["a level below the first"] = () => Edited(s => s.PlayerLevel = -1),
        ["a negative score"] = () => Edited(s => s.Score = -5),
        ["a play time that is not a number"] = () => Edited(s => s.PlayTime = float.NaN),
        ["more spawn indicators than spaces"] = () => Edited(s =>
        {
            // The board has 25 spaces, so 26 is one too many. The last, i = 25, wraps round to X
            // 0, Y 0, which keeps each indicator on the board.
            for (int i = 0; i < 26; i++) s.EnemySpawns.Add(new SpawnIndicatorSave { X = i % 5, Y = i / 5 % 5 });
        }),
        ["records nested a hundred thousand deep"] = () =>
        {
            var parts = new List<byte[]> { Header(), Library(2, "Quillory"), ClassOfObjects(1, "GameSaveState", 2, "x") };
            // Each record reuses the class layout of object 1 and is the value of the single
            // member of the record before it. Ids start at 3 because 1 and 2 are taken by the root
            // and the library. The null added after the loop closes the innermost member.
            for (int i = 0; i < 100_000; i++) parts.Add(ClassWithId(3 + i, 1));
            parts.Add([10]);
            parts.Add(End);
            return Concat([.. parts]);
        },
    };

    /// <summary>
    /// Builds a new record for each case, so an edit cannot leak into another. It does not use
    /// Sample, whose enemy list is empty, because some edits change Enemies[0]. The real encoder
    /// writes the result, which leaves the values as the only thing wrong.
    /// </summary>
    private static byte[] Edited(Action<GameSaveState> edit)
    {
        var s = SaveLoop.BuildRecord(3);
        edit(s);
        return SaveFiles.Encode(s);
    }

    // The Walls list's count: the list record (id 6) holds a reference to its array (id 14), then the count.
    private static byte[] PatchListSize(byte[] data, int size)
    {
        int list = Find(data, [4, .. I32(6)]);
        // The count comes right after the reference, which takes 5 bytes: the record type and a
        // 4-byte id.
        return Splice(data, Find(data, [9, .. I32(14)], list) + 5, 4, I32(size));
    }

    [Fact]
    public void The_sample_itself_loads()
    {
        // The control for the cases below: the undamaged bytes load, so a refusal there comes from
        // the damage.
        File.WriteAllBytes(SavePath, Valid);
        Assert.True(Mgr.LoadGame());
        RecordAssert.Equal(Sample(), Mgr.GameSave);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_save_file_gives_the_log_line_and_a_fresh_record(string name)
    {
        var bad = BadFiles[name]();
        File.WriteAllBytes(SavePath, bad);
        Assert.False(LoadBounded());
        var line = Assert.Single(Logged("Trouble loading save: "));
        Assert.True(line.Length > "Trouble loading save: ".Length, "the reason is given");
        AssertFresh(Mgr.GameSave);
        var aside = Assert.Single(KeptAside("save.mossel"));
        // The rejected file is moved, not copied: its bytes are found under the other name and the
        // save path is free.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SavePath));

        Mgr.SaveGame();
        Assert.True(Mgr.LoadGame(), "the next save is a good one");
        // Saving again must leave the file that was set aside as it was.
        Assert.Equal(bad, File.ReadAllBytes(aside));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_undo_file_gives_the_log_line_and_no_snapshot(string name)
    {
        // A good save stands beside the bad undo, so the load as a whole must succeed and only the
        // undo be given up.
        File.WriteAllBytes(SavePath, Valid);
        File.WriteAllBytes(UndoPath, BadFiles[name]());
        Assert.True(LoadBounded());
        Assert.Single(Logged("Trouble loading undo: "));
        Assert.Empty(Logged("Trouble loading save: "));
        Assert.Null(SaveMgr.UndoSave);
        RecordAssert.Equal(Sample(), Mgr.GameSave);
    }

    [Fact]
    public void Mutated_and_truncated_saves_never_throw_hang_or_balloon()
    {
        var rich = SaveFiles.Encode(SaveLoop.BuildRecord(17));
        // The undo comes from the record one step before the save. An undo holding the save's own
        // state would be dropped, which would blur what the loop checks.
        var richUndo = SaveFiles.Encode(SaveLoop.BuildRecord(16));
        // A fixed seed makes the 600 rounds the same on each run, so a failure can be repeated.
        var rnd = new RandomGen(20261223);
        int failed = 0;
        for (int i = 0; i < 600; i++)
        {
            foreach (var aside in KeptAside("save.mossel").Concat(KeptAside("undo.mossel"))) File.Delete(aside);
            File.WriteAllBytes(SavePath, Mutate(rich, rnd));
            File.WriteAllBytes(UndoPath, Mutate(richUndo, rnd));
            // The snapshot and the kept log lines are static and outlive a round. Left in place,
            // they would be taken for results of the next load.
            SaveMgr.UndoSave = null;
            DevLog.ClearKept();

            bool loaded = LoadBounded();
            var saveTrouble = Logged("Trouble loading save: ");
            // Some damage still leaves a loadable file, so either outcome is accepted as long as
            // the log agrees with it.
            if (loaded) Assert.Empty(saveTrouble);
            else
            {
                failed++;
                Assert.Single(saveTrouble);
                AssertFresh(Mgr.GameSave);
            }
            if (SaveMgr.UndoSave == null) Assert.Single(Logged("Trouble loading undo: "));
            else Assert.Empty(Logged("Trouble loading undo: "));
        }
        // Guards the test itself: if Mutate seldom did harm, the checks on failed loads would
        // hardly run.
        Assert.True(failed > 300, $"most mutations break the file ({failed} of 600 did)");
    }

    private bool LoadBounded()
    {
        // Counts what this thread allocates, including what is already collected, so a huge buffer
        // that was soon dropped still shows.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        bool loaded = Mgr.LoadGame();
        Assert.True(clock.Elapsed < kMaxLoadTime, $"loading took {clock.Elapsed}");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < kMaxLoadBytes, "loading allocated too much");
        return loaded;
    }

    // One random corruption: a cut, flipped bytes, an extreme number, or bytes inserted or removed.
    private static byte[] Mutate(byte[] data, RandomGen rnd)
    {
        // The caller passes the same array in each round, so the damage is done to a copy.
        var d = (byte[])data.Clone();
        int at = rnd.Range(0, d.Length);
        switch (rnd.Range(0, 5))
        {
            case 0:
                return d[..at];
            case 1:
                // One to four bytes are changed. The mask is never 0, so each single flip does
                // alter its byte.
                for (int n = rnd.Range(1, 5); n > 0; n--) d[rnd.Range(0, d.Length)] ^= (byte)rnd.Range(1, 256);
                return d;
            case 2:
                int[] extremes = [0, -1, 1, int.MaxValue, int.MinValue, 0x7FFFFFF0, 1 << 20];
                // When fewer than four bytes remain there is no room for the number, and the case
                // becomes a cut.
                return at + 4 <= d.Length ? Splice(d, at, 4, I32(extremes[rnd.Range(0, extremes.Length)])) : d[..at];
            case 3:
                // Replaces zero bytes, which makes it a pure insertion of one to eight random
                // ones.
                return Splice(d, at, 0, Enumerable.Range(0, rnd.Range(1, 9)).Select(_ => (byte)rnd.Range(0, 256)).ToArray());
            default:
                // Removes up to eight bytes, but no more than are left: two bytes before the end,
                // a draw of 7 removes 2.
                return Splice(d, at, Math.Min(rnd.Range(1, 9), d.Length - at));
        }
    }
}
