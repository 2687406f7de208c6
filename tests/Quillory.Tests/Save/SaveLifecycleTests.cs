/*
 * Follows the save and undo files through loading, turns, undo, clearing and failed writes, using
 * the real SaveMgr on a test folder. Records come from SaveLoop.BuildRecord, whose step number
 * tells them apart, so a test can see which state ended up in memory or in which file. The static
 * SaveMgr.UndoSave steers much of this: when it is set, LoadGame adopts it and SaveGame writes it
 * to the undo file; when it is null, LoadGame goes to the files.
 */
namespace Quillory.Tests.Save;

/// <summary>When the save and undo files are read, written and deleted.</summary>
public class SaveLifecycleTests : SaveTestBase
{
    [Fact]
    public void Without_files_loading_starts_a_fresh_record()
    {
        Assert.False(SaveMgr.HasSaveGame());
        // False means that no save was found; the manager still ends up with a fresh record to
        // play.
        Assert.False(Mgr.LoadGame());
        AssertFresh(Mgr.GameSave);
        Assert.Null(SaveMgr.UndoSave);
        Assert.Empty(Logged("Trouble"));
        Assert.False(File.Exists(SavePath), "loading writes nothing");
    }

    [Fact]
    public void Both_files_are_read_and_the_undo_is_ready_at_once()
    {
        WriteRecord(SavePath, SaveLoop.BuildRecord(4));
        WriteRecord(UndoPath, SaveLoop.BuildRecord(3));
        Assert.True(SaveMgr.HasSaveGame());

        Assert.True(Mgr.LoadGame());
        RecordAssert.Equal(SaveLoop.BuildRecord(4), Mgr.GameSave);
        RecordAssert.Equal(SaveLoop.BuildRecord(3), SaveMgr.UndoSave!);
        Assert.Equal(1, UndoEvents);
    }

    [Fact]
    public void An_undo_file_without_a_save_file_is_read_although_a_new_game_starts()
    {
        WriteRecord(UndoPath, SaveLoop.BuildRecord(3));
        Assert.False(Mgr.LoadGame());
        AssertFresh(Mgr.GameSave);
        RecordAssert.Equal(SaveLoop.BuildRecord(3), SaveMgr.UndoSave!);
    }

    [Fact]
    public void Loading_during_an_undo_adopts_the_snapshot_deletes_the_undo_file_and_rewrites_the_save()
    {
        WriteRecord(SavePath, SaveLoop.BuildRecord(8));
        WriteRecord(UndoPath, SaveLoop.BuildRecord(1));
        // Steps 8, 1 and 7 differ, so the asserts can tell the snapshot from either file: step 7
        // must win over both.
        var snap = SaveLoop.BuildRecord(7);
        SaveMgr.UndoSave = snap;

        Assert.True(Mgr.LoadGame());
        Assert.Same(snap, Mgr.GameSave);
        Assert.Null(SaveMgr.UndoSave);
        Assert.False(File.Exists(UndoPath));
        RecordAssert.Equal(SaveLoop.BuildRecord(7), ReadRecord(SavePath));
        Assert.Equal(1, UndoEvents);
    }

    [Fact]
    public void A_turn_saves_the_state_after_it_and_keeps_the_state_before_it_for_undo()
    {
        Mgr.GameSave = SaveLoop.BuildRecord(5);
        Mgr.SaveGame();
        Assert.False(File.Exists(UndoPath), "no snapshot, no undo file");

        // The snapshot has to be taken before the turn changes the record. The turn moves NumTurns
        // from 5 to 6 and health from 5 to 4; one SaveGame then writes the new state to the save
        // and the old one to the undo file.
        Mgr.CopySaveToUndo();
        Mgr.GameSave.NumTurns++;
        Mgr.GameSave.Players[0].Health--;
        Mgr.SaveGame();

        Assert.Equal(6, ReadRecord(SavePath).NumTurns);
        Assert.Equal(4, ReadRecord(SavePath).Players[0].Health);
        RecordAssert.Equal(SaveLoop.BuildRecord(5), ReadRecord(UndoPath));
    }

