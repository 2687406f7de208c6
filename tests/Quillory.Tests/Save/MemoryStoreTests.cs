/*
 * Plays one short game twice, first on the file store and then on a MemoryStore, and compares what
 * each run stored and showed. Play drives a run: two turns, a restart on the same store, then an
 * undo, with the results gathered in a Run. A second test checks the store alone: copies in and
 * out, the size limit, missing entries and deletion.
 */
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>
/// The in-memory store holds what the files would: the same save and undo bytes after the same
/// turns, read back through the same restore at the next start, and nothing reaches the disk.
/// </summary>
public class MemoryStoreTests : EngineTest
{
    private sealed record Run(byte[] Save, byte[] Undo, string[] BoardAfterRelaunch, string[] BoardAfterUndo, string[] BoardAfterFirstTurn);

    private static GameSaveState Board() => GameDriverBoardText.Parse(
        ". . . . .",
        ". E3v . . .",
        "! . P . .",
        ". . . ~ .",
        "$1 . . . $2");

    private Run Play(IStore store)
    {
        GameApp.ResetAll();
        Engine.Device.DevLog.EchoToStdErr = false;
        // The store is put in place after ResetAll and before anything is saved or loaded, here
        // and again at the restart below.
        Store.Current = store;
        MarkTutorialSeen(Data.Path);
        // A fixed seed makes both runs draw the same seeds; otherwise their save bytes could not
        // be compared.
        SaveMgr.SeedSeedGenerator(99);
        var d = new GameDriver(new HeadlessHost(), Data.Path);
        d.BootWithBoard(Board());
        Assert.True(d.SwipeTurn(Direction.kLeft));
        var afterFirst = d.Board();
        Assert.True(d.SwipeTurn(Direction.kDown));
        // The bytes are taken before the restart, so they show what the two turns stored and
        // nothing a later load or undo writes.
        var save = store.ReadAllBytes(SaveMgr.kSavePath);
        var undo = store.ReadAllBytes(SaveMgr.kUndoPath);

        // Quit and start again on the same store: the game continues, with its undo.
        GameApp.ResetAll();
        Engine.Device.DevLog.EchoToStdErr = false;
        Store.Current = store;
        d = new GameDriver(new HeadlessHost(), Data.Path);
        d.Boot();
        var relaunched = d.Board();
        Assert.NotNull(SaveMgr.UndoSave);
        var game = d.Game;
        game.UndoLastMove();
        MenuFixture.RunUntilReloaded(d.Host, game);
        return new Run(save, undo, relaunched, d.Board(), afterFirst);
    }

    [Fact]
    public void The_memory_store_keeps_the_file_bytes_and_restores_through_the_same_path()
    {
        var onDisk = Play(FileStore.Instance);
        // Clears away the first run's files, so that the empty folder asserted at the end speaks
        // for the memory run alone.
        foreach (var f in Directory.EnumerateFiles(Data.Path)) File.Delete(f);
        var memory = new MemoryStore();
        var inMemory = Play(memory);

        Assert.Equal(onDisk.Save, inMemory.Save);
        Assert.Equal(onDisk.Undo, inMemory.Undo);
        Assert.Equal(onDisk.BoardAfterRelaunch, inMemory.BoardAfterRelaunch);
        // Two turns were played and one was undone after the restart, so the board must be back to
        // the one after the first turn.
        Assert.Equal(inMemory.BoardAfterFirstTurn, inMemory.BoardAfterUndo);
        Assert.Equal(onDisk.BoardAfterUndo, inMemory.BoardAfterUndo);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data.Path));
        Assert.Contains(SaveMgr.kSavePath, memory.Paths);
    }

    [Fact]
    public void A_memory_entry_reads_back_as_its_own_copy_and_refuses_what_is_too_large()
    {
        var store = new MemoryStore();
        var buffer = new byte[] { 1, 2, 3 };
        Assert.True(store.TryWriteAllBytes("a", buffer));
        buffer[0] = 9; // the caller reuses its buffer
        var read = store.ReadAllBytes("a");
        Assert.Equal([1, 2, 3], read);
        // Changing the array that was returned must not change the entry either, so the next read
        // still gives 1, 2, 3.
        read[1] = 9;
        Assert.Equal([1, 2, 3], store.ReadAllBytes("a"));
        Assert.Contains("larger than 2", Assert.Throws<InvalidDataException>(() => store.ReadAllBytes("a", 2)).Message);
        Assert.Throws<FileNotFoundException>(() => store.ReadAllBytes("b"));
        Assert.True(store.Delete("a"));
        Assert.False(store.Exists("a"));
    }
}
