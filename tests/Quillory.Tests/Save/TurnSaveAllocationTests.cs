using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>The snapshot and save of a turn reuse what earlier turns kept: once warmed up, they allocate nothing.</summary>
public class TurnSaveAllocationTests : EngineTest
{
    [Fact]
    public void A_turns_snapshot_and_save_allocate_nothing_once_warmed_up()
    {
        Store.Current = new MemoryStore();
        MarkTutorialSeen(Data.Path);
        SaveMgr.SeedSeedGenerator(12);
        var d = new GameDriver(new HeadlessHost(), Data.Path);
        var board = SaveTestBoards.Mixed();
        d.BootWithBoard(board);
        Assert.True(d.SwipeTurn(Direction.kLeft));
        Assert.True(d.SwipeTurn(Direction.kRight));

        var save = SaveMgr.Inst!;
        var rec = d.Record;
        // A turn as the board makes one: the snapshot, play time passing, the record changed, the save.
        // Every other turn the record also changes between the save and the snapshot (a level-up's
        // pick), so the snapshot is a copy and its file encoded.
        void Turn(int i)
        {
            if (i % 2 == 1) rec.NumSouls++;
            save.CopySaveToUndo();
            rec.PlayTime += 0.25f;
            rec.NumTurns++;
            d.Grid.SaveBoard();
        }
        for (int i = 0; i < 10; i++) Turn(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) Turn(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(rec.NumTurns, SaveFiles.Decode(Store.Current.ReadAllBytes(SaveMgr.kSavePath)).NumTurns);
        Assert.Equal(rec.NumTurns - 1, SaveFiles.Decode(Store.Current.ReadAllBytes(SaveMgr.kUndoPath)).NumTurns);
    }
}