    [Fact]
    public void Saving_without_a_snapshot_leaves_an_existing_undo_file_untouched()
    {
        // With UndoSave null, SaveGame has nothing to put in the undo file and must neither
        // rewrite nor delete it.
        WriteRecord(UndoPath, SaveLoop.BuildRecord(2));
        var before = File.ReadAllBytes(UndoPath);
        Mgr.GameSave = SaveLoop.BuildRecord(3);
        Mgr.SaveGame();
        Assert.Equal(before, File.ReadAllBytes(UndoPath));
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Clearing_deletes_what_exists_and_tells_the_listeners()
    {
        Mgr.ClearSave(); // nothing there: nothing to delete, no failure
        Assert.Equal(1, UndoEvents);
        Assert.Empty(Logged("Could not"));

        Mgr.GameSave = SaveLoop.BuildRecord(1);
        Mgr.CopySaveToUndo();
        Mgr.SaveGame();
        Assert.True(File.Exists(SavePath) && File.Exists(UndoPath));

        Mgr.ClearUndo();
        Assert.Null(SaveMgr.UndoSave);
        Assert.False(File.Exists(UndoPath));
        Assert.True(File.Exists(SavePath));
        // The three events are the first ClearSave, CopySaveToUndo and ClearUndo; SaveGame raises
        // none.
        Assert.Equal(3, UndoEvents);

        Mgr.CopySaveToUndo();
        Mgr.SaveGame();
        Mgr.ClearSave();
        Assert.False(File.Exists(SavePath) || File.Exists(UndoPath));
        Assert.Null(SaveMgr.UndoSave);
        Assert.False(SaveMgr.HasSaveGame());
    }

    [Fact]
    public void After_a_game_over_the_results_undo_reads_both_files_again()
    {
        // The fatal turn was never saved: the save holds the state before it, the undo the one before that.
        WriteRecord(SavePath, SaveLoop.BuildRecord(10));
        WriteRecord(UndoPath, SaveLoop.BuildRecord(9));
        Mgr.LoadGame();
        // Plays out the fatal turn in memory: a snapshot is taken and the players vanish, but no
        // SaveGame follows, so the files still hold steps 10 and 9.
        Mgr.CopySaveToUndo();
        Mgr.GameSave.Players.Clear();

        // Were the snapshot still set, LoadGame would adopt it and delete the undo file instead of
        // reading step 9 from it.
        SaveMgr.UndoSave = null; // the results screen drops the snapshot in memory only
        Assert.True(Mgr.LoadGame());
        RecordAssert.Equal(SaveLoop.BuildRecord(10), Mgr.GameSave);
        RecordAssert.Equal(SaveLoop.BuildRecord(9), SaveMgr.UndoSave!);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_old_file_stays()
    {
        Mgr.GameSave = SaveLoop.BuildRecord(1);
        Mgr.SaveGame();
        var before = File.ReadAllBytes(SavePath);

        Mgr.GameSave = SaveLoop.BuildRecord(2);
        // The null entry makes encoding fail, and the step 1 bytes on disk must survive that.
        Mgr.GameSave.Walls.Add(null!); // a broken record cannot be written
        Mgr.SaveGame();
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Single(Logged("Could not save"));


        // The folder cannot take the file: a directory stands where the temporary file's rename must land.
        File.Delete(UndoPath);
        Directory.CreateDirectory(UndoPath);
        Mgr.GameSave = SaveLoop.BuildRecord(3);
        Mgr.CopySaveToUndo();
        Mgr.SaveGame();
        Assert.Single(Logged("Could not write"));
        // The two files fail separately: the save takes step 3 although the undo could not be
        // written, and no temporary file stays behind.
        RecordAssert.Equal(SaveLoop.BuildRecord(3), ReadRecord(SavePath));
        Assert.Empty(Directory.GetFiles(Data.Path, "*.tmp"));
    }

    [Fact]
    public void The_first_manager_stays_the_instance()
    {
        // A second manager made while the first lives must not take over Inst; once the first is
        // destroyed, the next one made does.
        new Quillory.Engine.Scene.SceneObject("SaveMgr 2").AddBehaviour<SaveMgr>();
        Assert.Same(Mgr, SaveMgr.Inst);
        Mgr.Obj.Destroy();
        var next = new Quillory.Engine.Scene.SceneObject("SaveMgr 3").AddBehaviour<SaveMgr>();
        Assert.Same(next, SaveMgr.Inst);
    }
}
