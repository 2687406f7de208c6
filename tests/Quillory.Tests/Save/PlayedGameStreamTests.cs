using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;
using Quillory.Engine.Storage.Nrbf;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>
/// The records a real game writes to its save and undo files, turn after turn (lists grown, emptied
/// and rebuilt by the rules, enemies coming and going, walls, a skill list), are laid out byte for
/// byte as the platform's formatter lays out the same records at the moment they are stored, and the
/// files hold those records.
/// </summary>
public class PlayedGameStreamTests : EngineTest
{
    private static readonly NrbfSchema AssemblyNames = new(typeof(GameSaveState).Assembly.FullName!, typeof(GameSaveState),
        [typeof(GridWall), typeof(GridSpaceSave), typeof(LivingGridPieceSave), typeof(StaticGridPieceSave), typeof(SpawnIndicatorSave)],
        fullTypeNames: true);

    /// <summary>A memory store that, as each save or undo is stored, writes the record it holds both ways.</summary>
    private sealed class ComparingStore : IStore
    {
        private readonly MemoryStore _inner = new();
        public readonly List<(string Path, byte[] Stored, byte[] Fresh, byte[] Ours, byte[] Theirs)> Writes = new();

        public bool Exists(string path) => _inner.Exists(path);
        public StoredFileKind Probe(string path, out string reason) => _inner.Probe(path, out reason);
        public string? KeepAside(string path) => _inner.KeepAside(path);
        public byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue) => _inner.ReadAllBytes(path, maxBytes);
        public void AppendAllBytes(string path, ReadOnlySpan<byte> bytes) => _inner.AppendAllBytes(path, bytes);
        public bool Delete(string path) => _inner.Delete(path);

        public bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
        {
            var stored = bytes.ToArray(); // before anything else is encoded on this thread
            var rec = path == SaveMgr.kSavePath ? SaveMgr.Inst?.GameSave : path == SaveMgr.kUndoPath ? SaveMgr.UndoSave : null;
            if (rec != null) Writes.Add((path, stored, SaveFiles.Encode(rec), NrbfWriter.Write(rec, AssemblyNames), PlatformFormatter.SerializeUnrenamed(rec)));
            return _inner.TryWriteAllBytes(path, stored);
        }
    }

    [Fact]
    public void Every_turns_save_and_undo_match_the_platform_formatter()
    {
        var store = new ComparingStore();
        Store.Current = store;
        MarkTutorialSeen(Data.Path);
        SaveMgr.SeedSeedGenerator(31);
        var d = new GameDriver(new HeadlessHost(), Data.Path);
        var board = SaveTestBoards.Mixed();
        board.Players[0].Health = board.Players[0].HealthMax = 30;
        board.TurnsUntilEnemySpawn = 2;
        d.BootWithBoard(board);

        var dirs = new[] { Direction.kLeft, Direction.kUp, Direction.kRight, Direction.kDown };
        int turns = 0;
        for (int t = 0; t < 24 && d.Grid.Players.Count > 0 && d.Game.CurrentPhase == GamePhase.kPlaying; t++)
            if (d.SwipeTurn(dirs[t % 4])) turns++;

        Assert.True(turns >= 8, $"only {turns} turns were played");
        Assert.True(store.Writes.Count(w => w.Path == SaveMgr.kUndoPath) >= 8);
        foreach (var w in store.Writes)
        {
            // The save is encoded as it is stored. The undo file may be the last save's bytes with
            // the snapshot's play time: lists of other capacities, the same record read back.
            if (w.Path == SaveMgr.kSavePath) Assert.Equal(w.Fresh, w.Stored);
            else RecordAssert.Equal(SaveFiles.Decode(w.Fresh), SaveFiles.Decode(w.Stored));
            Assert.Equal(w.Theirs, w.Ours);
        }
    }
}
